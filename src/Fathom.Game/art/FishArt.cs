/*
 * Paints five fish sprites from curves written in design units, with y pointing down and the nose
 * to the right. Each painter opens an ArtBoard, defines the body and fin contours, then paints
 * from back to front: outline, fins, body, markings, eye and mouth. ArtBoard.World ends the job by
 * turning the canvas into an image and disposing it, so it has to be the last call. ArtLibrary
 * runs painters in parallel, so a painter must keep its working state in locals, as these do.
 */
using System.Numerics;

namespace Fathom.Game.Art;

/// <summary>
/// The five fish tiers, all facing right. They differ by silhouette first (round, slim with a forked
/// tail, tall and striped, long eel with a crest, fancy veil fins with a halo) and by size and colour second.
/// </summary>
internal static class FishArt
{
    /// <summary>
    /// The order here does not affect the atlas, which is sorted by sprite name. The names must
    /// differ, since the atlas builder keys a dictionary on them.
    /// </summary>
    public static IEnumerable<Func<float, SpriteArt>> Painters() => [Tier1, Tier2, Tier3, Tier4, Tier5];

    /// <summary>Small round body, short fan tail.</summary>
    public static SpriteArt Tier1(float scale)
    {
        // The board's size is in design units: at scale 0.5 its canvas is 62 by 50 pixels. The
        // coordinates below stay the same at any scale because the canvas transform applies it.
        var b = new ArtBoard(124, 100, scale);
        var c = b.Canvas;
        var col = Palette.Tier1;
        // The line colour is derived from the body colour, so a change to the palette carries
        // through to the outline, gill, eye and mouth.
        var line = Tone.Shade(Tone.Mix(col, Palette.Navy, 0.35f), 0.35f);

        var body = new ShapePath().MoveTo(106, 52)
            .CubicTo(106, 28, 88, 16, 66, 16).CubicTo(44, 16, 30, 32, 30, 50)
            .CubicTo(30, 70, 44, 84, 66, 84).CubicTo(88, 84, 106, 74, 106, 52).Close();
        // The tail reaches x = 38 while the body starts at x = 30. The overlap lets the body,
        // painted later, hide the joint.
        var tail = new ShapePath().MoveTo(38, 42)
            .CubicTo(30, 34, 20, 26, 12, 27).QuadTo(4, 50, 12, 73)
            .CubicTo(20, 74, 30, 66, 38, 58).Close();
        var dorsal = new ShapePath().MoveTo(50, 22).CubicTo(54, 8, 70, 4, 82, 12).CubicTo(80, 16, 78, 18, 76, 19).Close();
        var ventral = new ShapePath().MoveTo(56, 80).CubicTo(54, 90, 46, 94, 40, 94).CubicTo(42, 88, 46, 82, 50, 78).Close();

        // The outline goes down before the fills, which then paint over whatever part of it lies
        // inside the shapes. Moving it after them would put dark lines across the joints.
        FishKit.Outline(c, line, 3, tail, dorsal, ventral, body);
        FishKit.Fin(c, tail, Tone.Shade(col, 0.08f), new Vector2(38, 50), new Vector2(8, 50));
        FishKit.Rays(c, tail, col, new Vector2(40, 50), [new(8, 32), new(6, 50), new(8, 68)], 2);
        FishKit.Fin(c, dorsal, Tone.Shade(col, 0.08f), new Vector2(66, 20), new Vector2(60, 6));
        FishKit.Fin(c, ventral, Tone.Shade(col, 0.08f), new Vector2(52, 80), new Vector2(42, 94));
        // 16 and 84 are the top and bottom of the body contour above. The other painters that call
        // Body pass their own contour's extremes in the same way, so change the two together.
        FishKit.Body(c, body, col, 16, 84, ShapePath.Ellipse(70, 84, 40, 20));
        FishKit.Shine(c, body, 66, 28, 26, 8);
        // Gill and side fin.
        c.Stroke(new ShapePath().MoveTo(64, 34).QuadTo(56, 50, 64, 68), 2.4f, Tone.Alpha(line, 0.45f));
        var side = new ShapePath().MoveTo(62, 57).CubicTo(54, 52, 44, 56, 40, 66).CubicTo(50, 68, 58, 64, 62, 57).Close();
        c.Fill(side, Tone.Shade(col, 0.12f));
        c.Stroke(side, 2, Tone.Alpha(line, 0.6f));
        FishKit.Eye(c, new Vector2(84, 44), 11, line);
        FishKit.Smile(c, new Vector2(95, 62), new Vector2(100, 66), new Vector2(104, 60), 2.4f, line);
        // The pivot is the middle of the body (x from 30 to 106, y from 16 to 84), not of the
        // board, so the tail does not pull it off centre. It becomes about (0.55, 0.5) of the
        // sprite.
        return b.World(SpriteNames.FishTier1, 68, 50);
    }

