namespace Fathom.Game.Data;

/// <summary>The six compared counters at one moment, kept apart from the record they came from.</summary>
public readonly record struct StatsSnapshot(int TotalCurrency, int ReachLevel, int SpaceLevel, int RvCount, int HighestReachEvent, int TotalSessions)
{
    /// <summary>The compared fields' names, in comparison order.</summary>
    public static readonly string[] FieldNames =
    {
        nameof(TotalCurrency), nameof(ReachLevel), nameof(SpaceLevel), nameof(RvCount), nameof(HighestReachEvent), nameof(TotalSessions),
    };

    public static StatsSnapshot Of(UserData.StatsData stats) =>
        new(stats.TotalCurrency, stats.ReachLevel, stats.SpaceLevel, stats.RvCount, stats.HighestReachEvent, stats.TotalSessions);

    public int this[int index] => index switch
    {
        0 => TotalCurrency,
        1 => ReachLevel,
        2 => SpaceLevel,
        3 => RvCount,
        4 => HighestReachEvent,
        5 => TotalSessions,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };
}
