/*
 * Shows the store's health and request figures on one read-only page. The store is checked live
 * for each view, while the counts come from the metrics this process keeps, so they cover this
 * server alone. Rates are averages over the whole time since console.Started, not recent load. The
 * helpers at the end turn the numbers into text with the invariant culture.
 */
using System.Globalization;
using Fathom.Cloud.Stores;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Prometheus;

namespace Fathom.Server.Operator;

/// <summary>The store's health and this server's request figures since it started, from its metrics.</summary>
public static class ServerPage
{
    public static void Map(IEndpointRouteBuilder routes, ConsoleContext console) =>
        routes.MapGet("/console/server", context => PageAsync(context, console));

    private static Task PageAsync(HttpContext context, ConsoleContext console) =>
        ConsoleGuard.PageAsync(context, console, async token =>
        {
            var checks = await StoreReadiness.CheckAsync(console.Store, context.RequestAborted).ConfigureAwait(false);
            var m = console.Metrics;
            bool ready = checks.All(c => c.Ready);
            // The floor of one second keeps the rates finite right after the start: 3 requests in
            // the first 0.2 seconds show as 180 a minute, not 900, and zero elapsed time cannot
            // divide by zero.
            double minutes = Math.Max(1 / 60.0, (console.Time.GetUtcNow() - console.Started).TotalMinutes);
            // The counter is split by its labels, so the total is the sum over the label
            // combinations seen so far.
            double total = m.Requests.GetAllLabelValues().Sum(l => m.Requests.WithLabels(l).Value);
            string facts = "<dl class=\"facts\">"
                + Fact($"Store ({console.Store.Kind})", $"<span class=\"{(ready ? "okay" : "flag")}\">{(ready ? "ready" : "not ready")}</span>")
                + Fact("Up for", Html.E(Uptime(console.Time.GetUtcNow() - console.Started)))
                + Fact("Requests", Count(total))
                + Fact("Requests / min", Rate(total / minutes))
                + Fact("Saves", Count(m.Saves.Value))
                + Fact("Sign-ins", Count(m.SignIns.Value))
                + Fact("429 rate limited", Count(m.RateLimited.GetAllLabelValues().Sum(l => m.RateLimited.WithLabels(l).Value)))
                + Fact("412 conflicts", Count(m.Conflicts.Value))
                + Fact("Store errors", Count(m.StoreErrors.Value))
                + "</dl>";
            string parts = Html.Table(["Part of the store", "State"], checks.Select(c => new[]
            {
                Html.E(c.Name), c.Ready ? "<span class=\"okay\">answers</span>" : "<span class=\"flag\">does not answer</span>",
            }));
            // Labels are read by position, so this order must match the one the Requests metric
            // declares. Equal counts are sorted by route. Duration is looked up by route alone, so
            // rows of one route that differ in method or status show the same mean.
            var rows = m.Requests.GetAllLabelValues()
                .Select(l => (Route: l[0], Method: l[1], Status: l[2], Count: m.Requests.WithLabels(l).Value))
                .OrderByDescending(r => r.Count).ThenBy(r => r.Route, StringComparer.Ordinal)
                .Select(r => new[]
                {
                    $"<code>{Html.E(r.Route)}</code>", Html.E(r.Method), Html.E(r.Status), Count(r.Count), Rate(r.Count / minutes), Mean(m.Duration.WithLabels(r.Route)),
                });
            string body = facts + "<h2>Store</h2>" + parts + "<h2>Requests since this server started</h2>"
                + Html.Table(["Route", "Method", "Status", "Count", "Per minute", "Mean time of the route"], rows)
                + "<p class=\"hint\">Prometheus reads the same figures from <code>/metrics</code> with the admin key.</p>";
            return ConsolePage.Render("Server", body, token, "/console/server");
        });

    /// <summary>
    /// The name is encoded but the value goes in as markup, so callers encode any text inside it.
    /// </summary>
    private static string Fact(string name, string valueHtml) => $"<div><dt>{Html.E(name)}</dt><dd>{valueHtml}</dd></div>";

    /// <summary>
    /// Below 10 a decimal is kept so that small rates stay visible: 3.42 gives "3.4", 1234.2 gives
    /// "1,234".
    /// </summary>
    private static string Rate(double perMinute) => perMinute.ToString(perMinute < 10 ? "0.0" : "N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows the two largest units, cut and not rounded: 26 h 40 min gives "1 d 2 h". The floor at
    /// 0 covers a clock set back since the start.
    /// </summary>
    private static string Uptime(TimeSpan up) =>
        up.TotalDays >= 1 ? $"{(int)up.TotalDays} d {up.Hours} h" : up.TotalHours >= 1 ? $"{(int)up.TotalHours} h {up.Minutes} min" : $"{Math.Max(0, (int)up.TotalMinutes)} min";

    private static string Count(double value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Sum is in seconds: 1.5 over 6 requests gives "250.0 ms". With no observations the cell stays
    /// empty, where 0 / 0 would give NaN.
    /// </summary>
    private static string Mean(Histogram.Child duration) =>
        duration.Count == 0 ? "" : (duration.Sum / duration.Count * 1000).ToString("0.0", CultureInfo.InvariantCulture) + " ms";
}
