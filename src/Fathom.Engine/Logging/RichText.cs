/*
 * Strip deletes the known tags, while ToAnsi first replaces colour tags with escape codes and then
 * strips the rest. That order matters, because Strip's pattern matches colour tags too and would
 * remove them before they could be mapped.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Fathom.Engine.Logging;

/// <summary>Strips or maps the console's rich-text colour tags.</summary>
public static partial class RichText
{
    [GeneratedRegex(@"</?(color|b|i|size|sprite)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex TagRegex();

    [GeneratedRegex(@"<color=(#[0-9A-Fa-f]{6,8}|[a-z]+)>|</color>", RegexOptions.IgnoreCase)]
    private static partial Regex ColorRegex();

    public static string Strip(string text) => TagRegex().Replace(text, "");

    /// <summary>Turns colour tags into 24-bit ANSI colours; other tags are dropped.</summary>
    public static string ToAnsi(string text)
    {
        var sb = new StringBuilder();
        var mapped = ColorRegex().Replace(text, m =>
        {
            if (m.Value.StartsWith("</", StringComparison.Ordinal)) return "\u001b[0m";
            var c = NamedOrHex(m.Groups[1].Value);
            // Channels from 0 to 1 become whole numbers up to 255, cut off rather than rounded:
            // orange gives 255;165;0. An unknown name yields no code, so its tag vanishes.
            return c is { } col ? $"\u001b[38;2;{(int)(col.R * 255)};{(int)(col.G * 255)};{(int)(col.B * 255)}m" : "";
        });
        sb.Append(Strip(mapped));
        // A final reset keeps an unclosed colour from running into later console output.
        sb.Append("\u001b[0m");
        return sb.ToString();
    }

    private static Color? NamedOrHex(string v) => v.ToLowerInvariant() switch
    {
        "white" => Color.White,
        "red" => Color.Red,
        "green" => Color.Green,
        "yellow" => new Color(1, 1, 0),
        "cyan" => Color.Cyan,
        "orange" => new Color(1, 0.65f, 0),
        _ when v.StartsWith('#') => Color.FromHex(v),
        _ => null,
    };
}
