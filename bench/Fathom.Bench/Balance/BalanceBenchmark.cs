using System.Diagnostics;
using System.Globalization;
using Fathom.Bench.Soak;
using Fathom.DevTools.Autoplay;
using Fathom.Game.Data;
using Fathom.Game.Services.StandIns;

namespace Fathom.Bench.Balance;

/// <summary>
/// Plays the demo player headless on the given settings folder, one session per seed and upgrade path, and writes
/// balance.csv (a row per run), the plots and the target figures. Options: see <see cref="BalanceSettings.Usage"/>.
/// </summary>
public static class BalanceBenchmark
{
    public static async Task<int> RunAsync(string[] args)
    {
        var settings = BalanceSettings.Parse(args);
        if (settings is null)
        {
            Console.Error.WriteLine(BalanceSettings.Usage);
            return 2;
        }
        var assets = settings.Assets ?? SoakBenchmark.FindAssets();
        if (assets is null || !Directory.Exists(Path.Combine(assets, "configs")) || !Directory.Exists(Path.Combine(assets, "cloud")))
        {
            Console.Error.WriteLine($"balance: '{assets ?? "(the shipped assets)"}' is not a settings folder with configs/ and cloud/");
            return 2;
        }
        PriceTable prices;
        (int Reach, int Space) start;
        try
        {
            prices = PriceTable.Load(assets);
            start = StartLevels(assets);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine($"balance: {e.Message}");
            return 2;
        }
        Directory.CreateDirectory(settings.OutDirectory);

        var ads = new AdNetworkOptions { FillRate = settings.FillRate }.Validate();
        var wall = Stopwatch.StartNew();
        var runs = new List<BalanceRun>();
        foreach (var path in settings.Paths)
            foreach (var seed in settings.Seeds)
            {
                await using var session = await SoakSession.StartAsync(assets, seed, ads, path);
                try
                {
                    session.Playthrough.Play(runs: settings.Runs, seconds: null);
                }
                catch (AutoplayStalledException e)
                {
                    Console.Error.WriteLine($"balance: seed {seed}, {BalanceSettings.NameOf(path)}: {e.Message}");
                    return 1;
                }
                runs.AddRange(BalanceRun.Priced(seed, path, settings.FillRate, session.Recorder.Completed, prices, start.Reach, start.Space));
            }

        var csv = Path.Combine(settings.OutDirectory, "balance.csv");
        BalanceCsv.Write(csv, runs);
        var caption = string.Create(CultureInfo.InvariantCulture, $"fill rate {settings.FillRate:0.##}, {settings.Seeds.Count} seeds");
        var plots = BalancePlots.Write(settings.OutDirectory, runs, prices, caption);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Balance: {runs.Count} runs ({settings.Seeds.Count} seeds × {settings.Runs} runs × {settings.Paths.Count} paths, fill rate {settings.FillRate:0.##}) in {wall.Elapsed.TotalSeconds:0} s"));
        foreach (var line in BalanceFigures.Lines(runs, prices, start.Reach, start.Space)) Console.WriteLine("  " + line);
        Console.WriteLine($"Wrote {csv} and {string.Join(", ", plots.Select(Path.GetFileName))}");
        return 0;
    }

    private static (int Reach, int Space) StartLevels(string assets)
    {
        var file = Path.Combine(assets, "cloud", "DefaultStats.json");
        var stats = System.Text.Json.JsonSerializer.Deserialize<UserData.StatsData>(File.ReadAllText(file), new System.Text.Json.JsonSerializerOptions { IncludeFields = true })
            ?? throw new InvalidDataException($"{file} holds no stats");
        return (stats.ReachLevel, stats.SpaceLevel);
    }
}
