using System.Globalization;
using Fathom.Cloud.Stores;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Fathom.Server.Operator;

/// <summary>Attribution events per name per day over the last days, as a chart and a table.</summary>
public static class EventsPage
{
    private static readonly int[] Spans = [7, 14, 30, 90];

    public static void Map(IEndpointRouteBuilder routes, ConsoleContext console) =>
        routes.MapGet("/console/events", context => PageAsync(context, console));

    private static Task PageAsync(HttpContext context, ConsoleContext console) =>
        ConsoleGuard.PageAsync(context, console, async token =>
        {
            if (console.Store is not IOperatorQueries queries)
                return ConsolePage.Render("Events", Html.Notice("warn", $"The {console.Store.Kind} store counts events by name only; see count-events."), token, "/console/events");
            int span = int.TryParse(context.Request.Query["days"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out int d) && Spans.Contains(d) ? d : 14;
            var last = DateOnly.FromDateTime(console.Time.GetUtcNow().UtcDateTime);
            var first = last.AddDays(1 - span);
            var counts = (await queries.CountEventsByDayAsync(first, context.RequestAborted).ConfigureAwait(false)).Where(c => c.Day <= last).ToList();
            string choices = "<p class=\"choices\">" + string.Join("", Spans.Select(s =>
                s == span ? $"<strong>{s} days</strong>" : $"<a href=\"/console/events?days={s}\">{s} days</a>")) + "</p>";
            string body = choices + (counts.Count == 0
                ? Html.Notice("warn", $"No events in the last {span} days.")
                : "<div class=\"card\">" + EventChart.Draw(counts, first, last) + "</div>"
                  + Html.Table(["Day", "Event", "Count"], counts.OrderByDescending(c => c.Day).ThenBy(c => c.Name, StringComparer.Ordinal).Select(c => new[]
                    {
                        c.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), Html.E(c.Name), c.Count.ToString("N0", CultureInfo.InvariantCulture),
                    })));
            return ConsolePage.Render("Events", body, token, "/console/events");
        });
}
