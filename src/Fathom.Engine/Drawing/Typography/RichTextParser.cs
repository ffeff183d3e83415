/*
 * Parse makes one pass over the text, gathering plain characters in a buffer and asking TryReadTag
 * at each '<' whether a whole tag starts there. A recognised tag or a newline first flushes the
 * buffer as a run in the colour on top of a stack, then adds its own run or changes the stack. A
 * refused tag costs one character: its '<' joins the buffer and the scan resumes right after it.
 * PlainText works from the same runs, so both agree on what counts as a tag.
 */
using System.Globalization;
using System.Text;

namespace Fathom.Engine.Drawing.Typography;

/// <summary>
/// Splits rich text into runs. Understood tags: &lt;sprite=N&gt; (also &lt;sprite index=N&gt;), &lt;color=#RRGGBB&gt;,
/// &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt; … &lt;/color&gt; (nestable) and &lt;br&gt;. Anything else that looks like a
/// tag (unknown, malformed, unclosed, a &lt;/color&gt; with nothing open) stays in the text as written.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// Furthest a '&gt;' may lie from its '&lt;', in characters; it bounds the look-ahead that a
    /// stray '&lt;' costs.
    /// </summary>
    private const int MaxTagLength = 64;

    /// <summary>
    /// The comparer ignores case, so "Red" and "RED" both match.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = new(0, 0, 1),
        ["yellow"] = new(1, 0.92f, 0.016f),
        ["orange"] = new(1, 0.5f, 0),
        ["purple"] = new(0.63f, 0.13f, 0.94f),
        ["cyan"] = Color.Cyan,
        ["magenta"] = new(1, 0, 1),
        ["grey"] = new(0.5f, 0.5f, 0.5f),
        ["gray"] = new(0.5f, 0.5f, 0.5f),
    };

    private enum TagKind { Sprite, ColorOpen, ColorClose, LineBreak }

    public static IReadOnlyList<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var colors = new Stack<Color>();
        var pending = new StringBuilder();

        // Reads the colour in force now, so it must run before a push or pop; otherwise the text
        // before a tag would take the colour after it. An empty buffer adds no run.
        void Flush()
        {
            if (pending.Length == 0) return;
            runs.Add(new TextRun(TextRunKind.Text, pending.ToString(), colors.Count > 0 ? colors.Peek() : null));
            pending.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            // Dropping '\r' makes "\r\n" count as one line break.
            if (ch == '\r') { i++; continue; }
            if (ch == '\n')
            {
                Flush();
                runs.Add(new TextRun(TextRunKind.LineBreak, "\n"));
                i++;
                continue;
            }
            if (ch == '<' && TryReadTag(text, i, out var end, out var kind, out var color, out var index)
                && !(kind == TagKind.ColorClose && colors.Count == 0))
            {
                Flush();
                switch (kind)
                {
                    case TagKind.Sprite: runs.Add(new TextRun(TextRunKind.Sprite, text[i..(end + 1)], null, index)); break;
                    case TagKind.ColorOpen: colors.Push(color); break;
                    case TagKind.ColorClose: colors.Pop(); break;
                    case TagKind.LineBreak: runs.Add(new TextRun(TextRunKind.LineBreak, "\n")); break;
                }
                i = end + 1;
                continue;
            }
            pending.Append(ch);
            i++;
        }
        // Emits the text after the last tag or newline; a colour still open applies to it.
        Flush();
        return runs;
    }

    /// <summary>The text with every understood tag removed (what a reader sees, icons left out).</summary>
    public static string PlainText(string? text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text))
            if (r.Kind == TextRunKind.Text) sb.Append(r.Text);
            else if (r.Kind == TextRunKind.LineBreak) sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// The out values mean something only when this returns true, since a refused tag may already
    /// have set some of them.
    /// </summary>
    private static bool TryReadTag(string text, int start, out int end, out TagKind kind, out Color color, out int index)
    {
        kind = default;
        color = default;
        index = -1;
        end = -1;
        for (var j = start + 1; j < text.Length && j - start <= MaxTagLength; j++)
        {
            // A second '<' ends the attempt, so in "a<b<br>" the first '<' stays text and the scan
            // still finds the line break.
            if (text[j] == '<' || text[j] == '\n') return false;
            if (text[j] == '>') { end = j; break; }
        }
        if (end < 0) return false;
        var body = text.AsSpan(start + 1, end - start - 1).Trim();
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { kind = TagKind.ColorClose; return true; }
        if (body.Equals("br", StringComparison.OrdinalIgnoreCase) || body.Equals("br/", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.LineBreak;
            return true;
        }
        if (TryValue(body, "color=", out var value))
        {
            kind = TagKind.ColorOpen;
            return TryColor(value, out color);
        }
        if (TryValue(body, "sprite=", out value) || TryValue(body, "sprite index=", out value))
        {
            kind = TagKind.Sprite;
            // NumberStyles.None takes digits only, no sign or spaces, so with the length check an
            // index lies between 0 and 9999.
            return value.Length is > 0 and <= 4
                && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out index);
        }
        return false;
    }

    private static bool TryValue(ReadOnlySpan<char> body, string prefix, out ReadOnlySpan<char> value)
    {
        value = default;
        if (!body.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return false;
        value = body[prefix.Length..].Trim();
        // Removes one pair of quotes, so color="red" reads as red; the length check keeps a lone
        // quote from being sliced as a pair.
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
        return true;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            // The digits are checked first so that FromHex only sees '#' with 6 or 8 hex digits;
            // "#FFF" is refused and its tag stays in the text.
            if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _))
                return false;
            color = Color.FromHex(value.ToString());
            return true;
        }
        return Named.TryGetValue(value.ToString(), out color);
    }
}
