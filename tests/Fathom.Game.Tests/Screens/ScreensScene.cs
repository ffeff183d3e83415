/*
 * Builds a complete, steppable game scene for the screen tests and undoes its process-wide changes
 * afterwards. The constructor first redirects the statics (culture, data path, URL opener, clock,
 * log), then adds the services, optional player and layout, and last activates the scene and wraps
 * it in a host. Without a cloud action the records are set in memory at once; with one, the test
 * must call Launch to load them. StartContent then raises the start-up events, after which tests
 * press buttons, step frames and read the journal. The scene must be disposed, or the next test
 * inherits its statics.
 */
using System.Globalization;
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Art;
using Fathom.Game.Data;
using Fathom.Game.Economy;
using Fathom.Game.Foundation;
using Fathom.Game.Gameplay;
using Fathom.Game.Screens.Layout;
using Fathom.Game.Presentation;
using Fathom.Game.Screens;
using Fathom.Game.Services;
using Fathom.Game.Tests.Economy;
using Fathom.Game.Tests.Foundation;
using Fathom.Game.Tests.Services;

namespace Fathom.Game.Tests.Screens;

/// <summary>
/// The screens as the game builds them, over the real economy, level, rewarded-ad service and busy overlay,
/// stepped at 1/64 s (so meter times are exact) on a virtual clock, in an English culture, with a scratch data
/// directory. Optionally the real hook and the real cloud database on a loopback server.
/// </summary>
internal sealed class ScreensScene : IDisposable
{
    /// <summary>
    /// 1/64 is a power of two, so a float holds it exactly and sums of frames don't drift: 96
    /// frames are exactly 1.5 s.
    /// </summary>
    public const float Dt = 1f / 64f;
    public static readonly DateTimeOffset Start = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// Built on first use and then shared by the scenes of the test process, so the art is
    /// generated once; the layout builder and Draw must use the same atlas.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> SharedAtlas = new(() => ArtLibrary.Build().Register(new TextureRegistry()));

    public readonly Scene Scene;
    public readonly HeadlessHost Host;
    public readonly VirtualTimeProvider Clock;
    public readonly CapturingLogSink Log = new();
    public readonly ScreenLayout Layout;
    public readonly BufferService Buffer;
    public readonly ResourceService Resources;
    public readonly ExtraSpaceFeature Extra;
    public readonly RewardedService Rewarded;
    public readonly ScriptedAds Ads = new();
    public readonly LevelController Level;
    public readonly Sender Sender;
    public readonly RecordingUrlOpener Urls = new();
    public readonly ScreenJournal Journal;
    public readonly PlayerController? Player;
    public readonly PlayerView? Hook;
    public readonly Database? Db;
    public readonly ConnectionService? Connection;

    /// <summary>
    /// The random suffix gives each scene its own directory, so one test's saved data can't reach
    /// another.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "fathom-screens-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so these three fields hold the values
    /// from before the redirects below.
    /// </summary>
    private readonly string _previousDataDir = AppPlatform.PersistentDataPath;
    private readonly CultureInfo _previousCulture = CultureInfo.CurrentCulture;
    private readonly IUrlOpener _previousOpener = AppPlatform.UrlOpener;

    /// <param name="cloud">Points the game at a cloud server (then call <see cref="Launch"/>); without it the records are set in memory.</param>
    public ScreensScene(GameSettings? settings = null, UserData? user = null, GameData? prefs = null, bool player = false,
        Action? cloud = null, string culture = "en-US", VirtualTimeProvider? clock = null)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        Directory.CreateDirectory(_dataDir);
        AppPlatform.PersistentDataPath = _dataDir;
        AppPlatform.UrlOpener = Urls;
        // Clears the statics before anything subscribes; later in the constructor it would come
        // after the journal and services had been set up.
        GameStatics.ResetAll();
        EngineLog.AddSink(Log);
        Clock = clock ?? new VirtualTimeProvider(Start);
        EngineClock.TimeProvider = Clock;
        // Runs after the reset and before any service exists, so the services are created with the
        // cloud settings already in place.
        cloud?.Invoke();
        // Written before activation, so components find the preferences when they start. The
        // default turns the tutorial off.
        SaveSystem.Save(prefs ?? new GameData { showTutorial = false });

