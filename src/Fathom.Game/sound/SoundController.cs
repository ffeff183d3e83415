/*
 * Turns events from the game's bus into sound. OnEnable ties the events to handlers; the cue
 * handlers go through Cue to Play, which takes an idle source from the queue, gives it a random
 * clip with varied volume and pitch, and starts a routine that puts the source back once it stops.
 * Start must run before anything can be heard, since it fills the queue, reads the saved mute flag
 * and starts the music. _muteState gates new effects in Play and, through ApplyMuteState, the
 * music.
 */
using System.Collections;
using System.Numerics;
using Fathom.Engine.Audio;
using Fathom.Game.Configs;
using Fathom.Game.Data;
using Fathom.Game.Foundation;

namespace Fathom.Game.Sound;

/// <summary>
/// Plays the cue of each game event through a fixed pool of effect sources and loops the music. Muting
/// silences the music at once and every later cue; effects already sounding play out.
/// </summary>
public sealed class SoundController : Component
{
    public const string PoolFullWarning = "No empty space left in _audioPool , Sound play is Ignored!.";
    public const string MissingMusicError = "BGM is missing from SoundCollection!.";

    [RequireReference] public SoundCollection? soundCollection;
    /// <summary>
    /// Read once, in Start, so a later change adds no sources. It caps how many effects sound
    /// together: with 2, a third cue raised while both still play is dropped with PoolFullWarning.
    /// </summary>
    public int poolSize = SoundCollection.DefaultPoolSize;