    /// <summary>Slim body, deeply forked tail.</summary>
    public static SpriteArt Tier2(float scale)
    {
        var b = new ArtBoard(168, 76, scale);
        var c = b.Canvas;
        var col = Palette.Tier2;
        var line = Tone.Shade(Tone.Mix(col, Palette.Navy, 0.3f), 0.4f);

        var body = new ShapePath().MoveTo(160, 40)
            .CubicTo(152, 24, 126, 18, 102, 18).CubicTo(74, 18, 52, 28, 38, 38)
            .CubicTo(52, 48, 74, 58, 102, 58).CubicTo(128, 58, 152, 54, 160, 40).Close();
        // The fork is the notch at (22, 38) between tips at x = 6. The ray ends further down are
        // mirrored about the same y = 38, so they should move with it.
        var tail = new ShapePath().MoveTo(46, 33)
            .CubicTo(34, 26, 20, 14, 6, 6).CubicTo(10, 18, 16, 30, 22, 38)
            .CubicTo(16, 46, 10, 58, 6, 70).CubicTo(20, 62, 34, 50, 46, 43).Close();
        var dorsal = new ShapePath().MoveTo(80, 21).CubicTo(88, 8, 106, 4, 124, 8).CubicTo(118, 12, 114, 16, 112, 19).Close();
        var anal = new ShapePath().MoveTo(84, 56).CubicTo(80, 66, 70, 70, 62, 70).CubicTo(66, 62, 70, 56, 72, 53).Close();

        FishKit.Outline(c, line, 3, tail, dorsal, anal, body);
        FishKit.Fin(c, tail, Tone.Shade(col, 0.1f), new Vector2(46, 38), new Vector2(6, 38));
        FishKit.Rays(c, tail, col, new Vector2(46, 38), [new(6, 10), new(16, 24), new(16, 52), new(6, 66)], 1.8f);
        FishKit.Fin(c, dorsal, Tone.Shade(col, 0.1f), new Vector2(100, 20), new Vector2(110, 4));
        FishKit.Fin(c, anal, Tone.Shade(col, 0.1f), new Vector2(78, 56), new Vector2(64, 70));
        FishKit.Body(c, body, col, 18, 58, ShapePath.Ellipse(104, 60, 56, 12));
        // A darker racing stripe along the flank makes the slim shape read at a glance.
        c.PushClip(body);
        // The stripe is blurred, and the clip stops its soft edge from spilling over the outline
        // and fins.
        c.Fill(new ShapePath().MoveTo(40, 38).CubicTo(70, 30, 110, 30, 150, 36).CubicTo(110, 40, 70, 42, 40, 40).Close(),
            Tone.Alpha(Tone.Shade(col, 0.35f), 0.7f), blur: 0.8f);
        c.PopClip();
        FishKit.Shine(c, body, 108, 25, 36, 5);
        c.Stroke(new ShapePath().MoveTo(126, 26).QuadTo(120, 38, 126, 52), 2.2f, Tone.Alpha(line, 0.45f));
        FishKit.Eye(c, new Vector2(140, 34), 8.5f, line);
        FishKit.Smile(c, new Vector2(150, 46), new Vector2(154, 48), new Vector2(158, 44), 2.2f, line);
        return b.World(SpriteNames.FishTier2, 100, 38);
    }

