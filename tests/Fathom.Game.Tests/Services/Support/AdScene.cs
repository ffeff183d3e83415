/*
 * Builds a scene in which the real ad services talk to AdNetworkStandIn, so that tests can follow
 * an ad from a button press to its impression. The constructor sets up settings, UI, network and
 * services in that order and activates the scene last. A test then normally calls StartAds, acts
 * through Press or TapCentreOf, and reads the public fields. All of it hangs on one ServiceScene,
 * which Dispose releases.
 */
using Fathom.Engine.UI;
using Fathom.Game.Foundation;
using Fathom.Game.Services;
using Fathom.Game.Services.StandIns;

namespace Fathom.Game.Tests.Services.Support;

/// <summary>
/// The ad services on the stand-in ad network, wired as the composition root does, with an event system, the
/// busy overlay over a game canvas holding one button, and the network's impressions recorded.
/// </summary>
internal sealed class AdScene : IDisposable
{
    public readonly ServiceScene S;
    public readonly AdNetworkStandIn Network;
    public readonly ApplovinService Applovin;
    public readonly RewardedService Rewarded;
    public readonly InterstitialService Interstitial;
    public readonly BannerService Banner;
    public readonly BufferService Buffer;
    public readonly Button GameButton;
    public readonly List<AdImpression> Impressions = new();
    public int GameButtonClicks;

    public AdScene(AdNetworkOptions? options = null, IAdConsent? consent = null, bool debugger = false, Action<Fathom.Game.Data.GameSettings.AdvertisingData>? units = null)
    {
        S = new ServiceScene();
        Records.Use(Records.Settings(units), Records.User());
        var events = S.Scene.CreateObject("EventSystem");
        var eventSystem = events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();

        var gameUi = S.Scene.CreateObject("GameCanvas");
        gameUi.AddComponent<Canvas>();
        gameUi.AddComponent<GraphicRaycaster>();
        // BufferService is given this group below, which ties the overlay to the canvas that holds
        // the game button.
        var group = gameUi.AddComponent<CanvasGroup>();
        var buttonObj = S.Scene.CreateObject("GameButton", gameUi.Transform);
        buttonObj.AddComponent<RectTransform>().Stretch();
        buttonObj.AddComponent<Image>();
        GameButton = buttonObj.AddComponent<Button>();
        // Counting clicks lets a test tell whether a press reached the game.
        GameButton.OnClick.Add(() => GameButtonClicks++);

        var busy = S.Scene.CreateObject("BusyCanvas");
        // The high sort order puts the overlay above the game canvas; it starts inactive.
        busy.AddComponent<Canvas>().SortOrder = 1000;
        busy.AddComponent<GraphicRaycaster>();
        busy.SetActive(false);
        Buffer = S.Add<BufferService>("Buffer");
        Buffer._bufferCanvas = busy;
        Buffer._bufferIcon = S.Scene.CreateObject("BusyIcon", busy.Transform);
        Buffer._uiCanvasGroup = group;
        Buffer._eventSystem = eventSystem;

        // Options from the caller replace these defaults as a whole, so a test that changes one
        // value must also set the others it relies on.
        Network = AdNetworkStandIn.Create(S.Scene, options ?? new AdNetworkOptions
        {
            InitializeDelay = TimeSpan.FromSeconds(0.5), LoadDelay = TimeSpan.FromSeconds(1), FillRate = 1,
        }, consent: consent);
        Network.OnAdImpression += Impressions.Add;
        Applovin = S.Add<ApplovinService>("Applovin");
        Applovin._applovinSdk = Network;
        Applovin._showMediationDebugger = debugger;
        Rewarded = S.Add<RewardedService>("Rewarded");
        Rewarded._applovinSdk = Network;
        Interstitial = S.Add<InterstitialService>("Interstitial");
        Interstitial._applovinSdk = Network;
        Banner = S.Add<BannerService>("Banner");
        Banner._applovinSdk = Network;
        // Comes after the fields are assigned, so the services find their SDK and canvases when
        // they start.
        S.Activate();
    }

    public Scene Scene => S.Scene;
    public HeadlessHost Host => S.Host;

    /// <summary>Start-up's ad step: waits until the SDK is ready and every unit has loaded.</summary>
    public void StartAds()
    {
        // Begin does not wait for the task; the steps that follow move the scene on until it
        // completes.
        var started = S.Begin(Applovin.Initialize);
        S.StepUntil(() => started.IsCompleted, "the ad SDK start");
        // Needs a fill: with options under which the Revive unit does not load, this wait cannot
        // be met.
        S.StepUntil(() => Rewarded.IsRewardedReady(RewardedType.Revive), "the rewarded units to load");
    }

    public void Press(string name) => UiTestDriver.Press(Scene, Host, name);

    /// <summary>
    /// Aims at a screen position instead of naming the target to the driver. The named object must
    /// exist and carry a Button.
    /// </summary>
    public void TapCentreOf(string name) =>
        Host.Tap(UiTestDriver.CenterOf(Scene.Find(name)!.GetComponent<Button>()!));

    public void Dispose() => S.Dispose();
}
