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

    public static readonly StatsSnapshot Zero = default;

    // Offsets wrap like the counters themselves, so adding back what was taken away always restores the value.
    public StatsSnapshot Plus(StatsSnapshot o) => unchecked(new(TotalCurrency + o.TotalCurrency, ReachLevel + o.ReachLevel,
        SpaceLevel + o.SpaceLevel, RvCount + o.RvCount, HighestReachEvent + o.HighestReachEvent, TotalSessions + o.TotalSessions));

    public StatsSnapshot Minus(StatsSnapshot o) => unchecked(new(TotalCurrency - o.TotalCurrency, ReachLevel - o.ReachLevel,
        SpaceLevel - o.SpaceLevel, RvCount - o.RvCount, HighestReachEvent - o.HighestReachEvent, TotalSessions - o.TotalSessions));
}