    /// <summary>Tall disc body with tall fins and bold stripes.</summary>
    public static SpriteArt Tier3(float scale)
    {
        var b = new ArtBoard(196, 208, scale);
        var c = b.Canvas;
        var col = Palette.Tier3;
        var stripe = Color.FromHex("#B4441A");
        var line = Tone.Shade(Tone.Mix(col, Palette.Navy, 0.25f), 0.5f);

        var body = new ShapePath().MoveTo(180, 104)
            .CubicTo(176, 68, 146, 46, 114, 46).CubicTo(82, 46, 58, 70, 52, 102)
            .CubicTo(58, 134, 82, 160, 114, 160).CubicTo(146, 160, 176, 140, 180, 104).Close();
        // Tall swept-back fins, mirrored above and below.
        var dorsal = new ShapePath().MoveTo(140, 52).CubicTo(124, 22, 98, 4, 62, 4)
            .CubicTo(74, 22, 74, 46, 62, 72).CubicTo(86, 54, 110, 46, 140, 52).Close();
        // Maps y to 208 - y, so the fin tip at (62, 4) lands at (62, 204). The 208 is the board's
        // height; if that changes, this matrix and the mirrored ray points for this fin must
        // change too.
        var anal = dorsal.Transformed(new Matrix3x2(1, 0, 0, -1, 0, 208));
        var tail = new ShapePath().MoveTo(58, 92)
            .CubicTo(46, 80, 32, 68, 20, 66).QuadTo(10, 104, 20, 142)
            .CubicTo(32, 140, 46, 128, 58, 116).Close();

        FishKit.Outline(c, line, 3.5f, dorsal, anal, tail, body);
        FishKit.Fin(c, dorsal, Tone.Shade(col, 0.1f), new Vector2(110, 50), new Vector2(66, 6));
        FishKit.Fin(c, anal, Tone.Shade(col, 0.1f), new Vector2(110, 158), new Vector2(66, 202));
        FishKit.Fin(c, tail, Tone.Shade(col, 0.1f), new Vector2(58, 104), new Vector2(14, 104));
        FishKit.Rays(c, dorsal, col, new Vector2(124, 60), [new(64, 4), new(82, 6), new(102, 12), new(122, 26)], 2);
        FishKit.Rays(c, anal, col, new Vector2(124, 148), [new(64, 204), new(82, 202), new(102, 196), new(122, 182)], 2);
        FishKit.Rays(c, tail, col, new Vector2(60, 104), [new(16, 72), new(12, 92), new(12, 116), new(16, 136)], 2);
        FishKit.Body(c, body, col, 46, 160, ShapePath.Ellipse(120, 166, 56, 26));
        // Three bold bands across the body.
        c.PushClip(body);
        // Each pair is a band's centre and half its width: (142, 8) runs from x = 134 to x = 150.
        // The bands span y = 30 to 180, beyond the body's 46 to 160, so the clip trims their ends
        // to the body's curve.
        foreach (var (x, w) in new[] { (142f, 8f), (110f, 10f), (78f, 8f) })
        {
            // The two sides are kept as open curves, apart from the closed band, so that only they
            // are stroked. Their control points sit 8 units towards the tail, which bows the sides
            // by 6 units at the middle.
            var left = new ShapePath().MoveTo(x - w, 30).CubicTo(x - w - 8, 80, x - w - 8, 130, x - w, 180);
            var right = new ShapePath().MoveTo(x + w, 30).CubicTo(x + w - 8, 80, x + w - 8, 130, x + w, 180);
            var band = new ShapePath().MoveTo(x - w, 30).CubicTo(x - w - 8, 80, x - w - 8, 130, x - w, 180)
                .LineTo(x + w, 180).CubicTo(x + w - 8, 130, x + w - 8, 80, x + w, 30).Close();
            c.Fill(band, stripe);
            c.Stroke(left, 2.5f, Tone.Alpha(line, 0.5f));
            c.Stroke(right, 2.5f, Tone.Alpha(line, 0.5f));
        }
        c.PopClip();
        FishKit.Shine(c, body, 120, 60, 40, 9, 0.4f);
        // The face comes after the bands because the front one ends at x = 150, close to the eye's
        // centre at 156.
        FishKit.Eye(c, new Vector2(156, 88), 12.5f, line);
        FishKit.Smile(c, new Vector2(166, 118), new Vector2(172, 122), new Vector2(177, 115), 2.6f, line);
        return b.World(SpriteNames.FishTier3, 116, 104);
    }

