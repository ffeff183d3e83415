using System.Buffers;
using System.Runtime.CompilerServices;

namespace Fathom.Game.Art;

/// <summary>
/// Coverage (0..1) for a rectangle of canvas pixels. Its buffer is rented (masks are short-lived and
/// large, and fresh arrays for each would keep the collector busy); <see cref="Dispose"/> returns it.
/// </summary>
internal sealed class CoverageMask : IDisposable
{
    private float[]? _values;

    public CoverageMask(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
        _values = ArrayPool<float>.Shared.Rent(width * height);
        Array.Clear(_values, 0, width * height);
    }

    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major coverage; may be longer than Width x Height.</summary>
    public float[] Values => _values ?? throw new ObjectDisposedException(nameof(CoverageMask));

    public void Dispose()
    {
        if (_values != null) ArrayPool<float>.Shared.Return(_values);
        _values = null;
    }

    /// <summary>Coverage at a canvas pixel; zero outside the mask's rectangle.</summary>
    public float At(int x, int y)
    {
        x -= X;
        y -= Y;
        return (uint)x < (uint)Width && (uint)y < (uint)Height ? Values[y * Width + x] : 0;
    }

    /// <summary>A near-gaussian blur (three box passes) grown by the blur's reach, kept inside the canvas.</summary>
    public CoverageMask Blurred(float sigma, int canvasWidth, int canvasHeight)
    {
        if (sigma <= 0.25f) return this;
        var box = Math.Max(1, (int)MathF.Round((MathF.Sqrt(4 * sigma * sigma + 1) - 1) / 2));
        var reach = box * 3;
        var x0 = Math.Max(0, X - reach);
        var y0 = Math.Max(0, Y - reach);
        var x1 = Math.Min(canvasWidth, X + Width + reach);
        var y1 = Math.Min(canvasHeight, Y + Height + reach);
        var grown = new CoverageMask(x0, y0, x1 - x0, y1 - y0);
        for (var row = 0; row < Height; row++)
            Array.Copy(Values, row * Width, grown.Values, (Y + row - y0) * grown.Width + (X - x0), Width);
        var w = grown.Width;
        var h = grown.Height;
        var data = grown.Values;
        var pool = ArrayPool<float>.Shared;
        var tmp = pool.Rent(w * h);
        var line = pool.Rent(w);
        var sums = pool.Rent(w);
        var inv = 1f / (2 * box + 1);
        for (var pass = 0; pass < 3; pass++)
        {
            for (var row = 0; row < h; row++) BoxRow(data.AsSpan(row * w, w), line, box, inv);
            BoxColumns(data, tmp, w, h, box, inv, sums);
        }
        pool.Return(tmp);
        pool.Return(line);
        pool.Return(sums);
        return grown;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxRow(Span<float> values, float[] line, int r, float inv)
    {
        var n = values.Length;
        if (n == 0) return;
        values.CopyTo(line);
        var sum = 0f;
        for (var i = 0; i <= Math.Min(r, n - 1); i++) sum += line[i];
        for (var i = 0; i < n; i++)
        {
            values[i] = sum * inv;
            if (i + r + 1 < n) sum += line[i + r + 1];
            if (i - r >= 0) sum -= line[i - r];
        }
    }

    /// <summary>Vertical box pass that walks rows in order, keeping one running sum per column.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxColumns(float[] data, float[] tmp, int w, int h, int r, float inv, float[] sums)
    {
        Array.Copy(data, tmp, w * h);
        Array.Clear(sums, 0, w);
        for (var y = 0; y <= Math.Min(r, h - 1); y++)
            for (var x = 0; x < w; x++) sums[x] += tmp[y * w + x];
        for (var y = 0; y < h; y++)
        {
            var o = y * w;
            for (var x = 0; x < w; x++) data[o + x] = sums[x] * inv;
            var add = y + r + 1;
            var drop = y - r;
            if (add < h) for (var x = 0; x < w; x++) sums[x] += tmp[add * w + x];
            if (drop >= 0) for (var x = 0; x < w; x++) sums[x] -= tmp[drop * w + x];
        }
    }
}
