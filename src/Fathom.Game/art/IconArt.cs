/*
 * Paints the interface icons from vector shapes. A painter opens an ArtBoard at a fixed reference
 * size with the caller's scale, paints its canvas from back to front, and returns the board's
 * result under a SpriteNames entry. Coordinates are in reference units, so they don't change with
 * scale. Later shapes cover earlier ones, which makes the order of calls part of the picture.
 * Private helpers supply the speaker, badge and play triangle that several icons share, and
 * FishKit lends its outline, eye and twinkle. Painters share no mutable state, so they can run in
 * any order.
 */
using System.Numerics;

namespace Fathom.Game.Art;

/// <summary>UI icons in reference pixels: bold shapes with a navy outline so they read on water and on cream.</summary>
internal static class IconArt
{
    private static readonly Color Navy = Palette.Navy;
    /// <summary>
    /// Visible outline width. A stroke is centred on its path and the later fill hides the inner
    /// half, so outlines here are stroked at Ol * 2. FishKit.Outline doubles the width itself and
    /// must be given plain Ol.
    /// </summary>
    private const float Ol = 5;

    /// <summary>
    /// Returns method groups, so nothing is drawn until a caller invokes an entry with a scale. A
    /// new icon must be added here to be included in the sequence.
    /// </summary>
    public static IEnumerable<Func<float, SpriteArt>> Painters() =>
    [
        Coin, PenaltyMark, SoundOn, SoundOff, Settings, Gift, Close, AdPlay, Reach, Space, CheaterMark, Spinner,
    ];

    /// <summary>The currency: gold with a darker rim, an embossed star and a white glint.</summary>
    public static SpriteArt Coin(float scale)
    {
        var b = new ArtBoard(96, 96, scale);
        var c = b.Canvas;
        var centre = new Vector2(48, 48);
        // Radii 45 and 41.5 leave a dark edge 3.5 wide. The face, radius 34, sits 2 higher than
        // the rim, so the rim shows 5.5 at the top and 9.5 at the bottom, which gives the coin
        // thickness.
        c.Fill(ShapePath.Circle(centre, 45), Tone.Shade(Palette.GoldRim, 0.45f));
        c.Fill(ShapePath.Circle(centre, 41.5f), Palette.GoldRim);
        c.Fill(ShapePath.Circle(centre + new Vector2(0, -2), 34), Paint.Linear(new Vector2(0, 14), new Vector2(0, 82), Tone.Tint(Palette.Gold, 0.35f), Palette.Gold));
        c.Stroke(ShapePath.Circle(centre + new Vector2(0, -2), 34), 2, Tone.Shade(Palette.GoldRim, 0.1f));
        var star = ShapePath.Star(centre + new Vector2(0, -1), 5, 20, 9);
        // The darker copy, 2 lower, goes down first; only its lower edges stay visible below the
        // star and make it look raised.
        c.Fill(star.Translated(0, 2), Tone.Alpha(Tone.Shade(Palette.GoldRim, 0.25f), 0.8f));
        c.Fill(star, Paint.Linear(new Vector2(0, 26), new Vector2(0, 68), Palette.Gold, Palette.GoldRim));
        c.PushClip(ShapePath.Circle(centre, 41.5f));
        c.Stroke(ShapePath.Arc(centre, 36, MathF.PI * 1.1f, MathF.PI * 1.55f), 5, Tone.Alpha(Color.White, 0.75f));
        c.PopClip();
        c.Fill(FishKit.Twinkle(new Vector2(70, 24), 11), Color.White);
        return b.Ui(SpriteNames.Coin);
    }