    /// <summary>Long eel body waving along a spine, with a scalloped crest along its back.</summary>
    public static SpriteArt Tier4(float scale)
    {
        var b = new ArtBoard(300, 108, scale);
        var c = b.Canvas;
        var col = Palette.Tier4;
        var crestCol = Color.FromHex("#F06292");
        var line = Tone.Shade(Tone.Mix(col, Palette.Navy, 0.3f), 0.45f);

        var spine = new List<Vector2>();
        // 91 points run from the tail at x = 10 to the head at x = 270. The wave's height shrinks
        // from 13 units at the tail to 3.25 at the head, so the face stays fairly level.
        for (var i = 0; i <= 90; i++)
        {
            var t = i / 90f;
            spine.Add(new Vector2(10 + t * 260, 60 + MathF.Sin(t * MathF.Tau * 1.15f + 0.6f) * 13 * (1 - t * 0.75f)));
        }
        // Distance from spine to body edge: 2.5 at the tail tip, about 17.7 at t = 0.4 and 22.5
        // from t = 0.8 on. The minimum holds the sine at its peak; without it the body would thin
        // again towards the head.
        static float Half(float t) => 2.5f + 20 * MathF.Pow(MathF.Sin(MathF.Min(1, t * 1.25f) * MathF.PI / 2), 0.8f);
        var body = FishKit.Tube(spine, Half);

        // Crest: scallops rising from the back along most of the length; a smaller fin trails below the tail.
        var crest = new ShapePath();
        var lower = new ShapePath();
        // The crest covers spine points 10 to 77 on the back (side -1) with nine scallops, and the
        // lower fin points 5 to 40 on the belly with four. Both take the same Half as the body, so
        // they follow its edge if the thickness changes.
        BuildFringe(crest, spine, Half, 0.12f, 0.86f, -1, t => 9 + 7 * MathF.Sin(t * MathF.PI), 9);
        BuildFringe(lower, spine, Half, 0.06f, 0.45f, 1, t => 5 + 5 * MathF.Sin(t * MathF.PI), 4);

        FishKit.Outline(c, line, 3, crest, lower, body);
        c.Fill(crest, Paint.Linear(new Vector2(0, 30), new Vector2(0, 10), Tone.Shade(crestCol, 0.05f), Tone.Tint(crestCol, 0.35f)));
        c.Fill(lower, Paint.Linear(new Vector2(0, 70), new Vector2(0, 90), Tone.Shade(crestCol, 0.05f), Tone.Tint(crestCol, 0.35f)));
        c.Fill(body, Paint.Linear(new Vector2(0, 38), new Vector2(0, 82), (0, Tone.Tint(col, 0.18f)), (0.5f, col), (1, Tone.Shade(col, 0.2f))));
        // The belly band and shine are shifted copies of the spine. Near the thin tail a shift of
        // 11 or 12 units puts them outside the body, so the clip has to cut them there.
        c.PushClip(body);
        // Pale belly band following the spine, and a row of light spots along the back.
        var belly = FishKit.Tube(spine.Select(p => p + new Vector2(0, 11)).ToList(), t => Half(t) * 0.45f);
        c.Fill(belly, Tone.Alpha(Tone.Tint(col, 0.55f), 0.9f), blur: 1.5f);
        // Eight spots, at spine points 16 to 72. They sit 45 percent of the way from the spine to
        // the back edge, and their radius grows with t from about 2.5 to 3.5.
        for (var i = 16; i < 78; i += 8)
        {
            var t = i / 90f;
            var p = spine[i] - FishKit.SpineNormal(spine, i) * Half(t) * 0.45f;
            c.Fill(ShapePath.Circle(p, 2.2f + 1.6f * t), Tone.Alpha(Tone.Tint(col, 0.6f), 0.85f));
        }
        var shine = FishKit.Tube(spine.Select(p => p + new Vector2(0, -12)).ToList(), t => Half(t) * 0.22f);
        c.Fill(shine, Tone.Alpha(Color.White, 0.35f), blur: 2);
        c.PopClip();
        // The face is placed relative to the last spine point, so it follows the head when the
        // wave or length is altered.
        var head = spine[^1];
        FishKit.Eye(c, head + new Vector2(-10, -7), 9.5f, line);
        FishKit.Smile(c, head + new Vector2(4, 9), head + new Vector2(10, 12), head + new Vector2(17, 7), 2.4f, line);
        c.Stroke(new ShapePath().MoveTo(head + new Vector2(-28, -12)).QuadTo(head + new Vector2(-33, 2), head + new Vector2(-27, 16)),
            2.2f, Tone.Alpha(line, 0.45f));
        return b.World(SpriteNames.FishTier4, 150, 58);
    }

