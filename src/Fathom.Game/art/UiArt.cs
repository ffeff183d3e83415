using System.Numerics;
using Fathom.Engine.Drawing;

namespace Fathom.Game.Art;

/// <summary>
/// 9-slice UI shapes. Buttons are baked per colour and look (normal, pressed, disabled) rather than
/// tinted, so the darker lip keeps its own hue; every look has the same size so layouts never jump.
/// </summary>
internal static class UiArt
{
    private static readonly Color Navy = Palette.Navy;

    public const float ButtonWidth = 200;
    public const float ButtonHeight = 184;
    /// <summary>How far the face sinks when pressed, in reference pixels.</summary>
    public const float PressDepth = 6;

    public static IEnumerable<Func<float, SpriteArt>> Painters()
    {
        var list = new List<Func<float, SpriteArt>> { Panel, WhiteRound, MeterBack, MeterFill, Ribbon };
        foreach (var color in Enum.GetValues<SpriteNames.ButtonColor>())
        foreach (var look in Enum.GetValues<SpriteNames.ButtonLook>())
            list.Add(s => Button(s, color, look));
        return list;
    }

    /// <summary>Cream card with a navy outline and a soft inner shade at the bottom.</summary>
    public static SpriteArt Panel(float scale)
    {
        var b = new ArtBoard(128, 128, scale);
        var c = b.Canvas;
        var outer = ShapePath.RoundedRect(2, 2, 124, 124, 40);
        var inner = ShapePath.RoundedRect(8, 8, 112, 112, 34);
        c.Fill(outer, Navy);
        c.Fill(inner, Color.FromHex("#EBDDBF"));
        c.Fill(ShapePath.RoundedRect(8, 8, 112, 106, 34), Palette.Cream);
        return b.Ui(SpriteNames.Panel, new SpriteBorders(48, 48, 48, 48));
    }

    /// <summary>Plain white rounded rectangle for tinted fills (cards, flashes, badges).</summary>
    public static SpriteArt WhiteRound(float scale)
    {
        var b = new ArtBoard(64, 64, scale);
        b.Canvas.Fill(ShapePath.RoundedRect(0, 0, 64, 64, 24), Color.White);
        return b.Ui(SpriteNames.WhiteRound, new SpriteBorders(28, 28, 28, 28));
    }

    /// <summary>The meter's dark rounded track, with a recessed inner shadow.</summary>
    public static SpriteArt MeterBack(float scale)
    {
        var b = new ArtBoard(120, 60, scale);
        var c = b.Canvas;
        c.Fill(ShapePath.RoundedRect(0, 0, 120, 60, 30), Navy);
        c.Fill(ShapePath.RoundedRect(6, 6, 108, 48, 24), Color.FromHex("#1C3A5E"));
        c.PushClip(ShapePath.RoundedRect(6, 6, 108, 48, 24));
        c.Fill(ShapePath.RoundedRect(0, 0, 120, 14, 7), Tone.Alpha(Color.Black, 0.35f), blur: 3);
        c.PopClip();
        return b.Ui(SpriteNames.MeterBack, new SpriteBorders(30, 28, 30, 28));
    }

    /// <summary>The meter's fill: green with a gloss line; it sits inside the track's 6 px border.</summary>
    public static SpriteArt MeterFill(float scale)
    {
        var b = new ArtBoard(96, 48, scale);
        var c = b.Canvas;
        var bar = ShapePath.RoundedRect(0, 0, 96, 48, 24);
        c.Fill(bar, Paint.Linear(new Vector2(0, 0), new Vector2(0, 48), (0, Tone.Tint(Palette.Green, 0.3f)), (0.6f, Palette.Green), (1, Palette.GreenLip)));
        c.PushClip(bar);
        c.Fill(ShapePath.RoundedRect(14, 7, 68, 9, 4.5f), Tone.Alpha(Color.White, 0.6f));
        c.PopClip();
        return b.Ui(SpriteNames.MeterFill, new SpriteBorders(24, 22, 24, 22));
    }

