using System.Text.Json;
using System.Text.Json.Serialization;

namespace Fathom.Game.Data;

/// <summary>
/// The JSON reader and writer of the plain records: public fields by their exact names, keys the record
/// does not know ignored, missing keys left at the new-record value.
/// </summary>
public static class RecordJson
{
    public static readonly JsonSerializerOptions Compact = Make(indented: false);
    public static readonly JsonSerializerOptions Indented = Make(indented: true);

    /// <summary>
    /// Builds the readers and writers of the records the start-up reads and logs. Made on first use they cost
    /// tens of milliseconds on the frame loop; a build calls this on another core beforehand (the options'
    /// cache is shared and safe to fill from any thread). <paramref name="settingsSample"/>, settings as the
    /// cloud holds them, reaches the readers of the lists and maps a new record leaves empty.
    /// </summary>
    public static void Prepare(string? settingsSample = null)
    {
        foreach (var options in new[] { Compact, Indented })
        {
            // A round trip of a new record reaches the nested records' readers too, which are made lazily.
            RoundTrip(new GameSettings(), options);
            RoundTrip(new UserData(), options);
            RoundTrip(new GameData(), options);
        }
        try
        {
            if (settingsSample != null && GameSettings.FromJson(settingsSample) is { } sample)
                sample.ToJson();
        }
        catch (JsonException)
        {
            // Only a warm-up: the cloud's own settings are checked where they are read.
        }
    }

    private static void RoundTrip<T>(T record, JsonSerializerOptions options) =>
        JsonSerializer.Deserialize<T>(JsonSerializer.Serialize(record, options), options);

    private static JsonSerializerOptions Make(bool indented) => new()
    {
        IncludeFields = true,
        WriteIndented = indented,
        PropertyNamingPolicy = null,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        NumberHandling = JsonNumberHandling.Strict,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };
}