    /// <summary>The penalty mark: a small purple film badge with a play triangle (the player pays with an ad).</summary>
    public static SpriteArt PenaltyMark(float scale)
    {
        var b = new ArtBoard(96, 96, scale);
        var c = b.Canvas;
        var badge = ShapePath.RoundedRect(6, 14, 84, 70, 18);
        // This navy copy sits 6 lower and reaches y 90, one unit past the outline's 84 + 5 = 89,
        // so the badge is slightly heavier at the bottom.
        c.Fill(ShapePath.RoundedRect(6, 20, 84, 70, 18), Navy);
        c.Stroke(badge, Ol * 2, Navy);
        c.Fill(badge, Paint.Linear(new Vector2(0, 14), new Vector2(0, 84), Tone.Tint(Palette.Purple, 0.2f), Palette.PurpleLip));
        // Film perforations: x starts at 17, 35, 53 and 71, and the last hole ends at 80, inside
        // the badge's right edge at 90. Both rows keep 5 units from the badge's top and bottom
        // edges.
        for (var i = 0; i < 4; i++)
        {
            c.Fill(ShapePath.RoundedRect(17 + i * 18, 19, 9, 7, 2), Tone.Alpha(Color.White, 0.75f));
            c.Fill(ShapePath.RoundedRect(17 + i * 18, 72, 9, 7, 2), Tone.Alpha(Color.White, 0.75f));
        }
        Play(c, new Vector2(50, 49), 17, Color.White);
        return b.Ui(SpriteNames.PenaltyMark);
    }

    /// <summary>
    /// Shares its board size and Speaker call with SoundOff, so the speaker stays in place when one
    /// icon replaces the other.
    /// </summary>
    public static SpriteArt SoundOn(float scale)
    {
        var b = new ArtBoard(112, 112, scale);
        var c = b.Canvas;
        Speaker(c);
        // Navy is 18 wide under 8 of white, leaving 5 on either side. The second wave's navy
        // covers radii 25 to 43 and so just misses the first wave's white, which ends at 24;
        // closer radii would paint over it.
        foreach (var r in new[] { 20f, 34f })
        {
            var arc = ShapePath.Arc(new Vector2(52, 56), r, -MathF.PI * 0.28f, MathF.PI * 0.28f);
            c.Stroke(arc, 8 + Ol * 2, Navy);
            c.Stroke(arc, 8, Color.White);
        }
        return b.Ui(SpriteNames.SoundOn);
    }

    public static SpriteArt SoundOff(float scale)
    {
        var b = new ArtBoard(112, 112, scale);
        var c = b.Canvas;
        Speaker(c);
        // Both arms belong to one path, so all the navy is down before any red. Stroking the arms
        // one after the other would let the second arm's navy cut across the first.
        var cross = new ShapePath().MoveTo(70, 40).LineTo(98, 72).MoveTo(98, 40).LineTo(70, 72);
        c.Stroke(cross, 10 + Ol * 2, Navy);
        c.Stroke(cross, 10, Palette.Red);
        return b.Ui(SpriteNames.SoundOff);
    }

    /// <summary>
    /// Draws the speaker at fixed coordinates for a 112-unit board, keeping the body left of x 56
    /// so callers can add waves or a cross on the right. The white stroke widens the body by 2, and
    /// the navy one reaches 7, so 5 units of navy remain visible.
    /// </summary>
    private static void Speaker(ShapeCanvas c)
    {
        var shape = new ShapePath().MoveTo(14, 42).LineTo(32, 42).LineTo(56, 20).LineTo(56, 92).LineTo(32, 70).LineTo(14, 70).Close();
        c.Stroke(shape, Ol * 2 + 4, Navy);
        c.Stroke(shape, 4, Color.White);
        c.Fill(shape, Paint.Linear(new Vector2(0, 20), new Vector2(0, 92), Color.White, Color.FromHex("#D5E1EF")));
    }

