using Fathom.Desktop.Audio;
using Fathom.Desktop.Engine;
using Fathom.Desktop.Hosting;
using Fathom.Engine;
using Fathom.Engine.Audio;
using Fathom.Game.Autoplay;
using Fathom.Game.Session;

namespace Fathom.Desktop.GameHost;

/// <summary>
/// The game in the window: starts the cloud, builds the scene through the composition root, plugs in sound,
/// the browser and the log file, and shuts the cloud down cleanly when the window closes.
/// </summary>
public static class GameScene
{
    public static EngineSceneSetup Create(HostServices services, TextWriter log)
    {
        var options = services.Options;
        var driver = options.Headless ? new VirtualClockDriver(new VirtualTimeProvider(DateTimeOffset.UtcNow)) : null;
        EngineClock.TimeProvider = driver?.Clock ?? TimeProvider.System;
        var logFile = GameLog.Install(options.DataDir, options.Debug);
        AppPlatform.UrlOpener = new SystemUrlOpener(log);
        if (!options.Headless) AppPlatform.Clipboard = new SdlClipboard();

        // The server starts while the art and sounds are made.
        var cloudStart = CloudConnection.StartAsync(options.CloudUrl, options.DataDir,
            services.Assets.Resolve("cloud"), EngineClock.TimeProvider);
        var seed = options.Seed ?? Environment.TickCount;
        var session = GameSceneBuilder.Build(new GameSceneOptions
        {
            AssetsDirectory = services.Assets.Root,
            DataDirectory = options.DataDir,
            Seed = seed,
            DebugKeys = options.Debug,
        });
        // The demo player plays through the real input path; the host's keys (Esc, F11) still work.
        var demo = options.Autoplay ? DemoPlayer.Install(session, seed) : null;
        var recorder = options.ReportPath != null ? RunRecorder.Install(session) : null;
        if (recorder != null && options.Runs is { } runs)
            recorder.RunCompleted += _ => { if (recorder.Completed.Count >= runs) services.Host.Quit(); };
        // Before the first frame, so the first probe already knows the address; the start took ~0.3 s.
        var cloud = cloudStart.GetAwaiter().GetResult();
        cloud.ConfigureDatabase(options.DataDir);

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
                // Stopping the server must not wait on the frame loop's context, which no longer pumps.
                Task.Run(async () => await cloud.DisposeAsync()).GetAwaiter().GetResult();
                if (recorder != null) RunReportJson.Write(options.ReportPath!, recorder.Completed);
                logFile?.Dispose();
            },
        };
    }
}
