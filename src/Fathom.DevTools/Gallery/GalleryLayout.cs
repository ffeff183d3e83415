using System.Numerics;
using Fathom.Engine.Drawing;

namespace Fathom.DevTools.Gallery;

/// <summary>One sprite to show: its drawn size on screen and the width its name label needs.</summary>
internal readonly record struct TileRequest(string Name, Vector2 Size, float LabelWidth);

/// <summary>Where a sprite and its name label go, in reference pixels.</summary>
internal readonly record struct Tile(string Name, Rect Picture, Rect Label);

/// <summary>
/// Lays tiles out in centred rows, left to right, wrapping when a row is full. Each tile is as wide as its
/// picture or its label, whichever is wider; pictures are centred in their row's picture band and every label
/// of a row sits on one line under it.
/// </summary>
internal static class GalleryLayout
{
    public static IReadOnlyList<Tile> Flow(IReadOnlyList<TileRequest> requests, float left, float right, float top,
        float gap, float labelHeight, float rowGap, out float bottom)
    {
        if (!(right > left)) throw new ArgumentOutOfRangeException(nameof(right), "the row has no width");
        var tiles = new List<Tile>(requests.Count);
        var y = top;
        var start = 0;
        while (start < requests.Count)
        {
            var end = start;
            var width = 0f;
            while (end < requests.Count)
            {
                var w = SlotWidth(requests[end]);
                var next = width + (end > start ? gap : 0) + w;
                if (end > start && next > right - left) break;
                width = next;
                end++;
            }
            var band = 0f;
            for (var i = start; i < end; i++) band = MathF.Max(band, requests[i].Size.Y);
            var x = left + (right - left - width) / 2;
            for (var i = start; i < end; i++)
            {
                var r = requests[i];
                var slot = SlotWidth(r);
                var picture = new Rect(x + (slot - r.Size.X) / 2, y + (band - r.Size.Y) / 2, r.Size.X, r.Size.Y);
                var label = new Rect(x, y + band + 4, slot, labelHeight);
                tiles.Add(new Tile(r.Name, picture, label));
                x += slot + gap;
            }
            y += band + 4 + labelHeight + rowGap;
            start = end;
        }
        bottom = y - rowGap;
        return tiles;
    }

    private static float SlotWidth(in TileRequest r) => MathF.Max(r.Size.X, r.LabelWidth);
}
