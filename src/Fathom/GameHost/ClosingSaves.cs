using Fathom.Desktop.Engine;
using Fathom.Game.Data;
using Fathom.Engine.Core;
using Fathom.Engine.Logging;

namespace Fathom.Desktop.GameHost;

/// <summary>
/// When the window closes, a save may still be on its way (the payout is saved as the boat parks). The frame
/// loop has stopped by then, so the scene's context is drained here until the save ends or the limit passes.
/// </summary>
internal static class ClosingSaves
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(3);

    /// <summary>True when no save was left unfinished.</summary>
    public static bool WaitForLast(Scene scene)
    {
        if (Database.Instance is not { SavesInFlight: > 0 } database) return true;
        EngineLog.Log("Closing: waiting for the last save to reach the cloud.");
        if (ContextDrain.WaitUntil(scene.Context, () => database.SavesInFlight == 0, Limit)) return true;
        EngineLog.LogWarning($"Closing: the last save did not reach the cloud within {Limit.TotalSeconds:0} s; its progress is lost.");
        return false;
    }
}
