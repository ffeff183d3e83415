/*
 * Builds HTML fragments as strings for the console's pages to join. Plain text is encoded on its
 * way in, while parameters that are already markup or class names (a form's body, a table's cells,
 * a notice's kind) go in as they are, so callers encode any outside text they put there.
 */
using System.Net;
using System.Text;

namespace Fathom.Server.Operator;

/// <summary>Builds the console's HTML; every outside text goes through <see cref="E"/>.</summary>
public static class Html
{
    public static string E(string? text) => WebUtility.HtmlEncode(text ?? "");

    public static string Hidden(string name, string value) => $"<input type=\"hidden\" name=\"{E(name)}\" value=\"{E(value)}\">";

    /// <summary>A POST form to <paramref name="action"/> carrying the session's anti-forgery token.</summary>
    public static string Form(string action, string token, string body, string cssClass = "card") =>
        $"<form method=\"post\" action=\"{E(action)}\" class=\"{cssClass}\">{Hidden(ConsoleSessions.TokenField, token)}{body}</form>";

    /// <summary>
    /// Headings are encoded here but cells are not, so that a cell can hold tags such as a code
    /// element.
    /// </summary>
    public static string Table(IEnumerable<string> headings, IEnumerable<IEnumerable<string>> rows)
    {
        var html = new StringBuilder("<table><thead><tr>");
        foreach (string h in headings)
            html.Append("<th>").Append(E(h)).Append("</th>");
        html.Append("</tr></thead><tbody>");
        foreach (var row in rows)
        {
            html.Append("<tr>");
            foreach (string cell in row)
                html.Append("<td>").Append(cell).Append("</td>");
            html.Append("</tr>");
        }
        return html.Append("</tbody></table>").ToString();
    }

    public static string Notice(string kind, string text) => $"<p class=\"notice {kind}\">{E(text)}</p>";
}
