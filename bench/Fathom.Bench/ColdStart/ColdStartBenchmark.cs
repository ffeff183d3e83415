using System.Globalization;
using System.Text.RegularExpressions;
using Fathom.Bench.Common;

namespace Fathom.Bench.ColdStart;

/// <summary>
/// Start-up of the desktop game as a returning player on the embedded cloud: the built game is started many
/// times on one data directory (a first, untimed run makes the player), each time until the menu is reached
/// as the log says, and the time from starting the process to that line, to the first picture the window
/// presents (the loading screen, shown while the game is built) and to the game scene's own first frame is
/// reported as min / median / max. Needs a display (DISPLAY, e.g. an Xvfb) and a Release build of src/Fathom.
/// Options: --runs N (default 10), --game PATH (default the Release build beside this repository).
/// </summary>
public static partial class ColdStartBenchmark
{
    private const string MenuLine = "Single Code Entry - ApplovinService Initialized";
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(30);

    public static async Task<int> RunAsync(string[] args)
    {
        int runs = 10;
        string? game = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--runs" when int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out runs) && runs is >= 1 and <= 100: break;
                case "--game": game = args[i + 1]; break;
                default: return Fail($"bad option '{args[i]} {args[i + 1]}'");
            }
        }
        if (args.Length % 2 != 0) return Fail($"option '{args[^1]}' needs a value");
        game ??= GameProcess.FindGame();
        if (game is null || !File.Exists(game)) return Fail("the Release build of src/Fathom was not found; build it or give --game PATH");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return Fail("DISPLAY is not set: start an Xvfb and point DISPLAY at it");

        string data = Path.Combine(Path.GetTempPath(), "fathom-coldstart-" + Guid.NewGuid().ToString("N"));
        try
        {
            Console.WriteLine($"Cold start benchmark: {runs} runs of {game}, returning player, embedded cloud, display {Environment.GetEnvironmentVariable("DISPLAY")}.");
            if (await RunOnceAsync(game, data) is null) return Fail("the first run (which makes the player) never reached the menu");
            var menu = new List<double>();
            var frame = new List<double>();
            var sceneFrame = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                var result = await RunOnceAsync(game, data);
                if (result is null) return Fail($"run {r + 1} never reached the menu");
                menu.Add(result.Value.Menu);
                if (result.Value.FirstFrame is { } f) frame.Add(f);
                if (result.Value.SceneFrame is { } g) sceneFrame.Add(g);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"run {r + 1}: menu {result.Value.Menu:F2} s, first frame {result.Value.FirstFrame:F2} s, the game scene's first frame {result.Value.SceneFrame:F2} s"));
            }
            Console.WriteLine();
            Console.WriteLine("| measure                          | min s | median s | max s |");
            Console.WriteLine("|----------------------------------|------:|---------:|------:|");
            Console.WriteLine(Spread.Row("process start to the menu", menu, 32, 2));
            if (frame.Count > 0) Console.WriteLine(Spread.Row("process start to the first frame", frame, 32, 2));
            if (sceneFrame.Count > 0) Console.WriteLine(Spread.Row("... to the game scene's first", sceneFrame, 32, 2));
            return 0;
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Seconds from the process start to the menu line, the first frame and the scene's first; null when the menu never came.</summary>
    private static async Task<(double Menu, double? FirstFrame, double? SceneFrame)?> RunOnceAsync(string game, string data)
    {
        var run = await GameProcess.RunAsync(game, ["--data-dir", data, "--debug", "--quit-after", "2"], RunLimit);
        if (run?.FirstLineWith(MenuLine) is not { } menu) return null;
        double? firstFrame = null, sceneFrame = null;
        foreach (var (_, line) in run.Lines)
        {
            if (FirstFramePattern().Match(line) is { Success: true } m)
            {
                firstFrame = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                if (m.Groups[2].Success) sceneFrame = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            }
        }
        return (menu, firstFrame, sceneFrame);
    }

    [GeneratedRegex(@"first frame (\d+\.\d+) s after process start(?:, the scene's first (\d+\.\d+) s)?")]
    private static partial Regex FirstFramePattern();

    private static int Fail(string message) => Spread.Fail("cold-start", message);
}
