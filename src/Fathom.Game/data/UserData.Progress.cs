namespace Fathom.Game.Data;

public sealed partial class UserData
{
    /// <summary>
    /// The fish log, the records and the goals. None of it is compared with the cloud: a goal's reward reaches
    /// <see cref="StatsData.TotalCurrency"/> through the save like any payout, in the same write as its claim.
    /// </summary>
    public sealed class ProgressData
    {
        /// <summary>Catches by item type name ("Tier0" is the obstacle); a type never caught is absent.</summary>
        public Dictionary<string, CatchLogData>? Catches = new();
        public RecordsData? Records = new();
        /// <summary>The goals on offer, at most three.</summary>
        public List<GoalData>? Goals = new();
        /// <summary>Goals ever drawn: where the next draw starts in the goal table.</summary>
        public int GoalsDrawn;
        public int GoalsClaimed;
    }

    public sealed class CatchLogData
    {
        public int Count;
        /// <summary>Whole metres below the surface.</summary>
        public int DeepestCatch;
        public Timestamp FirstCaught;
    }

    /// <summary>Bests only rise and totals only grow.</summary>
    public sealed class RecordsData
    {
        public int DeepestDive;
        public int BiggestPayout;
        public int MostFishInRun;
        public int RunsPlayed;
        public int FishCaught;
    }

    public sealed class GoalData
    {
        /// <summary>The goal table's kind by name; a kind this build does not know is replaced.</summary>
        public string? Kind = "";
        /// <summary>The item type a catch goal counts, by number.</summary>
        public int Tier;
        public int Target;
        public int Reward;
        public int Progress;
    }
}
