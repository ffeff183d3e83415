/*
 * Asks a running server for its event counts and prints them as an aligned table with a total
 * line. CountAsync checks the arguments, reads the admin key and hands both to FetchAsync, which
 * makes one GET request and parses the answer. Failures to connect, error statuses and answers of
 * the wrong shape all become AdminCommandException, so nothing is printed unless the whole answer
 * was understood.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Fathom.Server.Commands;

/// <summary>count-events: how many attribution events a running server holds, per event name.</summary>
internal static class EventCommands
{
    private static readonly string[] Options = ["server", "admin-key-file"];

    public static async Task<int> CountAsync(string[] args, TextWriter output, CancellationToken cancellationToken)
    {
        var a = new CommandArguments(args, Options);
        a.ExpectPositional(0, "no positional arguments");
        if (!Uri.TryCreate(a.Require("server"), UriKind.Absolute, out var server) || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
            throw new UsageException("--server must be an http(s) address such as http://127.0.0.1:8080.");
        string adminKey = KeyFiles.ReadAdminKeyText(a.Require("admin-key-file"));
        var counts = await FetchAsync(server, adminKey, cancellationToken).ConfigureAwait(false);

        // Max throws on an empty list, so a server without events gets width 0 and only the total
        // line.
        int width = counts.Count == 0 ? 0 : counts.Max(c => c.Name.Length);
        foreach (var (name, count) in counts)
            await output.WriteLineAsync($"{name.PadRight(width)}  {count.ToString(CultureInfo.InvariantCulture)}").ConfigureAwait(false);
        // The total is summed from the rows just printed, so it always agrees with them.
        long total = counts.Sum(c => c.Count);
        await output.WriteLineAsync($"{total.ToString(CultureInfo.InvariantCulture)} events under {counts.Count} names.").ConfigureAwait(false);
        return 0;
    }

    /// <summary>
    /// Rows keep the order in which the server lists them; nothing here sorts or merges them.
    /// </summary>
    private static async Task<List<(string Name, long Count)>> FetchAsync(Uri server, string adminKey, CancellationToken cancellationToken)
    {
        var root = server.AbsoluteUri.EndsWith('/') ? server : new Uri(server.AbsoluteUri + "/");
        using var http = new HttpClient();
        http.Timeout = TimeSpan.FromSeconds(30);
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(root, "v1/events/counts"));
        request.Headers.Authorization = new AuthenticationHeaderValue("Admin", adminKey);
        // Declared outside the try so that the catch covers sending alone; reading the body and
        // judging the status come later with their own errors.
        HttpResponseMessage response;
        try
        {
            response = await http.SendAsync(request, cancellationToken).ConfigureAwait(false);
        }
        catch (HttpRequestException ex)
        {
            throw new AdminCommandException($"Could not reach {root}: {ex.Message}");
        }
        using (response)
        {
            // The body is read before the status is checked because the error message quotes it
            // too.
            string body = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new AdminCommandException($"Counting events failed with {(int)response.StatusCode}: {body}");
            try
            {
                using var json = JsonDocument.Parse(body);
                // ToList must run before the JsonDocument is disposed, since the elements read
                // from its memory. A null name becomes an empty string.
                return json.RootElement.GetProperty("counts").EnumerateArray()
                    .Select(c => (c.GetProperty("name").GetString() ?? "", c.GetProperty("count").GetInt64()))
                    .ToList();
            }
            catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                // GetProperty throws KeyNotFoundException for a missing property, the wrong JSON
                // kind gives InvalidOperationException, and a count such as 1.5 gives
                // FormatException.
                throw new AdminCommandException($"The server's answer to counting events was not understood: {ex.Message}");
            }
        }
    }
}
