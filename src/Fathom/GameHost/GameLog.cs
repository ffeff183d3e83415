using Fathom.Engine.Logging;

namespace Fathom.Desktop.GameHost;

/// <summary>The game's log: every line to a file in the data directory; warnings and errors (everything with --debug) to the console.</summary>
public static class GameLog
{
    public const string FileName = "Fathom.log";

    public static IReadOnlyList<ILogSink> Sinks(string dataDirectory, bool debug) =>
    [
        new FilteredSink(new ConsoleLogSink(ansiColours: !Console.IsErrorRedirected), debug ? LogLevel.Normal : LogLevel.Warning),
        new FileLogSink(Path.Combine(dataDirectory, FileName)),
    ];

    private sealed class FilteredSink(ILogSink inner, LogLevel least) : ILogSink
    {
        public void Write(LogEntry entry)
        {
            if (entry.Level >= least) inner.Write(entry);
        }
    }
}