    /// <summary>A settings gear with a hole.</summary>
    public static SpriteArt Settings(float scale)
    {
        var b = new ArtBoard(112, 112, scale);
        var c = b.Canvas;
        var centre = new Vector2(56, 56);
        const int teeth = 8;
        var pts = new List<Vector2>();
        // Teeth are 45 degrees apart, and each adds six points in rising angle, from the valley at
        // radius 36 to the tip at 48 and back. Tooth 0 ends at about 21.4 degrees and tooth 1
        // starts at about 23.6, so the polygon never crosses itself. Factors of 1 or more on half
        // would make neighbours meet or overlap.
        for (var i = 0; i < teeth; i++)
        {
            var a = i * MathF.Tau / teeth;
            const float half = MathF.Tau / teeth / 2;
            foreach (var (da, r) in new[] { (-half * 0.95f, 36f), (-half * 0.45f, 38f), (-half * 0.32f, 48f), (half * 0.32f, 48f), (half * 0.45f, 38f), (half * 0.95f, 36f) })
                pts.Add(centre + new Vector2(MathF.Cos(a + da), MathF.Sin(a + da)) * r);
        }
        var gear = ShapePath.Polygon(pts.ToArray());
        var hole = ShapePath.Circle(centre, 15);
        var withHole = new ShapePath().Append(gear).Append(hole);
        // The solid navy gear also covers the hole, so the hole has to be erased after it. The
        // last stroke must follow the erase: it puts back a navy rim from radius 10 to 20, leaving
        // an opening of radius 10.
        c.Stroke(withHole, Ol * 2, Navy);
        c.Fill(gear, Navy);
        // Even-odd filling counts the hole as outside because it lies within two outlines,
        // whichever way each of them runs.
        c.Fill(withHole, Paint.Linear(new Vector2(0, 8), new Vector2(0, 104), Color.White, Color.FromHex("#C9D6E8")), FillRule.EvenOdd);
        c.Erase(hole);
        c.Stroke(hole, Ol * 2, Navy);
        return b.Ui(SpriteNames.Settings);
    }

    /// <summary>A gift box with a ribbon and a bow.</summary>
    public static SpriteArt Gift(float scale)
    {
        var b = new ArtBoard(128, 128, scale);
        var c = b.Canvas;
        var box = ShapePath.RoundedRect(18, 58, 92, 62, 10);
        var lid = ShapePath.RoundedRect(10, 40, 108, 26, 10);
        var bowL = new ShapePath().MoveTo(64, 40).CubicTo(40, 4, 14, 24, 34, 38).CubicTo(42, 42, 54, 42, 64, 40).Close();
        var bowR = new ShapePath().MoveTo(64, 40).CubicTo(88, 4, 114, 24, 94, 38).CubicTo(86, 42, 74, 42, 64, 40).Close();
        // Outlining the four parts together gives one silhouette. The colour fills below then go
        // box, lid, ribbon, bow, so each covers the seam of what lies behind it.
        FishKit.Outline(c, Navy, Ol, bowL, bowR, box, lid);
        var red = Palette.Red;
        c.Fill(box, Paint.Linear(new Vector2(0, 58), new Vector2(0, 120), red, Palette.RedLip));
        c.Fill(lid, Paint.Linear(new Vector2(0, 40), new Vector2(0, 66), Tone.Tint(red, 0.2f), red));
        // Shadow cast by the lid, starting at its lower edge, 40 + 26 = 66.
        c.Fill(ShapePath.Rect(18, 66, 92, 6), Tone.Alpha(Navy, 0.25f));
        // The ribbon rectangle runs from y 30 to 130, past both ends of the gift, and relies on
        // this clip to trim it.
        c.PushClip(new ShapePath().Append(box).Append(lid));
        c.Fill(ShapePath.Rect(54, 30, 20, 100), Paint.Linear(new Vector2(54, 0), new Vector2(74, 0), Palette.Gold, Palette.GoldRim));
        c.PopClip();
        c.Stroke(ShapePath.Line(new Vector2(54, 40), new Vector2(54, 120)), 2.5f, Tone.Alpha(Navy, 0.5f));
        c.Stroke(ShapePath.Line(new Vector2(74, 40), new Vector2(74, 120)), 2.5f, Tone.Alpha(Navy, 0.5f));
        foreach (var bow in new[] { bowL, bowR }) c.Fill(bow, Paint.Linear(new Vector2(0, 10), new Vector2(0, 42), Tone.Tint(Palette.Gold, 0.3f), Palette.GoldRim));
        // The knot covers the point (64, 40) where the two bow loops meet, so it is drawn after
        // them.
        c.Fill(ShapePath.Circle(64, 40, 9), Navy);
        c.Fill(ShapePath.Circle(64, 40, 5.5f), Palette.Gold);
        c.Fill(ShapePath.RoundedRect(20, 44, 40, 6, 3), Tone.Alpha(Color.White, 0.5f));
        return b.Ui(SpriteNames.Gift);
    }

