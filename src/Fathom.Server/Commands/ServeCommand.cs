/*
 * Turns the command line into CloudServerOptions, starts the server and holds it until
 * cancellation. RunAsync reads the options and key files first and opens the store after them, so
 * most mistakes surface before a store exists. The Parse helpers share one convention: null means
 * the option was not given and leads to a default, "off" lifts a limit where that is allowed, and
 * other text must parse or a UsageException follows. A normal stop returns 0, while a failed start
 * disposes the store and passes its exception on.
 */
using Fathom.Cloud;
using Fathom.Cloud.Auth;
using Fathom.Cloud.Limits;
using Fathom.Cloud.Stores;
using Fathom.Server.Operator;
using Microsoft.Extensions.Logging;

namespace Fathom.Server.Commands;

/// <summary>serve: runs the server until the token is cancelled (Ctrl+C or SIGTERM in the host).</summary>
internal static class ServeCommand
{
    public const string InitializeFlag = "--initialize";

    public static async Task<int> RunAsync(string[] args, TextWriter output, CancellationToken cancellationToken)
    {
        // The flag stands alone without a value, so it is taken out before CommandArguments reads
        // the remaining options.
        bool initialize = args.Contains(InitializeFlag);
        var a = new CommandArguments(args.Where(arg => arg != InitializeFlag), "urls", "store", "store-file", "shards-file", "admin-key-file", "signing-keys-file", "seed-dir", "user-rate-limit", "sign-in-rate-limit",
            "known-proxy", "log-format", "max-connections", "max-connections-per-address", "idle-timeout", "event-quota");
        a.ExpectPositional(0, "no arguments besides the options");
        var knownProxies = ServeOptions.ParseProxies(a.Get("known-proxy"));
        var logFormat = ServeOptions.ParseLogFormat(a.Get("log-format"));
        string adminKeyFile = a.Require("admin-key-file");
        string signingKeysFile = a.Get("signing-keys-file") ?? KeyFiles.DefaultSigningKeysFile(adminKeyFile);
        // Keys are loaded, not created: a missing file stops the start and points to init-keys.
        var adminKey = KeyFiles.LoadAdminKey(adminKeyFile);
        var signingKeys = KeyFiles.LoadSigningKeys(signingKeysFile);
        string[] urls = (a.Get("urls") ?? "http://127.0.0.1:8080").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string storeOption = StoreOption(a);
        var shards = a.Get("shards-file") is { } shardsFile ? ConnectionFiles.ReadAll(shardsFile, "shards") : null;
        // The prefix is matched without regard to case, as ConnectionFiles does when it strips it.
        if (shards is not null && !storeOption.StartsWith(ConnectionFiles.PostgresPrefix, StringComparison.OrdinalIgnoreCase))
            throw new UsageException("--shards-file goes with a PostgreSQL coordinator as the store.");
        // The store exists before the server's own logging does; its few lines take the same form.
        using var storeLogging = LoggerFactory.Create(logging => ServeOptions.ConfigureLogging(logging, logFormat));
        var storeLog = storeLogging.CreateLogger("Fathom.Cloud.Stores");
        // The message is passed as a value and not as the template, so braces inside it are not
        // read as placeholders.
        var store = DocumentStores.Open(storeOption, shards, message => storeLog.LogInformation("{Message}", message));
        // For the rate limits, null from ParseRate selects the default, while "off" yields
        // Unlimited and so is not overridden by it. StoreMarkerPath is derived from the signing
        // key file just as init-keys derives it; the two must agree for init-keys to find the
        // marker.
        var options = new CloudServerOptions
        {
            Store = store,
            SigningKeys = signingKeys,
            AdminKey = adminKey,
            Urls = urls,
            SeedDirectory = a.Get("seed-dir"),
            UserRateLimit = ParseRate(a.Get("user-rate-limit"), "user-rate-limit") ?? RateLimitSettings.DefaultPerUser,
            SignInRateLimit = ParseRate(a.Get("sign-in-rate-limit"), "sign-in-rate-limit") ?? RateLimitSettings.DefaultSignIn,
            KnownProxies = knownProxies,
            ConfigureLogging = logging => ServeOptions.ConfigureLogging(logging, logFormat),
            MapExtraEndpoints = OperatorConsole.Map,
            Connections = ParseConnections(a),
            EventQuota = ParseQuota(a.Get("event-quota")),
            StoreMarkerPath = KeyFiles.StoreMarkerFile(signingKeysFile),
            Initialize = initialize,
        };
        CloudServer server;
        try
        {
            server = await CloudServer.StartAsync(options, cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            // After a failed start there is no server to work with the store, so it is closed here
            // before the same exception goes on.
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        // Leaving this block disposes the server, whether by cancellation or because writing the
        // message failed.
        await using (server.ConfigureAwait(false))
        {
            await output.WriteLineAsync($"Listening on {string.Join(", ", server.Addresses)}. Stop with Ctrl+C.").ConfigureAwait(false);
            try
            {
                // Cancellation is the ordinary way to stop, so its exception is swallowed and the
                // command returns 0. Cancellation during StartAsync does not reach this catch and
                // is passed on instead.
                await Task.Delay(Timeout.Infinite, cancellationToken).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
        }
        return 0;
    }

    /// <summary>
    /// --store, or --store-file naming a file whose first line is the same text: a PostgreSQL connection string
    /// holds a password, which a command line shows to every user of the machine.
    /// </summary>
    private static string StoreOption(CommandArguments a)
    {
        string? inline = a.Get("store");
        string? file = a.Get("store-file");
        // The two null tests are equal when both options are given or neither is, and both cases
        // are refused.
        if ((inline is null) == (file is null))
            throw new UsageException("Give exactly one of --store and --store-file.");
        if (inline is not null)
            return inline;
        if (!File.Exists(file))
            throw new UsageException($"The store file {file} does not exist.");
        // Takes the first line that is neither blank nor a '#' comment and ignores what follows.
        // Unlike ConnectionFiles.ReadAll it keeps the "postgres:" prefix, which RunAsync tests to
        // recognise a PostgreSQL store.
        return File.ReadLines(file!).Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0 && !l.StartsWith('#'))
               ?? throw new UsageException($"The store file {file} is empty.");
    }

    /// <summary>The file limit's defaults, each overridden by its option.</summary>
    private static ConnectionLimits ParseConnections(CommandArguments a)
    {
        var defaults = ConnectionLimits.ForThisProcess(perAddress: true);
        int max = ParseCount(a.Get("max-connections"), "max-connections") ?? defaults.MaxConnections;
        string? perAddressText = a.Get("max-connections-per-address");
        // "off" gives null, meaning no limit per address. Without the option the default is
        // lowered to the total: a maximum of 50 with a default of 200 gives 50. A number given
        // explicitly is used as it is.
        int? perAddress = perAddressText == "off" ? null
            : ParseCount(perAddressText, "max-connections-per-address") ?? Math.Min(max, defaults.MaxConnectionsPerAddress ?? max);
        int? idleSeconds = ParseCount(a.Get("idle-timeout"), "idle-timeout");
        // The idle timeout is given in whole seconds; without it the default applies.
        return new ConnectionLimits(max, perAddress, idleSeconds is { } s ? TimeSpan.FromSeconds(s) : defaults.IdleTimeout);
    }

    /// <summary>EVENTS:BYTES per user and UTC day, e.g. 10000:2097152, or "off".</summary>
    private static EventQuotaSettings ParseQuota(string? text)
    {
        // Leaving the option out selects the default quota, not an unlimited one.
        if (text is null)
            return EventQuotaSettings.Default;
        if (text == "off")
            return EventQuotaSettings.Unlimited;
        string[] parts = text.Split(':');
        // Events go through ParseCount and so end at 1000000, and "0:500" fails with that method's
        // range message. Bytes are a long from 1 upwards. Text without exactly one colon falls
        // through to the error below.
        if (parts.Length == 2 && ParseCount(parts[0], "event-quota") is { } events && long.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long bytes) && bytes >= 1)
            return new EventQuotaSettings(events, bytes);
        throw new UsageException("--event-quota is EVENTS:BYTES per user and day (e.g. 10000:2097152) or 'off'.");
    }

    /// <summary>
    /// Null passes through so that callers can add their default with ??; text that is given but
    /// wrong throws and never falls back to it.
    /// </summary>
    private static int? ParseCount(string? text, string option)
    {
        if (text is null)
            return null;
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 1_000_000)
            return n;
        throw new UsageException($"--{option} is a whole number from 1 to 1000000, not '{text}'.");
    }

    /// <summary>BURST:PER_SECOND, e.g. 60:10, or "off".</summary>
    private static RateLimitSettings? ParseRate(string? text, string option)
    {
        // Null leaves the choice to the caller, because the two rate options have different
        // defaults.
        if (text is null)
            return null;
        if (text == "off")
            return RateLimitSettings.Unlimited;
        string[] parts = text.Split(':');
        // The rate may be a fraction, with a point as its decimal sign: "5:0.5" allows a burst of
        // 5 and then one request every two seconds.
        if (parts.Length == 2 && int.TryParse(parts[0], out int burst) && double.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out double perSecond)
            && burst >= 1 && perSecond > 0)
            return new RateLimitSettings(burst, perSecond);
        throw new UsageException($"--{option} is BURST:PER_SECOND (e.g. 60:10) or 'off'.");
    }
}
