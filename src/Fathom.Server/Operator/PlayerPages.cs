/*
 * Looks up one player's document and lets an operator clear its cheater flag or adjust its
 * currency. The GET route shows the search form and, when a uid is given, the player. Both POST
 * routes lead to ChangeAsync, which checks the form, edits the document in memory, writes it back
 * only if the stored text is still the one it read, then audits and redirects. A refused change
 * goes back through ShowAsync with a message and an error status.
 */
using System.Globalization;
using System.Text;
using Fathom.Cloud.Client.Documents;
using Fathom.Cloud.Stores;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Fathom.Server.Operator;

/// <summary>A player by uid: progress, flag, last save; clearing the flag or adjusting currency, with a reason that the audit log keeps.</summary>
public static class PlayerPages
{
    /// <summary>
    /// Keys in the record's Stats group that also serve as labels on the page. They are appended
    /// without encoding, so they must stay plain text; one the document lacks shows as 0.
    /// </summary>
    private static readonly string[] StatNames = ["TotalCurrency", "ReachLevel", "SpaceLevel", "RvCount", "HighestReachEvent", "TotalSessions"];

    public static void Map(IEndpointRouteBuilder routes, ConsoleContext console)
    {
        routes.MapGet("/console/players", context => PageAsync(context, console));
        // The action name does double duty: ChangeAsync branches on it and the audit log records
        // it. Anything other than "clear flag" takes the currency branch there, so a further
        // action needs a branch of its own.
        routes.MapPost("/console/players/clear-flag", context => FormAsync(context, console, "clear flag"));
        routes.MapPost("/console/players/adjust-currency", context => FormAsync(context, console, "adjust currency"));
    }

    private static Task PageAsync(HttpContext context, ConsoleContext console) =>
        ConsoleGuard.PageAsync(context, console, token =>
            ShowAsync(console, token, context.Request.Query["uid"].ToString().Trim(), context.Request.Query["done"].ToString(), null, context.RequestAborted));

    private static Task FormAsync(HttpContext context, ConsoleContext console, string action) =>
        ConsoleGuard.FormAsync(context, console, (token, form) => ChangeAsync(console, token, form, action, context.RequestAborted));

    /// <summary>
    /// Serves both lookups and refused changes. ChangeAsync passes a problem and its status
    /// together, while a lookup leaves them at null and 200; a lookup of an unknown player is a
    /// warning under that 200, not a 404.
    /// </summary>
    private static async Task<IResult> ShowAsync(ConsoleContext console, string token, string uid, string done, string? problem, CancellationToken cancellationToken, int status = StatusCodes.Status200OK)
    {
        var body = new StringBuilder($"""
            <form method="get" action="/console/players" class="card search">
              <label><span>Player uid</span><input name="uid" value="{Html.E(uid)}" required autocomplete="off" spellcheck="false"></label>
              <button type="submit">Look up</button>
            </form>
            """);
        if (problem is not null)
            body.Append(Html.Notice("error", problem));
        if (Done(done) is { } doneText)
            body.Append(Html.Notice("ok", doneText));
        if (uid.Length > 0)
        {
            // Checked before the uid becomes part of a document key.
            if (DocumentNames.Problem(uid, "A uid") is { } bad)
                return ConsolePage.Render("Players", body.Append(Html.Notice("error", bad + ".")).ToString(), token, "/console/players", StatusCodes.Status400BadRequest);
            string? stored = await console.Store.GetAsync(Key(uid), cancellationToken).ConfigureAwait(false);
            if (stored is null)
                body.Append(Html.Notice("warn", $"There is no player {uid}."));
            else
                body.Append(await PlayerAsync(console, token, uid, new PlayerRecord(StoredFields.Read(stored)), cancellationToken).ConfigureAwait(false));
        }
        return ConsolePage.Render("Players", body.ToString(), token, "/console/players", status);
    }

