namespace Fathom.Game.Data;

public sealed partial class GameSettings
{
    /// <summary>The depth milestones reported to attribution.</summary>
    public sealed class EventsData
    {
        /// <summary>Each key is a Reach level; the values are never read.</summary>
        public Dictionary<string, object?>? ReachEvents;

        /// <summary>The milestones ascending. A key that is not a whole number fails the whole call.</summary>
        public List<int> SortedReachEvents()
        {
            if (ReachEvents is null) return new List<int>();
            // Parse everything before sorting so that a bad key never yields a partial answer.
            var levels = ReachEvents.Keys.Select(k => LevelKey.Parse(k, "Events.ReachEvents")).ToList();
            return levels.OrderBy(l => l).ToList();
        }
    }
}
