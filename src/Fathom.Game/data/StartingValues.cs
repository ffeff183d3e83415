namespace Fathom.Game.Data;

/// <summary>How the game reads a starting level of "Default Stats"; the operator console applies the same rule.</summary>
public static class StartingValues
{
    /// <summary>The levels a new player starts with.</summary>
    public static readonly IReadOnlyList<string> Names = ["ReachLevel", "SpaceLevel"];

    /// <summary>Missing gives 0, a fraction is rounded down, anything else is refused.</summary>
    public static int Read(IReadOnlyDictionary<string, object?> fields, string name)
    {
        if (!fields.TryGetValue(name, out var value) || value is null) return 0;
        return value switch
        {
            long whole when whole is >= int.MinValue and <= int.MaxValue => (int)whole,
            double d when double.IsFinite(d) && Math.Floor(d) is >= int.MinValue and <= int.MaxValue => (int)Math.Floor(d),
            _ => throw new FormatException($"{Database.DefaultStatsDocument}: {name} is not a 32-bit whole number ({value})"),
        };
    }
}