    private readonly Queue<AudioSource> _audioPool = new();
    private AudioSource? _bgm;
    private bool _muteState;
    private bool _subscribed;

    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Controllers);

    public bool MuteState => _muteState;

    /// <summary>The music source; none when the table has no music clip.</summary>
    public AudioSource? Bgm => _bgm;

    /// <summary>Effect sources idle in the pool.</summary>
    public int IdleSourceCount => _audioPool.Count;

    protected override void OnEnable()
    {
        // The bus never unsubscribes, so a second activation must not double every cue.
        if (_subscribed) return;
        _subscribed = true;
        // ToggleSounds is subscribed ahead of Click. If the bus calls handlers in that order,
        // unmuting is confirmed by a click and muting is silent, because Play already sees the new
        // state.
        EventService.UI.OnToggleSound.Subscribe(ToggleSounds);
        EventService.UI.OnToggleSound.Subscribe(Click);
        EventService.UI.OnStartBtn.Subscribe(Click);
        EventService.UI.OnSpaceUpgradeBtn.Subscribe(Click);
        EventService.UI.OnReachUpgradeBtn.Subscribe(Click);
        EventService.UI.OnToggleSettings.Subscribe(Click);
        EventService.UI.OnToggleInsufficient.Subscribe(Error);
        EventService.UI.OnToggleDataMismatch.Subscribe(Error);
        EventService.UI.OnToggleTutorial.Subscribe(OpenPopup);
        EventService.UI.OnMeterStart.Subscribe(RushMeter);
        EventService.Resource.OnMenuResourceChanged.Subscribe(Purchase);
        EventService.Level.OnStart.Subscribe(StartLevel);
        EventService.Ad.OnReviveWatched.Subscribe(AdReward);
        EventService.Ad.OnTripleWatched.Subscribe(AdReward);
        EventService.Ad.OnNoEnemiesWatched.Subscribe(AdReward);
        EventService.Ad.OnFreeGiftWatched.Subscribe(AdReward);
        EventService.Ad.OnExtraSpaceWatched.Subscribe(AdReward);
        EventService.Item.OnItemCollected.Subscribe(PlayItemCollection);
        EventService.Item.OnObstacleCollected.Subscribe(PlayerHit);
    }

    protected override void Start()
    {
        for (var i = 0; i < poolSize; i++)
            _audioPool.Enqueue(Scene.CreateObject($"SFX {i + 1}", Transform).AddComponent<AudioSource>());

        _muteState = SaveSystem.Load().muteSounds;

        var music = soundCollection?.BgmInfo;
        if (music?.AudioClip is null)
        {
            // Reached for a missing table as well as for a table without a music clip; _bgm then
            // stays null, which ApplyMuteState allows for.
            _tolviDebug?.LogError(MissingMusicError, this);
        }
        else
        {
            var bgm = Scene.CreateObject("BGM", Transform).AddComponent<AudioSource>();
            bgm.Clip = music.AudioClip;
            bgm.Volume = music.Volume;
            bgm.Pitch = music.Pitch;
            bgm.Loop = true;
            // Muted before it starts, so a muted start never lets a first instant of music through.
            bgm.Mute = _muteState;
            bgm.Play();
            _bgm = bgm;
        }

        ApplyMuteState();
    }

    public void ToggleSounds(Component c)
    {
        _tolviDebug?.Event("ToggleSounds", c, this);
        // The saved flag is what gets flipped, not _muteState, so the field ends up equal to what
        // was handed to the save even if the two differed before.
        var data = SaveSystem.Load();
        data.muteSounds = !data.muteSounds;
        SaveSystem.Save(data);
        _muteState = data.muteSounds;
        ApplyMuteState();
    }

    public void Play(SoundType soundType)
    {
        var info = soundCollection?.GetSoundInfoForType(soundType);
        // Tested before the clip and pool checks, so a muted game logs neither an empty cue nor a
        // full pool.
        if (info is null || _muteState) return;
        if (info.AudioClips.Length == 0)
        {
            _tolviDebug?.LogError($"SoundInfo for SoundType {soundType} has no clips", this);
            return;
        }
        if (_audioPool.Count == 0)
        {
            _tolviDebug?.LogWarning(PoolFullWarning, this);
            return;
        }
        // A cue raised while the controller is switched off has nowhere to run its return routine.
        if (!IsActiveAndEnabled) return;

        var source = _audioPool.Dequeue();
        source.Clip = info.AudioClips[GameRandom.Range(0, info.AudioClips.Length)];
        var volumeOffset = SoundVariation.VolumeOffset(info.RndVolumePitch);
        var pitchOffset = SoundVariation.PitchOffset(info.RndVolumePitch);
        // The offsets are absolute amounts, not percentages: Volume 0.8 with Low (0.1) lands
        // between 0.7 and 0.9. Volume and pitch are drawn separately, so a louder play is not
        // necessarily a higher one.
        var volume = info.Volume + GameRandom.Range(-volumeOffset, volumeOffset);
        var pitch = info.Pitch + GameRandom.Range(-pitchOffset, pitchOffset);
        source.Volume = volume;
        source.Pitch = pitch;
        source.Play();
        StartRoutine(ReturnWhenStopped(source));
    }

    public void Click(Component sender) => Cue("Click", sender, SoundType.Click);
    public void Error(Component sender) => Cue("Error", sender, SoundType.Error);
    public void OpenPopup(Component sender) => Cue("OpenPopup", sender, SoundType.OpenPopup);
    public void RushMeter(Component sender) => Cue("RushMeter", sender, SoundType.RushMeter);
    public void Purchase(Component sender) => Cue("Purchase", sender, SoundType.Purchase);
    public void StartLevel(Component sender) => Cue("StartLevel", sender, SoundType.StartLevel);
    public void AdReward(Component sender) => Cue("AdReward", sender, SoundType.AdReward);
    public void PlayerHit(Component sender) => Cue("PlayerHit", sender, SoundType.PlayerHit);

    /// <summary>
    /// Tier5 alone has its own cue; any other item type falls back to LowTierItem. The position is
    /// accepted to fit the event's signature and does not affect the sound.
    /// </summary>
    public void PlayItemCollection(Component sender, ItemType itemType, Vector2 position) =>
        Cue("PlayItemCollection", sender, itemType == ItemType.Tier5 ? SoundType.Tier5Item : SoundType.LowTierItem);

    private void Cue(string handler, Component sender, SoundType soundType)
    {
        _tolviDebug?.Event(handler, sender, this);
        Play(soundType);
    }

    private void ApplyMuteState()
    {
        if (_bgm != null) _bgm.Mute = _muteState;
        // The queue holds idle sources only, so effects in flight play on after a mute. A source
        // that returns during the mute still has Mute off; the check in Play is what keeps it
        // quiet.
        foreach (var source in _audioPool) source.Mute = _muteState;
    }

    private IEnumerator ReturnWhenStopped(AudioSource source)
    {
        while (source.IsPlaying) yield return null;
        // Must run exactly once per Dequeue: skipping it shrinks the pool, and running it twice
        // would let two cues share one source.
        _audioPool.Enqueue(source);
    }
}
