using Fathom.Server.Commands;

namespace Fathom.Server;

/// <summary>The command line of Fathom.Server; exit codes are 0 for success, 1 for a failure, 2 for a usage error.</summary>
public static class ServerCommands
{
    public const string Usage = """
        Usage:
          Fathom.Server serve --store sqlite:PATH|"postgres:<connection string>" --admin-key-file F
                              [--urls http://127.0.0.1:8080] [--signing-keys-file F] [--seed-dir assets/cloud]
                              [--user-rate-limit BURST:PER_SECOND|off]
          Fathom.Server init-keys --admin-key-file F [--signing-keys-file F]
          Fathom.Server rotate-signing-key --signing-keys-file F
          Fathom.Server get-doc --server URL --admin-key-file F COLLECTION ID
          Fathom.Server put-doc --server URL --admin-key-file F COLLECTION ID FILE|-
          Fathom.Server delete-doc --server URL --admin-key-file F COLLECTION ID
          Fathom.Server count-events --server URL --admin-key-file F
        The signing key file defaults to signing-keys.json beside the admin key file.
        """;

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors, TextReader input, CancellationToken cancellationToken)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            await output.WriteLineAsync(Usage).ConfigureAwait(false);
            return args.Length == 0 ? 2 : 0;
        }
        string[] rest = args[1..];
        try
        {
            return args[0] switch
            {
                "serve" => await ServeCommand.RunAsync(rest, output, cancellationToken).ConfigureAwait(false),
                "init-keys" => await KeyCommands.InitAsync(rest, output).ConfigureAwait(false),
                "rotate-signing-key" => await KeyCommands.RotateAsync(rest, output).ConfigureAwait(false),
                "get-doc" => await DocumentCommands.GetAsync(rest, output, errors, cancellationToken).ConfigureAwait(false),
                "put-doc" => await DocumentCommands.PutAsync(rest, output, input, cancellationToken).ConfigureAwait(false),
                "delete-doc" => await DocumentCommands.DeleteAsync(rest, output, cancellationToken).ConfigureAwait(false),
                "count-events" => await EventCommands.CountAsync(rest, output, cancellationToken).ConfigureAwait(false),
                _ => throw new UsageException($"Unknown command '{args[0]}'."),
            };
        }
        catch (UsageException ex)
        {
            await errors.WriteLineAsync(ex.Message + Environment.NewLine + Usage).ConfigureAwait(false);
            return 2;
        }
        catch (Exception ex) when (ex is AdminCommandException or InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException or System.Data.Common.DbException)
        {
            await errors.WriteLineAsync(ex.Message).ConfigureAwait(false);
            return 1;
        }
    }
}
