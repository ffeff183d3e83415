/*
 * Edits settings in two steps, preview and save, with no draft held on the server: hidden fields
 * carry the state from one form to the next. PreviewAsync lays the posted texts over the stored
 * document, checks the result and shows the differences. SaveAsync takes the complete proposed
 * document from the confirming form, checks it again and swaps it in. Both compare the posted
 * entity tag with the stored text's and end in Conflict if the document has changed or gone.
 */
using System.Text;
using Fathom.Cloud.Http;
using Fathom.Cloud.Stores;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Fathom.Server.Operator;

/// <summary>
/// The GameConfig documents as a form per group: edit, see the change, then save it over exactly the version
/// that was read, so two operators never overwrite each other.
/// </summary>
public static class SettingsPages
{
    /// <summary>
    /// Sets the value inputs apart from the form's own fields: a document value whose path is
    /// "etag" posts as "v:etag" and cannot be taken for the hidden tag.
    /// </summary>
    private const string ValuePrefix = "v:";

    public static void Map(IEndpointRouteBuilder routes, ConsoleContext console)
    {
        routes.MapGet("/console/settings", context => PageAsync(context, console));
        routes.MapPost("/console/settings/preview", context => FormAsync(context, console, PreviewAsync));
        routes.MapPost("/console/settings/save", context => FormAsync(context, console, SaveAsync));
    }

    private static Task PageAsync(HttpContext context, ConsoleContext console) =>
        ConsoleGuard.PageAsync(context, console, token => ShowAsync(console, token, context.Request.Query["saved"].ToString(), null, context.RequestAborted));

    private static Task FormAsync(HttpContext context, ConsoleContext console, Func<ConsoleContext, string, IFormCollection, CancellationToken, Task<IResult>> handle) =>
        ConsoleGuard.FormAsync(context, console, (token, form) => handle(console, token, form, context.RequestAborted));

    /// <summary>A refused edit: the document, its group, the texts as typed and what is wrong.</summary>
    private sealed record Refusal(string Id, string Group, IReadOnlyDictionary<string, string> Texts, IReadOnlyList<string> Problems);

    /// <summary>
    /// Both the settings page and the answer to a refused preview. A refusal adds the list of
    /// problems and turns the status into 400; the documents are read from the store again either
    /// way.
    /// </summary>
    private static async Task<IResult> ShowAsync(ConsoleContext console, string token, string saved, Refusal? refusal, CancellationToken cancellationToken)
    {
        var body = new StringBuilder();
        if (saved.Length > 0)
            body.Append(Html.Notice("ok", $"Saved {saved}. Players get it the next time the game starts."));
        if (refusal is not null)
        {
            body.Append("<div class=\"notice error\"><strong>Nothing was saved.</strong><ul>");
            foreach (string problem in refusal.Problems)
                body.Append("<li>").Append(Html.E(problem)).Append("</li>");
            body.Append("</ul></div>");
        }
        foreach (string id in SettingsDocument.Ids)
        {
            body.Append("<section><h2>").Append(Html.E(id)).Append("</h2>");
            string? stored = await console.Store.GetAsync(Key(id), cancellationToken).ConfigureAwait(false);
            if (stored is null)
            {
                body.Append(Html.Notice("warn", $"There is no GameConfig/{id} document yet; upload one with put-doc or serve --seed-dir.")).Append("</section>");
                continue;
            }
            var fields = SettingsDocument.Flatten(id, StoredFields.Read(stored));
            body.Append("<div class=\"groups\">");
            // A form covers one group but carries the tag of the whole document, so a save in one
            // group makes the forms of its other groups, if still open elsewhere, out of date. The
            // refusal goes only to the form it came from.
            foreach (var group in fields.GroupBy(f => f.Group))
                body.Append(GroupForm(id, group.Key, group, EntityTags.Of(stored), token, refusal is not null && refusal.Id == id && refusal.Group == group.Key ? refusal : null));
            body.Append("</div></section>");
        }
        return ConsolePage.Render("Settings", body.ToString(), token, "/console/settings",
            refusal is null ? StatusCodes.Status200OK : StatusCodes.Status400BadRequest);
    }

