using System.Numerics;
using System.Runtime.CompilerServices;

namespace Fathom.Game.Art;

/// <summary>
/// Turns polylines into fillable polygons for a stroke with round caps, round joins at sharp bends
/// and miter joins at shallow ones. Every piece is wound the same way so a non-zero fill unites them.
/// </summary>
internal static class StrokeOutline
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<Vector2[]> Build(List<(Vector2[] Points, bool Closed)> lines, float width)
    {
        var result = new List<Vector2[]>();
        var hw = width / 2;
        if (hw <= 0) return result;
        foreach (var (raw, closed) in lines)
        {
            var pts = Dedupe(raw, closed);
            if (pts.Count == 1)
            {
                result.Add(Disc(pts[0], hw));
                continue;
            }
            var n = pts.Count;
            var segCount = closed ? n : n - 1;
            // How far each segment reaches past a vertex: shallow bends are closed by extending both
            // neighbours to the miter point; sharp ones (and open ends) get a round disc instead.
            var reach = new float[n];
            for (var i = 0; i < n; i++)
            {
                if (!closed && (i == 0 || i == n - 1))
                {
                    result.Add(Disc(pts[i], hw));
                    continue;
                }
                var d1 = Vector2.Normalize(pts[i] - pts[(i - 1 + n) % n]);
                var d2 = Vector2.Normalize(pts[(i + 1) % n] - pts[i]);
                var dot = Vector2.Dot(d1, d2);
                if (dot < 0.7f) result.Add(Disc(pts[i], hw));
                else reach[i] = hw * MathF.Abs(d1.X * d2.Y - d1.Y * d2.X) / (1 + dot);
            }
            for (var i = 0; i < segCount; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % n];
                var d = Vector2.Normalize(b - a);
                var nn = new Vector2(-d.Y, d.X) * hw;
                var a2 = a - d * reach[i];
                var b2 = b + d * reach[(i + 1) % n];
                result.Add(Oriented([a2 + nn, b2 + nn, b2 - nn, a2 - nn]));
            }
        }
        return result;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<Vector2> Dedupe(Vector2[] raw, bool closed)
    {
        var pts = new List<Vector2>(raw.Length) { raw[0] };
        for (var i = 1; i < raw.Length; i++)
            if (Vector2.DistanceSquared(raw[i], pts[^1]) > 1e-4f) pts.Add(raw[i]);
        if (closed && pts.Count > 2 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-4f) pts.RemoveAt(pts.Count - 1);
        return pts;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static Vector2[] Disc(Vector2 c, float r)
    {
        var n = Math.Clamp((int)MathF.Ceiling(r * 1.6f), 8, 96);
        var pts = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var a = i * MathF.Tau / n;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector2[] Oriented(Vector2[] pts)
    {
        var area = 0f;
        for (var i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (area < 0) Array.Reverse(pts);
        return pts;
    }
}
