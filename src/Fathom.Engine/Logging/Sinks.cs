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
