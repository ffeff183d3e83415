/*
 * Reads, writes or removes one document on a running server for each command run. All three
 * commands start in Open, which checks the arguments and builds the client, and each then disposes
 * that client through its using block. PlainJson turns fields into text on the way out and text
 * into fields on the way in. A missing document is an exit code of 1, while bad usage and
 * malformed input leave as exceptions.
 */
using Fathom.Cloud.Client.Values;

namespace Fathom.Server.Commands;

/// <summary>get-doc, put-doc and delete-doc against a running server, in the plain JSON form designers edit.</summary>
internal static class DocumentCommands
{
    private static readonly string[] Options = ["server", "admin-key-file"];

    /// <summary>
    /// The document goes to output and the "no document" message to errors, so redirected output
    /// holds nothing but JSON.
    /// </summary>
    public static async Task<int> GetAsync(string[] args, TextWriter output, TextWriter errors, CancellationToken cancellationToken)
    {
        var (a, client) = Open(args, 2, "COLLECTION ID");
        using (client)
        {
            var fields = await client.GetAsync(a.Positional[0], a.Positional[1], cancellationToken).ConfigureAwait(false);
            if (fields is null)
            {
                await errors.WriteLineAsync($"There is no document {a.Positional[0]}/{a.Positional[1]}.").ConfigureAwait(false);
                return 1;
            }
            await output.WriteLineAsync(PlainJson.Write(fields)).ConfigureAwait(false);
            return 0;
        }
    }

    /// <summary>
    /// The whole input is read and parsed before anything is sent, so malformed JSON leaves the
    /// stored document as it was.
    /// </summary>
    public static async Task<int> PutAsync(string[] args, TextWriter output, TextReader input, CancellationToken cancellationToken)
    {
        var (a, client) = Open(args, 3, "COLLECTION ID FILE (or - for standard input)");
        using (client)
        {
            // A file that is really named "-" can still be given as "./-".
            string source = a.Positional[2];
            string json = source == "-"
                ? await input.ReadToEndAsync(cancellationToken).ConfigureAwait(false)
                : await File.ReadAllTextAsync(source, cancellationToken).ConfigureAwait(false);
            Dictionary<string, object?> fields;
            try
            {
                fields = PlainJson.ReadFields(json);
            }
            catch (DocumentFormatException ex)
            {
                // PlainJson sees only the text, so the name of its source is put in front of the
                // message here.
                throw new AdminCommandException($"{(source == "-" ? "Standard input" : source)}: {ex.Message}");
            }
            await client.PutAsync(a.Positional[0], a.Positional[1], fields, cancellationToken).ConfigureAwait(false);
            // Nested fields are not counted: {"a":1,"b":{"c":2}} reports 2.
            await output.WriteLineAsync($"Wrote {a.Positional[0]}/{a.Positional[1]} ({fields.Count} top-level fields).").ConfigureAwait(false);
            return 0;
        }
    }

    /// <summary>
    /// No lookup comes first; the message means only that the client's call returned without an
    /// exception.
    /// </summary>
    public static async Task<int> DeleteAsync(string[] args, TextWriter output, CancellationToken cancellationToken)
    {
        var (a, client) = Open(args, 2, "COLLECTION ID");
        using (client)
        {
            await client.DeleteAsync(a.Positional[0], a.Positional[1], cancellationToken).ConfigureAwait(false);
            await output.WriteLineAsync($"Deleted {a.Positional[0]}/{a.Positional[1]}.").ConfigureAwait(false);
            return 0;
        }
    }

    /// <summary>
    /// The caller owns the returned client and must dispose it. The key file is read last, once the
    /// positional count and the address have passed.
    /// </summary>
    private static (CommandArguments Arguments, AdminClient Client) Open(string[] args, int positional, string shape)
    {
        var a = new CommandArguments(args, Options);
        a.ExpectPositional(positional, shape);
        // Being absolute is not enough: "localhost:8080" parses as a URI whose scheme is
        // "localhost", so the scheme is tested as well.
        if (!Uri.TryCreate(a.Require("server"), UriKind.Absolute, out var server) || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
            throw new UsageException("--server must be an http(s) address such as http://127.0.0.1:8080.");
        return (a, new AdminClient(server, KeyFiles.ReadAdminKeyText(a.Require("admin-key-file"))));
    }
}
