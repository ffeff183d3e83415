using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Fathom.Bench.Cloud;

/// <summary>
/// Runs the HTTP side's load client in a process of its own (this benchmark started again as
/// <c>http-load --url U --seconds N --users N</c>), so its threads, allocations and GC are not the server's.
/// </summary>
internal static class LoadClientProcess
{
    public const string Command = "http-load";

    /// <summary>When set (a taskset core list), the load client runs on those cores only.</summary>
    public static string? Cores { get; set; }

    public static async Task<LoadResult> RunAsync(Uri baseAddress, BenchSettings settings)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("the benchmark cannot find its own executable");
        var start = new ProcessStartInfo(Cores is null ? self : "taskset") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Cores is not null)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(Cores);
            start.ArgumentList.Add(self);
        }
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (var arg in new[] { Command, "--url", baseAddress.ToString(), "--seconds", Text(settings.Seconds), "--users", Text(settings.Users) })
            start.ArgumentList.Add(arg);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the load client did not start");
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        await child.WaitForExitAsync();
        string[] parts = (await output).Trim().Split(' ');
        if (child.ExitCode != 0 || parts.Length != 3)
            throw new InvalidOperationException($"the load client failed ({child.ExitCode}): {(await errors).Trim()}");
        double Part(int i) => double.Parse(parts[i], CultureInfo.InvariantCulture);
        return new LoadResult(Part(0), Part(1), Part(2));
    }

    /// <summary>The child's side: runs the load and prints "saves/s p50 p99" on one line.</summary>
    public static async Task<int> MainAsync(string[] args)
    {
        Uri? url = null;
        var rest = new List<string>();
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--url") url = new Uri(args[i + 1]);
            else rest.AddRange([args[i], args[i + 1]]);
        }
        var settings = BenchSettings.Parse([.. rest]);
        if (url is null || settings is null)
        {
            Console.Error.WriteLine($"Options: {Command} --url URL --seconds N --users N");
            return 2;
        }
        var result = await HttpLoad.RunInProcessAsync(url, settings);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{result.SavesPerSecond:R} {result.P50Ms:R} {result.P99Ms:R}"));
        return 0;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
