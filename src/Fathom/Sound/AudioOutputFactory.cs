using Microsoft.Xna.Framework.Audio;

namespace Fathom.Desktop.Sound;

/// <summary>Opens the sound device if there is one; otherwise the game runs silent rather than failing.</summary>
public static class AudioOutputFactory
{
    public static IAudioOutput Create(bool headless, TextWriter log)
    {
        if (headless)
            return new SilentAudioOutput();
        AlsaErrorSilencer.Silence();
        try
        {
            // OpenAL opens the device on the first effect; a tiny silent one tells us whether there is a device.
            using var probe = MonoGameAudioOutput.CreateEffect(new PcmClip("probe", new short[64], 44100));
            return new MonoGameAudioOutput();
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException
                                      or InvalidOperationException)
        {
            log.WriteLine($"Fathom: no sound device ({e.GetType().Name}: {e.Message}); running silent");
            return new SilentAudioOutput();
        }
    }
}
