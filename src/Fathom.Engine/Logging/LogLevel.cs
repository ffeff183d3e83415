namespace Fathom.Engine.Logging;

public enum LogLevel { Normal, Warning, Error }

/// <summary>One line of the engine log; Context is the object the line is about.</summary>
public sealed record LogEntry(LogLevel Level, string Text, object? Context, int Frame);

public interface ILogSink
{
    void Write(LogEntry entry);
}
