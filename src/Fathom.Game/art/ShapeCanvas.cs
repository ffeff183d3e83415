/*
 * Draws vector shapes into a float pixel buffer and exports the result as an image. A fill, stroke
 * or erase first flattens its path through the current transform, and Rasterizer turns that into a
 * coverage mask. Composite then blurs the mask if asked, multiplies it by the top clip, and either
 * blends in the paint's colours or scales down what is there. Transform and clip are state that
 * affects later calls, so set them before drawing and match each PushClip with a PopClip. Call
 * ToImage before Dispose, which gives the buffer back to the pool.
 */
using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using Fathom.Engine.Drawing;

namespace Fathom.Game.Art;

/// <summary>
/// A small anti-aliased vector canvas: shapes are filled with 4x4 supersampled coverage and blended
/// source-over into a premultiplied float buffer. Coordinates go through <see cref="Transform"/>
/// (local drawing units to pixels), so art can be drawn once in design units at any scale.
/// Its buffer is rented: dispose the canvas when done with it.
/// </summary>
public sealed class ShapeCanvas : IDisposable
{
    /// <summary>
    /// An empty array marks the canvas as disposed, which is what the Pixels property tests.
    /// </summary>
    private float[] _pixels;
    /// <summary>
    /// A null entry is a clip that lets nothing through. It is still pushed, so pushes and pops
    /// stay balanced.
    /// </summary>
    private readonly Stack<CoverageMask?> _clips = new();
    private Matrix3x2 _transform = Matrix3x2.Identity;
    /// <summary>
    /// Maps pixels back to drawing units for sampling paints, and must change together with the
    /// transform.
    /// </summary>
    private Matrix3x2 _inverse = Matrix3x2.Identity;
    /// <summary>
    /// Scratch space for one row of paint samples, enlarged when a wider mask arrives and reused
    /// between draws.
    /// </summary>
    private Vector4[] _row = [];

