using System.Text.Json.Nodes;
using Fathom.Cloud.Client.Documents;
using Fathom.Game.Configs;
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.Economy;

/// <summary>
/// A real embedded cloud server and a launched scene on it, for the rewards that save: every check reads the
/// stored document back, not only the in-memory record.
/// </summary>
internal sealed class CloudRig : IAsyncDisposable
{
    public readonly TestCloud Cloud;
    public readonly DataScene Scene;
    public readonly List<string> Raised = new();

    private CloudRig(TestCloud cloud, DataScene scene)
    {
        Cloud = cloud;
        Scene = scene;
        var r = EventService.Resource;
        r.OnEndCurrencyChanged.Subscribe(_ => Raised.Add("EndCurrencyChanged"));
        r.OnMenuResourceChanged.Subscribe(_ => Raised.Add("MenuResourceChanged"));
        r.OnNoEnemiesReceived.Subscribe(_ => Raised.Add("NoEnemiesReceived"));
        EventService.UI.OnToggleInsufficient.Subscribe(_ => Raised.Add("ToggleInsufficient"));
    }

    public static async Task<CloudRig> Launch(ResourceEvaluationConfig? config = null, Action<JsonObject>? settings = null)
    {
        var clock = new VirtualTimeProvider(DataScene.Start);
        var cloud = await TestCloud.StartAsync(clock, settings);
        var scene = new DataScene(cloud.Configure, clock: clock);
        scene.Resources._resourceEvaluationConfig = config ?? Tuning.Defaults();
        await scene.Launch();
        Assert.True(scene.Db.IsReady, scene.Db.StartupFailure);
        return new CloudRig(cloud, scene);
    }

    public string UserId => Scene.Db.UserId!;

    /// <summary>Puts the stats into the stored document and loads it, so that memory and cloud agree on them.</summary>
    public async Task SetStats(Action<UserData.StatsData> change)
    {
        var data = Database.UserData!.Copy();
        change(data.Stats!);
        await CloudDatabase.DefaultInstance.Document(Database.UserDataCollection, UserId).SetAsync(DocumentForms.ToFields(data));
        await Scene.Run(() => Scene.Db.LoadUserData());
        Assert.Equal(StatsSnapshot.Of(data.Stats!), StatsSnapshot.Of(Database.UserData!.Stats!));
    }

    /// <summary>Raises the event inside the scene, as its raiser would, and steps until the follow-up event arrives.</summary>
    public void RaiseAndWait(Action<Component> raise, string followUp)
    {
        var before = Raised.Count(r => r == followUp);
        Scene.F.Scene.Context.Post(_ => raise(Scene.Resources), null);
        Scene.StepUntil(() => Raised.Count(r => r == followUp) > before, followUp);
    }

    public Task<UserData> Stored() => TestCloud.ReadUserData(UserId);

    /// <summary>The stored document's counters, checked to be the ones memory holds too.</summary>
    public async Task<StatsSnapshot> StoredStats()
    {
        var stored = StatsSnapshot.Of((await Stored()).Stats!);
        Assert.Equal(stored, StatsSnapshot.Of(Database.UserData!.Stats!));
        return stored;
    }

    public async ValueTask DisposeAsync()
    {
        Scene.Dispose();
        await Cloud.DisposeAsync();
    }
}
