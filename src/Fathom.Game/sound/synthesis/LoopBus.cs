namespace Fathom.Game.Sound.Synthesis;

/// <summary>
/// A buffer exactly one loop long that notes are written into with wrap-around: a note still ringing
/// at the end carries on from the start, as it will when the loop repeats. That makes the rendered
/// notes exactly periodic without rendering and folding a tail.
/// </summary>
public sealed class LoopBus
{
    public delegate void NoteWriter(Span<float> target);

    private float[] _scratch = [];

    public LoopBus(int length)
    {
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length), length, "a loop needs at least one sample");
        Samples = new float[length];
    }

    public float[] Samples { get; }

    public int Length => Samples.Length;

    /// <summary>Adds a rendered note × <paramref name="gain"/> at <paramref name="start"/> (taken modulo the loop), wrapping at the seam.</summary>
    public void Add(int start, ReadOnlySpan<float> note, float gain)
    {
        if (note.Length > Length)
            throw new ArgumentOutOfRangeException(nameof(note), note.Length, $"a note cannot outlast the loop of {Length} samples");
        start = Wrap(start);
        var head = Math.Min(note.Length, Length - start);
        Synth.MixInto(note[..head], Samples.AsSpan(start), gain);
        if (head < note.Length) Synth.MixInto(note[head..], Samples, gain);
    }

    /// <summary>Lets <paramref name="note"/> add a note of <paramref name="length"/> samples starting at <paramref name="start"/> (taken modulo the loop).</summary>
    public void Write(int start, int length, NoteWriter note)
    {
        ArgumentNullException.ThrowIfNull(note);
        if (length <= 0) return;
        if (length > Length)
            throw new ArgumentOutOfRangeException(nameof(length), length, $"a note cannot outlast the loop of {Length} samples");
        start = Wrap(start);
        if (start + length <= Length)
        {
            note(Samples.AsSpan(start, length));
            return;
        }
        // Crossing the seam: render whole into scratch (the note's own state must run on), then split it.
        if (_scratch.Length < length) _scratch = new float[length];
        var scratch = _scratch.AsSpan(0, length);
        scratch.Clear();
        note(scratch);
        Add(start, scratch, 1f);
    }

    private int Wrap(int start) => ((start % Length) + Length) % Length;
}
