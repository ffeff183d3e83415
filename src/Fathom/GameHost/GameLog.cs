using Fathom.Engine.Logging;
using Microsoft.Extensions.Logging;
using LogLevel = Fathom.Engine.Logging.LogLevel;

namespace Fathom.Desktop.GameHost;

/// <summary>
/// The game's log: every line to a file in the data directory; warnings and errors (everything with --debug)
/// to the console. The embedded server writes into it too. A file grown past <see cref="MaxBytes"/> is kept as
/// the one old file when the game starts, and a new one begun.
/// </summary>
public static class GameLog
{
    public const string FileName = "Fathom.log";
    public const string OldFileName = "Fathom.log.1";
    public const long MaxBytes = 4L * 1024 * 1024;

    public static IReadOnlyList<ILogSink> Sinks(string dataDirectory, bool debug)
    {
        var path = Path.Combine(dataDirectory, FileName);
        var rotated = Rotate(path, Path.Combine(dataDirectory, OldFileName));
        var file = new FileLogSink(path);
        if (rotated != null) file.Write(new LogEntry(LogLevel.Normal, rotated, null, 0));
        return [new FilteredSink(new ConsoleLogSink(ansiColours: !Console.IsErrorRedirected), debug ? LogLevel.Normal : LogLevel.Warning), file];
    }

    /// <summary>The embedded server's warnings and errors go to the game's log; with --debug its other lines too.</summary>
    public static Action<ILoggingBuilder> ServerLogging(bool debug) => logging => logging
        .AddProvider(new EngineLogProvider())
        .SetMinimumLevel(debug ? Microsoft.Extensions.Logging.LogLevel.Information : Microsoft.Extensions.Logging.LogLevel.Warning);

    /// <summary>Moves a log file past the cap over the old one; a failure only leaves the file growing.</summary>
    private static string? Rotate(string path, string old)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length < MaxBytes) return null;
            File.Move(path, old, overwrite: true);
            return $"The log had grown to {info.Length / (1024 * 1024.0):0.0} MB; the earlier lines are in {OldFileName}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file '{path}' could not be set aside: {e.Message}");
            return null;
        }
    }

    private sealed class FilteredSink(ILogSink inner, LogLevel least) : ILogSink
    {
        public void Write(LogEntry entry)
        {
            if (entry.Level >= least) inner.Write(entry);
        }
    }
}
