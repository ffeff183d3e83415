using Fathom.Engine.Audio;

namespace Fathom.Desktop.Sound;

/// <summary>
/// Plays the engine's audio sources on the host's output. Each clip becomes a <see cref="PcmClip"/> once.
/// Effects are fire and forget (they play out; a muted one is not started); looping sources get a voice whose
/// volume follows the source, so muted music stays in step and comes back at once. The output takes no pitch
/// for loops, so looping sources play at their recorded pitch. Any failure of the device turns the
/// backend silent with one log line; the game goes on.
/// </summary>
public sealed class DesktopAudioBackend(IAudioOutput output, TextWriter log) : IAudioBackend
{
    private readonly Dictionary<AudioClip, PcmClip?> _clips = new(ReferenceEqualityComparer.Instance);
    private bool _failed;

    /// <summary>Clips converted so far (each once).</summary>
    public int ConvertedClipCount => _clips.Count;

    public bool IsSilent => _failed || !output.IsAudible;

    public IBackendVoice? Start(AudioSource source)
    {
        if (IsSilent || source.Clip is not { } clip) return null;
        try
        {
            var pcm = Convert(clip);
            if (pcm is null) return null;
            if (source.Loop)
                return new LoopVoice(this, output.Loop(pcm, VoiceParameters.Volume(source.Volume, source.Mute)));
            if (!source.Mute && source.Volume > 0f)
                output.Play(pcm, VoiceParameters.Volume(source.Volume, mute: false), VoiceParameters.Octaves(source.Pitch));
            return null;
        }
        catch (Exception e)
        {
            Fail(e);
            return null;
        }
    }

    private PcmClip? Convert(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var pcm)) return pcm;
        try
        {
            pcm = PcmClip.FromFloats(clip.name, clip.Samples, clip.SampleRate, clip.Channels);
        }
        catch (ArgumentException e)
        {
            log.WriteLine($"Fathom: the clip '{clip.name}' cannot be played ({e.Message.ReplaceLineEndings(" ")}); it stays silent");
            pcm = null;
        }
        _clips.Add(clip, pcm);
        return pcm;
    }

    private void Fail(Exception e)
    {
        if (_failed) return;
        _failed = true;
        log.WriteLine($"Fathom: audio playback failed ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}); running silent");
    }

    private sealed class LoopVoice(DesktopAudioBackend owner, IAudioVoice voice) : IBackendVoice
    {
        public void Apply(AudioSource source) => Guard(() => voice.Volume = VoiceParameters.Volume(source.Volume, source.Mute));

        public void Stop() => Guard(voice.Stop);

        private void Guard(Action action)
        {
            try { action(); }
            catch (Exception e) { owner.Fail(e); }
        }
    }
}
