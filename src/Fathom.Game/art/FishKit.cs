using System.Numerics;

namespace Fathom.Game.Art;

/// <summary>Shared pieces of every fish: outline, shaded body, eye, shine.</summary>
internal static class FishKit
{
    public static readonly Color Pupil = Color.FromHex("#14213D");

    /// <summary>One soft outline around all parts: a stroke of the union plus fills under the seams.</summary>
    public static void Outline(ShapeCanvas c, Color color, float width, params ShapePath[] parts)
    {
        var all = new ShapePath();
        foreach (var p in parts) all.Append(p);
        c.Stroke(all, width * 2, color);
        foreach (var p in parts) c.Fill(p, color);
    }

    /// <summary>Body shading: lighter back, base colour flank, deeper underside, with a pale belly.</summary>
    public static void Body(ShapeCanvas c, ShapePath body, Color color, float top, float bottom, ShapePath? belly = null)
    {
        c.Fill(body, Paint.Linear(new Vector2(0, top), new Vector2(0, bottom),
            (0, Tone.Tint(color, 0.18f)), (0.55f, color), (1, Tone.Shade(color, 0.18f))));
        if (belly == null) return;
        c.PushClip(body);
        c.Fill(belly, Tone.Alpha(Tone.Tint(color, 0.55f), 0.85f), blur: 1.5f);
        c.PopClip();
    }

    public static void Fin(ShapeCanvas c, ShapePath fin, Color color, Vector2 from, Vector2 to)
    {
        c.Fill(fin, Paint.Linear(from, to, Tone.Shade(color, 0.05f), Tone.Tint(color, 0.35f)));
    }

    /// <summary>Thin darker rays fanning inside a fin.</summary>
    public static void Rays(ShapeCanvas c, ShapePath fin, Color color, Vector2 root, IEnumerable<Vector2> tips, float width)
    {
        c.PushClip(fin);
        foreach (var t in tips) c.Stroke(ShapePath.Line(root, t), width, Tone.Alpha(Tone.Shade(color, 0.3f), 0.45f));
        c.PopClip();
    }

    /// <summary>A soft white gloss along the back, kept inside the body.</summary>
    public static void Shine(ShapeCanvas c, ShapePath body, float cx, float cy, float rx, float ry, float strength = 0.45f)
    {
        c.PushClip(body);
        c.Fill(ShapePath.Ellipse(cx, cy, rx, ry), Tone.Alpha(Color.White, strength), blur: ry * 0.35f);
        c.PopClip();
    }

    /// <summary>A big friendly eye: white, dark pupil looking forward, two white highlights.</summary>
    public static void Eye(ShapeCanvas c, Vector2 centre, float r, Color rim)
    {
        c.Fill(ShapePath.Circle(centre, r + r * 0.16f), rim);
        c.Fill(ShapePath.Circle(centre, r), Color.White);
        var pupil = centre + new Vector2(r * 0.22f, r * 0.04f);
        c.Fill(ShapePath.Circle(pupil, r * 0.64f), Pupil);
        c.Fill(ShapePath.Circle(pupil + new Vector2(-r * 0.2f, -r * 0.24f), r * 0.26f), Color.White);
        c.Fill(ShapePath.Circle(pupil + new Vector2(r * 0.24f, r * 0.26f), r * 0.11f), Tone.Alpha(Color.White, 0.9f));
    }

    public static void Smile(ShapeCanvas c, Vector2 from, Vector2 control, Vector2 to, float width, Color color) =>
        c.Stroke(new ShapePath().MoveTo(from).QuadTo(control, to), width, color);

    /// <summary>A closed outline around a spine with a half-width profile, rounded at the head end.</summary>
    public static ShapePath Tube(IReadOnlyList<Vector2> spine, Func<float, float> halfWidth)
    {
        var top = new List<Vector2>();
        var bottom = new List<Vector2>();
        for (var i = 0; i < spine.Count; i++)
        {
            var t = i / (float)(spine.Count - 1);
            var n = SpineNormal(spine, i);
            var hw = halfWidth(t);
            top.Add(spine[i] - n * hw);
            bottom.Add(spine[i] + n * hw);
        }
        var path = new ShapePath().MoveTo(top[0]);
        for (var i = 1; i < top.Count; i++) path.LineTo(top[i]);
        // Round the head: a half circle from the top edge to the bottom edge.
        var dir = Vector2.Normalize(spine[^1] - spine[^2]);
        var hwEnd = halfWidth(1);
        path.CubicTo(top[^1] + dir * hwEnd * 1.3f, bottom[^1] + dir * hwEnd * 1.3f, bottom[^1]);
        for (var i = bottom.Count - 2; i >= 0; i--) path.LineTo(bottom[i]);
        return path.Close();
    }

    /// <summary>Unit normal of a spine pointing down-screen for a left-to-right spine.</summary>
    public static Vector2 SpineNormal(IReadOnlyList<Vector2> spine, int i)
    {
        var a = spine[Math.Max(0, i - 1)];
        var b = spine[Math.Min(spine.Count - 1, i + 1)];
        var d = Vector2.Normalize(b - a);
        return new Vector2(-d.Y, d.X);
    }

    /// <summary>A four-pointed twinkle.</summary>
    public static ShapePath Twinkle(Vector2 c, float r)
    {
        var k = r * 0.18f;
        return new ShapePath()
            .MoveTo(c.X, c.Y - r)
            .QuadTo(c.X + k, c.Y - k, c.X + r, c.Y)
            .QuadTo(c.X + k, c.Y + k, c.X, c.Y + r)
            .QuadTo(c.X - k, c.Y + k, c.X - r, c.Y)
            .QuadTo(c.X - k, c.Y - k, c.X, c.Y - r)
            .Close();
    }
}
