/*
 * Exercises SoundController from the outside: a test raises an EventService event with the rig's
 * Sender, then reads which pooled sources are playing and what was logged. Sources leave the pool
 * when a cue plays and return only as the host steps frames after the clip has ended, so tests
 * must step or settle before they count on a free source. The mute choice is followed through the
 * controller, the sources and the preferences file. Tests that need exact volumes, pitches or
 * missing entries pass their own small table instead of the shipped one.
 */
using System.Numerics;
using Fathom.Engine.Audio;
using Fathom.Game.Sound.Synthesis;
using Fathom.Game.Configs;
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Presentation;
using Fathom.Game.Tests.Data.Support;
using Fathom.Game.Sound;

namespace Fathom.Game.Tests.Sound;

/// <summary>
/// Building a rig resets and sets process-wide state, such as the data path and the log sinks.
/// Sharing one collection keeps xUnit from running these tests in parallel with others in it.
/// </summary>
[Collection("Scene")]
public class SoundControllerTests
{
    /// <summary>
    /// Must match the logged warning character for character, odd punctuation included, because the
    /// rig counts lines by ordinal search.
    /// </summary>
    private const string PoolFull = "No empty space left in _audioPool , Sound play is Ignored!.";

    [Fact]
    public void Eleven_cues_in_one_frame_play_ten_warn_once_and_a_source_plays_again_once_its_clip_ends()
    {
        using var rig = new SoundRig();
        Assert.Equal(10, rig.Controller.IdleSourceCount);

        // No frame is stepped between the raises, so no source can return: ten plays empty the
        // pool and the eleventh finds nothing.
        for (var i = 0; i < 11; i++) EventService.UI.OnStartBtn.Raise(rig.Sender);

        Assert.Equal(Enumerable.Repeat(ClipNames.Click, 10), rig.Sounding());
        Assert.Equal(0, rig.Controller.IdleSourceCount);
        Assert.Equal(1, rig.Count(PoolFull));

        // The click lasts 0.08 s at pitch 0.9..1.1: gone within seven frames, none cut short before five.
        rig.Host.StepFrames(4);
        Assert.Equal(10, rig.Sounding().Count);
        rig.Host.StepFrames(3);
        Assert.Empty(rig.Sounding());
        Assert.Equal(10, rig.Controller.IdleSourceCount);

        // The hit sounds and the warning count stays at 1, which shows the pool recovered and
        // wasn't merely silent.
        EventService.Item.OnObstacleCollected.Raise(rig.Sender);
        Assert.Equal(new[] { ClipNames.Hit }, rig.Sounding());
        Assert.Equal(1, rig.Count(PoolFull));
    }

    [Fact]
    public void A_freed_source_goes_to_the_back_of_the_pool()
    {
        using var rig = new SoundRig();
        EventService.UI.OnStartBtn.Raise(rig.Sender);
        var first = rig.Effects.Single(s => s.IsPlaying);
        // Settling puts SFX 1 back behind SFX 2 to SFX 10, so the next play must take SFX 2.
        // Without it SFX 1 would still be out, and the order of return would not be tested.
        rig.SettleEffects();

        EventService.UI.OnStartBtn.Raise(rig.Sender);

        var second = rig.Effects.Single(s => s.IsPlaying);
        Assert.NotSame(first, second);
        Assert.Equal("SFX 1", first.Name);
        Assert.Equal("SFX 2", second.Name);
    }

    [Theory]
    [InlineData(ItemType.Tier5, ClipNames.Tier5Fanfare)]
    [InlineData(ItemType.Tier1, "catch_blip")]
    [InlineData(ItemType.Tier4, "catch_blip")]
    [InlineData(ItemType.Tier0, "catch_blip")]
    public void A_tier5_catch_plays_the_fanfare_and_any_other_tier_a_catch_blip(ItemType type, string clip)
    {
        using var rig = new SoundRig();
        EventService.Item.OnItemCollected.Raise(rig.Sender, type, new Vector2(1, -20));
        // A prefix is compared because an ordinary catch may play any of several numbered blips.
        // Assert.Single also rules out a second sound on top.
        Assert.StartsWith(clip, Assert.Single(rig.Sounding()));
        Assert.Contains("<color=#00FFFF>EVENT: UIEventMediator >> SoundController :: PlayItemCollection</color>", rig.Log.Lines);
    }

