/*
 * Stands in for a real audio backend by writing start, apply and stop calls into one ordered
 * Journal, which tests compare line by line. Start returns a Voice that writes to the same list.
 */
using Fathom.Engine.Audio;

namespace Fathom.Engine.Tests.Audio;

/// <summary>Journals every voice call as text, with the settings the source had at that moment.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    public List<string> Journal { get; } = new();

    public IBackendVoice? Start(AudioSource source)
    {
        Journal.Add($"start {Describe(source)}");
        return new Voice(this, source.Name);
    }

    private static string Describe(AudioSource s) =>
        $"{s.Name} {s.Clip?.name} v={s.Volume:0.##} p={s.Pitch:0.##} mute={s.Mute} loop={s.Loop}";

    /// <summary>
    /// Keeps the name from the start of the play, since Stop is not handed the source.
    /// </summary>
    private sealed class Voice(RecordingBackend owner, string name) : IBackendVoice
    {
        public void Apply(AudioSource source) => owner.Journal.Add($"apply {Describe(source)}");
        public void Stop() => owner.Journal.Add($"stop {name}");
    }
}