    private static string GroupForm(string id, string group, IEnumerable<SettingField> fields, string etag, string token, Refusal? refusal)
    {
        var inputs = new StringBuilder($"<h3>{Html.E(group)}</h3>{Html.Hidden("doc", id)}{Html.Hidden("group", group)}{Html.Hidden("etag", etag)}");
        foreach (var field in fields)
        {
            string name = ValuePrefix + field.Path;
            // After a refusal the typed text wins over the stored value, so the operator can
            // correct it in place. A text typed as empty stays empty; only a path that was not
            // posted falls back.
            string value = refusal?.Texts.GetValueOrDefault(field.Path) ?? SettingsDocument.Show(field.Value);
            // Problem texts are matched by the path they begin with. The colon or space after it
            // matters: without it, a problem with "Shop.Price2" would also mark "Shop.Price".
            bool bad = refusal?.Problems.Any(p => p.StartsWith(field.Path + ":", StringComparison.Ordinal) || p.StartsWith(field.Path + " ", StringComparison.Ordinal)) == true;
            // Drops the group's name where the path repeats it: "Shop.Price" under "Shop" is
            // labelled "Price". A path that does not start with the group and a dot is shown
            // whole.
            string label = field.Path.StartsWith(group + ".", StringComparison.Ordinal) ? field.Path[(group.Length + 1)..] : field.Path;
            inputs.Append("<label").Append(bad ? " class=\"bad\"" : "").Append('>').Append("<span>").Append(Html.E(label)).Append("</span>");
            // Offers just the two texts that are read back as a bool.
            if (field.Value is bool)
                inputs.Append("<select name=\"").Append(Html.E(name)).Append("\">")
                    .Append(Option("true", value)).Append(Option("false", value)).Append("</select>");
            else
                inputs.Append("<input name=\"").Append(Html.E(name)).Append("\" value=\"").Append(Html.E(value)).Append("\"")
                    .Append(field.Value is long or double ? " inputmode=\"decimal\"" : "").Append('>');
            inputs.Append("</label>");
        }
        inputs.Append("<button type=\"submit\">Preview changes</button>");
        return Html.Form("/console/settings/preview", token, inputs.ToString(), "card group");
    }

    /// <summary>
    /// The value is not encoded, as the callers pass only the literals true and false. These are
    /// also the texts Show gives for a bool, so the stored one comes up selected.
    /// </summary>
    private static string Option(string value, string current) =>
        $"<option value=\"{value}\"{(value == current ? " selected" : "")}>{value}</option>";

    private static async Task<IResult> PreviewAsync(ConsoleContext console, string token, IFormCollection form, CancellationToken cancellationToken)
    {
        string id = form["doc"].ToString();
        // The id comes from the form, so it must be one of the known documents before it is made
        // into a key.
        if (!SettingsDocument.Ids.Contains(id))
            return ConsolePage.Render("Settings", Html.Notice("error", "There is no such settings document."), token, "/console/settings", StatusCodes.Status400BadRequest);
        string? stored = await console.Store.GetAsync(Key(id), cancellationToken).ConfigureAwait(false);
        // A different tag means the texts were typed against older values, so they are not laid
        // over the newer document.
        if (stored is null || EntityTags.Of(stored) != form["etag"].ToString())
            return Conflict(console, token, id);
        // Without the prefix the names are the paths that Apply looks up. Paths not posted keep
        // their stored value, so sending one group leaves the others alone.
        var texts = form.Keys.Where(k => k.StartsWith(ValuePrefix, StringComparison.Ordinal))
            .ToDictionary(k => k[ValuePrefix.Length..], k => form[k].ToString(), StringComparer.Ordinal);
        var before = StoredFields.Read(stored);
        var after = SettingsDocument.Apply(before, id, texts);
        // Checks the whole resulting document, so a problem outside the edited group refuses the
        // edit too.
        var problems = SettingsDocument.Problems(id, after);
        if (problems.Count > 0)
            return await ShowAsync(console, token, "", new Refusal(id, form["group"].ToString(), texts, problems), cancellationToken).ConfigureAwait(false);
        var changes = SettingsDocument.Changes(id, before, after);
        // Changes compares values as shown, not as typed: "1.50" entered over 1.5 reads back as
        // 1.5 and counts as nothing changed.
        if (changes.Count == 0)
            return ConsolePage.Render("Settings", Html.Notice("ok", "Nothing changed.") + "<p><a href=\"/console/settings\">Back to the settings</a></p>", token, "/console/settings");
        // The confirming form holds the complete document, not just the changed values, with the
        // tag of the text it was built from. SaveAsync needs both.
        string body = $"<p>These values of <strong>GameConfig/{Html.E(id)}</strong> change. Nothing is saved until you confirm.</p>"
                      + Html.Table(["Field", "Now", "After saving"], changes.Select(c => new[] { Html.E(c.Path), $"<code>{Html.E(c.Before)}</code>", $"<code class=\"new\">{Html.E(c.After)}</code>" }))
                      + Html.Form("/console/settings/save", token,
                          Html.Hidden("doc", id) + Html.Hidden("etag", EntityTags.Of(stored)) + Html.Hidden("proposed", SettingsDocument.Encode(after))
                          + "<button type=\"submit\">Save</button> <a class=\"button quiet\" href=\"/console/settings\">Cancel</a>", "actions");
        return ConsolePage.Render("Preview", body, token, "/console/settings");
    }

