namespace Fathom.Game.Sound.Synthesis;

/// <summary>
/// Runs effects with memory (filters, echoes, rooms) over a loop so that the result stays exactly
/// periodic: each effect is first warmed up on the loop's own end, so at the seam it holds the state
/// it would have when the loop repeats. Notes themselves wrap through <see cref="LoopBus"/>.
/// </summary>
public static class SeamlessLoop
{
    private const int Chunk = 4096;

    /// <summary>Runs <paramref name="effect"/> over the loop in place as if the loop had already been playing for <paramref name="warmupSeconds"/>.</summary>
    public static void Process(IBlockProcessor effect, Span<float> loop, float warmupSeconds)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (loop.IsEmpty) return;
        var length = loop.Length;
        var scratch = new float[Math.Min(length, Chunk)];
        // Feed the effect what would have played just before the start: the loop's end, wrapping for long warm-ups.
        for (long offset = -Synth.Samples(warmupSeconds); offset < 0;)
        {
            var position = (int)(((offset % length) + length) % length);
            var count = (int)Math.Min(Math.Min(-offset, length - position), scratch.Length);
            loop.Slice(position, count).CopyTo(scratch);
            effect.Process(scratch.AsSpan(0, count));
            offset += count;
        }
        effect.Process(loop);
    }
}
