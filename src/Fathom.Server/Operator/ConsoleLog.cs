/*
 * Defines the console's log messages as extension methods on ILogger, whose bodies the logging
 * source generator supplies from the attributes. A placeholder is matched to a parameter by name,
 * so {Client} needs a parameter called client. Renaming one side alone breaks the pairing.
 */
using Microsoft.Extensions.Logging;

namespace Fathom.Server.Operator;

/// <summary>The console's log lines; none carries a key, a token or a cookie.</summary>
public static partial class ConsoleLog
{
    /// <summary>
    /// ConsoleGuard also logs this for a post whose content type is not a form.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Console: a form without a valid anti-forgery token was refused")]
    public static partial void LogRefusedForm(this ILogger logger);

    [LoggerMessage(Level = LogLevel.Information, Message = "Console: operator signed in from {Client}")]
    public static partial void LogSignedIn(this ILogger logger, string client);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Console: wrong admin key from {Client}")]
    public static partial void LogWrongKey(this ILogger logger, string client);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Console: sign-in from {Client} refused after too many wrong keys")]
    public static partial void LogSignInLocked(this ILogger logger, string client);

    /// <summary>
    /// ConsoleGuard passes the message of the caught database or timeout exception, not the
    /// exception itself.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Console: the store did not answer: {Problem}")]
    public static partial void LogStoreFault(this ILogger logger, string problem);

    [LoggerMessage(Level = LogLevel.Information, Message = "Console audit: {Action} {Target}: {Detail} (reason: {Reason})")]
    public static partial void LogAudit(this ILogger logger, string action, string target, string detail, string reason);
}