    /// <summary>A red round close button face with a white X.</summary>
    public static SpriteArt Close(float scale)
    {
        var b = new ArtBoard(96, 96, scale);
        var c = b.Canvas;
        // The centre is 2 above the middle of the board to leave room for the lip. The face spans
        // y 8 to 84, the lip reaches 87 and the navy disc spans 6 to 92.
        var centre = new Vector2(48, 46);
        c.Fill(ShapePath.Circle(centre + new Vector2(0, 3), 43), Navy);
        c.Fill(ShapePath.Circle(centre + new Vector2(0, 3), 38), Palette.RedLip);
        c.Fill(ShapePath.Circle(centre, 38), Paint.Linear(new Vector2(0, 8), new Vector2(0, 84), Tone.Tint(Palette.Red, 0.2f), Palette.Red));
        var cross = new ShapePath().MoveTo(34, 32).LineTo(62, 60).MoveTo(62, 32).LineTo(34, 60);
        c.Stroke(cross.Translated(0, 3), 11, Tone.Alpha(Palette.RedLip, 0.9f));
        c.Stroke(cross, 11, Color.White);
        return b.Ui(SpriteNames.Close);
    }

    /// <summary>A white film frame with a play triangle, for the purple ad buttons.</summary>
    public static SpriteArt AdPlay(float scale)
    {
        var b = new ArtBoard(96, 96, scale);
        var c = b.Canvas;
        var frame = ShapePath.RoundedRect(8, 18, 80, 60, 14);
        // The wide navy stroke comes first, then the translucent fill, then the white frame, so
        // the tint darkens the inside without dulling the white.
        c.Stroke(frame, 8 + Ol * 2, Navy);
        c.Fill(frame, Tone.Alpha(Navy, 0.35f));
        c.Stroke(frame, 8, Color.White);
        // Uses PlayShape directly because Play's outline is only half as wide as the one needed
        // here.
        var tri = PlayShape(new Vector2(50, 48), 16);
        c.Stroke(tri, Ol * 2, Navy);
        c.Fill(tri, Color.White);
        return b.Ui(SpriteNames.AdPlay);
    }

    /// <summary>The reach upgrade: a hook going down past an arrow.</summary>
    public static SpriteArt Reach(float scale)
    {
        var b = new ArtBoard(128, 128, scale);
        var c = b.Canvas;
        Badge(c, Palette.WaterShallow);
        // The arrow is symmetric about x 39, the middle of both shaft (30 to 48) and head (16 to
        // 62); move points in pairs.
        var arrow = ShapePath.Polygon(new Vector2(30, 28), new Vector2(48, 28), new Vector2(48, 66), new Vector2(62, 66),
            new Vector2(39, 96), new Vector2(16, 66), new Vector2(30, 66));
        c.Stroke(arrow, Ol * 2, Navy);
        c.Fill(arrow, Paint.Linear(new Vector2(0, 28), new Vector2(0, 96), Color.White, Palette.Gold));
        var ring = ShapePath.Circle(94, 30, 7);
        var hook = new ShapePath().MoveTo(94, 38).LineTo(94, 78).CubicTo(94, 100, 68, 102, 68, 80).LineTo(68, 70);
        var barb = ShapePath.Polygon(new Vector2(68, 58), new Vector2(78, 76), new Vector2(70.5f, 72), new Vector2(64.5f, 74));
        // All three navy outlines go down before any metal, because ring, hook and barb touch or
        // overlap and a later outline would cut through its neighbour.
        c.Stroke(ring, 5 + Ol * 2, Navy);
        c.Stroke(hook, 7 + Ol * 2, Navy);
        c.Stroke(barb, Ol * 2, Navy);
        c.Stroke(ring, 5, Color.FromHex("#ECEFF1"));
        // The gradient runs across the hook's full stroked width, roughly x 64.5 to 97.5.
        c.Stroke(hook, 7, Paint.Linear(new Vector2(64, 0), new Vector2(98, 0), Color.FromHex("#90A4AE"), Color.White));
        c.Fill(barb, Color.FromHex("#CFD8DC"));
        return b.Ui(SpriteNames.Reach);
    }

