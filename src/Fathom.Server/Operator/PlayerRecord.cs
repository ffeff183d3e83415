using Fathom.Cloud.Client.Values;

namespace Fathom.Server.Operator;

/// <summary>
/// Reads and edits a UserData document's values in place, so fields this server does not know are kept as
/// they are.
/// </summary>
public sealed class PlayerRecord(Dictionary<string, object?> fields)
{
    public Dictionary<string, object?> Fields { get; } = fields;

    public long Stat(string name) => Group("Stats")?.GetValueOrDefault(name) is long value ? value : 0;

    public bool Cheater => Group("Security")?.GetValueOrDefault("Cheater") is true;

    public DateTimeOffset? LastSave =>
        Group("Application")?.GetValueOrDefault("LastTimestamp") is CloudTimestamp t && t != CloudTimestamp.Zero ? t.ToDateTimeOffset() : null;

    public void ClearCheater() => GroupForWrite("Security")["Cheater"] = false;

    /// <summary>Adds to the saved currency, kept within the game's 32-bit range; answers the new amount.</summary>
    public long AdjustCurrency(long delta)
    {
        long now = Math.Clamp(Stat("TotalCurrency") + delta, 0, int.MaxValue);
        GroupForWrite("Stats")["TotalCurrency"] = now;
        return now;
    }

    private Dictionary<string, object?>? Group(string name) => Fields.GetValueOrDefault(name) as Dictionary<string, object?>;

    private Dictionary<string, object?> GroupForWrite(string name)
    {
        if (Group(name) is { } group)
            return group;
        var created = new Dictionary<string, object?>(StringComparer.Ordinal);
        Fields[name] = created;
        return created;
    }
}