    private static async Task<string> PlayerAsync(ConsoleContext console, string token, string uid, PlayerRecord player, CancellationToken cancellationToken)
    {
        var html = new StringBuilder("<section class=\"player\"><h2>").Append(Html.E(uid)).Append("</h2><dl class=\"facts\">");
        foreach (string stat in StatNames)
            html.Append("<div><dt>").Append(stat).Append("</dt><dd>").Append(player.Stat(stat).ToString("N0", CultureInfo.InvariantCulture)).Append("</dd></div>");
        html.Append("<div><dt>Cheater flag</dt><dd>").Append(player.Cheater ? "<span class=\"flag\">flagged</span>" : "clear").Append("</dd></div>")
            .Append("<div><dt>Last save</dt><dd class=\"small\">").Append(Html.E(player.LastSave?.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture) ?? "never")).Append("</dd></div></dl>");
        html.Append(await CheatReports.HtmlAsync(console, uid, cancellationToken).ConfigureAwait(false));
        string reason = "<label><span>Reason</span><input name=\"reason\" required maxlength=\"200\"></label>";
        html.Append("<div class=\"groups\">");
        if (player.Cheater)
            html.Append(Html.Form("/console/players/clear-flag", token, Html.Hidden("uid", uid) + "<h3>Clear the cheater flag</h3>" + reason + "<button type=\"submit\">Clear flag</button>", "card group"));
        html.Append(Html.Form("/console/players/adjust-currency", token, Html.Hidden("uid", uid) + "<h3>Adjust currency</h3>"
            + "<label><span>Add (negative to take)</span><input name=\"delta\" inputmode=\"numeric\" required></label>" + reason
            + "<button type=\"submit\">Adjust</button>", "card group"));
        html.Append("</div>");
        // Reads the audit list and filters it by the key's text. ChangeAsync passes that same text
        // to AppendAsync, so the two must stay alike or a player's history comes up empty.
        var history = (await console.Audit.ListAsync(cancellationToken).ConfigureAwait(false)).Where(e => e.Target == Key(uid).ToString()).ToList();
        if (history.Count > 0)
            html.Append("<h3 class=\"spaced\">Changes by operators</h3>").Append(AuditPages.Table(history));
        return html.Append("</section>").ToString();
    }

    /// <summary>
    /// The refusals return before ReplaceIfAsync, the one write to the player, which is why their
    /// messages can say that nothing was changed.
    /// </summary>
    private static async Task<IResult> ChangeAsync(ConsoleContext console, string token, IFormCollection form, string action, CancellationToken cancellationToken)
    {
        string uid = form["uid"].ToString().Trim();
        string reason = form["reason"].ToString().Trim();
        // Passes an empty uid on, so that ShowAsync skips the lookup and does not report the same
        // problem twice.
        if (DocumentNames.Problem(uid, "A uid") is { } bad)
            return await ShowAsync(console, token, "", "", bad + ".", cancellationToken, StatusCodes.Status400BadRequest).ConfigureAwait(false);
        // The input's required and maxlength only bind a browser, so the limits are checked again
        // here, after trimming: a reason of spaces counts as empty.
        if (reason.Length == 0 || reason.Length > 200)
            return await ShowAsync(console, token, uid, "", "Reason: say why, in 1 to 200 characters; nothing was changed.", cancellationToken, StatusCodes.Status400BadRequest).ConfigureAwait(false);
        long delta = 0;
        // Clearing the flag skips the parsing and leaves delta at 0. For currency "-500" and
        // "+500" pass, while "1,000", "1.5", "0" and "2147483648" are refused.
        if (action == "adjust currency" && (!long.TryParse(form["delta"].ToString().Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out delta) || delta == 0 || Math.Abs(delta) > int.MaxValue))
            return await ShowAsync(console, token, uid, "", "Add: a whole number other than 0; nothing was changed.", cancellationToken, StatusCodes.Status400BadRequest).ConfigureAwait(false);
        var key = Key(uid);
        // The raw text is kept beside the parsed record because ReplaceIfAsync needs it as the
        // version to replace.
        string? stored = await console.Store.GetAsync(key, cancellationToken).ConfigureAwait(false);
        if (stored is null)
            return await ShowAsync(console, token, uid, "", $"There is no player {uid}.", cancellationToken, StatusCodes.Status404NotFound).ConfigureAwait(false);
        var player = new PlayerRecord(StoredFields.Read(stored));
        string detail;
        if (action == "clear flag")
        {
            player.ClearCheater();
            detail = "cheater flag cleared";
        }
        else
        {
            // Must be read before AdjustCurrency, which changes the record in place. The detail
            // holds the clamped result: 300 with a delta of -500 is logged as "300 -> 0", not
            // -200.
            long before = player.Stat("TotalCurrency");
            detail = $"TotalCurrency {before} -> {player.AdjustCurrency(delta)}";
        }
        // Over exactly the version shown: a save of the game in between wins, and the operator looks again.
        if (!await console.Store.ReplaceIfAsync(key, stored, StoredFields.Write(player.Fields), cancellationToken).ConfigureAwait(false))
        {
            // There is no automatic retry. ShowAsync reads the store again, so the operator sees
            // the newer figures under the message before deciding.
            console.Metrics.Conflicts.Inc();
            return await ShowAsync(console, token, uid, "", "The player's progress changed meanwhile; nothing was changed. Look again and retry.", cancellationToken, StatusCodes.Status412PreconditionFailed).ConfigureAwait(false);
        }
        // Follows the successful write, so a refused or conflicting change leaves no audit entry.
        await console.Audit.AppendAsync(action, key.ToString(), detail, reason, cancellationToken).ConfigureAwait(false);
        console.Logger.LogAudit(action, key.ToString(), detail, reason);
        // Redirecting to a GET means that reloading the page does not post the adjustment a second
        // time. Escaping keeps a uid with a character such as "&" in one piece.
        return ConsoleGuard.SeeOther($"/console/players?uid={Uri.EscapeDataString(uid)}&done={(action == "clear flag" ? "flag" : "currency")}");
    }

    // A code, not a text: a link cannot make the page say something of its choosing.
    private static string? Done(string code) => code switch
    {
        "flag" => "The cheater flag is cleared; the change is in the audit log.",
        "currency" => "The currency is adjusted; the change is in the audit log.",
        _ => null,
    };

    private static DocumentKey Key(string uid) => new(DocumentKey.UserDataCollection, uid);
}
