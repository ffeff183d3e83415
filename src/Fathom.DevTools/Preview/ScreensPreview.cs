/*
 * Builds a scene with the game's screens over invented data and brings up the one named by the
 * caller. Build checks the name, resets the game's statics, adds the services and the layout,
 * activates the scene, and then sets the settings and user data before raising any event.
 * ProgressPreview gets the first chance to open the view, and Open handles the rest by raising the
 * events that play would raise. The events go through Raise, which makes the scene's
 * synchronization context current while their handlers run.
 */
using Fathom.Engine.Drawing;
using Fathom.Game.Art;
using Fathom.Game.Configs;
using Fathom.Game.Data;
using Fathom.Game.Economy;
using Fathom.Game.Foundation;
using Fathom.Game.Services;
using Fathom.Game.Screens.Layout;
using Fathom.Game;
using Fathom.Game.Services.StandIns;

namespace Fathom.DevTools.Preview;

/// <summary>The screens over made-up progress, one screen or overlay brought up by name, for looking at the layout.</summary>
public static class ScreensPreview
{
    /// <summary>
    /// A name listed here needs no case in Open when the start-up events or the user data alone
    /// lead to its screen, as with "menu", "loading" and "update".
    /// </summary>
    public static IReadOnlyList<string> Views { get; } =
        ["menu", "loading", "update", "settings", "tutorial", "insufficient", "mismatch", "run", "revive", "noenemies", "extraspace", "end", "endfull", "endtripled", "endempty", "busy", "consent", "address", .. ProgressPreview.Views];

    public sealed record Setup(Scene Scene, TextureRegistry Textures, InlineSpriteSheet InlineSprites);

    public static Setup Build(string view)
    {
        // Checked before the reset, so an unknown name throws without disturbing the statics of a
        // scene built earlier.
        if (!Views.Contains(view)) throw new ArgumentException($"unknown screen '{view}' (known: {string.Join(", ", Views)})", nameof(view));
        // Events, settings, user data and service instances are reached through statics, so the
        // reset has to come before the new scene's objects are created.
        GameStatics.ResetAll();
        var textures = new TextureRegistry();
        var atlas = ArtLibrary.Build().Register(textures);
        var scene = new Scene();
        scene.CreateObject("Main Camera").AddComponent<Camera>().BackgroundColor = Palette.WaterShallow;
        Water(scene, atlas);

        var buffer = scene.CreateObject("Buffer").AddComponent<BufferService>();
        // Disabled before it joins the scene, so it does not count as active and enabled; Open,
        // Run and ProgressPreview write its values directly.
        var resources = new ResourceService { Enabled = false, _resourceEvaluationConfig = Prices() };
        scene.CreateObject("Resources").AddComponent(resources);
        scene.CreateObject("ExtraSpaceFeature").AddComponent<ExtraSpaceFeature>();
        scene.CreateObject("Rewarded").AddComponent(new RewardedService { _applovinSdk = new PreviewAds() });
        var sender = scene.CreateObject("Preview").AddComponent<PreviewSender>();
        ProgressPreview.AddKeeper(scene);
        var layout = ScreenLayoutBuilder.Build(scene, atlas);
        layout.WireBuffer(buffer);
        scene.Activate();

        // Both must be in place before OnGameContentStart is raised below, so that its handlers
        // find this data.
        Database.GameSettings = Settings();
        Database.UserData = User(view);
        // The "loading" view holds back these two events, which leaves the screens as they were
        // before the game content started.
        if (view != "loading") Raise(scene, () =>
        {
            EventService.Ad.OnApplovinInitialized.Raise(sender);
            EventService.Application.OnGameContentStart.Raise(sender);
        });
        Raise(scene, () =>
        {
            if (!ProgressPreview.Open(view, sender, layout.View, layout.Elements, layout.UiRoot.Transform)) Open(view, sender, resources, buffer);
        });
        // These two views lie over the settings, which Open has already brought up in the step
        // before, so they need this second step.
        if (view is "consent" or "address") Raise(scene, () => OverSettings(view, scene, atlas, sender));
        return new Setup(scene, textures, ArtAtlas.InlineSheet(atlas));
    }

    /// <summary>What a press in the settings brings up: the consent question asked again, or a page's address.</summary>
    private static void OverSettings(string view, Scene scene, SpriteAtlas atlas, Component sender)
    {
        if (view == "address")
        {
            var panel = SessionPanels.Address(scene, new UiParts(scene, atlas));
            panel.Show(BuildSettings.Current.PrivacyPolicyUrl);
            return;
        }
        // The question as Privacy Choices asks it again, after an earlier "accept".
        var dir = Path.Combine(Path.GetTempPath(), "fathom-preview-consent");
        // The order matters: the earlier answer is written to the store before the tool starts,
        // because the tool reads it after starting and the question is then asked again over it.
        var tool = ConsentStandIn.Create(scene, dir, atlas);
        tool.Store.Write(true, DateTimeOffset.UnixEpoch);
        scene.CreateObject("CMP").AddComponent(new CMPService { _cmpSdk = tool });
        tool.Start(BuildSettings.Current.ConsentPropertyCode, askAdvertisingIdPermission: false);
        // After the tool has read the earlier answer, which it does in the next frame.
        scene.Context.Post(_ => EventService.UI.OnShowConsent.Raise(sender), null);
    }

