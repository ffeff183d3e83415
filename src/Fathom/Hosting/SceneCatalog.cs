using Fathom.Desktop.Engine;
using Fathom.Desktop.GameHost;
using Fathom.Desktop.Input;
using Fathom.Desktop.Rendering;
using Fathom.DevTools.Gallery;
using Fathom.Game.Art;
using Fathom.Game.Screens.Layout;
using Fathom.DevTools.Preview;

namespace Fathom.Desktop.Hosting;

/// <summary>The scenes the host can start by name (<c>--scene NAME</c>).</summary>
public static class SceneCatalog
{
    public const string DefaultName = "game";

    public static IReadOnlyList<string> Names { get; } = ["game", "gallery", "screens", .. ScreensPreview.Views.Select(v => ScreensPrefix + v)];

    /// <summary>"screens-settings" and the like bring up one screen of the preview; "screens" is the menu.</summary>
    public const string ScreensPrefix = "screens-";

    /// <summary>Builds the scene named by the options: the game, the art gallery, or the screens preview.</summary>
    public static IHostScene Create(HostOptions options) => options.Scene switch
    {
        "game" => Game(options),
        "gallery" => new EngineHostScene(Gallery),
        "screens" => new EngineHostScene(_ => Screens("menu")),
        var name when name.StartsWith(ScreensPrefix, StringComparison.Ordinal) => new EngineHostScene(_ => Screens(name[ScreensPrefix.Length..])),
        _ => throw new ArgumentException($"unknown scene '{options.Scene}'", nameof(options)),
    };

    /// <summary>
    /// The game; it begins now: its art, sounds and cloud are made while the window opens, and the loading
    /// screen's art is painted for a window of the default size.
    /// </summary>
    private static EngineHostScene Game(HostOptions options)
    {
        var launch = GameScene.Prepare(options, Console.Error);
        var defaultScale = SplashScale(FathomGame.DefaultWindowHeight);
        var splashArt = options.Headless ? null : Task.Run(() => ArtLibrary.BuildLoading(defaultScale));
        return new EngineHostScene(services => GameScene.Create(services, launch),
            splash: services => LoadingScreen(services, splashArt, defaultScale), owned: launch);
    }

    /// <summary>The game's loading screen on its own, shown while the game is built; painted at the window's size.</summary>
    public static EngineSceneSetup LoadingScreen(HostServices services, Task<ArtAtlas>? painted = null, float paintedScale = 0)
    {
        var pp = services.Graphics.PresentationParameters;
        var shown = ReferenceFrame.WindowDrawSize(Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight, ReferenceFrame.Width, ReferenceFrame.Height).Destination);
        var scale = SplashScale(shown.Y);
        var splash = painted != null && scale == paintedScale
            ? LoadingSplash.Build(painted.GetAwaiter().GetResult())
            : LoadingSplash.Build(scale);
        return new EngineSceneSetup(splash.Scene, splash.Textures);
    }

    private static float SplashScale(int shownHeight) => Math.Max(0.25f, shownHeight / (float)ReferenceFrame.Height);

    /// <summary>The screens' layout over made-up progress, one screen or overlay open.</summary>
    public static EngineSceneSetup Screens(string view)
    {
        var preview = ScreensPreview.Build(view);
        return new EngineSceneSetup(preview.Scene, preview.Textures) { InlineSprites = preview.InlineSprites };
    }

    /// <summary>The art gallery: every sprite with its name, and the UI kit, as an engine scene.</summary>
    public static EngineSceneSetup Gallery(HostServices services)
    {
        var gallery = GalleryScene.Build(new FontStashTextMeasurer(services.Fonts), services.Options.Seed ?? GalleryScene.DefaultSeed);
        return new EngineSceneSetup(gallery.Scene, gallery.Textures) { InlineSprites = gallery.InlineSprites };
    }
}
