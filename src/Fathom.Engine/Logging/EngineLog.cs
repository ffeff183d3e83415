/*
 * Every logging call ends in Write, which builds one entry and passes it to the registered sinks
 * in the order they were added. The Gate lock guards the sink list only. Sinks run on the caller's
 * thread, outside that lock.
 */
namespace Fathom.Engine.Logging;

/// <summary>The engine's log. With <see cref="Enabled"/> off no line of any kind is written.</summary>
public static class EngineLog
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly object Gate = new();

    public static bool Enabled { get; set; } = true;

    public static void AddSink(ILogSink sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (Gate) Sinks.Remove(sink); }
    public static void ClearSinks() { lock (Gate) Sinks.Clear(); }
    public static int SinkCount { get { lock (Gate) return Sinks.Count; } }

    public static void Log(object? message, object? context = null) => Write(LogLevel.Normal, message, context);
    public static void LogWarning(object? message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void LogError(object? message, object? context = null) => Write(LogLevel.Error, message, context);
    public static void LogException(Exception e, object? context = null) => Write(LogLevel.Error, e.ToString(), context);

    public static void Write(LogLevel level, object? message, object? context)
    {
        // Checked first, so a disabled log does not even turn the message into text.
        if (!Enabled) return;
        var entry = new LogEntry(level, message?.ToString() ?? "Null", context, Time.FrameCount);
        ILogSink[] sinks;
        // Looping over a copy lets a sink add or remove sinks while it is being called; one
        // removed meanwhile may still get this entry.
        lock (Gate) sinks = Sinks.ToArray();
        foreach (var s in sinks) s.Write(entry);
    }
}