    /// <summary>The space upgrade: a fish crate with tails peeking out.</summary>
    public static SpriteArt Space(float scale)
    {
        var b = new ArtBoard(128, 128, scale);
        var c = b.Canvas;
        // One fish head-down with its tail up, another peeking over the rim.
        var tailA = new ShapePath().MoveTo(44, 40).CubicTo(34, 30, 28, 16, 30, 8).CubicTo(38, 14, 44, 16, 48, 22)
            .CubicTo(52, 16, 58, 14, 66, 8).CubicTo(68, 18, 60, 30, 52, 40).Close();
        var bodyA = ShapePath.Ellipse(48, 58, 15, 22);
        var bodyB = new ShapePath().MoveTo(70, 66).CubicTo(70, 40, 86, 28, 104, 32).CubicTo(112, 44, 106, 62, 96, 68).Close();
        // The fish are finished before the crate, whose fill from y 56 down hides their lower
        // ends. Drawing the crate earlier would put them in front of it.
        FishKit.Outline(c, Navy, Ol, tailA, bodyA, bodyB);
        c.Fill(tailA, Tone.Shade(Palette.Tier1, 0.1f));
        c.Fill(bodyA, Paint.Linear(new Vector2(34, 0), new Vector2(62, 0), Tone.Tint(Palette.Tier1, 0.3f), Palette.Tier1));
        c.Fill(bodyB, Paint.Linear(new Vector2(0, 30), new Vector2(0, 66), Tone.Tint(Palette.Tier3, 0.2f), Palette.Tier3));
        // With its rim the eye ends near y 51, where the crate's outline begins, so a lower or
        // larger eye would be partly covered.
        FishKit.Eye(c, new Vector2(95, 44), 6, Navy);
        var crate = ShapePath.RoundedRect(14, 56, 100, 62, 10);
        c.Stroke(crate, Ol * 2, Navy);
        c.Fill(crate, Paint.Linear(new Vector2(0, 56), new Vector2(0, 118), Tone.Tint(Palette.Wood, 0.3f), Palette.Wood));
        // The bands span the whole board width and are trimmed to the crate, x 14 to 114.
        c.PushClip(crate);
        c.Fill(ShapePath.Rect(0, 82, 128, 5), Tone.Alpha(Navy, 0.45f));
        c.Fill(ShapePath.Rect(0, 56, 128, 10), Tone.Alpha(Tone.Shade(Palette.Wood, 0.4f), 0.8f));
        c.PopClip();
        // Four nails, 10 units in from the sides, one pair above the plank seam and one below.
        foreach (var x in new[] { 24f, 104f })
        foreach (var y in new[] { 74f, 104f })
            c.Fill(ShapePath.Circle(x, y, 3.2f), Tone.Alpha(Navy, 0.6f));
        return b.Ui(SpriteNames.Space);
    }

