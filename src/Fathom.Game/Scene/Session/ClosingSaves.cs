using System.Diagnostics;
using Fathom.Engine;
using Fathom.Game.Data;

namespace Fathom.Game.Session;

/// <summary>
/// When the window closes, a save may still be on its way (the payout is saved as the boat parks). The frame loop
/// has stopped by then, so this pumps the scene's context itself until the save ends or the limit passes.
/// </summary>
public static class ClosingSaves
{
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(3);

    /// <summary>True when no save was left unfinished.</summary>
    public static bool WaitForLast(Scene scene, TimeSpan limit)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (Database.Instance is not { SavesInFlight: > 0 } database) return true;
        EngineLog.Log("Closing: waiting for the last save to reach the cloud.");
        var clock = Stopwatch.StartNew();
        while (database.SavesInFlight > 0 && clock.Elapsed < limit)
        {
            scene.Context.Pump();
            if (database.SavesInFlight > 0) Thread.Sleep(2);
        }
        if (database.SavesInFlight == 0) return true;
        EngineLog.LogWarning($"Closing: the last save did not reach the cloud within {limit.TotalSeconds:0.#} s; its progress is lost.");
        return false;
    }
}
