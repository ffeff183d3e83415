using System.Text.Json;

namespace Fathom.Game.Data;

/// <summary>
/// One player's saved progress, the document "UserData" / the user's id. The current record is what the
/// game believes the cloud holds, so changes are made on a <see cref="Copy"/> handed to the save.
/// </summary>
public sealed partial class UserData
{
    public ApplicationData? Application = new();
    public SecurityData? Security = new();
    public StatsData? Stats = new();
    public TenjinData? Tenjin = new();
    public FeaturesData? Features = new();
    public ProgressData? Progress = new();

    /// <summary>A deep copy made through the record's JSON text form; an absent group stays absent.</summary>
    public UserData Copy() => FromJson(ToJson());

    /// <summary>Groups as objects in field order, timestamps as UTC text with seven fractional digits and Z.</summary>
    public string ToJson(bool indented = false) =>
        JsonSerializer.Serialize(this, indented ? RecordJson.Indented : RecordJson.Compact);

    public static UserData FromJson(string json) =>
        JsonSerializer.Deserialize<UserData>(json, RecordJson.Compact)
        ?? throw new JsonException("the user data text holds null");
}
