namespace Fathom.Engine.Logging;

/// <summary>Writes lines to the console, with colour tags as ANSI colours or stripped.</summary>
public sealed class ConsoleLogSink(bool ansiColours) : ILogSink
{
    public void Write(LogEntry e)
    {
        var text = ansiColours ? RichText.ToAnsi(e.Text) : RichText.Strip(e.Text);
        var w = e.Level == LogLevel.Normal ? Console.Out : Console.Error;
        w.WriteLine(text);
    }
}

/// <summary>Appends plain lines to a log file; I/O errors never reach the game.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter? _writer;
    private readonly object _gate = new();

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file '{path}' cannot be opened: {e.Message}");
        }
    }

    public void Write(LogEntry e)
    {
        if (_writer is null) return;
        lock (_gate)
        {
            try { _writer.WriteLine($"{DateTime.UtcNow:O} [{e.Level}] {RichText.Strip(e.Text)}"); }
            catch (Exception x) when (x is IOException or ObjectDisposedException or NotSupportedException) { }
        }
    }

    // Closing flushes what a full device refused earlier; that may fail again, and the game is leaving anyway.
    public void Dispose()
    {
        lock (_gate)
        {
            try { _writer?.Dispose(); }
            catch (Exception x) when (x is IOException or NotSupportedException) { }
        }
    }
}

/// <summary>Keeps every line, for tests.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IEnumerable<string> Lines => Entries.Select(e => e.Text);
    public void Write(LogEntry e) { lock (_entries) _entries.Add(e); }
    public void Clear() { lock (_entries) _entries.Clear(); }
    public bool Contains(string text) => Entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal));
}
