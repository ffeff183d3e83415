/*
 * Sets up the economy services in one scene and supplies small tuning and records for them. The
 * constructor adds the components, assigns their configs, activates the scene, puts the records
 * into Database and only then starts listening to events. A test raises events through
 * OnMainThread or starts async work through Run, which steps Host until the work ends, and then
 * reads Raised. Tuning fills in whatever the caller leaves out. The records and build settings are
 * static, so Dispose has to reset them before another scene is built.
 */
using System.Numerics;
using Fathom.Game.Configs;
using Fathom.Game.Data;
using Fathom.Game.Economy;
using Fathom.Game.Foundation;
using Fathom.Game.Gameplay;
using Fathom.Game.Services;
using Fathom.Game.Tests.Foundation;
using Fathom.Game.Tests.Services;

namespace Fathom.Game.Tests.Economy;

/// <summary>
/// A scene with the economy's components and in-memory records (no cloud): for everything that does not save.
/// Raised economy events are recorded by name in order.
/// </summary>
internal sealed class EconomyScene : IDisposable
{
    public readonly FoundationFixture F;
    public readonly ResourceService Resources;
    public readonly ExtraSpaceFeature? ExtraOrNone;
    public readonly BufferService Buffer;
    /// <summary>
    /// Tests raise events in this component's name, which lets Record tell them from events the
    /// services raise.
    /// </summary>
    public readonly Sender Sender;
    public readonly ScriptedAds Ads = new();
    public readonly HeadlessHost Host;
    /// <summary>
    /// Names in the order raised, some with values appended; it is not cleared between steps, so a
    /// test that wants only later events must clear it or count from a mark.
    /// </summary>
    public readonly List<string> Raised = new();

    /// <param name="timeUrl">Adds the network time service, asking this address (no connectivity monitor).</param>
    public EconomyScene(ResourceEvaluationConfig? config = null, UserData? user = null, GameSettings? settings = null,
        bool extraSpace = true, Uri? timeUrl = null)
    {
        F = new FoundationFixture();
        if (timeUrl != null)
        {
            // The address is in place before the service that uses it is added.
            // BuildSettings.Current is static and is put back in Dispose.
            BuildSettings.Current = new BuildSettings { TimeUrl = timeUrl.ToString() };
            F.Add<TimeApiService>("TimeApi");
        }
        F.Allocator.DebugServices.Add(new TolviDebugServices(ConfigType.Configs, new TolviDebugService(true, "Configs", new Color(1, 1, 0, 1))));
        F.Allocator.DebugServices.Add(new TolviDebugServices(ConfigType.Features, new TolviDebugService(true, "Features", new Color(1, 0, 1, 1))));
        Buffer = F.Add<BufferService>("Buffer");
        Resources = F.Add<ResourceService>("Resources");
        // Configs and the ad double are assigned before Activate, so the components already have
        // them when they wake.
        Resources._resourceEvaluationConfig = config ?? Tuning.Defaults();
        if (extraSpace) ExtraOrNone = F.Add<ExtraSpaceFeature>("ExtraSpace");
        F.Add<RewardedService>("Rewarded")._applovinSdk = Ads;
        Sender = F.Add<Sender>("Sender");
        F.Scene.Activate();
        // The records go in after activation, so code that runs during Activate sees whatever
        // Database held before.
        SetCurrent(settings ?? Tuning.Settings(), user ?? Tuning.User());
        // Subscribing last keeps events raised during activation out of Raised.
        Record();
        Host = new HeadlessHost(F.Scene, 0.1f);
    }

    public CapturingLogSink Log => F.Log;

    /// <summary>
    /// Fails with a clear message when the scene was built with extraSpace false, instead of
    /// handing out null.
    /// </summary>
    public ExtraSpaceFeature Extra => ExtraOrNone ?? throw new InvalidOperationException("this scene has no extra-space offer");

    /// <summary>The records the cloud database service would hold after start-up.</summary>
    public static void SetCurrent(GameSettings? settings, UserData? user)
    {
        // The properties are static, so SetValue gets no target object. Passing null for a record
        // clears it, which is how Dispose uses this method.
        typeof(Database).GetProperty(nameof(Database.GameSettings))!.SetValue(null, settings);
        typeof(Database).GetProperty(nameof(Database.UserData))!.SetValue(null, user);
    }

