/*
 * Plugs into a server's logging as a provider through Configure, which also lowers the minimum
 * level to Trace. Each category gets a Logger that turns an entry into one text and adds it to the
 * owner's queue, which Lines and AllText copy out. The queue is concurrent because server threads
 * can log while a test reads.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Fathom.Cloud.Tests.Hardening.Support;

/// <summary>Keeps every line a server logs, at every level, with its exception, for a test to search.</summary>
public sealed class LogCapture : ILoggerProvider
{
    private readonly ConcurrentQueue<(LogLevel Level, string Category, string Text)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Category, string Text)> Lines => [.. _lines];

    public string AllText => string.Join("\n", _lines.Select(l => $"{l.Level} {l.Category}: {l.Text}"));

    public void Configure(ILoggingBuilder logging) =>
        logging.SetMinimumLevel(LogLevel.Trace).AddProvider(this);

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            string text = formatter(state, exception);
            // Adds the named values behind the message, so one the formatter shortens or omits can
            // still be searched: "Hi {Name}" with Ann also yields Name=Ann.
            if (state is IEnumerable<KeyValuePair<string, object?>> values)
                text += " " + string.Join(" ", values.Select(v => $"{v.Key}={v.Value}"));
            if (exception is not null)
                text += "\n" + exception;
            owner._lines.Enqueue((logLevel, category, text));
        }
    }
}
