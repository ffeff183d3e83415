using Fathom.Game.Data;
using Fathom.Game.Services.Sdk;

namespace Fathom.Game.Session;

/// <summary>With --debug: F1 marks a cheater, F2 grants currency, F3 resets the data, F4 writes the settings template,
/// F5 shows the starting values, F6 opens the mediation debugger.</summary>
public sealed class DebugKeys : Component
{
    public IApplovinSdk? _applovinSdk;

    protected override void Update()
    {
        var db = Database.Instance;
        if (db == null) return;
        if (Input.GetKeyDown(Key.F1)) db.MarkAsCheat();
        if (Input.GetKeyDown(Key.F2)) db.Add100Mil();
        if (Input.GetKeyDown(Key.F3)) db.ResetData();
        if (Input.GetKeyDown(Key.F4)) db.UpdateFirestoreDocument();
        if (Input.GetKeyDown(Key.F5)) db.ShowFirestoreDocument();
        if (Input.GetKeyDown(Key.F6)) _applovinSdk?.ShowMediationDebugger();
    }
}
