namespace Fathom.Engine.Audio;

/// <summary>
/// Where sources really sound: the desktop host implements it on its sound device. A scene without one
/// is silent, and its sources still keep time.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice for the source's clip with its current settings; null when nothing can sound.</summary>
    IBackendVoice? Start(AudioSource source);
}

/// <summary>One sounding play of a source.</summary>
public interface IBackendVoice
{
    /// <summary>The source's volume, pitch, mute or loop flag changed while it plays.</summary>
    void Apply(AudioSource source);

    void Stop();
}
