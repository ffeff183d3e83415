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
/// The game in the window: starts a <see cref="GameProcess"/> with the window's clock, the log file, the browser
/// and the cloud, plugs in sound, and closes the process (and with it the cloud) when the window closes.
/// </summary>
public static class GameScene
{
    public static EngineSceneSetup Create(HostServices services, TextWriter log)
    {
        var options = services.Options;
        var driver = options.Headless ? new VirtualClockDriver(new VirtualTimeProvider(DateTimeOffset.UtcNow)) : null;
        var seed = options.Seed ?? Environment.TickCount;
        DemoPlayer? demo = null;
        RunRecorder? recorder = null;
        // Before the window's loop runs: the embedded server's start is the one thing waited for.
        var process = GameProcess.StartAsync(new GameProcessOptions
        {
            Clock = driver?.Clock ?? TimeProvider.System,
            LogSinks = GameLog.Sinks(options.DataDir, options.Debug),
            UrlOpener = new SystemUrlOpener(log),
            Cloud = CloudConnection.For(options.CloudUrl, options.DataDir, services.Assets.Resolve("cloud"), options.Debug),
            Clipboard = options.Headless ? null : new SdlClipboard(),
            Scene = new GameSceneOptions
            {
                AssetsDirectory = services.Assets.Root,
                DataDirectory = options.DataDir,
                Seed = seed,
                DebugKeys = options.Debug,
            },
            Install = session =>
            {
                // The demo player plays through the real input path; the host's keys (Esc, F11) still work.
                demo = options.Autoplay ? DemoPlayer.Install(session, seed) : null;
                recorder = options.ReportPath != null ? RunRecorder.Install(session) : null;
            },
        }).GetAwaiter().GetResult();
        var session = process.Session;
        if (recorder != null && options.Runs is { } runs)
            recorder.RunCompleted += _ => { if (recorder.Completed.Count >= runs) services.Host.Quit(); };

        SceneAudio.Install(session.Scene, new DesktopAudioBackend(services.Audio, log));
        session.StartupProblem.QuitRequested = () => services.Host.Quit();
        return new EngineSceneSetup(session.Scene, session.Textures)
        {
            InlineSprites = session.InlineSprites,
            BeforeStep = driver == null ? null : driver.BeforeStep,
            InputFilter = demo == null ? null : demo.Filter,
            Closing = () =>
            {
                ClosingSaves.WaitForLast(session.Scene);
                if (recorder != null) RunReportJson.Write(options.ReportPath!, recorder.Completed);
                // Stopping the server must not wait on the frame loop's context, which no longer pumps.
                Task.Run(async () => await process.DisposeAsync()).GetAwaiter().GetResult();
            },
        };
    }
}
