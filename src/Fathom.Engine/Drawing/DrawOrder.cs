namespace Fathom.Engine.Drawing;

/// <summary>Numbers components in the order they first wake, which is scene order; ties in sorting fall back to it.</summary>
internal static class DrawOrder
{
    private static int _next;

    public static int Next() => Interlocked.Increment(ref _next);

    public static long Key(int sortingOrder, int sequence) => ((long)sortingOrder << 32) | (uint)sequence;
}
