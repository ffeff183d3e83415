using Fathom.Engine.Logging;

namespace Fathom.Desktop.GameHost;

/// <summary>The game's log: every line to a file in the data directory; warnings and errors (everything with --debug) to the console.</summary>
public static class GameLog
{
    public const string FileName = "Fathom.log";

    public static FileLogSink? Install(string dataDirectory, bool debug)
    {
        EngineLog.ClearSinks();
        EngineLog.AddSink(new FilteredSink(new ConsoleLogSink(ansiColours: !Console.IsErrorRedirected), debug ? LogLevel.Normal : LogLevel.Warning));
        var file = new FileLogSink(Path.Combine(dataDirectory, FileName));
        EngineLog.AddSink(file);
        return file;
    }

    private sealed class FilteredSink(ILogSink inner, LogLevel least) : ILogSink
    {
        public void Write(LogEntry entry)
        {
            if (entry.Level >= least) inner.Write(entry);
        }
    }
}
