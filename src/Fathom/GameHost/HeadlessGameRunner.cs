using System.Diagnostics;
using System.Globalization;
using Fathom.Desktop.Hosting;
using Fathom.DevTools.Autoplay;
using Fathom.Game.Session;
using Fathom.Engine.Core;
using Fathom.Engine.Hosting;
using Fathom.Engine.Logging;
using Fathom.Engine.Tasks;

namespace Fathom.Desktop.GameHost;

/// <summary>
/// The game with --headless and no screenshot: no window, no device, no sound. One virtual clock drives the frames,
/// every wall-clock wait and the embedded server's Date header; frames have a fixed 1/60 s step and advance only when
/// no request is in flight, so a seed always plays the same session. With --autoplay the demo player plays; the
/// session ends after --runs runs or --quit-after seconds of game time, and --report gets one JSON object per run.
/// </summary>
public static class HeadlessGameRunner
{
    public const float FrameStep = 1f / 60f;

    /// <summary>Headless runs of the game that draw nothing go here rather than through MonoGame.</summary>
    public static bool Handles(HostOptions options) =>
        options.Headless && options.ScreenshotPath is null && options.Scene == SceneCatalog.DefaultName;

    public static int Run(HostOptions options, TextWriter log, AssetPaths? assets = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        assets ??= AssetPaths.Default;
        var seed = options.Seed ?? Environment.TickCount;
        // Whole seconds: the server's Date header has no finer grain, so the clock's phase never depends on the launch.
        var clock = new VirtualTimeProvider(DateTimeOffset.FromUnixTimeSeconds(DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
        var wall = Stopwatch.StartNew();
        GameProcess? process = null;
        DemoPlayer? player = null;
        RunRecorder? recorder = null;
        try
        {
            process = GameProcess.StartAsync(new GameProcessOptions
            {
                Clock = clock,
                LogSinks = GameLog.Sinks(options.DataDir, options.Debug),
                Cloud = CloudConnection.For(options.CloudUrl, options.DataDir, assets.Resolve("cloud"), options.Debug),
                Scene = new GameSceneOptions
                {
                    AssetsDirectory = assets.Root,
                    DataDirectory = options.DataDir,
                    Seed = seed,
                    DebugKeys = options.Debug,
                },
                Install = session =>
                {
                    player = options.Autoplay ? DemoPlayer.Install(session, seed) : null;
                    recorder = RunRecorder.Install(session);
                },
                HeadlessStep = FrameStep,
            }).GetAwaiter().GetResult();
            var playthrough = new HeadlessPlaythrough(process.Host!, recorder!, player);
            playthrough.Play(options.Runs, options.QuitAfter);

            WriteReport(options, recorder!);
            ClosingSaves.WaitForLast(process.Session.Scene);
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Fathom: headless, seed {seed}: {recorder!.Completed.Count} runs in {playthrough.Seconds:0.0} s of game time ({playthrough.Frames} frames) in {wall.Elapsed.TotalSeconds:0.00} s"));
            return HostEntry.ExitOk;
        }
        catch (AutoplayStalledException e)
        {
            // What was played is kept: the report holds the runs completed before the demo player got stuck.
            if (recorder != null) TryWriteReport(options, recorder, log);
            log.WriteLine($"Fathom: headless, seed {seed}: stopped: {e.Message}");
            return HostEntry.ExitFailure;
        }
        catch (Exception e)
        {
            log.WriteLine($"Fathom: headless, seed {seed}: stopped by an error: {e.Message}");
            if (options.Debug) log.WriteLine(e);
            return HostEntry.ExitFailure;
        }
        finally
        {
            // The server's shutdown must not wait on a frame loop that no longer runs.
            if (process != null) Task.Run(async () => await process.DisposeAsync()).GetAwaiter().GetResult();
        }
    }

    private static void WriteReport(HostOptions options, RunRecorder recorder)
    {
        if (options.ReportPath is not { } path) return;
        try
        {
            RunReportJson.Write(path, recorder.Completed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"--report: cannot write '{path}': {e.Message}", e);
        }
    }

    private static void TryWriteReport(HostOptions options, RunRecorder recorder, TextWriter log)
    {
        try
        {
            WriteReport(options, recorder);
        }
        catch (IOException e)
        {
            log.WriteLine($"Fathom: {e.Message}");
        }
    }
}
