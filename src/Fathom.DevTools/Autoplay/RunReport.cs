namespace Fathom.DevTools.Autoplay;

/// <summary>
/// One run as the report shows it. An entry covers the time since the previous run ended: the menu visit before
/// the run (upgrades bought, a free gift) and the run itself up to its payout being saved.
/// </summary>
public sealed record RunReport
{
    /// <summary>1 for the session's first run.</summary>
    public required int Run { get; init; }
    /// <summary>The levels the run was played with (after the upgrades bought before it).</summary>
    public required int ReachLevel { get; init; }
    public required int SpaceLevel { get; init; }
    /// <summary>The deepest point the hook reached, in whole world units below the surface.</summary>
    public required int Depth { get; init; }
    /// <summary>Fish caught, by tier ("Tier1" to "Tier5"), every tier listed.</summary>
    public required IReadOnlyDictionary<string, int> Catches { get; init; }
    public required int ObstacleHits { get; init; }
    /// <summary>The currency the run paid into the saved total, a tripled payout included.</summary>
    public required int Payout { get; init; }
    /// <summary>Upgrades bought in the menu before the run, in order ("Reach", "Space").</summary>
    public required IReadOnlyList<string> UpgradesBought { get; init; }
    /// <summary>Offers put on screen and offers whose reward was earned, by offer ("Revive", "Triple" ...), every offer listed.</summary>
    public required IReadOnlyDictionary<string, int> OffersShown { get; init; }
    public required IReadOnlyDictionary<string, int> OffersTaken { get; init; }
    /// <summary>The saved total when the run started, and once its payout was saved.</summary>
    public required int TotalCurrencyBefore { get; init; }
    public required int TotalCurrencyAfter { get; init; }
    /// <summary>Goals claimed in the menu before the run.</summary>
    public int GoalsClaimed { get; init; }
    /// <summary>The bests the run beat ("DeepestDive", "BiggestPayout", "MostFishInRun").</summary>
    public IReadOnlyList<string> RecordsBeaten { get; init; } = [];
    /// <summary>Frame time the entry covers (from the previous return to the menu to this one), ads included.</summary>
    public required double Seconds { get; init; }
    /// <summary>Game time from the drop to the level's end, ads excluded.</summary>
    public required double PlaySeconds { get; init; }
    /// <summary>The hook's least and greatest x while the level ran, world units.</summary>
    public required float LeastX { get; init; }
    public required float GreatestX { get; init; }
    public required RunEnding Ending { get; init; }
    /// <summary>Interstitials shown at the end of the run.</summary>
    public required int Interstitials { get; init; }
}

/// <summary>What ended a run: the hook filled, a mine hit it, or it rose out at the top.</summary>
public enum RunEnding
{
    Top,
    FullHook,
    Mine,
}