    /// <summary>A red banner with folded tails; stretch it sideways (the middle has no vertical detail).</summary>
    public static SpriteArt Ribbon(float scale)
    {
        var b = new ArtBoard(360, 132, scale);
        var c = b.Canvas;
        var red = Palette.Red;
        var dark = Color.FromHex("#B83238");
        var tailL = ShapePath.Polygon(new Vector2(6, 44), new Vector2(70, 44), new Vector2(70, 118), new Vector2(6, 118), new Vector2(28, 81));
        var tailR = ShapePath.Polygon(new Vector2(354, 44), new Vector2(290, 44), new Vector2(290, 118), new Vector2(354, 118), new Vector2(332, 81));
        var foldL = ShapePath.Polygon(new Vector2(46, 104), new Vector2(70, 118), new Vector2(70, 104));
        var foldR = ShapePath.Polygon(new Vector2(314, 104), new Vector2(290, 118), new Vector2(290, 104));
        var band = ShapePath.RoundedRect(46, 14, 268, 90, 10);
        FishKit.Outline(c, Navy, 5, tailL, tailR, foldL, foldR, band);
        c.Fill(tailL, Tone.Shade(red, 0.12f));
        c.Fill(tailR, Tone.Shade(red, 0.12f));
        c.Fill(foldL, Tone.Shade(dark, 0.3f));
        c.Fill(foldR, Tone.Shade(dark, 0.3f));
        c.Fill(band, Paint.Linear(new Vector2(0, 14), new Vector2(0, 104), (0, Tone.Tint(red, 0.2f)), (0.7f, red), (1, dark)));
        c.PushClip(band);
        c.Fill(ShapePath.Rect(46, 22, 268, 6), Tone.Alpha(Color.White, 0.35f));
        c.Fill(ShapePath.Rect(46, 90, 268, 4), Tone.Alpha(Navy, 0.2f));
        c.PopClip();
        return b.Ui(SpriteNames.Ribbon, new SpriteBorders(84, 0, 84, 0));
    }

    public static SpriteArt Button(float scale, SpriteNames.ButtonColor color, SpriteNames.ButtonLook look)
    {
        var (face, lip) = color switch
        {
            SpriteNames.ButtonColor.Yellow => (Palette.Yellow, Palette.YellowLip),
            SpriteNames.ButtonColor.Green => (Palette.Green, Palette.GreenLip),
            SpriteNames.ButtonColor.Purple => (Palette.Purple, Palette.PurpleLip),
            _ => (Palette.Red, Palette.RedLip),
        };
        var pressed = look == SpriteNames.ButtonLook.Pressed;
        if (pressed)
        {
            face = Tone.Shade(face, 0.1f);
            lip = Tone.Shade(lip, 0.1f);
        }
        var b = new ArtBoard(ButtonWidth, ButtonHeight, scale);
        var c = b.Canvas;
        const float r = 46, lipHeight = 14, outline = 6;
        // The bottom edge stays put; pressing moves the top and the face down and shows less lip.
        var top = pressed ? PressDepth : 0;
        const float bottom = ButtonHeight - 2;
        c.Fill(ShapePath.RoundedRect(2, 2 + top, ButtonWidth - 4, bottom - 2 - top, r + outline), Navy);
        var inner = bottom - outline;
        c.Fill(ShapePath.RoundedRect(2 + outline, 2 + outline + top, ButtonWidth - 4 - 2 * outline, inner - 2 - outline - top, r), lip);
        var faceTop = 2 + outline + top;
        var faceBottom = inner - lipHeight + top;
        var faceRect = ShapePath.RoundedRect(2 + outline, faceTop, ButtonWidth - 4 - 2 * outline, faceBottom - faceTop, r);
        c.Fill(faceRect, Paint.Linear(new Vector2(0, faceTop), new Vector2(0, faceBottom), Tone.Tint(face, 0.22f), face));
        c.PushClip(faceRect);
        c.Fill(ShapePath.RoundedRect(28, faceTop + 8, ButtonWidth - 56, 18, 9), Tone.Alpha(Color.White, pressed ? 0.25f : 0.45f));
        c.PopClip();
        if (look == SpriteNames.ButtonLook.Disabled)
        {
            c.Desaturate(0.85f);
            c.MultiplyOpacity(0.5f);
        }
        return b.Ui(SpriteNames.Button(color, look), new SpriteBorders(56, 56, 56, 64));
    }
}
