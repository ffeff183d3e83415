using System.Globalization;
using Fathom.Cloud.Stores;
using Fathom.Game.Services;

namespace Fathom.Server.Operator;

/// <summary>
/// Which fields a player's game found changed: the game reports each as a cheat event of its own, kept with the
/// player's events; the player's document holds only the flag.
/// </summary>
public static class CheatReports
{
    public const int Shown = 20;

    public static async Task<string> HtmlAsync(ConsoleContext console, string uid, CancellationToken cancellationToken)
    {
        const string heading = "<h3>Cheated fields</h3>";
        if (console.Store is not IOperatorQueries queries)
            return heading + Html.Notice("warn", $"The {console.Store.Kind} store does not list a player's events.");
        IReadOnlyList<StoredEvent> reports;
        try
        {
            reports = await queries.ListUserEventsAsync(uid, TenjinService.CheatEventPrefix, Shown, cancellationToken).ConfigureAwait(false);
        }
        catch (NotSupportedException ex)
        {
            return heading + Html.Notice("warn", ex.Message);
        }
        if (reports.Count == 0)
            return heading + "<p class=\"hint\">The game has reported no changed field for this player.</p>";
        return heading + Html.Table(["Field", "Value the game had", "Reported (UTC)"], reports.Select(r => new[]
        {
            Html.E(r.Name[TenjinService.CheatEventPrefix.Length..]),
            Html.E(r.Value),
            Html.E(r.Time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)),
        }));
    }
}
