using System.Text.Json;
using System.Text.Json.Serialization;

namespace Fathom.DevTools.Autoplay;

/// <summary>The session report's file form: a JSON array with one object per run, camel-case names.</summary>
public static class RunReportJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter() },
    };

    public static string ToJson(IReadOnlyList<RunReport> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        return JsonSerializer.Serialize(runs, Options);
    }

    public static IReadOnlyList<RunReport> Parse(string json) =>
        JsonSerializer.Deserialize<List<RunReport>>(json, Options) ?? throw new JsonException("the report is not a JSON array");

    /// <summary>Writes the report whole: next to the target first, then moved over it, so a reader never sees half a file.</summary>
    public static void Write(string path, IReadOnlyList<RunReport> runs)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, ToJson(runs) + Environment.NewLine);
        File.Move(temporary, path, overwrite: true);
    }
}
