/*
 * Draws the button sprites as a grid with text headers, centred across the reference screen. Add
 * takes one cell size from the first colour and look, lays the column headers, then fills row by
 * row. It records each drawn name in the caller's set and returns the grid's bottom edge.
 */
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Game.Art;

namespace Fathom.DevTools.Gallery;

/// <summary>
/// The twelve baked button sprites as a table: a column per colour, a row per look, so each sprite's name reads
/// "ui.button." + column + "." + row, as the corner cell says.
/// </summary>
internal static class ButtonMatrix
{
    private const float Scale = 0.5f;
    private const float HeaderWidth = 150;
    private const float HeaderHeight = 30;
    private const float CellGap = 22;

    public static float Add(Scene scene, Transform canvas, SpriteAtlas atlas, float top, HashSet<string> shown)
    {
        // Columns and rows follow the enums' numeric values, so a new colour or look gets its
        // place without a change here.
        var colors = Enum.GetValues<SpriteNames.ButtonColor>();
        var looks = Enum.GetValues<SpriteNames.ButtonLook>();
        var sample = atlas[SpriteNames.Button(colors[0], looks[0])];
        var cell = new Vector2(sample.Rect.Width, sample.Rect.Height) * Scale;
        var width = HeaderWidth + colors.Length * (cell.X + CellGap);
        var left = (ReferenceScreen.Width - width) / 2;
        var rowHeight = cell.Y + 10;

        GalleryUi.OnWater(scene, "ui.button label", canvas, new Rect(left, top, HeaderWidth - 12, HeaderHeight), "ui.button.", GalleryUi.LabelSize,
            TextAnchor.MiddleRight);
        for (var c = 0; c < colors.Length; c++)
        {
            var x = left + HeaderWidth + c * (cell.X + CellGap);
            var name = colors[c].ToString().ToLowerInvariant();
            // Widened by half a gap on both sides, so a long colour name has room and stays
            // centred over its column.
            GalleryUi.OnWater(scene, $"ui.button.{name} label", canvas, new Rect(x - CellGap / 2, top, cell.X + CellGap, HeaderHeight), name,
                GalleryUi.LabelSize, TextAnchor.MiddleCenter);
        }
        for (var l = 0; l < looks.Length; l++)
        {
            var y = top + HeaderHeight + l * rowHeight;
            GalleryUi.OnWater(scene, $"ui.button.{looks[l].ToString().ToLowerInvariant()} label", canvas,
                new Rect(left, y, HeaderWidth - 12, cell.Y), "." + looks[l].ToString().ToLowerInvariant(), GalleryUi.LabelSize, TextAnchor.MiddleRight);
            for (var c = 0; c < colors.Length; c++)
            {
                var spriteName = SpriteNames.Button(colors[c], looks[l]);
                // A missing sprite leaves its cell empty and its name out of the set.
                if (!atlas.TryGet(spriteName, out var sprite)) continue;
                var x = left + HeaderWidth + c * (cell.X + CellGap);
                GalleryUi.Picture(scene, spriteName, canvas, new Rect(x, y, cell.X, cell.Y), sprite);
                shown.Add(spriteName);
            }
        }
        // Takes off the last row's spacing: three rows of 60-high cells end at top + 30 + 3 * 70 -
        // 10 = top + 230.
        return top + HeaderHeight + looks.Length * rowHeight - 10;
    }
}
