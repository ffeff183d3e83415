/*
 * Run takes the command line to the runHost callback through a chain of early exits: version,
 * parse failure, help, directories, then the data directory lock. Arguments, writers, environment
 * lookup and the host itself are passed in, so what lives here is the order of the steps and their
 * exit codes. The lock is tried only once the directories exist, and it stays held until runHost
 * returns.
 */
using Fathom.Engine.Platform;

namespace Fathom.Desktop.Hosting;

/// <summary>The command line's front door: parse, report bad input with exit code 2, prepare directories, then run.</summary>
public static class HostEntry
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Run(
        IReadOnlyList<string> args,
        TextWriter output,
        TextWriter error,
        Func<string, string?> environment,
        Func<HostOptions, int> runHost)
    {
        // Matches only as the sole argument; next to others, --version reaches the parser, which
        // does not know it.
        if (args is ["--version"])
        {
            output.WriteLine("Fathom " + ProductVersion.Of(typeof(HostEntry).Assembly));
            return ExitOk;
        }
        var parsed = OptionParser.Parse(args, environment);
        if (parsed.Options is not { } options)
        {
            error.WriteLine($"Fathom: {parsed.Error}");
            error.WriteLine();
            error.WriteLine(Usage.Text);
            return ExitUsage;
        }
        if (options.ShowHelp)
        {
            output.WriteLine(Usage.Text);
            return ExitOk;
        }

        // The chain stops at the first failure, so one message is written; for the two files it is
        // the parent directory that gets created.
        if (!TryCreateDirectory("--data-dir", options.DataDir, error)
            || (options.ScreenshotPath is { } shot && !TryCreateDirectory("--screenshot", Path.GetDirectoryName(shot)!, error))
            || (options.ReportPath is { } report && !TryCreateDirectory("--report", Path.GetDirectoryName(report)!, error)))
            return ExitUsage;

        using var held = DataDirectoryLock.TryTake(options.DataDir);
        if (held is null)
        {
            error.WriteLine($"Fathom: the game is already running with the data directory '{options.DataDir}'; close it first, or give this one another --data-dir.");
            return ExitFailure;
        }
        return runHost(options);
    }

    private static bool TryCreateDirectory(string option, string path, TextWriter error)
    {
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error.WriteLine($"Fathom: {option}: cannot create directory '{path}': {e.Message}");
            return false;
        }
    }
}
