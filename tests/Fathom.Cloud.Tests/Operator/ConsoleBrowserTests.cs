/*
 * Drives the operator console through its pages as an operator would, and checks the results both
 * on the page and in the store behind it. Each test starts its own server, then a browser session,
 * and signs in with the server's admin key before opening the pages it needs. Data is put straight
 * into the server's store beforehand, and the store is read again afterwards to prove what a form
 * did or didn't write. The tests find elements by input names, form actions and CSS classes, so a
 * change to the console's markup can break them without any change in behaviour.
 */
using Fathom.Cloud.Stores;
using Fathom.Game.Data;
using Fathom.Server.Operator;
using Microsoft.Playwright;

namespace Fathom.Cloud.Tests.Operator;

/// <summary>The operator console in a real browser, with JavaScript off.</summary>
public sealed class ConsoleBrowserTests
{
    [SkippableFact]
    public async Task Only_the_admin_key_signs_in_and_repeated_wrong_keys_lock_the_address_out()
    {
        await using var server = await ConsoleHarness.StartAsync();
        await using var browser = await BrowserSession.StartOrSkipAsync(server.BaseAddress);
        var page = browser.Page;

        // Without a session, a console page leads to the sign-in form.
        await page.GotoAsync("console/players");
        Assert.EndsWith("/console/login", page.Url);

        // The right key with one character added must fail, so a comparison of only the beginning
        // would be caught. No session cookie may be left behind.
        await browser.SignInAsync(server.AdminKeyText + "x");
        Assert.Contains("That is not the admin key.", await page.InnerTextAsync("main"));
        Assert.DoesNotContain(await browser.Context.CookiesAsync(), c => c.Name == ConsoleSessions.CookieName);

        await browser.SignInAsync(server.AdminKeyText);
        Assert.EndsWith("/console/settings", page.Url);
        Assert.Equal("Settings", await page.InnerTextAsync("h1"));
        Assert.DoesNotContain(server.AdminKeyText, await page.ContentAsync());
        // The cookie must not carry the key itself, must be hidden from scripts and must not be
        // sent with requests from other sites.
        var session = Assert.Single(await browser.Context.CookiesAsync(), c => c.Name == ConsoleSessions.CookieName);
        Assert.True(session.HttpOnly);
        Assert.Equal(SameSiteAttribute.Strict, session.SameSite);
        Assert.DoesNotContain(server.AdminKeyText, session.Value);

        await page.ClickAsync("header button");
        Assert.EndsWith("/console/login", page.Url);
        // The loop alone reaches the limit, so the result doesn't depend on whether the earlier
        // wrong key still counts after the successful sign-in. After that, even the right key is
        // refused.
        for (int i = 0; i < FailedSignIns.MaxFailures; i++)
            await browser.SignInAsync("wrong key " + i);
        await browser.SignInAsync(server.AdminKeyText);
        Assert.Contains("Too many wrong keys", await page.InnerTextAsync("main"));
        Assert.EndsWith("/console/login", page.Url);
    }

