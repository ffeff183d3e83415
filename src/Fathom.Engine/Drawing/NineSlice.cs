using System.Numerics;

namespace Fathom.Engine.Drawing;

/// <summary>Cuts a 9-slice box into its pieces, so every renderer slices the same way.</summary>
public static class NineSlice
{
    /// <summary>
    /// Fills <paramref name="pieces"/> (length ≥ 9) with each piece's source rectangle and its place in box pixels
    /// (0..Size, before the command's transform); returns how many there are. When the box is smaller than its
    /// borders the borders shrink in proportion; pieces of zero size are left out.
    /// </summary>
    public static int Pieces(in NineSliceDraw draw, Span<(AtlasRegion Source, Rect Box)> pieces)
    {
        if (pieces.Length < 9) throw new ArgumentException("room for nine pieces is needed", nameof(pieces));
        var src = draw.Source;
        var b = draw.Borders;
        var size = Vector2.Max(draw.Size, Vector2.Zero);
        var left = b.Left * draw.BorderScale;
        var right = b.Right * draw.BorderScale;
        var top = b.Top * draw.BorderScale;
        var bottom = b.Bottom * draw.BorderScale;
        if (left + right > size.X && left + right > 0)
        {
            var k = size.X / (left + right);
            left *= k;
            right *= k;
        }
        if (top + bottom > size.Y && top + bottom > 0)
        {
            var k = size.Y / (top + bottom);
            top *= k;
            bottom *= k;
        }
        Span<int> sx = [src.X, src.X + b.Left, src.Right - b.Right, src.Right];
        Span<int> sy = [src.Y, src.Y + b.Top, src.Bottom - b.Bottom, src.Bottom];
        Span<float> dx = [0, left, size.X - right, size.X];
        Span<float> dy = [0, top, size.Y - bottom, size.Y];
        var n = 0;
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var sw = sx[col + 1] - sx[col];
            var sh = sy[row + 1] - sy[row];
            var w = dx[col + 1] - dx[col];
            var h = dy[row + 1] - dy[row];
            if (sw <= 0 || sh <= 0 || w <= 0 || h <= 0) continue;
            pieces[n++] = (new AtlasRegion(sx[col], sy[row], sw, sh), new Rect(dx[col], dy[row], w, h));
        }
        return n;
    }
}
