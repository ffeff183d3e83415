using Microsoft.AspNetCore.Http;

namespace Fathom.Server.Operator;

/// <summary>A page of a signed-in operator; the token is for the page's forms.</summary>
public delegate Task<IResult> ConsolePageHandler(string token);

/// <summary>A form posted by a signed-in operator with a valid token.</summary>
public delegate Task<IResult> ConsoleFormHandler(string token, IFormCollection form);

/// <summary>Lets a request through to a page only with a live session, and a form only with its anti-forgery token.</summary>
public static class ConsoleGuard
{
    public static async Task PageAsync(HttpContext context, ConsoleContext console, ConsolePageHandler page)
    {
        string? session = console.Sessions.Current(context);
        IResult result = session is null
            ? Results.Redirect("/console/login")
            : await StoreFaultsAsync(console, console.Sessions.FormToken(session), page.Invoke).ConfigureAwait(false);
        await result.ExecuteAsync(context).ConfigureAwait(false);
    }

    /// <summary>A page that asks the store's operator queries; a store that cannot answer them is said so on the page.</summary>
    public static Task QueryPageAsync(HttpContext context, ConsoleContext console, string title, string path,
        Func<Fathom.Cloud.Stores.IOperatorQueries, string, Task<IResult>> page) =>
        PageAsync(context, console, async token =>
        {
            try
            {
                return console.Store is Fathom.Cloud.Stores.IOperatorQueries queries
                    ? await page(queries, token).ConfigureAwait(false)
                    : ConsolePage.Render(title, Html.Notice("warn", $"The {console.Store.Kind} store cannot answer this."), token, path);
            }
            catch (NotSupportedException ex)
            {
                return ConsolePage.Render(title, Html.Notice("warn", ex.Message), token, path);
            }
        });

    public static async Task FormAsync(HttpContext context, ConsoleContext console, ConsoleFormHandler handle)
    {
        string? session = console.Sessions.Current(context);
        IResult result;
        if (session is null)
            result = Results.Redirect("/console/login");
        else if (!context.Request.HasFormContentType)
            result = Refused(console, "This address takes a form.");
        else
        {
            var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
            result = console.Sessions.FormTokenMatches(session, form[ConsoleSessions.TokenField])
                ? await StoreFaultsAsync(console, console.Sessions.FormToken(session), token => handle(token, form)).ConfigureAwait(false)
                : Refused(console, "The form's anti-forgery token is missing or wrong; nothing was changed. Reload the page and try again.");
        }
        await result.ExecuteAsync(context).ConfigureAwait(false);
    }

    /// <summary>After a change: back to the page that shows it, so a reload does not post again.</summary>
    public static IResult SeeOther(string location) => new SeeOtherResult(location);

    /// <summary>A store that does not answer gets a page saying so, not the API's JSON fault.</summary>
    private static async Task<IResult> StoreFaultsAsync(ConsoleContext console, string token, Func<string, Task<IResult>> handle)
    {
        try
        {
            return await handle(token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is System.Data.Common.DbException or TimeoutException)
        {
            console.Metrics.StoreErrors.Inc();
            console.Logger.LogStoreFault(ex.Message);
            return ConsolePage.Render("Store unavailable", Html.Notice("error",
                "The store did not answer, so this page could not be shown or the change could not be made. Try again; the Server page shows which part of the store is down."),
                token, "", StatusCodes.Status503ServiceUnavailable);
        }
    }

    private static IResult Refused(ConsoleContext console, string text)
    {
        console.Logger.LogRefusedForm();
        return ConsolePage.Render("Refused", Html.Notice("error", text), null, "", StatusCodes.Status403Forbidden);
    }

    private sealed class SeeOtherResult(string location) : IResult
    {
        public Task ExecuteAsync(HttpContext context)
        {
            context.Response.StatusCode = StatusCodes.Status303SeeOther;
            context.Response.Headers.Location = location;
            return Task.CompletedTask;
        }
    }
}
