using Fathom.Desktop.Sound;
using Fathom.Desktop.Engine;
using Fathom.Desktop.Hosting;
using Fathom.Engine.Audio;
using Fathom.DevTools.Autoplay;
using Fathom.Game.Session;
using Fathom.Game.Foundation;
using Fathom.Engine.Core;
using Fathom.Engine.Platform;
using Fathom.Engine.Tasks;

namespace Fathom.Desktop.GameHost;

/// <summary>
/// The game in the window: begins a <see cref="GameProcess"/> with the window's clock, the log file, the browser
/// and the cloud before the window opens (<see cref="Prepare"/>), builds it and plugs in sound once the window
/// exists (<see cref="Create"/>), and closes the process (and with it the cloud) when the window closes.
/// </summary>
public static class GameScene
{
    /// <summary>
    /// Starts what needs no window: the art, sounds and tuning on other cores, and the process with its cloud.
    /// Dispose the answer if the window never builds the game.
    /// </summary>
    public static GameLaunch Prepare(HostOptions options, TextWriter log)
    {
        var driver = options.Headless ? new VirtualClockDriver(new VirtualTimeProvider(DateTimeOffset.UtcNow)) : null;
        var seed = options.Seed ?? Environment.TickCount;
        var assets = AssetPaths.Default;
        var launch = new GameLaunch(driver, log, SceneIngredients.Start(Path.Combine(assets.Root, "configs"), seed));
        launch.Process = GameProcess.Begin(new GameProcessOptions
        {
            Clock = driver?.Clock ?? TimeProvider.System,
            LogSinks = GameLog.Sinks(options.DataDir, options.Debug),
            UrlOpener = new SystemUrlOpener(log),
            Cloud = CloudConnection.For(options.CloudUrl, options.DataDir, assets.Resolve("cloud"), options.Debug),
            Clipboard = options.Headless ? null : new SdlClipboard(),
            Scene = new GameSceneOptions
            {
                AssetsDirectory = assets.Root,
                DataDirectory = options.DataDir,
                Seed = seed,
                DebugKeys = options.Debug,
                Ingredients = launch.Ingredients,
            },
            Install = session =>
            {
                // The demo player plays through the real input path; the host's keys (Esc, F11) still work.
                launch.Demo = options.Autoplay ? DemoPlayer.Install(session, seed) : null;
                launch.Recorder = options.ReportPath != null ? RunRecorder.Install(session) : null;
            },
        });
        return launch;
    }

    public static EngineSceneSetup Create(HostServices services, GameLaunch launch)
    {
        var options = services.Options;
        // Before the window's loop runs: the embedded server's start is the one thing waited for.
        var process = launch.Build();
        var session = process.Session;
        var recorder = launch.Recorder;
        if (recorder != null && options.Runs is { } runs)
            recorder.RunCompleted += _ => { if (recorder.Completed.Count >= runs) services.Host.Quit(); };

        SceneAudio.Install(session.Scene, new DesktopAudioBackend(services.Audio, launch.Log));
        session.StartupProblem.QuitRequested = () => services.Host.Quit();
        return new EngineSceneSetup(session.Scene, session.Textures)
        {
            InlineSprites = session.InlineSprites,
            BeforeStep = launch.Driver == null ? null : launch.Driver.BeforeStep,
            InputFilter = launch.Demo == null ? null : launch.Demo.Filter,
            Closing = () =>
            {
                ClosingSaves.WaitForLast(session.Scene);
                if (recorder != null) RunReportJson.Write(options.ReportPath!, recorder.Completed);
                launch.Dispose();
            },
        };
    }
}
