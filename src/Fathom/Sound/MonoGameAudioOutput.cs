/*
 * Keeps one sound effect per clip object, so the first play or loop of a clip pays for the
 * conversion and later ones reuse it. One-shot plays leave nothing to track, while each looping
 * instance joins a list that only Dispose empties. Callers steer a loop through the voice they get
 * back, but the output keeps ownership of the instance.
 */
using Microsoft.Xna.Framework.Audio;

namespace Fathom.Desktop.Sound;

/// <summary>Plays clips through MonoGame's OpenAL device, turning each clip into a <see cref="SoundEffect"/> once.</summary>
public sealed class MonoGameAudioOutput : IAudioOutput
{
    /// <summary>
    /// Keyed by reference: two clips with equal samples still get separate effects.
    /// </summary>
    private readonly Dictionary<PcmClip, SoundEffect> _effects = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundEffectInstance> _loops = [];
    private bool _muted;

    public bool IsAudible => true;

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            // MasterVolume is static, so muting reaches sound effects across the process and
            // leaves each loop's own volume untouched.
            SoundEffect.MasterVolume = value ? 0f : 1f;
        }
    }

    public void Play(PcmClip clip, float volume = 1f, float pitch = 0f, float pan = 0f)
    {
        try
        {
            Effect(clip).Play(Math.Clamp(volume, 0f, 1f), Math.Clamp(pitch, -1f, 1f), Math.Clamp(pan, -1f, 1f));
        }
        catch (InstancePlayLimitException)
        {
            // Too many voices at once: dropping one blip is better than stopping the frame.
        }
    }

    public IAudioVoice Loop(PcmClip clip, float volume = 1f)
    {
        var instance = Effect(clip).CreateInstance();
        instance.IsLooped = true;
        instance.Volume = Math.Clamp(volume, 0f, 1f);
        instance.Play();
        _loops.Add(instance);
        return new Voice(instance);
    }

    public void Dispose()
    {
        // Instances go before the effects they were created from.
        foreach (var loop in _loops)
            loop.Dispose();
        foreach (var effect in _effects.Values)
            effect.Dispose();
        _loops.Clear();
        _effects.Clear();
    }

    /// <summary>Creates an effect without playing it; throws <see cref="NoAudioHardwareException"/> when there is no device.</summary>
    internal static SoundEffect CreateEffect(PcmClip clip)
    {
        var bytes = new byte[clip.Samples.Length * 2];
        Buffer.BlockCopy(clip.Samples, 0, bytes, 0, bytes.Length);
        // BlockCopy keeps the host's byte order, but SoundEffect takes little-endian PCM, so a
        // big-endian host swaps each pair: 01 02 becomes 02 01.
        if (!BitConverter.IsLittleEndian)
        {
            for (var i = 0; i < bytes.Length; i += 2)
                (bytes[i], bytes[i + 1]) = (bytes[i + 1], bytes[i]);
        }
        return new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
    }

    private SoundEffect Effect(PcmClip clip)
    {
        if (!_effects.TryGetValue(clip, out var effect))
        {
            effect = CreateEffect(clip);
            _effects.Add(clip, effect);
        }
        return effect;
    }

    private sealed class Voice(SoundEffectInstance instance) : IAudioVoice
    {
        public float Volume
        {
            get => instance.Volume;
            set => instance.Volume = Math.Clamp(value, 0f, 1f);
        }

        public void Stop() => instance.Stop();

        /// <summary>
        /// Only stops playback; the output still holds the instance and releases it in its own
        /// Dispose.
        /// </summary>
        public void Dispose() => instance.Stop();
    }
}
