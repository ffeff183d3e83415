using Fathom.Cloud;
using Fathom.Cloud.Auth;
using Fathom.Cloud.Limits;
using Fathom.Cloud.Stores;
using Microsoft.Extensions.Logging;

namespace Fathom.Server.Commands;

/// <summary>serve: runs the server until the token is cancelled (Ctrl+C or SIGTERM in the host).</summary>
internal static class ServeCommand
{
    public static async Task<int> RunAsync(string[] args, TextWriter output, CancellationToken cancellationToken)
    {
        var a = new CommandArguments(args, "urls", "store", "admin-key-file", "signing-keys-file", "seed-dir", "user-rate-limit");
        a.ExpectPositional(0, "no arguments besides the options");
        string adminKeyFile = a.Require("admin-key-file");
        string signingKeysFile = a.Get("signing-keys-file") ?? KeyFiles.DefaultSigningKeysFile(adminKeyFile);
        var adminKey = KeyFiles.LoadAdminKey(adminKeyFile);
        var signingKeys = KeyFiles.LoadSigningKeys(signingKeysFile);
        string[] urls = (a.Get("urls") ?? "http://127.0.0.1:8080").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var store = DocumentStores.Open(a.Require("store"));
        var options = new CloudServerOptions
        {
            Store = store,
            SigningKeys = signingKeys,
            AdminKey = adminKey,
            Urls = urls,
            SeedDirectory = a.Get("seed-dir"),
            UserRateLimit = ParseRate(a.Get("user-rate-limit")) ?? RateLimitSettings.DefaultPerUser,
            ConfigureLogging = logging => logging
                .AddSimpleConsole(console => console.SingleLine = true)
                .SetMinimumLevel(LogLevel.Information)
                .AddFilter("Microsoft", LogLevel.Warning),
        };
        CloudServer server;
        try
        {
            server = await CloudServer.StartAsync(options, cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        await using (server.ConfigureAwait(false))
        {
            await output.WriteLineAsync($"Listening on {string.Join(", ", server.Addresses)}. Stop with Ctrl+C.").ConfigureAwait(false);
            try
            {
                await Task.Delay(Timeout.Infinite, cancellationToken).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
        }
        return 0;
    }

    /// <summary>BURST:PER_SECOND, e.g. 60:10, or "off".</summary>
    private static RateLimitSettings? ParseRate(string? text)
    {
        if (text is null)
            return null;
        if (text == "off")
            return RateLimitSettings.Unlimited;
        string[] parts = text.Split(':');
        if (parts.Length == 2 && int.TryParse(parts[0], out int burst) && double.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out double perSecond)
            && burst >= 1 && perSecond > 0)
            return new RateLimitSettings(burst, perSecond);
        throw new UsageException("--user-rate-limit is BURST:PER_SECOND (e.g. 60:10) or 'off'.");
    }
}
