using System.Globalization;
using System.Text;
using System.Text.Json;
using Fathom.Cloud.Client.Values;
using Fathom.Game.Data;

namespace Fathom.Server.Operator;

/// <summary>One editable value of a settings document: its dotted path, its form group and its value.</summary>
public sealed record SettingField(string Path, string Group, IReadOnlyList<string> Keys, object? Value);

/// <summary>One value an edit changes.</summary>
public sealed record SettingChange(string Path, string Before, string After);

/// <summary>
/// The GameConfig documents as forms: flattened to their values, edited from form text (each value keeps the
/// type it has unless the text cannot be one), and checked with the game's own reader and checks.
/// </summary>
public static class SettingsDocument
{
    public const string GameSettings = Database.GameSettingsDocument;
    public const string DefaultStats = Database.DefaultStatsDocument;
    public static readonly IReadOnlyList<string> Ids = [GameSettings, DefaultStats];

    public static IReadOnlyList<SettingField> Flatten(string id, IReadOnlyDictionary<string, object?> fields)
    {
        var flat = new List<SettingField>();
        foreach (var (name, value) in fields.OrderBy(f => f.Key, KeyOrder.Instance))
            Walk(flat, id == GameSettings ? name : "Starting levels", [name], value);
        return flat;
    }

    /// <summary>A copy of <paramref name="fields"/> with the edited values (by path) put in.</summary>
    public static Dictionary<string, object?> Apply(IReadOnlyDictionary<string, object?> fields, string id, IReadOnlyDictionary<string, string> edits)
    {
        var copy = TypedJson.ReadDocument(TypedJson.WriteDocument(fields));
        foreach (var field in Flatten(id, fields))
        {
            if (!edits.TryGetValue(field.Path, out string? text))
                continue;
            IDictionary<string, object?> parent = copy;
            foreach (string key in field.Keys.Take(field.Keys.Count - 1))
                parent = (IDictionary<string, object?>)parent[key]!;
            parent[field.Keys[^1]] = Parse(text, field.Value);
        }
        return copy;
    }

    /// <summary>What the game would find wrong when it reads the document, each naming its field; empty when nothing.</summary>
    public static List<string> Problems(string id, IReadOnlyDictionary<string, object?> fields)
    {
        var problems = new List<string>();
        if (id == DefaultStats)
        {
            foreach (string name in StartingValues.Names)
            {
                try
                {
                    StartingValues.Read(fields, name);
                }
                catch (FormatException)
                {
                    problems.Add($"{name}: the game needs a 32-bit whole number here");
                }
            }
            return problems;
        }
        Game.Data.GameSettings? settings;
        try
        {
            settings = Game.Data.GameSettings.FromJson(DocumentForms.ToJsonText(fields));
        }
        catch (JsonException ex)
        {
            string field = (ex.Path ?? "$").TrimStart('$').TrimStart('.');
            problems.Add($"{(field.Length == 0 ? "The document" : field)}: the game cannot read this value as the field's type");
            return problems;
        }
        if (settings is null)
            problems.Add("The document: the game reads it as empty");
        else
        {
            if (settings.Application is null)
                problems.Add("Application is missing");
            problems.AddRange(GameSettingsCheck.Problems(settings));
        }
        return problems;
    }

    public static List<SettingChange> Changes(string id, IReadOnlyDictionary<string, object?> before, IReadOnlyDictionary<string, object?> after)
    {
        var old = Flatten(id, before).ToDictionary(f => f.Path, f => Show(f.Value), StringComparer.Ordinal);
        return Flatten(id, after)
            .Select(f => new SettingChange(f.Path, old.GetValueOrDefault(f.Path) ?? "", Show(f.Value)))
            .Where(c => c.Before != c.After || !old.ContainsKey(c.Path))
            .ToList();
    }

    public static string Show(object? value) => value switch
    {
        null => "",
        bool b => b ? "true" : "false",
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        CloudTimestamp t => t.ToDateTimeOffset().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>The fields in the form a hidden form value carries them, and back.</summary>
    public static string Encode(IReadOnlyDictionary<string, object?> fields) => Encoding.UTF8.GetString(TypedJson.WriteDocument(fields));

    public static Dictionary<string, object?> Decode(string text) => TypedJson.ReadDocument(Encoding.UTF8.GetBytes(text));

    /// <summary>Form text as a value of the type the field has; text that cannot be one stays text, which the game's reader then refuses.</summary>
    private static object? Parse(string text, object? current)
    {
        string t = text.Trim();
        switch (current)
        {
            case bool:
                return t switch { "true" => true, "false" => false, _ => text };
            case long or double:
                if (long.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long whole))
                    return whole;
                if (double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out double real) && double.IsFinite(real))
                    return real;
                return text;
            case CloudTimestamp:
                return DateTimeOffset.TryParse(t, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time)
                    ? CloudTimestamp.FromDateTimeOffset(time)
                    : text;
            default:
                return text;
        }
    }

    /// <summary>Level tables read best by level: whole-number keys by value, before the others by name.</summary>
    private sealed class KeyOrder : IComparer<string>
    {
        public static readonly KeyOrder Instance = new();

        public int Compare(string? x, string? y)
        {
            bool xn = long.TryParse(x, NumberStyles.None, CultureInfo.InvariantCulture, out long a);
            bool yn = long.TryParse(y, NumberStyles.None, CultureInfo.InvariantCulture, out long b);
            return xn && yn ? a.CompareTo(b) : xn != yn ? (xn ? -1 : 1) : string.CompareOrdinal(x, y);
        }
    }

    private static void Walk(List<SettingField> flat, string group, List<string> keys, object? value)
    {
        if (value is IReadOnlyDictionary<string, object?> map)
        {
            foreach (var (name, inner) in map.OrderBy(f => f.Key, KeyOrder.Instance))
                Walk(flat, group, [.. keys, name], inner);
            return;
        }
        // Lists are shown as they are but not edited here.
        if (value is IReadOnlyList<object?>)
            return;
        flat.Add(new SettingField(string.Join('.', keys), group, keys, value));
    }
}