    /// <summary>Raises from inside the scene's main thread, as a component's handler would.</summary>
    public void OnMainThread(Action raise)
    {
        // The action runs at once on the calling thread, but with the scene's context current, so
        // an await inside it resumes when the scene pumps its context. The finally block restores
        // the test's own context even if the action throws; otherwise the test's later awaits
        // would wait for frames that nobody steps.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(F.Scene.Context);
        try { raise(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>Starts the work inside the scene and steps frames until it has ended.</summary>
    public async Task<T> Run<T>(Func<Task<T>> work)
    {
        // OnMainThread calls the lambda before it returns, so task is set by the time StepUntil
        // looks at it.
        Task<T>? task = null;
        OnMainThread(() => task = work());
        Host.StepUntil(() => task!.IsCompleted, 600, TimeSpan.FromSeconds(30), "the awaited work");
        // The task has ended here, so this await does not wait; it returns the result or rethrows
        // the exception the work ended with.
        return await task!;
    }

    /// <summary>
    /// The object is named Hook but tagged Player, so code that looks it up by tag has to use the
    /// latter.
    /// </summary>
    public SceneObject AddHook(float y)
    {
        var hook = F.Scene.CreateObject("Hook");
        hook.Tag = "Player";
        hook.Transform.Position = new Vector3(0, y, 0);
        return hook;
    }

    /// <summary>
    /// Sets only the type on the view and does not call Initialize, so the item has no patrol or
    /// other movement set up.
    /// </summary>
    public SceneObject AddItem(ItemType type, float y, Transform? parent = null)
    {
        var item = F.Scene.CreateObject($"{type}@{y}");
        item.Tag = "Item";
        item.AddComponent<ItemView>().ItemType = type;
        if (parent != null) item.Transform.SetParent(parent, keepWorld: false);
        // Set after parenting, because joining a parent with keepWorld false could shift a
        // position given earlier.
        item.Transform.Position = new Vector3(0, y, 0);
        return item;
    }

    // Only what the components raise: events the test raises itself through Sender are not outcomes.
    private void Record()
    {
        void Add(Component sender, string what)
        {
            // If a test raises OnEndCurrencyChanged as Sender, nothing is added; if Resources
            // raises it in response, EndCurrencyChanged is.
            if (sender != Sender) Raised.Add(what);
        }
        var r = EventService.Resource;
        r.OnLevelResourceChanged.Subscribe(c => Add(c, "LevelResourceChanged"));
        r.OnEndCurrencyChanged.Subscribe(c => Add(c, "EndCurrencyChanged"));
        // The type and value become part of the text, so a Tier1 item valued at 45 reads "Value
        // Tier1 45"; the fourth argument is ignored.
        r.OnCollectedItemValueProccessed.Subscribe((c, t, v, _) => Add(c, $"Value {t} {v}"));
        r.OnSpaceLimitReached.Subscribe(c => Add(c, "SpaceLimitReached"));
        r.OnMenuResourceChanged.Subscribe(c => Add(c, "MenuResourceChanged"));
        r.OnExtraSpaceReceived.Subscribe(c => Add(c, "ExtraSpaceReceived"));
        r.OnNoEnemiesReceived.Subscribe(c => Add(c, "NoEnemiesReceived"));
        EventService.UI.OnToggleInsufficient.Subscribe(c => Add(c, "ToggleInsufficient"));
        EventService.UI.OnShowExtraSpace.Subscribe(c => Add(c, "ShowExtraSpace"));
        EventService.UI.OnRewardedBtn.Subscribe((c, t) => Add(c, $"RewardedBtn {t}"));
        EventService.Ad.OnExtraSpaceDismissed.Subscribe(c => Add(c, "ExtraSpaceDismissed"));
    }

    public void Dispose()
    {
        // Static values outlive the scene, so they are reset here or the next test would start
        // with this one's records and time address.
        SetCurrent(null, null);
        BuildSettings.Current = new BuildSettings();
        F.Dispose();
    }
}

/// <summary>Small tuning and records for the economy's tests.</summary>
internal static class Tuning
{
    /// <summary>The record defaults (30, 10, 100) with a 1.5 multiplier for Tier1 and a curve walked one level a step.</summary>
    public static ResourceEvaluationConfig Defaults(
        upgradeEvaulationProperties? reach = null, upgradeEvaulationProperties? space = null, float tier1 = 1.5f) =>
        new(new[] { new ItemTypeEvaluationProperties { Type = ItemType.Tier1, Multiplier = tier1 } },
            new CollectedItemEvaluationProperties(),
            reach ?? Curve(100, 0, 1),
            space ?? Curve(100, 0, 1));

    /// <summary>
    /// Only these three properties are set; the others keep the defaults of the type.
    /// </summary>
    public static upgradeEvaulationProperties Curve(int baseCost, int baseLevel, int levelIncrement) =>
        new() { BaseCost = baseCost, BaseLevel = baseLevel, LevelIncrement = levelIncrement };

    /// <summary>
    /// Starts from the template and overwrites only what the economy tests depend on, so the
    /// template must contain each section touched here or this throws.
    /// </summary>
    public static GameSettings Settings(int freq = 1, float ratioCap = 0.5f, int showPerLevel = 1)
    {
        var s = GameSettings.Template();
        // The ad unit ids are the ones ScriptedAds defines, so a request made with these settings
        // names a unit the double knows.
        s.Advertising!.Rewarded!.ExtraSpace = ScriptedAds.ExtraSpaceUnit;
        s.Advertising.Rewarded.Penalty = ScriptedAds.PenaltyUnit;
        s.Multipliers!.Reach = new Dictionary<string, float> { ["1"] = 2f };
        s.Multipliers.Space = new Dictionary<string, float> { ["1"] = 2f };
        s.FreeGift!.CooldownMinutes = 240;
        s.FreeGift.RewardCap = 300;
        // Min and Max are equal, so the multiplier is 0.5 wherever between them it is taken, and a
        // gift's size can be predicted.
        s.FreeGift.RewardByReachCostMultiplier = new Dictionary<string, float> { ["Min"] = 0.5f, ["Max"] = 0.5f };
        s.ExtraSpace!.Freq = freq;
        s.ExtraSpace.LevelRatioCap = ratioCap;
        s.ExtraSpace.ShowPerLevel = showPerLevel;
        return s;
    }

    /// <summary>
    /// Builds a new record on each call, so a test can change its stats without affecting
    /// another's.
    /// </summary>
    public static UserData User(int totalCurrency = 0, int reach = 10, int space = 5)
    {
        var u = new UserData();
        u.Stats!.TotalCurrency = totalCurrency;
        u.Stats.ReachLevel = reach;
        u.Stats.SpaceLevel = space;
        return u;
    }
}