    private static async Task<IResult> SaveAsync(ConsoleContext console, string token, IFormCollection form, CancellationToken cancellationToken)
    {
        string id = form["doc"].ToString();
        Dictionary<string, object?> after;
        try
        {
            after = SettingsDocument.Decode(form["proposed"].ToString());
        }
        catch (Fathom.Cloud.Client.Values.DocumentFormatException)
        {
            // The empty id fails the check on known ids below, so text that cannot be decoded
            // leaves by the same refusal as an unknown document.
            after = [];
            id = "";
        }
        // The document has been through the browser since the preview, so the checks run again on
        // what was actually posted.
        var problems = SettingsDocument.Ids.Contains(id) ? SettingsDocument.Problems(id, after) : ["The form does not hold a settings document."];
        if (problems.Count > 0)
            return ConsolePage.Render("Settings", Html.Notice("error", "Nothing was saved: " + string.Join("; ", problems)), token, "/console/settings", StatusCodes.Status400BadRequest);
        var key = Key(id);
        string? stored = await console.Store.GetAsync(key, cancellationToken).ConfigureAwait(false);
        // Two guards for two gaps: the tag catches a change between the preview and this read, and
        // ReplaceIfAsync catches one between this read and the write. The swap is tried only when
        // the tag matches.
        if (stored is null || EntityTags.Of(stored) != form["etag"].ToString()
            || !await console.Store.ReplaceIfAsync(key, stored, StoredFields.Write(after), cancellationToken).ConfigureAwait(false))
            return Conflict(console, token, id);
        // Compares with the text just replaced, so the audit detail lists what this save changed,
        // in the form "Shop.Price: 10 -> 12".
        var changes = SettingsDocument.Changes(id, StoredFields.Read(stored), after);
        string detail = string.Join("; ", changes.Select(c => $"{c.Path}: {c.Before} -> {c.After}"));
        // The reason is empty because the settings forms do not ask for one.
        await console.Audit.AppendAsync("settings", key.ToString(), detail, "", cancellationToken).ConfigureAwait(false);
        console.Logger.LogAudit("settings", key.ToString(), detail, "");
        return ConsoleGuard.SeeOther("/console/settings?saved=" + Uri.EscapeDataString(id));
    }

    /// <summary>
    /// Shared by both steps, and also the answer when the document no longer exists. The typed
    /// edits are not shown again: the operator starts from the reloaded values. The counter is the
    /// one behind "412 conflicts" on the server page.
    /// </summary>
    private static IResult Conflict(ConsoleContext console, string token, string id)
    {
        console.Metrics.Conflicts.Inc();
        return ConsolePage.Render("Settings", Html.Notice("error", $"GameConfig/{id} has changed since you read it (another operator?); nothing was saved. Reload it and make the change again.")
            + "<p><a href=\"/console/settings\">Reload the settings</a></p>", token, "/console/settings", StatusCodes.Status412PreconditionFailed);
    }

    private static DocumentKey Key(string id) => new(DocumentKey.GameConfigCollection, id);
}
