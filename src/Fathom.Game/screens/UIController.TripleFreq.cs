using Fathom.Game.Data;
using Fathom.Game.Economy;

namespace Fathom.Game.Screens;

public sealed partial class UIController
{
    /// <summary>
    /// Whether this run's end may offer the triple: with TripleFreq above 1 only every TripleFreq-th run of the
    /// launch does, so watched triples stop deciding the early pace; otherwise every run.
    /// </summary>
    private static bool IsTripleRun(ResourceService? resources)
    {
        var freq = Database.GameSettings?.Advertising?.Freqs?.TripleFreq ?? 0;
        if (freq <= 1) return true;
        // This run is not counted until the return to the menu.
        var run = (long)(resources?.LevelsPlayed.Value ?? 0) + 1;
        return run % freq == 0;
    }
}
