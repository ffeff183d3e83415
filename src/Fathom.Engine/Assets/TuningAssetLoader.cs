/*
 * Turns JSON text into a tuning record or throws a TuningAssetException. Load reads the file and
 * hands the text to Parse, which deserializes it with the strict options and then lets a record
 * that implements ITuningAsset check its own values. FieldOf and Describe shorten the serializer's
 * errors to a field and a reason.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Fathom.Engine.Assets;

/// <summary>
/// Loads designer tuning records from JSON. Unknown keys, wrong types, nulls and values the record
/// refuses are all errors that name the file and the field; nothing half-loaded is returned.
/// </summary>
public static class TuningAssetLoader
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        NumberHandling = JsonNumberHandling.Strict,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false), new ColorJsonConverter() },
        WriteIndented = true,
    };

    public static T Load<T>(string path) where T : class
    {
        // Errors carry the bare file name, not the directory.
        var file = Path.GetFileName(path);
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TuningAssetException(file, "(file)", $"cannot be read: {e.Message}");
        }
        return Parse<T>(json, file);
    }

    public static T Parse<T>(string json, string file) where T : class
    {
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException e)
        {
            throw new TuningAssetException(file, FieldOf(e.Path), Describe(e));
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            throw new TuningAssetException(file, "(document)", e.Message);
        }
        // The JSON text "null" deserializes without an exception, so it is refused here.
        if (value is null) throw new TuningAssetException(file, "(document)", "is null");
        if (value is ITuningAsset asset)
        {
            var check = new AssetValidator(file);
            asset.Validate(check);
            if (check.Problems.Count > 0)
            {
                // Only the first problem is reported; later ones appear once it has been
                // corrected.
                var (field, problem) = check.Problems[0];
                throw new TuningAssetException(file, field, problem);
            }
        }
        return value;
    }

    /// <summary>
    /// "$.Entries[1].Base" becomes "Entries[1].Base", and "$[2].Base" becomes "[2].Base". An empty
    /// path or a bare "$" means the document as a whole.
    /// </summary>
    private static string FieldOf(string? path) =>
        string.IsNullOrEmpty(path) || path == "$" ? "(document)" : path.StartsWith("$.") ? path[2..] : path.TrimStart('$');

    private static string Describe(JsonException e)
    {
        var msg = e.Message;
        // The serializer's text repeats the path and position; keep the reason.
        var cut = msg.IndexOf(" Path:", StringComparison.Ordinal);
        // IndexOf gives -1 when the message has no path part, as with ColorJsonConverter's own
        // messages, and the text is then kept whole.
        return "is invalid: " + (cut > 0 ? msg[..cut] : msg);
    }
}
