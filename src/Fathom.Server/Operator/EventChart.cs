/*
 * Turns daily event counts into an SVG line chart followed by an HTML legend. Draw fixes the scale
 * first, with NiceCeiling choosing the top of the value axis, then adds grid lines, day labels,
 * one line per event name and the legend. The index of a name in the sorted list picks its colour
 * in both the chart and the legend. The caller must pass counts that lie between the first and
 * last day.
 */
using System.Globalization;
using System.Text;
using Fathom.Cloud.Stores;

namespace Fathom.Server.Operator;

/// <summary>Events per name per day as an SVG line chart, drawn here so the page needs no script.</summary>
public static class EventChart
{
    private const int Width = 880, Height = 300, Left = 56, Right = 16, Top = 16, Bottom = 40;
    private static readonly string[] Colours = ["#2563eb", "#16a34a", "#ea580c", "#9333ea", "#0891b2", "#dc2626", "#ca8a04", "#4b5563"];

    public static string Draw(IReadOnlyList<DailyEventCount> counts, DateOnly first, DateOnly last)
    {
        // Both ends count, so the same first and last day gives 1.
        int days = last.DayNumber - first.DayNumber + 1;
        var names = counts.Select(c => c.Name).Distinct().Order(StringComparer.Ordinal).ToList();
        // Max throws on an empty list, hence the 1. The top is never below 1, which keeps the
        // division in Y valid.
        long top = NiceCeiling(counts.Count == 0 ? 1 : counts.Max(c => c.Count));
        double plotW = Width - Left - Right, plotH = Height - Top - Bottom;
        // A single day is centred, at 56 + 808 / 2 = 460, because days - 1 would be a zero
        // divisor.
        double X(int day) => Left + (days == 1 ? plotW / 2 : plotW * day / (days - 1));
        // SVG y grows downwards: a count of 0 lands at 16 + 244 = 260 and the top value at 16.
        double Y(long count) => Top + plotH - plotH * count / top;

        var svg = new StringBuilder($"<svg class=\"chart\" viewBox=\"0 0 {Width} {Height}\" role=\"img\" aria-label=\"Events per day\" xmlns=\"http://www.w3.org/2000/svg\">");
        for (int i = 0; i <= 4; i++)
        {
            // Whole-number division rounds down, so a top of 5 gives 0, 1, 2, 3 and 5. Each line
            // is drawn at its rounded value, so label and height agree.
            long value = top * i / 4;
            string y = F(Y(value));
            svg.Append($"<line x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{y}\" y2=\"{y}\" class=\"grid\"/>")
               .Append($"<text x=\"{Left - 8}\" y=\"{y}\" class=\"axis\" text-anchor=\"end\" dominant-baseline=\"middle\">{value.ToString("N0", CultureInfo.InvariantCulture)}</text>");
        }
        // Keeps the day labels to ten at most: 14 days give a step of 2, 90 days a step of 9.
        int step = Math.Max(1, (int)Math.Ceiling(days / 10.0));
        for (int d = 0; d < days; d += step)
            svg.Append($"<text x=\"{F(X(d))}\" y=\"{Height - Bottom + 20}\" class=\"axis\" text-anchor=\"middle\">{first.AddDays(d).ToString("MMM d", CultureInfo.InvariantCulture)}</text>");
        for (int n = 0; n < names.Count; n++)
        {
            string colour = Colours[n % Colours.Length];
            // Keys are days since the first. ToDictionary throws on a duplicate key, so a name may
            // have only one count per day.
            var byDay = counts.Where(c => c.Name == names[n]).ToDictionary(c => c.Day.DayNumber - first.DayNumber, c => c.Count);
            // A day without a count is drawn as 0, so the line drops to the base; the dots below
            // mark only days that have an entry.
            var points = Enumerable.Range(0, days).Select(d => $"{F(X(d))},{F(Y(byDay.GetValueOrDefault(d)))}");
            svg.Append($"<polyline fill=\"none\" stroke=\"{colour}\" stroke-width=\"2.5\" stroke-linejoin=\"round\" points=\"{string.Join(' ', points)}\"/>");
            foreach (var (d, count) in byDay)
                svg.Append($"<circle cx=\"{F(X(d))}\" cy=\"{F(Y(count))}\" r=\"3.5\" fill=\"{colour}\"><title>{Html.E(names[n])}: {count} on {first.AddDays(d):yyyy-MM-dd}</title></circle>");
        }
        svg.Append("</svg><ul class=\"legend\">");
        for (int n = 0; n < names.Count; n++)
            svg.Append($"<li><span class=\"c{n % Colours.Length}\"></span>{Html.E(names[n])}</li>");
        return svg.Append("</ul>").ToString();
    }

    /// <summary>1, 2 or 5 times a power of ten, at least <paramref name="value"/>.</summary>
    public static long NiceCeiling(long value)
    {
        // Tries 1, 2, 5, 10, 20, 50 and so on; 37 stops at 50, and 0 gives 1.
        long power = 1;
        while (true)
        {
            foreach (long m in new long[] { 1, 2, 5 })
                if (m * power >= value)
                    return m * power;
            power *= 10;
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point; a decimal comma would break the x,y pairs of
    /// the polyline.
    /// </summary>
    private static string F(double value) => value.ToString("0.#", CultureInfo.InvariantCulture);
}
