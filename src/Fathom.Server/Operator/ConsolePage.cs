/*
 * Wraps a page body in the console's common HTML and returns it as a result that writes itself to
 * the response. Render builds the whole document as a string, and PageResult later sends it with
 * the status and security headers. Pages for signed-in operators and refusals both come through
 * here; the form token decides which header they get.
 */
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Fathom.Server.Operator;

/// <summary>The console's page frame: header, navigation and sign-out, and the headers that keep it in its own tab.</summary>
public static class ConsolePage
{
    private static readonly (string Path, string Label)[] Sections =
    [
        ("/console/settings", "Settings"),
        ("/console/players", "Players"),
        ("/console/flagged", "Flagged"),
        ("/console/audit", "Audit log"),
        ("/console/events", "Events"),
        ("/console/server", "Server"),
    ];

    /// <summary>
    /// The title is escaped here but the body is inserted as it is, so callers must escape the
    /// values they put in it.
    /// </summary>
    public static IResult Render(string title, string body, string? token, string current, int status = StatusCodes.Status200OK)
    {
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append("<title>").Append(Html.E(title)).Append(" · Fathom console</title>")
            .Append("<link rel=\"stylesheet\" href=\"/console/style.css\"></head><body>")
            .Append("<header><span class=\"brand\">Fathom <small>operator console</small></span>");
        // A null token means no session to act for: the navigation and the sign-out form, which
        // needs the token, are left out.
        if (token is not null)
        {
            html.Append("<nav>");
            // The match is on the exact path, so an empty current path highlights no section.
            foreach (var (path, label) in Sections)
                html.Append("<a href=\"").Append(path).Append('"').Append(path == current ? " class=\"current\"" : "").Append('>').Append(label).Append("</a>");
            html.Append("</nav>").Append(Html.Form("/console/logout", token, "<button class=\"quiet\">Sign out</button>", "logout"));
        }
        html.Append("</header><main><h1>").Append(Html.E(title)).Append("</h1>").Append(body).Append("</main></body></html>");
        return new PageResult(html.ToString(), status);
    }

    private sealed class PageResult(string html, int status) : IResult
    {
        public Task ExecuteAsync(HttpContext context)
        {
            // Headers and status must be set before WriteAsync, which starts the response and
            // fixes them.
            var headers = context.Response.Headers;
            // Scripts and inline styles are blocked; only the console's own stylesheet, images and
            // form targets are allowed.
            headers.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
            headers.XFrameOptions = "DENY";
            headers["Referrer-Policy"] = "no-referrer";
            headers.XContentTypeOptions = "nosniff";
            context.Response.StatusCode = status;
            context.Response.ContentType = "text/html; charset=utf-8";
            return context.Response.WriteAsync(html, context.RequestAborted);
        }
    }
}
