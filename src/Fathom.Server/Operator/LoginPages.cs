/*
 * Handles the way into the console and out of it. A sign-in post is checked in a fixed order:
 * content type, login token, lockout of the client, then the key, and only a matching key starts a
 * session. Each branch picks a result, which runs once at the end. Signing out goes through
 * ConsoleGuard.FormAsync like the console's other forms, then ends the session.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Fathom.Server.Operator;

/// <summary>Signing in with the admin key, and out again.</summary>
public static class LoginPages
{
    public static void Map(IEndpointRouteBuilder routes, ConsoleContext console)
    {
        routes.MapGet("/console", context => Respond(context, Results.Redirect("/console/settings")));
        routes.MapGet("/console/login", context =>
            Respond(context, console.Sessions.Current(context) is null ? Form(context, console, null, StatusCodes.Status200OK) : Results.Redirect("/console/settings")));
        routes.MapPost("/console/login", context => SignInAsync(context, console));
        routes.MapPost("/console/logout", context => SignOutAsync(context, console));
    }

    private static Task SignOutAsync(HttpContext context, ConsoleContext console) =>
        ConsoleGuard.FormAsync(context, console, (_, _) =>
        {
            ConsoleSessions.End(context);
            return Task.FromResult(ConsoleGuard.SeeOther("/console/login"));
        });

    private static async Task SignInAsync(HttpContext context, ConsoleContext console)
    {
        IResult result;
        // The limiter knows a client by this text, so people behind one address share its wrong
        // tries, and connections without an address share "unknown".
        string client = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        if (!context.Request.HasFormContentType)
            result = Form(context, console, "Sign in with the form.", StatusCodes.Status400BadRequest);
        else
        {
            var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
            // Comes before the limiter and the key, so a post refused here is not counted as a
            // wrong key.
            if (!console.Sessions.LoginTokenMatches(context, form[ConsoleSessions.TokenField]))
            {
                console.Logger.LogRefusedForm();
                result = Form(context, console, "The form's anti-forgery token is missing or wrong. Try again.", StatusCodes.Status403Forbidden);
            }
            else if (!console.SignIns.MayTry(client, out var retryAfter))
            {
                // The key has not been compared at this point: during a lockout even the right one
                // is refused.
                console.Logger.LogSignInLocked(client);
                console.Metrics.ConsoleSignIns.WithLabels("locked").Inc();
                // Both figures round up, since rounding down would invite a retry that is still
                // too early: 61.2 seconds left gives a header of 62 and a message of 2 min.
                context.Response.Headers.RetryAfter = Math.Ceiling(retryAfter.TotalSeconds).ToString(CultureInfo.InvariantCulture);
                result = Form(context, console, $"Too many wrong keys from this address; try again in {Math.Ceiling(retryAfter.TotalMinutes)} min.", StatusCodes.Status429TooManyRequests);
            }
            else if (console.AdminKey.Matches(form["key"].ToString().Trim()))
            {
                console.SignIns.Succeeded(client);
                console.Sessions.Start(context);
                console.Logger.LogSignedIn(client);
                console.Metrics.ConsoleSignIns.WithLabels("ok").Inc();
                result = ConsoleGuard.SeeOther("/console/settings");
            }
            else
            {
                console.SignIns.Failed(client);
                console.Logger.LogWrongKey(client);
                console.Metrics.ConsoleSignIns.WithLabels("wrong key").Inc();
                result = Form(context, console, "That is not the admin key.", StatusCodes.Status401Unauthorized);
            }
        }
        // Runs last because it writes the response, and a header such as Retry-After cannot be
        // added once the body has begun.
        await result.ExecuteAsync(context).ConfigureAwait(false);
    }

    /// <summary>
    /// Serves the first visit and the refusals alike, so a refused sign-in comes back as a form
    /// with a token, ready to post again. The typed key is not put back into it.
    /// </summary>
    private static IResult Form(HttpContext context, ConsoleContext console, string? problem, int status)
    {
        string token = console.Sessions.LoginToken(context);
        string body = (problem is null ? "" : Html.Notice("error", problem)) + $"""
            <form method="post" action="/console/login" class="card narrow">
              {Html.Hidden(ConsoleSessions.TokenField, token)}
              <label for="key">Admin key</label>
              <input id="key" name="key" type="password" autocomplete="current-password" required autofocus>
              <p class="hint">The key from the server's admin key file. It is checked, never shown or kept.</p>
              <button type="submit">Sign in</button>
            </form>
            """;
        return ConsolePage.Render("Sign in", body, null, "", status);
    }

    private static Task Respond(HttpContext context, IResult result) => result.ExecuteAsync(context);
}
