using Fathom.Cloud.Client.Values;

namespace Fathom.Cloud.Tests.Client;

public enum Tier
{
    Tier0 = 0,
    Tier3 = 3,
}

public sealed class StatsRecord
{
    public int TotalCurrency;
    public int ReachLevel = 1;
    public int SpaceLevel { get; set; } = 1;
}

public sealed class ProgressRecord
{
    public int Count;
    public long Big;
    public float Ratio;
    public double Precise;
    public bool Cheater;
    public string? Name;
    public string? Missing = "kept";
    public DateTime LastTimestamp;
    public CloudTimestamp Claimed;
    public Tier Tier;
    public StatsRecord? Stats;
    public Dictionary<string, float>? Multipliers;
    public List<int>? Levels;
    public int[]? Scores;
}

/// <summary>Knows fewer members than were stored, and one more with a default of its own.</summary>
public sealed class PartialRecord
{
    public int Count;
    public int NotStored = 42;
    public StatsRecord? Stats { get; set; }
}

public sealed record PositionalRecord(int Count, string Name, double Ratio = 0.25);

/// <summary>Stands in for a game's own timestamp type.</summary>
public readonly record struct GameTime(long Seconds, int Nanos);

public sealed class GameTimeRecord
{
    public GameTime When;
}
