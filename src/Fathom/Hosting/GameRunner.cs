using System.Runtime.InteropServices;

namespace Fathom.Desktop.Hosting;

/// <summary>Runs one <see cref="FathomGame"/> for the given options (SDL allows one per process).</summary>
public static class GameRunner
{
    public static int Run(HostOptions options, TextWriter log)
    {
        // A headless game that draws nothing needs no window, device or MonoGame loop at all.
        if (Fathom.Desktop.GameHost.HeadlessGameRunner.Handles(options))
            return Fathom.Desktop.GameHost.HeadlessGameRunner.Run(options, log);
        if (VideoDriver.Configure(options.Headless) is { } driver && options.Debug)
            log.WriteLine($"Fathom: {(options.Headless ? "headless" : "no display")}; using SDL's {driver} video driver");
        try
        {
            // The scene may have begun before the window opens; it is let go even if the window never does.
            using var scene = SceneCatalog.Create(options);
            using var game = new FathomGame(options, scene, log);
            // Ctrl+C and SIGTERM end the loop like closing the window does, so exit code and files stay right.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
            game.Run();
            return game.ExitCode;

            void OnSignal(PosixSignalContext context)
            {
                context.Cancel = true;
                game.RequestQuit();
            }
        }
        catch (Exception e)
        {
            log.WriteLine($"Fathom: stopped by an error: {e}");
            return HostEntry.ExitFailure;
        }
    }
}