    /// <summary>
    /// Adds one closed, scalloped strip along a stretch of the spine to the path. The fractions
    /// from and to pick the stretch and must be far enough apart to give different indices, because
    /// u divides by their difference. A side of -1 is the back and 1 the belly; height receives u,
    /// which runs from 0 to 1 along the strip.
    /// </summary>
    private static void BuildFringe(ShapePath path, List<Vector2> spine, Func<float, float> half, float from, float to,
        float side, Func<float, float> height, int scallops)
    {
        var i0 = (int)(from * (spine.Count - 1));
        var i1 = (int)(to * (spine.Count - 1));
        var baseEdge = new List<Vector2>();
        var outer = new List<Vector2>();
        for (var i = i0; i <= i1; i++)
        {
            var t = i / (float)(spine.Count - 1);
            var u = (i - i0) / (float)(i1 - i0);
            var n = FishKit.SpineNormal(spine, i) * side;
            // The base lies 3 units inside the body edge, so the body, filled later, covers the
            // seam.
            var edge = spine[i] + n * (half(t) - 3);
            // The bump swings between 0.55 in the valleys and 1 at the peaks, giving one arch per
            // scallop.
            var bump = 0.55f + 0.45f * MathF.Abs(MathF.Sin(u * scallops * MathF.PI));
            // Fades the height in over the first sixth of the strip and out over the last. Halfway
            // along the crest, height 16 with full bump and taper puts the outer edge 17 units
            // from the base, or 14 beyond the body.
            var taper = MathF.Min(1, MathF.Min(u, 1 - u) * 6);
            baseEdge.Add(edge);
            outer.Add(edge + n * (height(u) * bump * taper + 1));
        }
        // Goes out along the outer edge and returns along the base in reverse, so the strip closes
        // without crossing itself.
        path.MoveTo(baseEdge[0]);
        foreach (var p in outer) path.LineTo(p);
        for (var i = baseEdge.Count - 1; i >= 0; i--) path.LineTo(baseEdge[i]);
        path.Close();
    }

