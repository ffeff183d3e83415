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