    [Fact]
    public void A_hit_plays_the_thud_and_the_catch_variants_are_all_used()
    {
        using var rig = new SoundRig();
        EventService.Item.OnObstacleCollected.Raise(rig.Sender);
        Assert.Equal(new[] { ClipNames.Hit }, rig.Sounding());

        var blips = new HashSet<string>();
        for (var i = 0; i < 30; i++)
        {
            // Settling before each catch also clears the hit played above, so only catch clips
            // enter the set.
            rig.SettleEffects();
            EventService.Item.OnItemCollected.Raise(rig.Sender, ItemType.Tier2, Vector2.Zero);
            blips.UnionWith(rig.Sounding());
        }
        // A set has no fixed order, so the names are sorted. A variant that never came up in 30
        // catches, or a foreign clip, breaks the equality.
        Assert.Equal(new[] { ClipNames.CatchBlip1, ClipNames.CatchBlip2, ClipNames.CatchBlip3 }, blips.Order());
    }

    /// <summary>
    /// The rows hold delegates rather than events because the events differ in type. Each one
    /// receives the sender when the test runs, since no rig exists while the data is built.
    /// </summary>
    public static TheoryData<Action<Component>, string> Cues => new()
    {
        { s => EventService.UI.OnSpaceUpgradeBtn.Raise(s), ClipNames.Click },
        { s => EventService.UI.OnReachUpgradeBtn.Raise(s), ClipNames.Click },
        { s => EventService.UI.OnToggleSettings.Raise(s), ClipNames.Click },
        { s => EventService.UI.OnToggleInsufficient.Raise(s), ClipNames.Error },
        { s => EventService.UI.OnToggleDataMismatch.Raise(s), ClipNames.Error },
        { s => EventService.UI.OnToggleTutorial.Raise(s), ClipNames.OpenPopup },
        { s => EventService.UI.OnMeterStart.Raise(s), ClipNames.RushMeter },
        { s => EventService.Resource.OnMenuResourceChanged.Raise(s), ClipNames.Purchase },
        { s => EventService.Level.OnStart.Raise(s), ClipNames.Splash },
        { s => EventService.Ad.OnReviveWatched.Raise(s), ClipNames.RewardChime },
        { s => EventService.Ad.OnTripleWatched.Raise(s), ClipNames.RewardChime },
        { s => EventService.Ad.OnNoEnemiesWatched.Raise(s), ClipNames.RewardChime },
        { s => EventService.Ad.OnFreeGiftWatched.Raise(s), ClipNames.RewardChime },
        { s => EventService.Ad.OnExtraSpaceWatched.Raise(s), ClipNames.RewardChime },
        { s => EventService.Ad.OnPenaltyWatched.Raise(s), "" },
    };

    [Theory]
    [MemberData(nameof(Cues))]
    public void Each_event_plays_its_cue_and_a_penalty_ad_none(Action<Component> raise, string clip)
    {
        using var rig = new SoundRig();
        raise(rig.Sender);
        // Comparing the whole list catches a cue that plays twice as well as a wrong one. The
        // penalty row expects an empty list.
        Assert.Equal(clip == "" ? [] : new[] { clip }, rig.Sounding());
    }

    [Fact]
    public void The_music_loops_from_the_start_at_the_table_volume()
    {
        using var rig = new SoundRig();
        var bgm = rig.Controller.Bgm!;
        Assert.Equal("BGM", bgm.Name);
        Assert.Same(rig.Controller.Transform, bgm.Transform.Parent);
        Assert.Equal(ClipNames.Music, bgm.Clip!.name);
        Assert.True(bgm is { IsPlaying: true, Loop: true, Mute: false });
        Assert.Equal(0.7f, bgm.Volume);
        // The music lasts 36 seconds, so still playing after 40 means it has gone round at least
        // once.
        rig.Host.StepSeconds(40f);
        Assert.True(bgm.IsPlaying);
    }

    [Fact]
    public void Switching_off_mutes_the_music_at_once_swallows_its_own_click_and_lets_a_sounding_effect_finish()
    {
        using var rig = new SoundRig();
        // The fanfare is started first because it lasts 1.6 seconds, long enough to be still
        // sounding while the checks after the toggle run.
        EventService.Item.OnItemCollected.Raise(rig.Sender, ItemType.Tier5, Vector2.Zero);
        var fanfare = rig.Effects.Single(s => s.IsPlaying);

        EventService.UI.OnToggleSound.Raise(rig.Sender);

        Assert.True(rig.Controller.MuteState);
        Assert.True(rig.Controller.Bgm!.Mute);
        // Muting leaves the music running silently, so switching on again needs only to clear
        // Mute.
        Assert.True(rig.Controller.Bgm.IsPlaying);
        Assert.Equal(new[] { ClipNames.Tier5Fanfare }, rig.Sounding());
        Assert.False(fanfare.Mute);
        // Idle sources are muted at once, while the one still sounding is spared until its clip
        // has ended.
        Assert.All(rig.Effects.Where(s => !s.IsPlaying), s => Assert.True(s.Mute));
        Assert.Contains("<color=#00FFFF>EVENT: UIEventMediator >> SoundController :: ToggleSounds</color>", rig.Log.Lines);
        // Loading the save again proves that the toggle itself stored the choice, without waiting
        // for the controller to shut down.
        Assert.True(SaveSystem.Load().muteSounds);

        EventService.Level.OnStart.Raise(rig.Sender);
        EventService.UI.OnStartBtn.Raise(rig.Sender);
        // The list still holds the fanfare alone, so neither the level start nor the button added
        // a sound while muted.
        Assert.Equal(new[] { ClipNames.Tier5Fanfare }, rig.Sounding());
        rig.SettleEffects();
        Assert.Empty(rig.Sounding());
    }

