using StbImageSharp;

namespace Fathom.Desktop.Tests.Support;

/// <summary>A decoded screenshot with the few region measures the desktop tests ask about.</summary>
internal sealed class FrameImage
{
    private readonly byte[] _rgba;

    private FrameImage(ImageResult image)
    {
        Width = image.Width;
        Height = image.Height;
        _rgba = image.Data;
    }

    public int Width { get; }

    public int Height { get; }

    public static FrameImage Load(string path) => new(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha));

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
        }
    }

    /// <summary>The share (0..1) of pixels in the region for which <paramref name="test"/> holds.</summary>
    public double Share(int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        var hits = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (test(this[x, y]))
                    hits++;
        return hits / (double)((x1 - x0) * (y1 - y0));
    }

    public double MeanLuminance(int y0, int y1)
    {
        var sum = 0.0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var (r, g, b) = this[x, y];
                sum += 0.2126 * r + 0.7152 * g + 0.0722 * b;
            }
        }
        return sum / ((y1 - y0) * Width);
    }

    /// <summary>How many different colours appear, counted at 5 bits per channel.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < _rgba.Length; i += 4)
            seen.Add((_rgba[i] >> 3) << 10 | (_rgba[i + 1] >> 3) << 5 | (_rgba[i + 2] >> 3));
        return seen.Count;
    }
}