    /// <summary>Large fancy fish: flowing veil tail and fins in pink to gold, a warm halo and sparkles.</summary>
    public static SpriteArt Tier5(float scale)
    {
        var b = new ArtBoard(340, 250, scale);
        var c = b.Canvas;
        var pink = Palette.Tier5;
        var gold = Palette.Tier5Gold;
        var line = Color.FromHex("#8E2452");

        var body = new ShapePath().MoveTo(290, 126)
            .CubicTo(286, 92, 254, 74, 220, 74).CubicTo(186, 74, 160, 96, 150, 124)
            .CubicTo(160, 152, 186, 172, 220, 172).CubicTo(254, 172, 286, 158, 290, 126).Close();
        var upperTail = new ShapePath().MoveTo(160, 116)
            .CubicTo(130, 84, 90, 40, 40, 34).CubicTo(52, 46, 50, 58, 36, 64)
            .CubicTo(56, 74, 56, 90, 40, 102).CubicTo(70, 110, 110, 120, 156, 126).Close();
        // This lobe mirrors the upper one about y = 124 (116 becomes 132, 34 becomes 214). Edit
        // the two as a pair, along with their rays.
        var lowerTail = new ShapePath().MoveTo(160, 132)
            .CubicTo(130, 164, 90, 208, 40, 214).CubicTo(52, 202, 50, 190, 36, 184)
            .CubicTo(56, 174, 56, 158, 40, 146).CubicTo(70, 138, 110, 128, 156, 122).Close();
        var dorsal = new ShapePath().MoveTo(252, 80)
            .CubicTo(240, 44, 200, 22, 150, 26).CubicTo(164, 34, 166, 44, 156, 52)
            .CubicTo(176, 52, 180, 62, 172, 72).CubicTo(196, 70, 224, 72, 252, 80).Close();
        var pelvic = new ShapePath().MoveTo(228, 164)
            .CubicTo(218, 190, 196, 206, 170, 210).CubicTo(180, 198, 184, 184, 186, 168).Close();

        // Halo first so the whole fish sits in a warm glow.
        // An elliptical glow: a radial gradient drawn through a squashed transform, fading to nothing at its rim.
        var design = c.Transform;
        // The squash is multiplied in front of the canvas transform, so it acts in design units
        // about (174, 124) before the build scale. The circle of radius 166 becomes about 120 high
        // each way, which fits the 250-unit board.
        c.Transform = Matrix3x2.CreateScale(1, 0.72f, new Vector2(174, 124)) * design;
        c.Fill(ShapePath.Circle(174, 124, 166), Paint.Radial(new Vector2(174, 124), 166,
            (0, Tone.Alpha(gold, 0.55f)), (0.5f, Tone.Alpha(pink, 0.35f)), (1, Tone.Alpha(pink, 0))));
        // Restores the plain scale; otherwise the fish itself would be squashed too.
        c.Transform = design;

        FishKit.Outline(c, line, 3.2f, upperTail, lowerTail, dorsal, pelvic, body);
        // Both tail lobes share one gradient that varies only with x, from pink near the body to
        // gold at the tips, so their colours match where they meet.
        var finPaint = Paint.Linear(new Vector2(170, 0), new Vector2(36, 0), (0, pink), (0.5f, Tone.Mix(pink, gold, 0.6f)), (1, gold));
        foreach (var fin in new[] { upperTail, lowerTail }) c.Fill(fin, finPaint);
        c.Fill(dorsal, Paint.Linear(new Vector2(230, 80), new Vector2(150, 26), pink, gold));
        c.Fill(pelvic, Paint.Linear(new Vector2(220, 166), new Vector2(172, 208), pink, gold));
        FishKit.Rays(c, upperTail, pink, new Vector2(166, 122), [new(40, 36), new(40, 60), new(42, 84), new(50, 102), new(80, 40)], 2.2f);
        FishKit.Rays(c, lowerTail, pink, new Vector2(166, 126), [new(40, 212), new(40, 188), new(42, 164), new(50, 146), new(80, 208)], 2.2f);
        FishKit.Rays(c, dorsal, pink, new Vector2(236, 86), [new(150, 28), new(164, 46), new(178, 64), new(196, 30)], 2);

        FishKit.Body(c, body, pink, 74, 172, ShapePath.Ellipse(228, 178, 62, 26));
        // Golden scales in rows, then a crown of dots along the back.
        c.PushClip(body);
        for (var row = 0; row < 3; row++)
        for (var k = 0; k < 4; k++)
        {
            // Scales sit 20 units apart, and the middle row is shifted by half a step: rows 0 and
            // 2 start at x = 184, row 1 at 194.
            var x = 184 + k * 20 + (row % 2) * 10;
            var y = 106 + row * 18;
            c.Stroke(ShapePath.Arc(new Vector2(x, y), 8, 0.2f * MathF.PI, 0.8f * MathF.PI), 2.2f, Tone.Alpha(gold, 0.8f));
        }
        c.PopClip();
        FishKit.Shine(c, body, 222, 88, 44, 9, 0.5f);
        FishKit.Eye(c, new Vector2(258, 112), 13, line);
        FishKit.Smile(c, new Vector2(268, 142), new Vector2(276, 147), new Vector2(284, 139), 2.8f, line);
        c.Stroke(new ShapePath().MoveTo(236, 92).QuadTo(226, 124, 236, 156), 2.6f, Tone.Alpha(line, 0.4f));
        // This fin lies on the flank, so it is painted after the body and scales rather than with
        // the other fins.
        var pectoral = new ShapePath().MoveTo(232, 134).CubicTo(222, 128, 204, 134, 196, 150).CubicTo(212, 154, 226, 148, 232, 134).Close();
        c.Fill(pectoral, Paint.Linear(new Vector2(232, 134), new Vector2(196, 150), pink, gold));
        c.Stroke(pectoral, 2.2f, Tone.Alpha(line, 0.7f));

        // Sparkles around it.
        foreach (var (x, y, r) in new[] { (300f, 58f, 13f), (120f, 30f, 9f), (316f, 190f, 10f), (100f, 222f, 8f), (28f, 124f, 9f), (196f, 222f, 7f) })
        {
            // Glow and blur scale with r: a sparkle of 13 gets a glow of radius 11.7 blurred by
            // 5.2, under a white star.
            c.Fill(ShapePath.Circle(x, y, r * 0.9f), Tone.Alpha(gold, 0.5f), blur: r * 0.4f);
            c.Fill(FishKit.Twinkle(new Vector2(x, y), r), Color.White);
        }
        // The pivot is again the body's middle, with x = 220 halfway between 150 and 290; the long
        // tail puts it well right of the board's centre.
        return b.World(SpriteNames.FishTier5, 220, 124);
    }
}
