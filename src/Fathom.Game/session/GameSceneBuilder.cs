using Fathom.Engine.Drawing;
using Fathom.Engine.Tweening;
using Fathom.Game.Art;
using Fathom.Game.Sound.Synthesis;
using Fathom.Game.Configs;
using Fathom.Game.Data;
using Fathom.Game.Economy;
using Fathom.Game.Foundation;
using Fathom.Game.Gameplay;
using Fathom.Game.Screens.Layout;
using Fathom.Game.Presentation;
using Fathom.Game.Presentation.Progress;
using Fathom.Game.Progress;
using Fathom.Game.Services;
using Fathom.Game.Services.StandIns;
using Fathom.Game.Sound;
using Fathom.Engine.UI;

namespace Fathom.Game.Session;

/// <summary>
/// The composition root: creates every component of the game, sets every reference between them, loads the
/// tuning assets and activates the scene. Components become active in creation order, which fixes
/// the order of handlers of different components for one event:
/// log channels, bus, busy overlay, connectivity, network time, database, attribution, consent, ads
/// (rewarded, banner, interstitial), extra space, progress, resources, level, items, hook, camera, background, sound,
/// screens, start-up, then the session's own panels.
/// </summary>
public static class GameSceneBuilder
{
    public static GameSession Build(GameSceneOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        GameStatics.ResetAll();
        GameRandom.Initialize(options.Seed);
        AppPlatform.PersistentDataPath = options.DataDirectory;
        var configs = options.ConfigsDirectory;

        // Everything that can refuse a bad file is loaded before the scene exists.
        var ingredients = options.Ingredients is { } made && made.Suits(options) ? made : SceneIngredients.InLine(configs, options.Seed);
        var tuning = ingredients.TakeTuning();
        var sounds = ingredients.TakeSounds();
        var art = ingredients.TakeArt();

        var scene = new Scene();
        TweenSystem.For(scene);
        var textures = new TextureRegistry();
        var atlas = art.Register(textures);
        var inline = ArtAtlas.InlineSheet(atlas);

        ChannelLoggingAssets.AddAllocator(scene, ingredients.TakeLogging());
        scene.CreateObject("EventService").AddComponent<EventService>();
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        var buffer = scene.CreateObject("BufferService").AddComponent<BufferService>();

        var services = scene.CreateObject("Services");
        services.AddComponent(new ConnectionService { _ConnectionSettingsConfig = tuning.Connection });
        services.AddComponent<TimeApiService>();
        services.AddComponent<Database>();

        var consent = ConsentStandIn.Create(scene, options.DataDirectory, atlas, options.ConsentAnswer);
        var adNetwork = AdNetworkStandIn.Create(scene, options.AdNetwork, atlas, consent);
        var attribution = AttributionStandIn.Create(scene, options.DataDirectory, impressions: adNetwork, consent: consent);
        var ads = scene.CreateObject("Ads");
        ads.AddComponent(new TenjinService { _tenjinPlatform = attribution });
        ads.AddComponent(new CMPService { _cmpSdk = consent });
        ads.AddComponent(new ApplovinService { _applovinSdk = adNetwork });
        ads.AddComponent(new RewardedService { _applovinSdk = adNetwork });
        ads.AddComponent(new BannerService { _applovinSdk = adNetwork });
        ads.AddComponent(new InterstitialService { _applovinSdk = adNetwork });

        var economy = scene.CreateObject("Economy");
        economy.AddComponent<ExtraSpaceFeature>();
        // Before the economy: it writes a run into the record before the payout copies it.
        economy.AddComponent(new ProgressKeeper { _goalTable = tuning.Goals });
        economy.AddComponent(new ResourceService { _resourceEvaluationConfig = tuning.Evaluation });

        var gameplay = GameplaySceneBuilder.Build(scene, tuning.Gameplay, GameplayPrefabs.From(atlas), camera);
        BestDiveMarker.Create(scene, atlas[SpriteNames.Pixel]);

        var sound = scene.CreateObject("SoundController");
        sound.AddComponent(new SoundController { soundCollection = sounds, poolSize = sounds.poolSize });
        sound.AddComponent<SoundToggleKey>();

        var screens = ScreenLayoutBuilder.Build(scene, atlas, gameplay.Rig.BobberView._spaceText);
        screens.WireBuffer(buffer);
        var application = scene.CreateObject("ApplicationService").AddComponent<ApplicationService>();

        var parts = new UiParts(scene, atlas);
        var problem = SessionPanels.StartupProblem(scene, parts, application);
        var pause = SessionPanels.Pause(scene, parts);
        SessionPanels.Address(scene, parts);
        SessionPanels.Offline(scene, parts, screens.Elements.Canvas.Loading!.SceneObject);
        scene.CreateObject("KeyboardSubmit").AddComponent(new KeyboardSubmit { ButtonNames = PrimaryButtons.Names });
        if (options.DebugKeys)
        {
            scene.CreateObject("DebugKeys").AddComponent(new DebugKeys { _applovinSdk = adNetwork });
            scene.CreateObject("HookTrace").AddComponent<HookTrace>();
        }

        scene.Activate();
        return new GameSession
        {
            Scene = scene,
            Camera = camera,
            Textures = textures,
            Atlas = atlas,
            InlineSprites = inline,
            Screens = screens,
            Gameplay = gameplay,
            Application = application,
            AdNetwork = adNetwork,
            Consent = consent,
            Attribution = attribution,
            StartupProblem = problem,
            Pause = pause,
        };
    }
}
