using System.Net;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Fathom.Server.Commands;

public enum LogFormat
{
    Text,
    Json,
}

/// <summary>serve's options about where requests come from and how the log looks.</summary>
public static class ServeOptions
{
    /// <summary>--known-proxy: addresses separated by commas; each must be an IP address, not a name.</summary>
    public static IReadOnlyList<IPAddress> ParseProxies(string? text)
    {
        if (text is null)
            return [];
        var proxies = new List<IPAddress>();
        foreach (string part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            if (!IPAddress.TryParse(part, out var address))
                throw new UsageException($"--known-proxy takes IP addresses separated by commas; '{part}' is not one.");
            proxies.Add(address);
        }
        return proxies;
    }

    public static LogFormat ParseLogFormat(string? text) => text switch
    {
        null or "text" => LogFormat.Text,
        "json" => LogFormat.Json,
        _ => throw new UsageException("--log-format is text or json."),
    };

    /// <summary>One line per entry with a UTC timestamp, as text or as JSON.</summary>
    public static void ConfigureLogging(ILoggingBuilder logging, LogFormat format)
    {
        const string stamp = "yyyy-MM-dd'T'HH:mm:ss.fff'Z' ";
        if (format == LogFormat.Json)
            logging.AddJsonConsole(json =>
            {
                json.TimestampFormat = stamp.TrimEnd();
                json.UseUtcTimestamp = true;
            });
        else
            logging.AddSimpleConsole(console =>
            {
                console.SingleLine = true;
                console.TimestampFormat = stamp;
                console.UseUtcTimestamp = true;
                console.ColorBehavior = LoggerColorBehavior.Disabled;
            });
        logging.SetMinimumLevel(LogLevel.Information).AddFilter("Microsoft", LogLevel.Warning);
    }
}
