/*
 * Serves /console/events, which shows how often each event occurred per UTC day. The handler picks
 * a span of days from the query string, asks the store for the counts since the first of them, and
 * passes one list to both EventChart and DayTable. ConsoleGuard.QueryPageAsync supplies the
 * store's query interface, or shows a notice when the store cannot answer.
 */
using System.Globalization;
using Fathom.Cloud.Stores;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Fathom.Server.Operator;

/// <summary>Attribution events per name per day over the last days, as a chart and a table.</summary>
public static class EventsPage
{
    /// <summary>
    /// These are the accepted values of the days parameter as well as the links offered on the
    /// page.
    /// </summary>
    private static readonly int[] Spans = [7, 14, 30, 90];

    public static void Map(IEndpointRouteBuilder routes, ConsoleContext console) =>
        routes.MapGet("/console/events", context => PageAsync(context, console));

    private static Task PageAsync(HttpContext context, ConsoleContext console) =>
        ConsoleGuard.QueryPageAsync(context, console, "Events", "/console/events", async (queries, token) =>
        {
            // NumberStyles.None takes digits only, so signs and spaces fail to parse. A missing,
            // malformed or unlisted value falls back to 14.
            int span = int.TryParse(context.Request.Query["days"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out int d) && Spans.Contains(d) ? d : 14;
            var last = DateOnly.FromDateTime(console.Time.GetUtcNow().UtcDateTime);
            // Today is part of the span: 7 days ending on the 10th start on the 4th.
            var first = last.AddDays(1 - span);
            // The query has no upper bound, so a count dated after last, say when midnight passes
            // meanwhile, is dropped here. It would otherwise fall outside the chart.
            var counts = (await queries.CountEventsByDayAsync(first, context.RequestAborted).ConfigureAwait(false)).Where(c => c.Day <= last).ToList();
            string choices = "<p class=\"choices\">" + string.Join("", Spans.Select(s =>
                s == span ? $"<strong>{s} days</strong>" : $"<a href=\"/console/events?days={s}\">{s} days</a>")) + "</p>";
            string body = choices + (counts.Count == 0
                ? Html.Notice("warn", $"No events in the last {span} days.")
                : "<div class=\"card\">" + EventChart.Draw(counts, first, last) + "</div><h2>By day</h2>" + DayTable(counts));
            return ConsolePage.Render("Events", body, token, "/console/events");
        });

    /// <summary>A row per day, newest first, and a column per event name.</summary>
    private static string DayTable(IReadOnlyList<DailyEventCount> counts)
    {
        // The same ordinal order as in EventChart, so columns and legend entries run alike.
        var names = counts.Select(c => c.Name).Distinct().Order(StringComparer.Ordinal).ToList();
        // Only days with at least one count form a group, so a day without events has no row,
        // while the chart draws it as zero.
        var byDay = counts.GroupBy(c => c.Day).OrderByDescending(g => g.Key);
        var html = new System.Text.StringBuilder("<table><thead><tr><th>Day</th>");
        foreach (string name in names)
            html.Append("<th class=\"num\">").Append(Html.E(name)).Append("</th>");
        html.Append("</tr></thead><tbody>");
        foreach (var day in byDay)
        {
            html.Append("<tr><td>").Append(day.Key.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)).Append("</td>");
            // Walks the header's name list rather than the day's own entries, so a name missing
            // that day gets a 0 and the columns stay aligned.
            foreach (string name in names)
                html.Append("<td class=\"num\">").Append((day.FirstOrDefault(c => c.Name == name)?.Count ?? 0).ToString("N0", CultureInfo.InvariantCulture)).Append("</td>");
            html.Append("</tr>");
        }
        return html.Append("</tbody></table>").ToString();
    }
}
