namespace Fathom.Engine.Audio;

/// <summary>
/// Plays one clip at a time. A play lasts the clip's length divided by the pitch and runs on unscaled
/// frame time, so sounds keep going while the game is paused and finish on the same frame with or
/// without a sound device. Volume is kept within 0..1.
/// </summary>
public sealed class AudioSource : Component
{
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 4f;

    // Frame times summed in floats fall a hair short of the clip's end; this much short counts as the end.
    private const float EndTolerance = 1e-4f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private bool _loop;
    private bool _playing;
    private float _playbackTime;
    private int _startFrame;
    private IBackendVoice? _voice;

    /// <summary>Changing the clip stops the current play.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Changed();
        }
    }

    /// <summary>Playback rate (1 = as recorded), kept within <see cref="MinPitch"/>..<see cref="MaxPitch"/> so a play always ends.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
            Changed();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            Changed();
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            Changed();
        }
    }

    public bool IsPlaying => _playing;

    /// <summary>Seconds into the clip of the current play.</summary>
    public float PlaybackTime => _playbackTime;

    public void Play()
    {
        Stop();
        if (_clip is null)
        {
            EngineLog.LogWarning($"AudioSource '{Name}' has no clip to play", this);
            return;
        }
        if (SceneObject?.Scene is null || !IsActiveAndEnabled)
        {
            EngineLog.LogWarning($"AudioSource '{Name}' cannot play while it is inactive or outside a scene", this);
            return;
        }
        _playing = true;
        _playbackTime = 0f;
        _startFrame = Time.FrameCount;
        _voice = SceneAudio.BackendOf(SceneObject.Scene)?.Start(this);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        var voice = _voice;
        _voice = null;
        voice?.Stop();
    }

    protected internal override void Update()
    {
        // The frame a play starts in does not count: its sound begins after the frame.
        if (!_playing || Time.FrameCount == _startFrame) return;
        var length = _clip!.Length;
        _playbackTime += Time.UnscaledDeltaTime * _pitch;
        if (_playbackTime < length - EndTolerance) return;
        if (_loop) _playbackTime = length > 0f ? _playbackTime % length : 0f;
        else Stop();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    internal void RestartVoice(IAudioBackend? backend)
    {
        if (!_playing) return;
        _voice?.Stop();
        _voice = backend?.Start(this);
    }

    private void Changed()
    {
        if (_playing) _voice?.Apply(this);
    }
}
