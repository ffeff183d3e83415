using System.Diagnostics;
using System.Globalization;

namespace Fathom.Bench.Common;

/// <summary>One run of the built desktop game: its output lines with the time each arrived, its peak memory and its memory near the end.</summary>
internal sealed record GameRun(IReadOnlyList<(double Seconds, string Line)> Lines, long PeakRssBytes, long LastRssBytes)
{
    /// <summary>Seconds from the start of the process to the first line holding <paramref name="text"/>; null when none did.</summary>
    public double? FirstLineWith(string text) =>
        Lines.FirstOrDefault(l => l.Line.Contains(text, StringComparison.Ordinal)) is { Line: not null } hit ? hit.Seconds : null;
}

internal static class GameProcess
{
    /// <summary>The Release build of src/Fathom above this benchmark, or null.</summary>
    public static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Fathom", "bin", "Release", "net10.0", "Fathom");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Runs the game to its end; null when it ran past <paramref name="limit"/> (it is then killed).</summary>
    public static async Task<GameRun?> RunAsync(string game, IEnumerable<string> args, TimeSpan limit)
    {
        var start = new ProcessStartInfo(game)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = Path.GetDirectoryName(game)!,
        };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        var lines = new List<(double, string)>();
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        void Read(string? line)
        {
            if (line is null) return;
            lock (lines) lines.Add((clock.Elapsed.TotalSeconds, line));
        }
        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.ErrorDataReceived += (_, e) => Read(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        long peak = 0, last = 0;
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            while (!process.HasExited)
            {
                var (high, now) = Rss(process.Id);
                peak = Math.Max(peak, high);
                if (now > 0) last = now;
                await Task.WhenAny(process.WaitForExitAsync(timeout.Token), Task.Delay(100, timeout.Token));
                timeout.Token.ThrowIfCancellationRequested();
            }
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            return null;
        }
        process.WaitForExit();
        lock (lines) return new GameRun(lines.ToArray(), peak, last);
    }

    /// <summary>The kernel's high-water mark of the process's resident memory (VmHWM) and its resident memory now (VmRSS); 0 once it is gone.</summary>
    private static (long Peak, long Now) Rss(int pid)
    {
        long peak = 0, now = 0;
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kilobytes(line) * 1024;
                else if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) now = Kilobytes(line) * 1024;
            }
        }
        catch (IOException)
        {
        }
        return (peak, now);
    }

    private static long Kilobytes(string line) =>
        long.Parse(line[(line.IndexOf(':') + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
}