        Scene = new Scene();
        var allocator = new ServiceAllocator { _tolviDebugConfig = new TolviDebugConfig(true, true, true, true, true) };
        foreach (var channel in Enum.GetValues<ConfigType>())
            allocator.DebugServices.Add(new TolviDebugServices(channel, new TolviDebugService(true, channel.ToString(), Color.White)));
        Scene.CreateObject("ServiceAllocator").AddComponent(allocator);
        Buffer = Add<BufferService>("Buffer");
        // Without a cloud action Connection and Db stay null, and Launch can't be used.
        if (cloud != null)
        {
            Connection = Add<ConnectionService>("Connection");
            Connection._ConnectionSettingsConfig = new ConnectionSettingsConfig { RetryProp = new RetryProperties() };
            Add<TimeApiService>("TimeApi");
            Db = Add<Database>("Database");
        }
        Resources = Add<ResourceService>("Resources");
        Resources._resourceEvaluationConfig = Tuning.Defaults();
        Extra = Add<ExtraSpaceFeature>("ExtraSpaceFeature");
        Rewarded = Add<RewardedService>("Rewarded");
        Rewarded._applovinSdk = Ads;
        Level = Add<LevelController>("LevelController");
        Sender = Add<Sender>("Startup");

        ITextComponent? bobberText = null;
        if (player)
        {
            (Player, Hook, bobberText) = AddPlayer();
        }
        // Without a player the bobber text is null, and the layout is built without it.
        Layout = ScreenLayoutBuilder.Build(Scene, SharedAtlas.Value, bobberText);
        Layout.WireBuffer(Buffer);
        // Subscribes before activation, so events raised while components start are in the
        // journal.
        Journal = new ScreenJournal();
        Scene.Activate();
        // With a cloud action the settings and user arguments are not used, since the records then
        // come from the database.
        if (cloud == null) SetRecords(settings ?? Settings(), user ?? User());
        Host = new HeadlessHost(Scene, Dt, Clock);
    }

    public UIController Ui => Layout.Controller;
    public UIElementMediator E => Layout.Elements;
    public UIView View => Layout.View;

    /// <summary>Starts the cloud database as start-up does (connection, sign-in, settings, user data).</summary>
    public void Launch()
    {
        Task? work = null;
        // Posting to the scene's context makes the work start when the host steps, and lets its
        // awaits resume on the scene's thread. Until then work is null, which the condition below
        // treats as not finished.
        Scene.Context.Post(_ => work = LaunchDatabase(), null);
        Host.StepUntil(() => work is { IsCompleted: true }, 4000, TimeSpan.FromSeconds(60), "the cloud start-up");
        // A faulted start-up is rethrown here, so the test shows the cause and not just a database
        // that isn't ready.
        if (work!.IsFaulted) throw work.Exception!;
        Assert.True(Db!.IsReady, Db.StartupFailure);
    }

    private async Task LaunchDatabase()
    {
        // Initialize must wait for the connection, as the database loads over it.
        await Connection!.WaitForConnection();
        await Db!.Initialize();
    }

    /// <summary>What start-up does once every service is up: the ads service starts, then the game content.</summary>
    public void StartContent()
    {
        OnMainThread(() =>
        {
            // The ads event comes first, so its handlers have run when the content starts.
            EventService.Ad.OnApplovinInitialized.Raise(Sender);
            EventService.Application.OnGameContentStart.Raise(Sender);
        });
        // One frame lets work that the handlers queued run before the test continues.
        Host.Step();
    }

    public T Add<T>(string name) where T : Component, new() => Scene.CreateObject(name).AddComponent<T>();

    /// <summary>Raises from inside the scene's main thread, as a component's handler would.</summary>
    public void OnMainThread(Action raise)
    {
        // With the scene's context current, an await inside a handler resumes on the scene's
        // thread. The finally block restores the old context even when a handler throws.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Scene.Context);
        try { raise(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    public void Press(string name) => UiTestDriver.Press(Scene, Host, name);

    public void Frames(int n) => Host.StepFrames(n);

    /// <summary>
    /// The default limit of 2000 frames is 31.25 s of game time.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, int maxFrames = 2000) =>
        Host.StepUntil(condition, maxFrames, TimeSpan.FromSeconds(60), what);

    public static bool Shown(Canvas? canvas) => canvas!.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Reads just the raycaster, so a hidden canvas can still count as touchable; pair it with
    /// Shown when both matter.
    /// </summary>
    public static bool Touchable(Canvas? canvas) => canvas!.Raycaster!.Enabled;

    public void Ready(params RewardedType[] types)
    {
        // Needs the game settings to be loaded, so in a cloud scene call it after Launch.
        var units = Database.GameSettings!.Advertising!.Rewarded!;
        foreach (var t in types) Ads.Ready.Add(UnitOf(units, t));
    }

    /// <summary>
    /// Any type without its own arm, ExtraSpace included, gets the ExtraSpace unit.
    /// </summary>
    public static string UnitOf(GameSettings.RewardedAdUnits units, RewardedType type) => type switch
    {
        RewardedType.NoEnemies => units.NoEnemies!,
        RewardedType.Revive => units.Revive!,
        RewardedType.Triple => units.Triple!,
        RewardedType.Penalty => units.Penalty!,
        RewardedType.FreeGift => units.FreeGift!,
        _ => units.ExtraSpace!,
    };

    /// <summary>Draws the scene's current frame.</summary>
    public RecordingRenderer Draw()
    {
        var renderer = new RecordingRenderer();
        new FrameBuilder(inlineSprites: ArtAtlas.InlineSheet(SharedAtlas.Value)).Draw(Scene, renderer);
        return renderer;
    }

    public static void SetRecords(GameSettings? settings, UserData? user) => EconomyScene.SetCurrent(settings, user);

    /// <summary>Every reward has its own unit; no-obstacle offers before every run but the first.</summary>
    public static GameSettings Settings(int noEnemiesFreq = 1, int minimalVersion = 1, bool allowPenalties = true)
    {
        var s = Tuning.Settings();
        // Distinct ids let a test tell which reward was asked for. Penalty and ExtraSpace keep the
        // ids that Tuning gives them.
        var units = s.Advertising!.Rewarded!;
        units.NoEnemies = "rv-no-enemies";
        units.Revive = "rv-revive";
        units.Triple = "rv-triple";
        units.FreeGift = "rv-free-gift";
        s.Advertising.Freqs!.NoEnemiesFreq = noEnemiesFreq;
        s.Application!.MinimalVersion = minimalVersion;
        s.Security!.AllowPenalties = allowPenalties;
        return s;
    }

    /// <summary>
    /// The default version 1 equals the default minimalVersion in Settings, so the two defaults
    /// agree; pass a higher minimalVersion to make the user's version too old.
    /// </summary>
    public static UserData User(int totalCurrency = 1250, int reach = 10, int space = 5, bool cheater = false, int version = 1)
    {
        var u = Tuning.User(totalCurrency, reach, space);
        u.Security!.Cheater = cheater;
        u.Application!.CurrentVersion = version;
        return u;
    }

    private (PlayerController, PlayerView, ITextComponent) AddPlayer()
    {
        // Runs before the scene is activated, so the controller's references are set by hand
        // before its components start. The tag is how ExtraSpaceFeature names the player, and the
        // hook's collider begins disabled.
        var hookObj = Scene.CreateObject("Hook");
        hookObj.Tag = ExtraSpaceFeature.PlayerTag;
        hookObj.Transform.Position = new Vector3(0, 0.6f, 0);
        var hook = hookObj.AddComponent<PlayerView>();
        hookObj.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic });
        hookObj.AddComponent(new CircleCollider2D { Radius = 0.25f, Enabled = false });
        var bobberObj = Scene.CreateObject("Bobber");
        var text = bobberObj.AddComponent<TextMesh>();
        var bobber = bobberObj.AddComponent<BobberView>();
        bobber._spaceText = text;
        // The bobber starts hidden, yet its text already exists and is returned for the layout to
        // use.
        bobberObj.SetActive(false);
        var controller = Scene.CreateObject("PlayerController").AddComponent<PlayerController>();
        controller._playerView = hook;
        controller._bobberView = bobber;
        controller._playerMovementConfig = Gameplay.GameplayFixture.Movement(pathDuration: 0.5f);
        return (controller, hook, text);
    }

    public void Dispose()
    {
        // Undoes the constructor's redirects. Logging and BuildSettings are set to fixed defaults,
        // not to saved values, because the constructor doesn't record them.
        EngineLog.RemoveSink(Log);
        EngineLog.Enabled = true;
        SetRecords(null, null);
        GameStatics.ResetAll();
        EngineClock.TimeProvider = TimeProvider.System;
        BuildSettings.Current = new BuildSettings();
        AppPlatform.UrlOpener = _previousOpener;
        AppPlatform.PersistentDataPath = _previousDataDir;
        CultureInfo.CurrentCulture = _previousCulture;
        // Db is set just for cloud scenes, so the endpoint is left alone otherwise.
        if (Db != null) CloudEndpoint.Reset();
        // A file still in use raises IOException; ignoring it leaves a temporary directory behind
        // instead of failing the test.
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
