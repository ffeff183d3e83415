/*
 * Turns each enabled log call from the server's Microsoft.Extensions.Logging pipeline into one
 * EngineLog.Write call, with no state kept between calls.
 */
using Microsoft.Extensions.Logging;
using Fathom.Engine.Logging;
using EngineLevel = Fathom.Engine.Logging.LogLevel;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Fathom.Desktop.GameHost;

/// <summary>Hands the embedded server's log lines to the game's log, marked as the server's.</summary>
public sealed class EngineLogProvider : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Logger(categoryName);

    public void Dispose() { }

    private sealed class Logger(string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Refuses only None; the minimum level is set in GameLog.ServerLogging, which registers
        /// this provider.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var text = $"[cloud] {category}: {formatter(state, exception)}";
            // The standard formatters leave the exception out of their text, so its message and
            // stack trace are added here.
            if (exception != null) text += Environment.NewLine + exception;
            // Critical folds into Error; Trace, Debug and Information fall through to Normal.
            var level = logLevel switch
            {
                LogLevel.Warning => EngineLevel.Warning,
                LogLevel.Error or LogLevel.Critical => EngineLevel.Error,
                _ => EngineLevel.Normal,
            };
            EngineLog.Write(level, text, null);
        }
    }
}