    /// <summary>The cheater mark: a red warning triangle with an exclamation mark.</summary>
    public static SpriteArt CheaterMark(float scale)
    {
        var b = new ArtBoard(104, 96, scale);
        var c = b.Canvas;
        // The path mirrors about x 52 (62 with 42, 96 with 8), so an edit on one side needs its
        // counterpart.
        var tri = new ShapePath().MoveTo(52, 8)
            .QuadTo(58, 8, 62, 15).LineTo(96, 76).QuadTo(100, 88, 88, 88)
            .LineTo(16, 88).QuadTo(4, 88, 8, 76).LineTo(42, 15).QuadTo(46, 8, 52, 8).Close();
        c.Stroke(tri, Ol * 2, Navy);
        c.Fill(tri, Paint.Linear(new Vector2(0, 8), new Vector2(0, 88), Tone.Tint(Palette.Red, 0.15f), Color.FromHex("#E53935")));
        c.Stroke(ShapePath.Line(new Vector2(52, 34), new Vector2(52, 58)), 11, Color.White);
        c.Fill(ShapePath.Circle(52, 74, 6.5f), Color.White);
        return b.Ui(SpriteNames.CheaterMark);
    }

    /// <summary>A busy ring: a faint track and a bright arc that fades toward its tail; spin it.</summary>
    public static SpriteArt Spinner(float scale)
    {
        var b = new ArtBoard(96, 96, scale);
        var c = b.Canvas;
        var centre = new Vector2(48, 48);
        c.Stroke(ShapePath.Circle(centre, 34), 10, Tone.Alpha(Color.White, 0.22f));
        const int pieces = 24;
        // Fakes a gradient along the arc with 24 pieces of 11.25 degrees, covering 270 degrees
        // from the top. Opacity climbs from 0.1 at i = 0 to 1 at i = 23. The extra 0.02 radians
        // overlaps the next piece, hiding hairline gaps.
        for (var i = 0; i < pieces; i++)
        {
            var a0 = -MathF.PI / 2 + i * MathF.PI * 1.5f / pieces;
            var arc = ShapePath.Arc(centre, 34, a0, a0 + MathF.PI * 1.5f / pieces + 0.02f);
            c.Stroke(arc, 10, Tone.Alpha(Color.White, 0.1f + 0.9f * i / (pieces - 1)));
        }
        return b.Ui(SpriteNames.Spinner);
    }

    /// <summary>
    /// Round backdrop for a 128-unit board, to be drawn before the icon's own shapes. The navy disc
    /// is larger and 2 lower, so it shows 3 units above the face and 7 below.
    /// </summary>
    private static void Badge(ShapeCanvas c, Color color)
    {
        c.Fill(ShapePath.Circle(64, 66, 60), Navy);
        c.Fill(ShapePath.Circle(64, 64, 55), Paint.Linear(new Vector2(0, 8), new Vector2(0, 120), Tone.Tint(color, 0.3f), Tone.Shade(color, 0.1f)));
    }

    /// <summary>
    /// Builds the path only, scaled by r, with each QuadTo rounding a corner. For r = 16 the flat
    /// left edge lies 12 units left of centre, while the right corner reaches about 16, so the
    /// shape is not centred on its bounds.
    /// </summary>
    private static ShapePath PlayShape(Vector2 centre, float r) => new ShapePath()
        .MoveTo(centre.X - r * 0.6f, centre.Y - r * 0.95f)
        .QuadTo(centre.X - r * 0.75f, centre.Y - r * 1.1f, centre.X - r * 0.75f, centre.Y - r * 0.8f)
        .LineTo(centre.X - r * 0.75f, centre.Y + r * 0.8f)
        .QuadTo(centre.X - r * 0.75f, centre.Y + r * 1.1f, centre.X - r * 0.6f, centre.Y + r * 0.95f)
        .LineTo(centre.X + r * 0.95f, centre.Y + r * 0.12f)
        .QuadTo(centre.X + r * 1.1f, centre.Y, centre.X + r * 0.95f, centre.Y - r * 0.12f)
        .Close();

    /// <summary>
    /// The fill covers the inner half of the stroke, leaving a 2.5-unit outline that suits small
    /// triangles.
    /// </summary>
    private static void Play(ShapeCanvas c, Vector2 centre, float r, Color color)
    {
        var tri = PlayShape(centre, r);
        c.Stroke(tri, 5, Navy);
        c.Fill(tri, color);
    }
}
