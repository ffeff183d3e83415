/*
 * Picks a command from the first argument, hands it the remaining ones and turns its outcome into
 * a process exit code. Help and version requests are answered first, before any command runs.
 * Everything else goes through one switch inside a try block, whose handlers turn exceptions into
 * a message on the error writer and a code of 1 or 2. Cancellation is the exception to that: it
 * passes through to the caller.
 */
using Fathom.Cloud.Stores;
using Fathom.Server.Commands;

namespace Fathom.Server;

/// <summary>The command line of Fathom.Server; exit codes are 0 for success, 1 for a failure, 2 for a usage error.</summary>
public static class ServerCommands
{
    /// <summary>
    /// Printed to the output writer when help is asked for and to the error writer after a usage
    /// error. Nothing ties this text to the switch in RunAsync, so a command added or renamed there
    /// has to be changed here by hand.
    /// </summary>
    public const string Usage = """
        Usage:
          Fathom.Server serve --store sqlite:PATH|"postgres:<connection string>"|--store-file F --admin-key-file F
                              [--shards-file F] [--urls http://127.0.0.1:8080] [--signing-keys-file F] [--seed-dir assets/cloud]
                              [--user-rate-limit BURST:PER_SECOND|off] [--sign-in-rate-limit BURST:PER_SECOND|off]
                              [--known-proxy ADDR[,ADDR...]] [--log-format text|json]
                              [--max-connections N] [--max-connections-per-address N|off] [--idle-timeout SECONDS]
                              [--event-quota EVENTS:BYTES|off] [--initialize]
          Fathom.Server migrate single|shard --connection-file F
          Fathom.Server migrate coordinator --connection-file F --shards-file F
                              [--partitions 16] [--map SHARD,SHARD,...] [--moving P,P,...] [--cluster fathom]
          Fathom.Server init-keys --admin-key-file F [--signing-keys-file F]
          Fathom.Server rotate-signing-key --signing-keys-file F
          Fathom.Server stage-signing-key --signing-keys-file F
          Fathom.Server activate-signing-key --signing-keys-file F --key KEY_ID
          Fathom.Server get-doc --server URL --admin-key-file F COLLECTION ID
          Fathom.Server put-doc --server URL --admin-key-file F COLLECTION ID FILE|-
          Fathom.Server delete-doc --server URL --admin-key-file F COLLECTION ID
          Fathom.Server count-events --server URL --admin-key-file F
          Fathom.Server --version
        Every command takes --help. The signing key file defaults to signing-keys.json beside the admin key file. Connection files hold one
        Npgsql connection string per line (the shards file one per shard, in order).
        """;

    /// <summary>
    /// The writers and reader come from the caller, so a command's text can be captured without
    /// touching the console. On success the code is whatever the chosen command returned.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors, TextReader input, CancellationToken cancellationToken)
    {
        // The length test must come first, since the pattern reads args[0].
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            await output.WriteLineAsync(Usage).ConfigureAwait(false);
            // No arguments at all counts as a usage error, though the text still goes to the
            // output writer; an explicit help request succeeds.
            return args.Length == 0 ? 2 : 0;
        }
        if (args[0] is "--version" or "version")
        {
            await output.WriteLineAsync("Fathom.Server " + Fathom.Engine.Platform.ProductVersion.Of(typeof(ServerCommands).Assembly)).ConfigureAwait(false);
            return 0;
        }
        // For "migrate single --connection-file F" this leaves "single", "--connection-file" and
        // "F"; a lone command name leaves an empty array.
        string[] rest = args[1..];
        // Matches at any position, even where an option's value would stand, and before the
        // command name is checked, so an unknown command followed by --help also prints the usage
        // and returns 0.
        if (rest.Any(a => a is "--help" or "-h"))
        {
            await output.WriteLineAsync(Usage).ConfigureAwait(false);
            return 0;
        }
        try
        {
            // Each command is awaited here rather than returned as a task, which keeps its
            // asynchronous failures inside this try. The key commands receive no token, so
            // cancellation does not reach them.
            return args[0] switch
            {
                "serve" => await ServeCommand.RunAsync(rest, output, cancellationToken).ConfigureAwait(false),
                "migrate" => await MigrateCommand.RunAsync(rest, output, cancellationToken).ConfigureAwait(false),
                "init-keys" => await KeyCommands.InitAsync(rest, output).ConfigureAwait(false),
                "rotate-signing-key" => await KeyCommands.RotateAsync(rest, output).ConfigureAwait(false),
                "stage-signing-key" => await KeyCommands.StageAsync(rest, output).ConfigureAwait(false),
                "activate-signing-key" => await KeyCommands.ActivateAsync(rest, output).ConfigureAwait(false),
                "get-doc" => await DocumentCommands.GetAsync(rest, output, errors, cancellationToken).ConfigureAwait(false),
                "put-doc" => await DocumentCommands.PutAsync(rest, output, input, cancellationToken).ConfigureAwait(false),
                "delete-doc" => await DocumentCommands.DeleteAsync(rest, output, cancellationToken).ConfigureAwait(false),
                "count-events" => await EventCommands.CountAsync(rest, output, cancellationToken).ConfigureAwait(false),
                _ => throw new UsageException($"Unknown command '{args[0]}'."),
            };
        }
        catch (UsageException ex)
        {
            // This handler has to precede the general one below, which would otherwise report a
            // usage error with code 1.
            await errors.WriteLineAsync(ex.Message + Environment.NewLine + Usage).ConfigureAwait(false);
            return 2;
        }
        catch (Exception ex) when (ex is AdminCommandException or StoreIdentityException or InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException or System.Data.Common.DbException)
        {
            // For these failure types the message alone is shown; other types also get the command
            // and exception type names.
            await errors.WriteLineAsync(ex.Message).ConfigureAwait(false);
            return 1;
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            // Nothing a command meets may end it with a stack trace: say what failed and fail.
            await errors.WriteLineAsync($"{args[0]} failed: {ex.GetType().Name}: {ex.Message}").ConfigureAwait(false);
            return 1;
        }
    }
}
