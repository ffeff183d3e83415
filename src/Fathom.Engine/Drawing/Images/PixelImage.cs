namespace Fathom.Engine.Drawing.Images;

/// <summary>An RGBA8 image with premultiplied alpha, row-major, top row first.</summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"image size must be positive, got {width}x{height}");
        Width = width;
        Height = height;
        Rgba = new byte[checked(width * height * 4)];
    }

    public PixelImage(int width, int height, byte[] rgba) : this(width, height, rgba, copy: true) { }

    private PixelImage(int width, int height, byte[] rgba, bool copy)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"image size must be positive, got {width}x{height}");
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height}, got {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = copy ? (byte[])rgba.Clone() : rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied RGBA bytes, four per pixel.</summary>
    public byte[] Rgba { get; }

    /// <summary>Wraps a buffer without copying it; the image then owns it.</summary>
    public static PixelImage Wrap(int width, int height, byte[] rgba) => new(width, height, rgba, copy: false);

    public bool Contains(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    /// <summary>The premultiplied pixel at (x, y).</summary>
    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>Sets a premultiplied pixel; colour channels above alpha are not valid premultiplied data.</summary>
    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a)
    {
        if (r > a || g > a || b > a)
            throw new ArgumentException($"premultiplied colour ({r},{g},{b}) exceeds its alpha {a}");
        var i = Index(x, y);
        Rgba[i] = r;
        Rgba[i + 1] = g;
        Rgba[i + 2] = b;
        Rgba[i + 3] = a;
    }

    public byte AlphaAt(int x, int y) => Rgba[Index(x, y) + 3];

    /// <summary>Copies all of <paramref name="source"/> into this image with its top-left at (x, y), replacing pixels.</summary>
    public void CopyFrom(PixelImage source, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (x < 0 || y < 0 || x + source.Width > Width || y + source.Height > Height)
            throw new ArgumentOutOfRangeException(nameof(source),
                $"{source.Width}x{source.Height} at ({x},{y}) does not fit in {Width}x{Height}");
        var rowBytes = source.Width * 4;
        for (var row = 0; row < source.Height; row++)
            Buffer.BlockCopy(source.Rgba, row * rowBytes, Rgba, ((y + row) * Width + x) * 4, rowBytes);
    }

    private int Index(int x, int y)
    {
        if (!Contains(x, y))
            throw new ArgumentOutOfRangeException(nameof(x), $"({x},{y}) is outside {Width}x{Height}");
        return (y * Width + x) * 4;
    }
}
