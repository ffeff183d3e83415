/*
 * Builds vector outlines through chained calls and turns them into point lists for drawing. MoveTo
 * starts a contour, LineTo, QuadTo and CubicTo extend it through Add, and Close ends it; the shape
 * factories run through these same calls. The contour under construction is shared state, so
 * drawing calls depend on an earlier MoveTo. Append and Transformed work on whole contours
 * instead. Flatten reads the stored segments without changing them, so one path can be flattened
 * under several matrices.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Fathom.Game.Art;

/// <summary>
/// A vector path of closed or open contours made of lines and quadratic/cubic béziers.
/// Curves are kept exact and flattened only when drawn, at the resolution they land on.
/// </summary>
public sealed class ShapePath
{
    /// <summary>
    /// Handle length, as a share of the radius, that makes one cubic follow a quarter circle
    /// closely. Arc's formula gives the same number for a quarter turn: 4/3 * tan(π/8) ≈ 0.5523.
    /// </summary>
    private const float Kappa = 0.5522848f;
    private readonly List<Contour> _contours = new();
    /// <summary>
    /// The contour that takes new segments, already present in _contours. It is null before the
    /// first MoveTo and after Close or Append, and Add and Close throw then.
    /// </summary>
    private Contour? _open;

    private sealed class Contour
    {
        public readonly List<Segment> Segments = new();
        public Vector2 Start;
        public bool Closed;
    }

    private enum SegmentKind { Line, Quad, Cubic }

    /// <summary>
    /// A segment doesn't store its start point: that is the previous segment's End, or the
    /// contour's Start, so order in the list matters. Lines and quads fill the unused control
    /// points with copies, which Flatten ignores.
    /// </summary>
    private readonly record struct Segment(SegmentKind Kind, Vector2 C1, Vector2 C2, Vector2 End);

    public ShapePath MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public ShapePath MoveTo(Vector2 p)
    {
        // A contour still in progress is not closed here; it stays in the list as an open one,
        // which lets one path hold several separate strokes.
        _open = new Contour { Start = p };
        _contours.Add(_open);
        return this;
    }

    public ShapePath LineTo(float x, float y) => LineTo(new Vector2(x, y));
    public ShapePath LineTo(Vector2 p) => Add(new Segment(SegmentKind.Line, p, p, p));

    public ShapePath QuadTo(float cx, float cy, float x, float y) => QuadTo(new Vector2(cx, cy), new Vector2(x, y));
    public ShapePath QuadTo(Vector2 c, Vector2 p) => Add(new Segment(SegmentKind.Quad, c, c, p));

    public ShapePath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y) =>
        CubicTo(new Vector2(c1x, c1y), new Vector2(c2x, c2y), new Vector2(x, y));

    public ShapePath CubicTo(Vector2 c1, Vector2 c2, Vector2 p) => Add(new Segment(SegmentKind.Cubic, c1, c2, p));

    public ShapePath Close()
    {
        if (_open == null) throw new InvalidOperationException("Close needs a contour started with MoveTo");
        _open.Closed = true;
        _open = null;
        return this;
    }

    /// <summary>Adds all contours of another path.</summary>
    public ShapePath Append(ShapePath other)
    {
        foreach (var c in other._contours)
        {
            // Each contour gets its own segment list, so drawing calls made later on the other
            // path don't reach this one.
            var copy = new Contour { Start = c.Start, Closed = c.Closed };
            copy.Segments.AddRange(c.Segments);
            _contours.Add(copy);
        }
        // Ends any contour in progress, so the next LineTo needs a fresh MoveTo.
        _open = null;
        return this;
    }

    /// <summary>
    /// Moving the control points gives the exact transformed curve, because béziers keep their
    /// shape rule under affine maps. The source stays unchanged, and the result has no contour in
    /// progress, so extending it starts with MoveTo.
    /// </summary>
    public ShapePath Transformed(Matrix3x2 m)
    {
        var result = new ShapePath();
        foreach (var c in _contours)
        {
            var copy = new Contour { Start = Vector2.Transform(c.Start, m), Closed = c.Closed };
            foreach (var s in c.Segments)
                copy.Segments.Add(new Segment(s.Kind, Vector2.Transform(s.C1, m), Vector2.Transform(s.C2, m),
                    Vector2.Transform(s.End, m)));
            result._contours.Add(copy);
        }
        return result;
    }

    public ShapePath Translated(float dx, float dy) => Transformed(Matrix3x2.CreateTranslation(dx, dy));

    /// <summary>Flattens to polylines in the space given by <paramref name="m"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal List<(Vector2[] Points, bool Closed)> Flatten(Matrix3x2 m)
    {
        var result = new List<(Vector2[] Points, bool Closed)>(_contours.Count);
        // One buffer serves all contours: it is cleared for each and copied by ToArray when
        // stored.
        var points = new List<Vector2>();
        foreach (var c in _contours)
        {
            points.Clear();
            // Points are transformed before steps are counted, so the count follows the size on
            // the target. Doubling the scale needs about 1.4 times as many steps.
            var current = Vector2.Transform(c.Start, m);
            points.Add(current);
            foreach (var s in c.Segments)
            {
                var end = Vector2.Transform(s.End, m);
                switch (s.Kind)
                {
                    case SegmentKind.Line:
                        points.Add(end);
                        break;
                    case SegmentKind.Quad:
                    {
                        var c1 = Vector2.Transform(s.C1, m);
                        // The bend is measured by how far the control point lies from the chord's
                        // middle. A second difference 32 px long gives 0.25 * 32 = 8, and Steps
                        // returns sqrt(8 / 0.08) = 10.
                        var n = Steps(0.25f * (current - 2 * c1 + end).Length());
                        // Starts at 1 because the curve's start is already in the list; the last
                        // step has t = 1 and lands on the end point.
                        for (var i = 1; i <= n; i++)
                        {
                            var t = i / (float)n;
                            var u = 1 - t;
                            points.Add(u * u * current + 2 * u * t * c1 + t * t * end);
                        }
                        break;
                    }
                    default:
                    {
                        var c1 = Vector2.Transform(s.C1, m);
                        var c2 = Vector2.Transform(s.C2, m);
                        // A cubic has two second differences, and the larger one sets the count so
                        // the more bent part stays within tolerance. A straight one with evenly
                        // spaced controls gives 0 and still gets the minimum of 2 steps.
                        var n = Steps(0.75f * MathF.Max((current - 2 * c1 + c2).Length(), (c1 - 2 * c2 + end).Length()));
                        for (var i = 1; i <= n; i++)
                        {
                            var t = i / (float)n;
                            var u = 1 - t;
                            points.Add(u * u * u * current + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * end);
                        }
                        break;
                    }
                }
                current = end;
            }
            // A contour with only a MoveTo is dropped. A zero-length line still gives two points
            // and is kept, so StrokeOutline can turn it into a dot.
            if (points.Count > 1) result.Add((points.ToArray(), c.Closed));
        }
        return result;
    }

    /// <summary>Segments for a curve whose weighted second difference is given, keeping within ~0.08 px of it (Wang's bound).</summary>
    private static int Steps(float weightedSecondDifference) =>
        Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(weightedSecondDifference / 0.08f)), 2, 256);

    private ShapePath Add(Segment s)
    {
        if (_open == null) throw new InvalidOperationException("start a contour with MoveTo first");
        _open.Segments.Add(s);
        return this;
    }

    // ---- shapes ----

    public static ShapePath Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    public static ShapePath Circle(Vector2 c, float r) => Ellipse(c.X, c.Y, r, r);

    public static ShapePath Ellipse(float cx, float cy, float rx, float ry)
    {
        // Each quarter's handles run along the axes from its end points. For a radius of 100 they
        // are about 55.2 long.
        float kx = rx * Kappa, ky = ry * Kappa;
        return new ShapePath()
            .MoveTo(cx + rx, cy)
            .CubicTo(cx + rx, cy + ky, cx + kx, cy + ry, cx, cy + ry)
            .CubicTo(cx - kx, cy + ry, cx - rx, cy + ky, cx - rx, cy)
            .CubicTo(cx - rx, cy - ky, cx - kx, cy - ry, cx, cy - ry)
            .CubicTo(cx + kx, cy - ry, cx + rx, cy - ky, cx + rx, cy)
            .Close();
    }

    public static ShapePath Rect(float x, float y, float w, float h) =>
        new ShapePath().MoveTo(x, y).LineTo(x + w, y).LineTo(x + w, y + h).LineTo(x, y + h).Close();

    public static ShapePath RoundedRect(float x, float y, float w, float h, float r)
    {
        // The radius can't pass half the shorter side, where opposite corners meet: a 420 x 170
        // box stops at 85 and becomes a capsule. Width and height must not be negative, or Clamp
        // throws.
        r = Math.Clamp(r, 0, Math.Min(w, h) / 2);
        if (r <= 0) return Rect(x, y, w, h);
        // Distance from the box corner to a control point, not from the curve's end: a radius of
        // 10 gives about 4.48.
        var k = r * (1 - Kappa);
        float x1 = x + w, y1 = y + h;
        return new ShapePath()
            .MoveTo(x + r, y)
            .LineTo(x1 - r, y).CubicTo(x1 - k, y, x1, y + k, x1, y + r)
            .LineTo(x1, y1 - r).CubicTo(x1, y1 - k, x1 - k, y1, x1 - r, y1)
            .LineTo(x + r, y1).CubicTo(x + k, y1, x, y1 - k, x, y1 - r)
            .LineTo(x, y + r).CubicTo(x, y + k, x + k, y, x + r, y)
            .Close();
    }

    public static ShapePath Polygon(params Vector2[] points)
    {
        if (points.Length < 2) throw new ArgumentException("a polygon needs at least two points", nameof(points));
        var p = new ShapePath().MoveTo(points[0]);
        for (var i = 1; i < points.Length; i++) p.LineTo(points[i]);
        return p.Close();
    }

    public static ShapePath Line(Vector2 a, Vector2 b) => new ShapePath().MoveTo(a).LineTo(b);

    /// <summary>A star or regular polygon: points alternate between the outer and inner radius.</summary>
    public static ShapePath Star(Vector2 c, int points, float outer, float inner, float rotationRadians = -MathF.PI / 2)
    {
        // Two vertices per point, spaced π / points apart, make one full turn: 5 points give 10
        // vertices at 36 degrees. Even ones use the outer radius, and the default rotation puts
        // the first at the top. Zero points makes Polygon throw.
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = rotationRadians + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(pts);
    }

    /// <summary>An arc of a circle (radians, clockwise on screen as angles grow) as an open contour.</summary>
    public static ShapePath Arc(Vector2 c, float r, float from, float to)
    {
        // Splits the sweep so no piece exceeds about a quarter turn, where one cubic still fits a
        // circle well. A sweep of 5 radians gives 4 pieces of 1.25.
        var n = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(to - from) / (MathF.PI / 2)));
        var step = (to - from) / n;
        // Takes the sign of the sweep, so when to is less than from the handles flip and the arc
        // runs backwards.
        var k = 4f / 3f * MathF.Tan(step / 4);
        var path = new ShapePath().MoveTo(c + Dir(from) * r);
        for (var i = 0; i < n; i++)
        {
            float a0 = from + i * step, a1 = a0 + step;
            var p0 = c + Dir(a0) * r;
            var p1 = c + Dir(a1) * r;
            // Handles lie along the circle's tangents, forward from p0 and back from p1, so
            // neighbouring pieces join smoothly.
            path.CubicTo(p0 + Perp(a0) * (k * r), p1 - Perp(a1) * (k * r), p1);
        }
        return path;
    }

    private static Vector2 Dir(float a) => new(MathF.Cos(a), MathF.Sin(a));
    private static Vector2 Perp(float a) => new(-MathF.Sin(a), MathF.Cos(a));
}
