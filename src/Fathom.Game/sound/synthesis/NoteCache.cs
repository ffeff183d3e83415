namespace Fathom.Game.Sound.Synthesis;

/// <summary>
/// Renders each distinct note once and hands out the same samples for every repeat: a tune plays the
/// same few pitches over and over, and mixing a copy costs a fraction of synthesizing it again. The
/// notes live in one arena that <see cref="Clear"/> recycles, so layer after layer reuses the memory.
/// </summary>
public sealed class NoteCache
{
    private readonly Dictionary<int, (int Offset, int Length)> _notes = [];
    private float[] _arena;
    private int _used;

    public NoteCache(int capacitySamples = 0) => _arena = new float[Math.Max(0, capacitySamples)];

    /// <summary>The note stored under <paramref name="key"/>, rendered by <paramref name="render"/> into <paramref name="length"/> samples the first time.</summary>
    public ReadOnlySpan<float> Get(int key, int length, LoopBus.NoteWriter render)
    {
        ArgumentNullException.ThrowIfNull(render);
        if (_notes.TryGetValue(key, out var stored))
        {
            if (stored.Length != length)
                throw new ArgumentException($"note {key} is cached with {stored.Length} samples, asked for {length}", nameof(length));
            return _arena.AsSpan(stored.Offset, stored.Length);
        }
        if (_used + length > _arena.Length) Array.Resize(ref _arena, Math.Max(_used + length, _arena.Length * 2));
        var note = _arena.AsSpan(_used, length);
        render(note);
        _notes.Add(key, (_used, length));
        _used += length;
        return note;
    }

    /// <summary>Forgets every note and zeroes the used memory for the next layer.</summary>
    public void Clear()
    {
        _arena.AsSpan(0, _used).Clear();
        _used = 0;
        _notes.Clear();
    }
}
