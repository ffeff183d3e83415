/*
 * Converts polygons into a mask of per-pixel coverage between 0 and 1. Fill turns polygon sides
 * into edges sorted by their top, then sweeps down the canvas keeping a list of the edges that
 * cross the current sample row. On each sample row it sorts the crossings by x, applies the fill
 * rule to find the inside spans, and lets AddSamples count the samples they cover. After four
 * sample rows the counts become one row of the mask. SortByKey serves both sorts.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Fathom.Game.Art;

/// <summary>
/// Scan-converts polygons to coverage with 4x4 supersampling: four sample rows per pixel row and
/// four sample columns per pixel, so every edge pixel gets one of 17 coverage levels.
/// </summary>
internal static class Rasterizer
{
    private const int Samples = 4;

    /// <summary>
    /// One polygon side, stored with its upper end first. Slope is the change in x per unit of y,
    /// and Winding records whether the side ran down (1) or up (-1) in the polygon.
    /// </summary>
    private struct Edge
    {
        public float X0, Y0, Y1, Slope;
        public int Winding;
    }

    /// <summary>
    /// Returns null when there is nothing to cover: no edge that spans any height, or bounds that
    /// miss the canvas. Otherwise the mask covers just the shape's bounds within the canvas, and
    /// the caller must dispose it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static CoverageMask? Fill(IReadOnlyList<Vector2[]> polygons, FillRule rule, int canvasWidth, int canvasHeight)
    {
        var edges = new List<Edge>();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var poly in polygons)
        {
            for (var i = 0; i < poly.Length; i++)
            {
                var a = poly[i];
                // The modulo joins the last point back to the first, so an open list of points is
                // filled as if closed.
                var b = poly[(i + 1) % poly.Length];
                if (!float.IsFinite(a.X) || !float.IsFinite(a.Y)) throw new ArgumentException("a path point is not a finite number");
                minX = Math.Min(minX, a.X); maxX = Math.Max(maxX, a.X);
                minY = Math.Min(minY, a.Y); maxY = Math.Max(maxY, a.Y);
                // A level side cannot cross a sample row, and its slope would divide by zero. It
                // has already counted towards the bounds.
                if (a.Y == b.Y) continue;
                var down = a.Y < b.Y;
                var top = down ? a : b;
                var bottom = down ? b : a;
                edges.Add(new Edge
                {
                    X0 = top.X, Y0 = top.Y, Y1 = bottom.Y,
                    Slope = (bottom.X - top.X) / (bottom.Y - top.Y),
                    Winding = down ? 1 : -1,
                });
            }
        }
        if (edges.Count == 0) return null;
        var px0 = Math.Max(0, (int)MathF.Floor(minX));
        var py0 = Math.Max(0, (int)MathF.Floor(minY));
        // The right and bottom limits are exclusive.
        var px1 = Math.Min(canvasWidth, (int)MathF.Ceiling(maxX) + 1);
        var py1 = Math.Min(canvasHeight, (int)MathF.Ceiling(maxY) + 1);
        if (px0 >= px1 || py0 >= py1) return null;

        // Sort edges by their top through an index array: the same (float, int) sort as the crossings.
        var tops = new float[edges.Count];
        var order = new int[edges.Count];
        for (var i = 0; i < tops.Length; i++) (tops[i], order[i]) = (edges[i].Y0, i);
        SortByKey(tops, order, 0, tops.Length - 1);
        var edgeArray = new Edge[order.Length];
        for (var i = 0; i < order.Length; i++) edgeArray[i] = edges[order[i]];
        var mask = new CoverageMask(px0, py0, px1 - px0, py1 - py0);
        var values = mask.Values;
        var counts = new int[mask.Width];
        var active = new List<int>();
        var crossX = new float[16];
        var crossW = new int[16];
        var next = 0;
        const float inv = 1f / (Samples * Samples);
        var sampleOrigin = px0 * Samples;
        var sampleLimit = mask.Width * Samples;

        for (var py = py0; py < py1; py++)
        {
            // Track the range of pixel columns touched by this row's four sample rows; hi stays at
            // -1 if none is.
            int lo = int.MaxValue, hi = -1;
            for (var s = 0; s < Samples; s++)
            {
                // Sample rows sit at 0.125, 0.375, 0.625 and 0.875 within the pixel.
                var sy = py + (s + 0.5f) / Samples;
                while (next < edgeArray.Length && edgeArray[next].Y0 <= sy) active.Add(next++);
                var count = 0;
                // Walking backwards makes the removal below work: the last entry, moved into the
                // gap, has already been visited.
                for (var i = active.Count - 1; i >= 0; i--)
                {
                    ref readonly var e = ref edgeArray[active[i]];
                    // An edge counts from its top up to but not including its bottom, so a vertex
                    // shared by two stacked edges gives one crossing, not two.
                    if (e.Y1 <= sy)
                    {
                        active[i] = active[^1];
                        active.RemoveAt(active.Count - 1);
                        continue;
                    }
                    if (count == crossX.Length)
                    {
                        Array.Resize(ref crossX, count * 2);
                        Array.Resize(ref crossW, count * 2);
                    }
                    crossX[count] = e.X0 + (sy - e.Y0) * e.Slope;
                    crossW[count++] = e.Winding;
                }
                if (count < 2) continue;
                SortByKey(crossX, crossW, 0, count - 1);
                var winding = 0;
                for (var i = 0; i < count - 1; i++)
                {
                    winding += crossW[i];
                    // NonZero fills where the running sum is not zero; otherwise alternate gaps
                    // are filled. Nested circles running the same way give sums 1, 2, 1 and fill
                    // solid, while even-odd leaves the middle empty.
                    var inside = rule == FillRule.NonZero ? winding != 0 : (i & 1) == 0;
                    if (!inside) continue;
                    // Finds the first sample column whose centre is at or right of the crossing.
                    // For x = 2.3, 9.2 - 0.5 rounds up to 9, whose centre is 2.375. Using the same
                    // rounding for both ends means touching spans neither overlap nor leave a gap.
                    var j0 = (int)MathF.Ceiling(crossX[i] * Samples - 0.5f) - sampleOrigin;
                    var j1 = (int)MathF.Ceiling(crossX[i + 1] * Samples - 0.5f) - sampleOrigin;
                    j0 = Math.Max(j0, 0);
                    j1 = Math.Min(j1, sampleLimit);
                    if (j0 >= j1) continue;
                    AddSamples(counts, j0, j1);
                    lo = Math.Min(lo, j0 / Samples);
                    hi = Math.Max(hi, (j1 - 1) / Samples);
                }
            }
            if (hi < 0) continue;
            var row = (py - py0) * mask.Width;
            for (var x = lo; x <= hi; x++)
            {
                var n = counts[x];
                if (n == 0) continue;
                values[row + x] = Math.Min(n, Samples * Samples) * inv;
                // Counts are zeroed as they are read, so the array is clean for the next pixel
                // row.
                counts[x] = 0;
            }
        }
        return mask;
    }

    /// <summary>
    /// Sorts keys[lo..hi] carrying items along. Written out here because the framework's generic
    /// key/item sort starts unoptimised at start-up, when this runs hottest.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SortByKey(float[] keys, int[] items, int lo, int hi)
    {
        // Quicksort splits long ranges, and what remains, 17 items or fewer, goes to the insertion
        // sort below.
        while (hi - lo > 16)
        {
            // Taking the middle of three keys keeps input that is already sorted from giving
            // lopsided splits.
            var pivot = Median(keys[lo], keys[(lo + hi) >> 1], keys[hi]);
            int i = lo, j = hi;
            while (i <= j)
            {
                while (keys[i] < pivot) i++;
                while (keys[j] > pivot) j--;
                if (i > j) break;
                (keys[i], keys[j]) = (keys[j], keys[i]);
                (items[i], items[j]) = (items[j], items[i]);
                i++;
                j--;
            }
            // Recurse into the smaller side, loop on the larger: bounded stack depth.
            if (j - lo < hi - i)
            {
                SortByKey(keys, items, lo, j);
                lo = i;
            }
            else
            {
                SortByKey(keys, items, i, hi);
                hi = j;
            }
        }
        for (var k = lo + 1; k <= hi; k++)
        {
            var key = keys[k];
            var item = items[k];
            var m = k - 1;
            while (m >= lo && keys[m] > key)
            {
                keys[m + 1] = keys[m];
                items[m + 1] = items[m];
                m--;
            }
            keys[m + 1] = key;
            items[m + 1] = item;
        }
    }

    private static float Median(float a, float b, float c) =>
        a < b ? (b < c ? b : a < c ? c : a) : (a < c ? a : b < c ? c : b);

    /// <summary>
    /// Spreads the samples from j0 up to but not including j1 over their pixels; the range must not
    /// be empty. From 3 to 10, pixel 0 gets 1, pixel 1 gets 4 and pixel 2 gets 2, seven in total.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddSamples(int[] counts, int j0, int j1)
    {
        var p0 = j0 / Samples;
        var p1 = (j1 - 1) / Samples;
        if (p0 == p1)
        {
            counts[p0] += j1 - j0;
            return;
        }
        counts[p0] += Samples - j0 % Samples;
        for (var p = p0 + 1; p < p1; p++) counts[p] += Samples;
        counts[p1] += (j1 - 1) % Samples + 1;
    }
}