    /// <summary>
    /// Each row spoils a whole-number setting in another way: with a word, with a fraction and with
    /// an empty field. The good value is then followed through to the game's reader.
    /// </summary>
    [SkippableTheory]
    [InlineData("FreeGift", "CooldownMinutes", "soon", "300", 300)]
    [InlineData("Application", "MinimalVersion", "1.5", "4", 4)]
    [InlineData("ExtraSpace", "Freq", "", "5", 5)]
    public async Task A_bad_setting_is_refused_by_name_and_once_fixed_is_saved_where_the_game_reads_it(
        string group, string field, string bad, string good, int expected)
    {
        await using var server = await ConsoleHarness.StartAsync();
        await using var browser = await BrowserSession.StartOrSkipAsync(server.BaseAddress);
        var page = browser.Page;
        var key = new DocumentKey(DocumentKey.GameConfigCollection, SettingsDocument.GameSettings);
        // The exact stored text, compared again after the refusal and after the preview to show
        // that neither step writes.
        string before = (await server.Store.GetAsync(key))!;
        await browser.SignInAsync(server.AdminKeyText);

        // Inputs are named "v:" plus group and field, for example v:FreeGift.CooldownMinutes. The
        // :has() selectors below use that name to submit the form that holds the input, whatever
        // other forms are on the page.
        string input = $"input[name='v:{group}.{field}']";
        await page.FillAsync(input, bad);
        await page.ClickAsync($"form:has({input}) button[type=submit]");
        // A refusal names the setting, marks only its label and keeps what was typed, so the
        // operator can correct it in place.
        Assert.Contains($"{group}.{field}", await page.InnerTextAsync(".notice.error"));
        Assert.Equal(1, await page.Locator($"label.bad:has({input})").CountAsync());
        Assert.Equal(bad, await page.InputValueAsync(input));
        Assert.Equal(before, await server.Store.GetAsync(key));

        await page.FillAsync(input, good);
        await page.ClickAsync($"form:has({input}) button[type=submit]");
        // A valid value is only previewed at first. The store changes with the second submit, from
        // the preview's own form.
        Assert.Equal("Preview", await page.InnerTextAsync("h1"));
        Assert.Contains($"{group}.{field}", await page.InnerTextAsync("table"));
        Assert.Equal(before, await server.Store.GetAsync(key));
        await page.ClickAsync("form.actions button[type=submit]");
        Assert.Contains("Saved Game Settings", await page.InnerTextAsync(".notice.ok"));

        // The game's own reader, over the fields as the game receives them.
        var settings = GameSettings.FromJson(DocumentForms.ToJsonText(StoredFields.Read((await server.Store.GetAsync(key))!)))!;
        // The last arm takes whatever the first two don't, which is right for the ExtraSpace row.
        // A row for another group or field needs an arm of its own, or the wrong number is read.
        int read = (group, field) switch
        {
            ("FreeGift", _) => settings.FreeGift!.CooldownMinutes,
            ("Application", _) => settings.Application!.MinimalVersion,
            _ => settings.ExtraSpace!.Freq,
        };
        Assert.Equal(expected, read);
        // Checks the whole document as the game would read it, so a save that spoiled a
        // neighbouring setting would fail too.
        Assert.Empty(GameSettingsCheck.Problems(settings));
        // The audit log is itself a document in the same store, so it can be read by its key
        // without opening the audit page.
        Assert.Contains($"{group}.{field}", (await server.Store.GetAsync(AuditLog.Key))!, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task A_flagged_player_is_listed_looked_up_and_cleared_with_a_reason_that_the_audit_log_shows()
    {
        await using var server = await ConsoleHarness.StartAsync();
        // Two players that differ in the flag, so the list has one to show and one to leave out.
        await server.PutPlayerAsync("flaggedPlayer01", 1234, cheater: true);
        await server.PutPlayerAsync("honestPlayer002", 50, cheater: false);
        await server.Store.AddEventsAsync("flaggedPlayer01", [new StoredEvent("c1", "Cheated_TotalCurrency", "99999", ConsoleHarness.Start)]);
        await using var browser = await BrowserSession.StartOrSkipAsync(server.BaseAddress);
        var page = browser.Page;
        await browser.SignInAsync(server.AdminKeyText);

        await page.GotoAsync("console/flagged");
        string listed = await page.InnerTextAsync("table");
        Assert.Contains("flaggedPlayer01", listed);
        Assert.DoesNotContain("honestPlayer002", listed);

        await page.ClickAsync("text=flaggedPlayer01");
        Assert.Contains("1,234", await page.InnerTextAsync(".facts"));
        Assert.Contains("flagged", await page.InnerTextAsync(".facts"));
        // The event is stored as Cheated_TotalCurrency, but the page shows the name without its
        // prefix. The time is ConsoleHarness.Start, written to the second.
        Assert.Equal(["TotalCurrency", "99999", "2024-05-01 12:00:00"], await page.Locator(".player table tbody tr").First.Locator("td").AllInnerTextsAsync());
        await page.FillAsync("form[action$='clear-flag'] input[name=reason]", "false positive after a restore");
        await page.ClickAsync("form[action$='clear-flag'] button[type=submit]");
        Assert.Contains("cheater flag is cleared", await page.InnerTextAsync(".notice.ok"));
        var player = await server.PlayerAsync("flaggedPlayer01");
        Assert.False(player.Cheater);
        // Clearing the flag must leave the player's progress as it was.
        Assert.Equal(1234, player.Stat("TotalCurrency"));

        // The form takes a difference, not a new total: 1234 with -34 becomes 1200, and the audit
        // log shows both amounts.
        await page.FillAsync("input[name=delta]", "-34");
        await page.FillAsync("form[action$='adjust-currency'] input[name=reason]", "refund reversed");
        await page.ClickAsync("form[action$='adjust-currency'] button[type=submit]");
        Assert.Equal(1200, (await server.PlayerAsync("flaggedPlayer01")).Stat("TotalCurrency"));

        await page.GotoAsync("console/audit");
        string audit = await page.InnerTextAsync("table");
        Assert.Contains("false positive after a restore", audit);
        Assert.Contains("TotalCurrency 1234 -> 1200", audit);
        await page.GotoAsync("console/flagged");
        Assert.Contains("No player is flagged", await page.InnerTextAsync("main"));
    }

    /// <summary>
    /// The empty string stands for a form without the field, since the test then doesn't set it.
    /// The other row sends a token that the server didn't issue.
    /// </summary>
    [SkippableTheory]
    [InlineData("")]
    [InlineData("forged")]
    public async Task A_form_without_its_anti_forgery_token_changes_nothing(string token)
    {
        await using var server = await ConsoleHarness.StartAsync();
        await server.PutPlayerAsync("someone00000001", 10, cheater: true);
        await using var browser = await BrowserSession.StartOrSkipAsync(server.BaseAddress);
        await browser.SignInAsync(server.AdminKeyText);

        var form = browser.Context.APIRequest.CreateFormData();
        form.Set("uid", "someone00000001");
        form.Set("reason", "scripted");
        if (token.Length > 0)
            form.Set(ConsoleSessions.TokenField, token);
        // The context's request client shares the browser's cookies, so this POST is signed in and
        // has a uid and a reason. Only the token is left to explain the 403.
        var answer = await browser.Context.APIRequest.PostAsync("console/players/clear-flag", new APIRequestContextOptions { Form = form });
        Assert.Equal(403, answer.Status);
        Assert.Contains("anti-forgery", await answer.TextAsync());
        Assert.True((await server.PlayerAsync("someone00000001")).Cheater);
    }

    [SkippableFact]
    public async Task Of_two_operators_saving_over_the_same_version_the_second_is_refused_and_overwrites_nothing()
    {
        await using var server = await ConsoleHarness.StartAsync();
        await using var browser = await BrowserSession.StartOrSkipAsync(server.BaseAddress);
        await browser.SignInAsync(server.AdminKeyText);
        // A second page in the same context shares the session cookie, so both operators here work
        // under one sign-in and differ only in what they save.
        var other = await browser.Context.NewPageAsync();
        const string input = "input[name='v:ExtraSpace.ShowPerLevel']";
        // Both previews must be open before either is saved. Taking one page through to the end
        // first would give the second the new version, and there would be no conflict.
        foreach (var (page, value) in new[] { (browser.Page, "2"), (other, "3") })
        {
            await page.GotoAsync("console/settings");
            await page.FillAsync(input, value);
            await page.ClickAsync($"form:has({input}) button[type=submit]");
            Assert.Equal("Preview", await page.InnerTextAsync("h1"));
        }

        await browser.Page.ClickAsync("form.actions button[type=submit]");
        // A click doesn't return a status, so the response is caught while the click runs. The
        // page saved first wrote 2, which must still be there at the end, not 3.
        var refused = await other.RunAndWaitForResponseAsync(() => other.ClickAsync("form.actions button[type=submit]"), r => r.Url.EndsWith("/console/settings/save"));
        Assert.Equal(412, refused.Status);
        Assert.Contains("has changed since you read it", await other.InnerTextAsync(".notice.error"));

        var key = new DocumentKey(DocumentKey.GameConfigCollection, SettingsDocument.GameSettings);
        var settings = GameSettings.FromJson(DocumentForms.ToJsonText(StoredFields.Read((await server.Store.GetAsync(key))!)))!;
        Assert.Equal(2, settings.ExtraSpace!.ShowPerLevel);
    }

    [SkippableFact]
    public async Task The_events_and_server_pages_show_the_stores_figures()
    {
        await using var server = await ConsoleHarness.StartAsync();
        var day = ConsoleHarness.Start;
        // Counted back from noon on 2024-05-01: the first two fall on that day, the third on 28
        // April and the last on 11 April. The default view thus has two days with events, and the
        // 30-day view has three.
        await server.Store.AddEventsAsync("u1", [
            new StoredEvent("1", "reach_25", "1", day.AddHours(-1)),
            new StoredEvent("2", "reach_25", "1", day.AddHours(-2)),
            new StoredEvent("3", "reach_50", "1", day.AddDays(-3)),
            new StoredEvent("4", "reach_50", "1", day.AddDays(-20)),
        ]);
        // These sign-ins go over HTTP because the server page shows request counts, which writing
        // to the store wouldn't raise.
        using (var http = new HttpClient { BaseAddress = server.BaseAddress })
            for (int i = 0; i < 3; i++)
                (await http.PostAsync("v1/auth/anonymous", null)).EnsureSuccessStatusCode();
        await using var browser = await BrowserSession.StartOrSkipAsync(server.BaseAddress);
        var page = browser.Page;
        await browser.SignInAsync(server.AdminKeyText);

        await page.GotoAsync("console/events");
        // One line for each event name, reach_25 and reach_50. The table has a column for each as
        // well, so the newest day reads 2 and 0.
        Assert.Equal(2, await page.Locator("svg.chart polyline").CountAsync());
        var today = page.Locator("tbody tr").First;
        Assert.Equal(["2024-05-01", "2", "0"], await today.Locator("td").AllInnerTextsAsync());
        Assert.Equal(2, await page.Locator("tbody tr").CountAsync());
        await page.ClickAsync("text=30 days");
        Assert.Equal(3, await page.Locator("tbody tr").CountAsync());

        await page.GotoAsync("console/server");
        Assert.Contains("ready", await page.InnerTextAsync(".facts"));
        var signIns = page.Locator("tbody tr", new PageLocatorOptions { HasText = "/v1/auth/anonymous" });
        // Route, method, status and count are compared. Any cells after the fourth are left
        // unchecked.
        Assert.Equal(["/v1/auth/anonymous", "POST", "200", "3"], (await signIns.Locator("td").AllInnerTextsAsync()).Take(4));
    }

    [SkippableFact]
    public async Task A_store_that_does_not_answer_gets_a_page_saying_so_and_the_console_recovers()
    {
        await using var server = await ConsoleHarness.StartAsync();
        await using var browser = await BrowserSession.StartOrSkipAsync(server.BaseAddress);
        var page = browser.Page;
        await browser.SignInAsync(server.AdminKeyText);

        string db = server.Directory.File("documents.db");
        // Open pooled connections could still read the moved file. Closing them and putting a
        // directory in its place makes the next query fail to open the database.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        File.Move(db, db + ".aside");
        Directory.CreateDirectory(db);
        var down = await page.GotoAsync("console/players?uid=someone");
        Assert.Equal(503, down!.Status);
        Assert.Contains("The store did not answer", await page.InnerTextAsync(".notice.error"));
        // The error page keeps the navigation, so the operator can still go to the Server page
        // while the store is down.
        Assert.Equal(1, await page.Locator("nav a").Filter(new LocatorFilterOptions { HasText = "Server" }).CountAsync());

        // The database is put back while the server runs, so the next page has to work without a
        // restart.
        Directory.Delete(db);
        File.Move(db + ".aside", db);
        var back = await page.GotoAsync("console/settings");
        Assert.Equal(200, back!.Status);
    }
}