    [Fact]
    public void Switching_on_plays_the_click_and_unmutes_the_music()
    {
        using var rig = new SoundRig();
        EventService.UI.OnToggleSound.Raise(rig.Sender);
        rig.Host.StepFrames(30);

        EventService.UI.OnToggleSound.Raise(rig.Sender);

        Assert.False(rig.Controller.MuteState);
        Assert.False(rig.Controller.Bgm!.Mute);
        // The click is heard only in this direction, so the mute must be lifted before the
        // toggle's own click is played.
        Assert.Equal(new[] { ClipNames.Click }, rig.Sounding());
        Assert.All(rig.Effects, s => Assert.False(s.Mute));
        Assert.False(SaveSystem.Load().muteSounds);
    }

    [Fact]
    public void The_choice_survives_a_restart_through_the_preferences_file()
    {
        // The folder is shared by three rigs in turn. A rig that is handed a folder doesn't delete
        // it on disposal, and declaring it first means it is disposed last.
        using var data = new TempDir();
        using (var first = new SoundRig(data: data))
        {
            Assert.False(first.Controller.MuteState);
            EventService.UI.OnToggleSound.Raise(first.Sender);
        }
        Assert.Contains("\"muteSounds\": true", File.ReadAllText(Path.Combine(data.Path, "Fathom.json")));

        using (var second = new SoundRig(data: data))
        {
            Assert.True(second.Controller.MuteState);
            Assert.True(second.Controller.Bgm!.Mute);
            Assert.All(second.Effects, s => Assert.True(s.Mute));
            EventService.Level.OnStart.Raise(second.Sender);
            Assert.Empty(second.Sounding());
            // Switches sound back on so that the third rig can show that a stored false is
            // restored as well as a stored true.
            EventService.UI.OnToggleSound.Raise(second.Sender);
        }

        using var third = new SoundRig(data: data);
        Assert.False(third.Controller.MuteState);
        Assert.False(third.Controller.Bgm!.Mute);
    }

    [Fact]
    public void The_m_key_toggles_like_the_sound_button_and_is_blocked_while_the_game_is_busy()
    {
        using var rig = new SoundRig();
        rig.Scene.CreateObject("Keys").AddComponent<SoundToggleKey>();
        var toggles = 0;
        // Counts the events separately from the mute state, because two toggles in a row would
        // leave that state looking untouched.
        EventService.UI.OnToggleSound.Subscribe(_ => toggles++);
        var m = new HashSet<Key> { Key.M };

        rig.Host.Input = new InputSnapshot(false, Vector2.Zero, m);
        // The key stays down for three frames yet must toggle once: only the change from up to
        // down counts.
        rig.Host.StepFrames(3);
        Assert.Equal(1, toggles);
        Assert.True(rig.Controller.MuteState);

        // A frame with the key up is needed before the next press, otherwise M would still count
        // as held and the block would not be what stopped it.
        rig.Host.Input = InputSnapshot.None;
        rig.Host.Step();
        BufferService.bufferRequests = 1;
        rig.Host.Input = new InputSnapshot(false, Vector2.Zero, m);
        rig.Host.Step();
        Assert.Equal(1, toggles);

        BufferService.bufferRequests = 0;
        // The blocked press left the key down, so it is released for a frame again. Clearing the
        // block alone must not turn a held key into a toggle.
        rig.Host.Input = InputSnapshot.None;
        rig.Host.Step();
        rig.Host.Input = new InputSnapshot(false, Vector2.Zero, m);
        rig.Host.Step();
        Assert.Equal(2, toggles);
        Assert.False(rig.Controller.MuteState);
        Assert.Equal(new[] { ClipNames.Click }, rig.Sounding());
    }

