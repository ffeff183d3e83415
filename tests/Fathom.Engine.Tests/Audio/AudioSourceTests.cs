/*
 * Checks how an AudioSource starts, times, limits and ends its plays, and what it tells an
 * installed backend. xUnit builds a new instance per test, so the constructor gives each one its
 * own activated scene and a host that steps it by a fixed 1/60 s. Play lengths can therefore be
 * asserted as frame counts, using silent clips. Log warnings are read from a capturing sink,
 * backend calls from the journal of a RecordingBackend.
 */
using Fathom.Engine.Audio;

namespace Fathom.Engine.Tests.Audio;

[Collection("Scene")]
public class AudioSourceTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly CapturingLogSink _log = new();
    private readonly Scene _scene;
    private readonly HeadlessHost _host;

    public AudioSourceTests()
    {
        EngineLog.AddSink(_log);
        _scene = new Scene();
        _scene.Activate();
        _host = new HeadlessHost(_scene, Dt);
    }

    /// <summary>
    /// The sink list is shared through the static EngineLog, so a sink left behind would go on
    /// receiving lines from later tests.
    /// </summary>
    public void Dispose() => EngineLog.RemoveSink(_log);

    // 0.5 s of mono at 44.1 kHz: 30 frames at pitch 1.
    private static AudioClip Clip(string name = "blip", float seconds = 0.5f) =>
        new(name, new float[(int)(AudioClip.DefaultSampleRate * seconds)]);

    /// <summary>
    /// The object's name is what the warnings and the backend journal show for the source.
    /// </summary>
    private AudioSource Source(string name = "sfx") => _scene.CreateObject(name).AddComponent<AudioSource>();

    /// <summary>
    /// Returns the number of frames stepped; the limit of 1000 keeps a play that never ends from
    /// hanging the test.
    /// </summary>
    private int FramesUntilSilent(AudioSource source) =>
        _host.StepUntil(() => !source.IsPlaying, maxFrames: 1000, what: "the play to end");

    /// <summary>
    /// The 30 frames of the clip are divided by the pitch and rounded up: 30 / 1.35 is about 22.2,
    /// so the play ends on frame 23.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    [InlineData(0.5f, 60)]
    [InlineData(1.35f, 23)]
    public void A_play_lasts_the_clip_length_divided_by_the_pitch_counted_from_the_frame_after_it_started(float pitch, int frames)
    {
        var source = Source();
        source.Clip = Clip();
        source.Pitch = pitch;
        _host.Step();

        source.Play();
        Assert.True(source.IsPlaying);

        Assert.Equal(frames, FramesUntilSilent(source));
    }

    [Fact]
    public void Plays_run_on_unscaled_time_so_a_paused_game_does_not_hold_them()
    {
        var source = Source();
        source.Clip = Clip();
        // Paused and slowed together: a play on scaled time would stand still and never reach its
        // 30 frames.
        Time.Pause("ad");
        Time.TimeScale = 0.25f;
        source.Play();

        Assert.Equal(30, FramesUntilSilent(source));
        Time.Resume("ad");
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_wraps_until_stopped()
    {
        var source = Source();
        source.Clip = Clip();
        source.Loop = true;
        source.Play();
        // 75 frames are 1.25 s, which is two full passes of the 0.5 s clip and 0.25 s into the
        // third.
        _host.StepFrames(75);

        Assert.True(source.IsPlaying);
        Assert.InRange(source.PlaybackTime, 0.24f, 0.26f);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Values out of range go to the nearest limit. NaN has no nearest limit, so volume falls to 0
    /// and pitch to 1.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f, 1.2f, 1.2f)]
    [InlineData(-0.2f, 0f, float.NaN, 1f)]
    [InlineData(float.NaN, 0f, 0.01f, AudioSource.MinPitch)]
    [InlineData(0.4f, 0.4f, 9f, AudioSource.MaxPitch)]
    public void Volume_is_kept_within_0_and_1_and_pitch_within_its_playable_range(float volume, float keptVolume, float pitch, float keptPitch)
    {
        var source = Source();
        source.Volume = volume;
        source.Pitch = pitch;
        Assert.Equal(keptVolume, source.Volume);
        Assert.Equal(keptPitch, source.Pitch);
    }

    [Fact]
    public void Without_a_clip_or_while_inactive_nothing_plays_and_a_warning_names_the_source()
    {
        var empty = Source("empty");
        empty.Play();
        // This source has a clip, so being inactive is the only thing that can stop it, and the
        // two warnings stay distinct.
        var hidden = Source("hidden");
        hidden.Clip = Clip();
        hidden.SceneObject.SetActive(false);
        hidden.Play();

        Assert.False(empty.IsPlaying);
        Assert.False(hidden.IsPlaying);
        Assert.Contains("AudioSource 'empty' has no clip to play", _log.Lines);
        Assert.Contains("AudioSource 'hidden' cannot play while it is inactive or outside a scene", _log.Lines);
    }

    [Fact]
    public void The_backend_gets_a_voice_per_play_every_change_while_it_sounds_and_the_stop_when_it_ends()
    {
        var backend = new RecordingBackend();
        SceneAudio.Install(_scene, backend);
        var source = Source();
        // 0.1 s is 6 frames at pitch 1 and 3 at pitch 2, so the 4 steps below carry the play past
        // its end.
        source.Clip = Clip(seconds: 0.1f);
        source.Volume = 0.5f;
        source.Play();
        source.Mute = true;
        source.Pitch = 2f;
        _host.StepFrames(4);
        source.Volume = 0.9f; // idle: nothing to tell

        // Mute and pitch were changed during the play and give one apply each. The volume set
        // before it shows only in the start line, and the later 0.9 is absent.
        Assert.Equal(new[]
        {
            "start sfx blip v=0.5 p=1 mute=False loop=False",
            "apply sfx blip v=0.5 p=1 mute=True loop=False",
            "apply sfx blip v=0.5 p=2 mute=True loop=False",
            "stop sfx",
        }, backend.Journal);
    }

    [Fact]
    public void Replaying_stopping_disabling_and_destroying_each_end_the_sounding_voice()
    {
        var backend = new RecordingBackend();
        SceneAudio.Install(_scene, backend);
        var source = Source();
        source.Clip = Clip();
        source.Loop = true;

        source.Play();
        // Playing again while sounding must stop the first voice before starting the second.
        source.Play();
        source.Stop();
        source.Play();
        source.Enabled = false;
        // Enabling alone brings no voice back; the journal gets its next start from the Play that
        // follows.
        source.Enabled = true;
        source.Play();
        _scene.Destroy(source.SceneObject);
        _host.Step();

        // Four plays, ended in turn by the replay, Stop, disabling and destruction. The source
        // loops, so no voice could have ended by itself.
        var expected = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            expected.Add("start sfx blip v=1 p=1 mute=False loop=True");
            expected.Add("stop sfx");
        }
        Assert.Equal(expected, backend.Journal);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Installing a backend starts a voice for the playing source but none for the idle one.
    /// Replacing it with null stops that voice, yet the source still counts as playing, because its
    /// play does not depend on a backend.
    /// </summary>
    [Fact]
    public void A_backend_installed_late_picks_up_the_sources_already_playing()
    {
        var music = Source("music");
        music.Clip = Clip("tune");
        music.Loop = true;
        music.Play();
        var idle = Source("idle");
        idle.Clip = Clip();
        _host.StepFrames(3);

        var backend = new RecordingBackend();
        SceneAudio.Install(_scene, backend);
        SceneAudio.Install(_scene, null);

        Assert.Equal(new[] { "start music tune v=1 p=1 mute=False loop=True", "stop music" }, backend.Journal);
        Assert.True(music.IsPlaying);
    }
}
