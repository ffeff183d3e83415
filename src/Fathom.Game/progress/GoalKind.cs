namespace Fathom.Game.Progress;

/// <summary>What a goal asks of the player.</summary>
public enum GoalKind
{
    /// <summary>Catch a number of fish of one tier.</summary>
    CatchTier,
    /// <summary>Catch a number of fish of any tier.</summary>
    CatchFish,
    /// <summary>Dive to a depth in metres.</summary>
    ReachDepth,
    /// <summary>Earn an amount in a single run.</summary>
    EarnInRun,
    /// <summary>Play a number of runs.</summary>
    PlayRuns,
}
