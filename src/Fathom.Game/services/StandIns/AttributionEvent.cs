namespace Fathom.Game.Services.StandIns;

/// <summary>
/// One attribution event as queued and sent: an id of its own (the server keeps each id once), name, value,
/// time and the user it belongs to (null until someone is signed in; filled when it is sent).
/// </summary>
public sealed record AttributionEvent(string Id, string Name, string Value, DateTimeOffset Time, string? User)
{
    public const int MaxNameLength = 128;
    public const int MaxValueLength = 256;

    /// <summary>Why the server would refuse a name or value, or null.</summary>
    public static string? Problem(string? name, string? value)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || name.Any(char.IsControl))
            return $"an event name must be 1 to {MaxNameLength} characters without control characters, not '{name}'";
        if (value is null || value.Length > MaxValueLength || value.Any(char.IsControl))
            return $"an event value must be at most {MaxValueLength} characters without control characters";
        return null;
    }
}