    private static void Open(string view, Component sender, ResourceService resources, BufferService buffer)
    {
        // There is no default case: "menu", "loading" and "update" raise nothing more. For
        // "update", the user's version 0 against the minimal version 1 makes the difference.
        switch (view)
        {
            case "settings" or "consent" or "address":
                EventService.UI.OnToggleSettings.Raise(sender);
                break;
            case "tutorial":
                // The settings are toggled first and the tutorial second, so the tutorial is
                // opened from the settings.
                EventService.UI.OnToggleSettings.Raise(sender);
                EventService.UI.OnToggleTutorial.Raise(sender);
                break;
            case "insufficient":
                EventService.UI.OnToggleInsufficient.Raise(sender);
                break;
            case "mismatch":
                EventService.Database.OnMismatchDetected.Raise(sender);
                break;
            case "noenemies":
                // Equals the NoEnemiesFreq of 4 in Settings and is set before the start button is
                // raised; change the two numbers together.
                resources.LevelsPlayed.Value = 4;
                EventService.UI.OnStartBtn.Raise(sender);
                break;
            case "busy":
                // The request is not released here, so the busy view stays up.
                buffer.RequestBuffer();
                break;
            case "run" or "revive" or "extraspace" or "end" or "endfull" or "endtripled" or "endempty":
                Run(view, sender, resources);
                break;
        }
    }

    private static void Run(string view, Component sender, ResourceService resources)
    {
        // The level start comes before the values, so that what its handlers set up does not
        // replace the numbers written below.
        EventService.Level.OnStart.Raise(sender);
        // "endempty" is tested first because it also starts with "end". It gets 0, the other end
        // views get 1360, and "run", "revive" and "extraspace" get 1234.
        resources.LevelCurrency.Value = view == "endempty" ? 0 : view.StartsWith("end", StringComparison.Ordinal) ? 1360 : 1234;
        resources.LevelSpace.Value = view == "endfull" ? 0 : 3;
        // Raised by hand after both values are written, so that listeners read the new numbers.
        EventService.Resource.OnLevelResourceChanged.Raise(sender);
        EventService.Player.OnNewTrackedReach.Raise(sender, -87);
        // "run" has no case, which leaves the dive in progress.
        switch (view)
        {
            case "revive":
                EventService.Player.OnHit.Raise(sender);
                break;
            case "extraspace":
                // The amount is set before the event, so the panel finds 3 when it opens. Instance
                // relies on the ExtraSpaceFeature that Build added before activating the scene.
                ExtraSpaceFeature.Instance!.ExtraSpaceReward.Value = 3;
                EventService.UI.OnShowExtraSpace.Raise(sender);
                break;
            case "end" or "endfull" or "endempty":
                EventService.Player.OnParked.Raise(sender);
                break;
            case "endtripled":
                // Parking comes first, because the tripling applies to a run that has already
                // ended.
                EventService.Player.OnParked.Raise(sender);
                EventService.Ad.OnTripleWatched.Raise(sender);
                break;
        }
    }

    /// <summary>
    /// Work that the handlers post or await captures the current context, so it continues on the
    /// scene's own. The caller's context is restored even when a handler throws.
    /// </summary>
    private static void Raise(Scene scene, Action raise)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(scene.Context);
        try { raise(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>Stands in for the world behind the screens: the water's depth gradient.</summary>
    private static void Water(Scene scene, SpriteAtlas atlas)
    {
        var water = scene.CreateObject("PreviewWater");
        var canvas = water.AddComponent<Engine.UI.Canvas>();
        // Keeps the gradient behind canvases with a higher sort order.
        canvas.SortOrder = -100;
        var image = scene.CreateObject("PreviewWaterImage", water.Transform);
        image.AddComponent<Engine.UI.RectTransform>().Stretch(0, -400, 0, -1400);
        image.AddComponent<Engine.UI.Image>().Sprite = atlas[SpriteNames.WaterDepth];
    }

    private static ResourceEvaluationConfig Prices() => new(
        [new ItemTypeEvaluationProperties { Type = ItemType.Tier1, Multiplier = 1f }], null,
        new upgradeEvaulationProperties { BaseCost = 100, BaseLevel = 1, LevelIncrement = 1 },
        new upgradeEvaulationProperties { BaseCost = 250, BaseLevel = 1, LevelIncrement = 1 });

    private static GameSettings Settings()
    {
        var s = GameSettings.Template();
        var units = s.Advertising!.Rewarded!;
        // PreviewAds ignores the unit id it is given, so these texts can be anything.
        units.NoEnemies = "preview-no-enemies";
        units.Revive = "preview-revive";
        units.Triple = "preview-triple";
        units.FreeGift = "preview-free-gift";
        units.ExtraSpace = "preview-extra-space";
        s.Advertising.Freqs!.NoEnemiesFreq = 4;
        s.Application!.MinimalVersion = 1;
        s.Multipliers!.Reach = new Dictionary<string, float> { ["1"] = 1.3f };
        s.Multipliers.Space = new Dictionary<string, float> { ["1"] = 1.55f };
        s.FreeGift!.CooldownMinutes = 240;
        return s;
    }

    private static UserData User(string view)
    {
        var u = new UserData();
        u.Stats!.TotalCurrency = 2000; // the Reach price is covered, the Space price is not
        u.Stats.ReachLevel = 12;
        u.Stats.SpaceLevel = 6;
        // Each flag follows the view's name: only "mismatch" marks the user, and only "update"
        // gets a version below the minimum.
        u.Security!.Cheater = view == "mismatch";
        u.Application!.CurrentVersion = view == "update" ? 0 : 1;
        ProgressPreview.Fill(u);
        return u;
    }

    /// <summary>
    /// Component is abstract, and the events need a concrete sender that belongs to the scene.
    /// </summary>
    private sealed class PreviewSender : Component { }
}