    public ShapeCanvas(int width, int height)
    {
        // Widening to long keeps the product from overflowing before it is compared. The limit
        // equals 4096 x 4096 pixels, so the count of four floats per pixel still fits an int.
        if (width <= 0 || height <= 0 || (long)width * height > 16_777_216)
            throw new ArgumentOutOfRangeException(nameof(width), $"canvas size {width}x{height} is out of range");
        Width = width;
        Height = height;
        _pixels = ArrayPool<float>.Shared.Rent(width * height * 4);
        // A rented array may hold data from an earlier user, so the part in use is cleared to
        // transparent.
        Array.Clear(_pixels, 0, width * height * 4);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The premultiplied float pixels in use (the rented buffer may be longer).</summary>
    private Span<float> Pixels => _pixels.Length > 0
        ? _pixels.AsSpan(0, Width * Height * 4)
        : throw new ObjectDisposedException(nameof(ShapeCanvas));

    /// <summary>Maps drawing coordinates to pixels (y down). Gradients and blur follow it too.</summary>
    public Matrix3x2 Transform
    {
        get => _transform;
        set
        {
            // Inverting first means a refused matrix leaves the old transform and inverse in
            // place.
            if (!Matrix3x2.Invert(value, out var inverse)) throw new ArgumentException("the transform cannot be inverted");
            _transform = value;
            _inverse = inverse;
        }
    }

    public void Dispose()
    {
        while (_clips.TryPop(out var clip)) clip?.Dispose();
        // Swapping in an empty array afterwards makes a second Dispose harmless; the same buffer
        // must not go back to the pool twice.
        if (_pixels.Length > 0) ArrayPool<float>.Shared.Return(_pixels);
        _pixels = [];
    }

    /// <summary>How many pixels one drawing unit spans (geometric mean of the axes).</summary>
    public float PixelScale => MathF.Sqrt(MathF.Abs(_transform.GetDeterminant()));

    public void Fill(ShapePath path, Paint paint, FillRule rule = FillRule.NonZero, float blur = 0) =>
        Composite(Cover(path, rule), paint, blur, erase: false);

    public void Stroke(ShapePath path, float width, Paint paint, float blur = 0) =>
        Composite(CoverStroke(path, width), paint, blur, erase: false);

    /// <summary>Removes what is under the shape (destination-out), e.g. to cut gaps.</summary>
    public void Erase(ShapePath path, FillRule rule = FillRule.NonZero, float blur = 0) =>
        Composite(Cover(path, rule), Color.White, blur, erase: true);

    public void EraseStroke(ShapePath path, float width) =>
        Composite(CoverStroke(path, width), Color.White, 0, erase: true);

    /// <summary>Limits later drawing to the inside of the path, within any clip already in force.</summary>
    public void PushClip(ShapePath path, FillRule rule = FillRule.NonZero)
    {
        // The new mask is multiplied by the one outside it, so the top of the stack alone holds
        // the combined clip: 0.5 within 0.5 becomes 0.25. Drawing never has to walk the stack.
        var mask = Cover(path, rule);
        if (mask != null && _clips.TryPeek(out var outer))
        {
            for (var row = 0; row < mask.Height; row++)
            for (var col = 0; col < mask.Width; col++)
                mask.Values[row * mask.Width + col] *= outer?.At(mask.X + col, mask.Y + row) ?? 0;
        }
        _clips.Push(mask);
    }

    public void PopClip()
    {
        if (!_clips.TryPop(out var clip)) throw new InvalidOperationException("PopClip without a matching PushClip");
        clip?.Dispose();
    }

    /// <summary>Draws a premultiplied image over this canvas at a pixel offset (no transform, no clip).</summary>
    public void DrawImage(PixelImage image, int dx, int dy, float opacity = 1)
    {
        ArgumentNullException.ThrowIfNull(image);
        var k = opacity / 255f;
        var src = image.Rgba;
        var pixels = Pixels;
        for (var y = 0; y < image.Height; y++)
        {
            var ty = y + dy;
            // As an unsigned value a negative coordinate becomes huge, so one comparison rejects
            // both sides.
            if ((uint)ty >= (uint)Height) continue;
            for (var x = 0; x < image.Width; x++)
            {
                var tx = x + dx;
                if ((uint)tx >= (uint)Width) continue;
                var si = (y * image.Width + x) * 4;
                if (src[si + 3] == 0) continue;
                Blend(pixels, (ty * Width + tx) * 4, new Vector4(src[si], src[si + 1], src[si + 2], src[si + 3]) * k);
            }
        }
    }

    /// <summary>Scales every pixel's opacity (and premultiplied colour) by a factor.</summary>
    public void MultiplyOpacity(float factor)
    {
        var px = Pixels;
        for (var i = 0; i < px.Length; i++) px[i] *= factor;
    }

    /// <summary>Mixes every pixel toward its own grey by <paramref name="amount"/> (0 keeps colour, 1 is grey).</summary>
    public void Desaturate(float amount)
    {
        var px = Pixels;
        for (var i = 0; i < px.Length; i += 4)
        {
            // Works directly on premultiplied colour: the grey carries the same alpha factor as
            // the channels, and alpha itself is untouched.
            var grey = 0.299f * px[i] + 0.587f * px[i + 1] + 0.114f * px[i + 2];
            px[i] += (grey - px[i]) * amount;
            px[i + 1] += (grey - px[i + 1]) * amount;
            px[i + 2] += (grey - px[i + 2]) * amount;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public PixelImage ToImage()
    {
        var px = Pixels;
        var bytes = new byte[px.Length];
        for (var i = 0; i < px.Length; i += 4)
        {
            // Adding 0.5 before the cast rounds to nearest, so 0.5 becomes 128 and not 127.
            var a = (int)(Math.Clamp(px[i + 3], 0, 1) * 255 + 0.5f);
            bytes[i + 3] = (byte)a;
            // Keep colour within alpha so the bytes stay valid premultiplied data after rounding.
            bytes[i] = (byte)Math.Min(a, (int)(Math.Clamp(px[i], 0, 1) * 255 + 0.5f));
            bytes[i + 1] = (byte)Math.Min(a, (int)(Math.Clamp(px[i + 1], 0, 1) * 255 + 0.5f));
            bytes[i + 2] = (byte)Math.Min(a, (int)(Math.Clamp(px[i + 2], 0, 1) * 255 + 0.5f));
        }
        return PixelImage.Wrap(Width, Height, bytes);
    }

    private CoverageMask? Cover(ShapePath path, FillRule rule)
    {
        ArgumentNullException.ThrowIfNull(path);
        var flat = path.Flatten(_transform);
        var polys = new List<Vector2[]>(flat.Count);
        // The second value of each pair is not needed, since Rasterizer closes each polygon
        // itself.
        foreach (var (points, _) in flat) polys.Add(points);
        return Rasterizer.Fill(polys, rule, Width, Height);
    }

    private CoverageMask? CoverStroke(ShapePath path, float width)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Written as a negated test so that NaN is refused as well.
        if (!(width > 0)) throw new ArgumentOutOfRangeException(nameof(width), "a stroke needs a positive width");
        // Flattening has already moved the points into pixels, so the width must be scaled to
        // match: at a uniform scale of 2, width 5 becomes 10 pixels. Under uneven scaling the
        // stroke keeps one even width, taken from the mean.
        return Rasterizer.Fill(StrokeOutline.Build(path.Flatten(_transform), width * PixelScale), FillRule.NonZero, Width, Height);
    }

    /// <summary>
    /// Takes over the mask and disposes it even if painting throws. Null means the shape covers
    /// nothing.
    /// </summary>
    private void Composite(CoverageMask? mask, Paint paint, float blur, bool erase)
    {
        if (mask == null) return;
        if (blur > 0)
        {
            var blurred = mask.Blurred(blur * PixelScale, Width, Height);
            // Blurred may return the same mask, which must then stay alive for the drawing below.
            if (blurred != mask) mask.Dispose();
            mask = blurred;
        }
        try
        {
            Composite(mask, paint, erase);
        }
        finally
        {
            mask.Dispose();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Composite(CoverageMask mask, Paint paint, bool erase)
    {
        var pixels = Pixels;
        _clips.TryPeek(out var clip);
        // The count tells an empty stack, where drawing is unrestricted, from a null clip on top,
        // where nothing may be drawn.
        var clipped = _clips.Count > 0;
        if (clipped && clip == null) return;
        if (_row.Length < mask.Width) _row = new Vector4[mask.Width];
        var row = _row.AsSpan(0, mask.Width);
        // One pixel to the right moves the local point by the inverse's first row; translation
        // cancels out of a difference.
        var step = new Vector2(_inverse.M11, _inverse.M12);
        for (var r = 0; r < mask.Height; r++)
        {
            var py = mask.Y + r;
            var values = mask.Values.AsSpan(r * mask.Width, mask.Width);
            var first = 0;
            var last = values.Length - 1;
            while (first <= last && values[first] <= 0) first++;
            while (last >= first && values[last] <= 0) last--;
            if (first > last) continue;
            if (!erase)
            {
                // Half a pixel is added so that the paint is sampled at pixel centres.
                var start = Vector2.Transform(new Vector2(mask.X + first + 0.5f, py + 0.5f), _inverse);
                // The slice starts at first, so row[col] below still lines up with the mask's
                // column.
                paint.SampleRow(start, step, row[first..(last + 1)]);
            }
            for (var col = first; col <= last; col++)
            {
                var cov = values[col];
                if (cov <= 0) continue;
                var px = mask.X + col;
                if (clipped)
                {
                    cov *= clip!.At(px, py);
                    if (cov <= 0) continue;
                }
                var i = (py * Width + px) * 4;
                if (erase)
                {
                    // Erasing scales colour and alpha alike, which keeps the pixel premultiplied:
                    // coverage 0.25 keeps 0.75 of each.
                    var keep = 1 - Math.Min(cov, 1);
                    pixels[i] *= keep; pixels[i + 1] *= keep; pixels[i + 2] *= keep; pixels[i + 3] *= keep;
                }
                else Blend(pixels, i, row[col] * Math.Min(cov, 1));
            }
        }
    }

    private static void Blend(Span<float> pixels, int i, Vector4 s)
    {
        // Source-over: the new colour is already multiplied by alpha, so only the old pixel is
        // scaled. White at alpha 0.5 over opaque black gives 0.5 in each colour and alpha 0.5 +
        // 0.5 = 1.
        var keep = 1 - s.W;
        pixels[i] = s.X + pixels[i] * keep;
        pixels[i + 1] = s.Y + pixels[i + 1] * keep;
        pixels[i + 2] = s.Z + pixels[i + 2] * keep;
        pixels[i + 3] = s.W + pixels[i + 3] * keep;
    }
}