    /// <summary>
    /// Builds a table with Click as its only cue, so any other cue takes the path for a missing
    /// entry. Each call makes new info objects around the shared clips.
    /// </summary>
    private static SoundCollection Table(RndAmount amount, float volume, float pitch) => new(
        new BGMInfo { AudioClip = SoundAssets.Clips[ClipNames.Music] },
        [new SoundInfo { SoundType = SoundType.Click, AudioClips = [SoundAssets.Clips[ClipNames.Click]], Volume = volume, Pitch = pitch, RndVolumePitch = amount }]);

    [Theory]
    [InlineData(RndAmount.None, 0.5f, 0.8f, 0f, 0f)]
    [InlineData(RndAmount.Low, 0.5f, 1f, 0.1f, 0.1f)]
    [InlineData(RndAmount.Mid, 0.5f, 1f, 0.15f, 0.2f)]
    [InlineData(RndAmount.High, 0.5f, 1f, 0.2f, 0.35f)]
    public void Each_play_varies_volume_and_pitch_within_the_amount_so_high_keeps_pitch_1_within_0_65_and_1_35_and_none_plays_exactly(
        RndAmount amount, float volume, float pitch, float volumeOffset, float pitchOffset)
    {
        using var rig = new SoundRig(Table(amount, volume, pitch));
        var volumes = new List<float>();
        var pitches = new List<float>();
        for (var i = 0; i < 200; i++)
        {
            EventService.UI.OnStartBtn.Raise(rig.Sender);
            var source = rig.Effects.Single(s => s.IsPlaying);
            volumes.Add(source.Volume);
            pitches.Add(source.Pitch);
            // Stopping by hand and stepping one frame returns the source to the pool, so the next
            // round again finds exactly one playing and 200 rounds never run the pool dry.
            source.Stop();
            rig.Host.Step();
        }

        Assert.All(volumes, v => Assert.InRange(v, volume - volumeOffset, volume + volumeOffset));
        Assert.All(pitches, p => Assert.InRange(p, pitch - pitchOffset, pitch + pitchOffset));
        if (amount == RndAmount.None)
        {
            // Exact equality is intended: with None the base values must reach the source without
            // any arithmetic that shifts them.
            Assert.All(volumes, v => Assert.Equal(volume, v));
            Assert.All(pitches, p => Assert.Equal(pitch, p));
        }
        else
        {
            // The draws spread over most of the range rather than sitting at the base.
            Assert.True(pitches.Max() - pitches.Min() > pitchOffset * 1.6f, $"pitch spread {pitches.Min()}..{pitches.Max()}");
            // The full range is twice the offset, so 1.6 offsets ask for 80 percent of it. For
            // High the volumes must span more than 0.32 of the possible 0.4.
            Assert.True(volumes.Max() - volumes.Min() > volumeOffset * 1.6f, $"volume spread {volumes.Min()}..{volumes.Max()}");
        }
    }

    [Fact]
    public void A_table_without_an_error_entry_leaves_the_notice_silent_and_warns_each_time()
    {
        using var rig = new SoundRig(Table(RndAmount.None, 0.5f, 1f));
        EventService.UI.OnToggleInsufficient.Raise(rig.Sender);
        EventService.UI.OnToggleInsufficient.Raise(rig.Sender);

        Assert.Empty(rig.Sounding());
        // The failed lookup must not cost a source, or repeated notices would drain the pool.
        Assert.Equal(10, rig.Controller.IdleSourceCount);
        Assert.Equal(2, rig.Count("SoundInfo not found for SoundType Error, defaulting"));
        Assert.Contains("WARNING: <color=#FFFF00>Configs: SoundInfo not found for SoundType Error, defaulting</color>", rig.Log.Lines);
    }

    [Fact]
    public void Missing_music_logs_the_error_and_effects_still_play()
    {
        var table = Table(RndAmount.None, 0.5f, 1f);
        // Only this table's own music info is changed, so the shared clip library stays intact for
        // other tests.
        table.BgmInfo.AudioClip = null;
        using var rig = new SoundRig(table);

        Assert.Null(rig.Controller.Bgm);
        Assert.Null(rig.Scene.Find("BGM"));
        Assert.Contains("ERROR:<color=#FF8000>Controllers: BGM is missing from SoundCollection!.</color>", rig.Log.Lines);
        EventService.UI.OnStartBtn.Raise(rig.Sender);
        Assert.Equal(new[] { ClipNames.Click }, rig.Sounding());
        // Toggling has to work without a music source, so the mute code must cope with Bgm being
        // null.
        EventService.UI.OnToggleSound.Raise(rig.Sender);
        Assert.True(rig.Controller.MuteState);
    }
}
