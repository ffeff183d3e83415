/*
 * Runs against a live deployment to check that the servers behind the proxy are interchangeable
 * and that saves survive the loss of one. The first test writes through one instance, reads
 * through the next and counts events with the admin command. The second lets many clients save
 * through the proxy while a background task kills an instance, then compares the rows on the
 * shards with what was acknowledged. Clients resend through UntilAcknowledgedAsync, which works
 * because a repeated body or event id must change nothing. The killed server is restored even when
 * the test fails.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Fathom.Cloud.Tests.Attribution;
using Fathom.Server;
using Npgsql;
using Xunit;
using Xunit.Abstractions;

namespace Fathom.Cloud.Tests.Sharding;

/// <summary>The whole set-up of deploy/up.sh: nginx, several stateless servers, the coordinator and its shards.</summary>
public sealed class ShardedScaleOutTests(ITestOutputHelper log)
{
    /// <summary>
    /// 48 users with 30 saves each make 1440 saves; the kill comes once a third of them, 480, are
    /// acknowledged.
    /// </summary>
    private const int Users = 48;
    private const int Saves = 30;

    [SkippableFact]
    public async Task AnyInstanceServesAnyUserAndEventsCountThroughTheProxy()
    {
        var deployment = ScaleOutDeployment.FromEnvironmentOrSkip();
        var instances = deployment.LiveInstances();
        Assert.True(instances.Count >= 2, $"{instances.Count} server instances run; this needs two or more.");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        // Signed in on the first instance only; the token must then be accepted by the others too.
        var user = await SignInAsync(http, instances[0].Url);
        // The deployment's data outlives a run, so a fresh name keeps events of earlier runs out
        // of the count.
        string name = "scaleout_probe_" + Guid.NewGuid().ToString("N");

        for (int i = 0; i < instances.Count; i++)
        {
            // The next instance in a ring: with two, 0 writes and 1 reads, then 1 writes and 0
            // reads. With a single instance, writer and reader would be the same.
            var other = instances[(i + 1) % instances.Count].Url;
            Assert.Equal(HttpStatusCode.OK, await SendStatusAsync(http, HttpMethod.Put, new Uri(instances[i].Url, user.Document), user.Token, Document(i)));
            using var read = await SendAsync(http, HttpMethod.Get, new Uri(other, user.Document), user.Token, null);
            // The number differs in each round, so an instance answering with an older copy is
            // noticed.
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), Seq(await read.Content.ReadAsStringAsync()));
            Assert.Equal(HttpStatusCode.OK, await SendStatusAsync(http, HttpMethod.Post, new Uri(other, "v1/events"), user.Token, EventBatch(user.Uid, $"e{i}", name)));
        }

        var output = new StringWriter();
        int code = await ServerCommands.RunAsync(["count-events", "--server", deployment.Url.ToString(), "--admin-key-file", deployment.AdminKeyFile],
            output, new StringWriter(), new StringReader(""), CancellationToken.None);
        Assert.Equal(0, code);
        // The space before the number keeps a count of 12 from passing as 2, and TrimEnd removes a
        // carriage return left by the split.
        Assert.Contains(output.ToString().Split('\n'), line => line.StartsWith(name, StringComparison.Ordinal) && line.TrimEnd().EndsWith($" {instances.Count}", StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task KillingAServerMidRunLosesNoAcknowledgedSaveAndAppliesNoneTwice()
    {
        var deployment = ScaleOutDeployment.FromEnvironmentOrSkip();
        var instances = deployment.LiveInstances();
        Assert.True(instances.Count >= 2, $"{instances.Count} server instances run; this needs two or more.");
        // Each user has one request open at a time, so 96 connections are enough to keep users
        // from queueing behind each other.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Users * 2 }) { BaseAddress = deployment.Url, Timeout = TimeSpan.FromSeconds(30) };
        // Straight on the instances, spread over them (each limits sign-ins per address on its own): any
        // instance's token works on all.
        var users = new List<User>();
        for (int u = 0; u < Users; u++)
            users.Add(await SignInAsync(http, instances[u % instances.Count].Url));
        var clock = System.Diagnostics.Stopwatch.StartNew();

        int acknowledged = 0, retries = 0, acknowledgedAtKill = -1;
        using var giveUp = new CancellationTokenSource();
        var killer = Task.Run(async () =>
        {
            // Counts saves, not events. The token ends this wait if the clients fail before a
            // third is reached.
            while (Volatile.Read(ref acknowledged) < Users * Saves / 3)
                await Task.Delay(5, giveUp.Token);
            deployment.FreezeAndKill(instances[0].Pid, TimeSpan.FromMilliseconds(300));
            // Read after the kill has returned, so saves acknowledged during the freeze are
            // included.
            acknowledgedAtKill = Volatile.Read(ref acknowledged);
        });
        bool restored = false;
        try
        {
            await Task.WhenAll(users.Select(async user =>
            {
                // Numbering starts at 1, so the last seq and the row's revision both end at Saves.
                for (int seq = 1; seq <= Saves; seq++)
                {
                    // Built once per save, outside the retried call: a resend must carry the same
                    // bytes, writeId included, or the store would see a new body and raise the
                    // revision again.
                    byte[] document = Document(seq);
                    Interlocked.Add(ref retries, await UntilAcknowledgedAsync(() => SendStatusAsync(http, HttpMethod.Put, new Uri(deployment.Url, user.Document), user.Token, document)));
                    Interlocked.Increment(ref acknowledged);
                    // The id depends on seq alone, so a resent batch names the same event and must
                    // not add a row.
                    byte[] batch = EventBatch(user.Uid, $"save-{seq}", "scaleout_save");
                    Interlocked.Add(ref retries, await UntilAcknowledgedAsync(() => SendStatusAsync(http, HttpMethod.Post, new Uri(deployment.Url, "v1/events"), user.Token, batch)));
                }
            }));
            // Rethrows a failure of the kill itself and makes acknowledgedAtKill final before it
            // is read.
            await killer;
            log.WriteLine($"froze and killed pid {instances[0].Pid} after {acknowledgedAtKill} of {Users * Saves} saves; {retries} requests were sent again by the clients; {clock.Elapsed.TotalSeconds:F1} s");

            // The upper bound of 1439 proves that saves were still outstanding when the server
            // died.
            Assert.InRange(acknowledgedAtKill, 1, Users * Saves - 1);
            Assert.DoesNotContain(deployment.LiveInstances(), i => i.Pid == instances[0].Pid);
            var uids = users.Select(u => u.Uid).ToArray();
            var documents = new List<string>();
            var events = new List<string>();
            foreach (string shard in deployment.Shards)
            {
                // Limited to this run's users, since the shards may hold rows of others. Both
                // sides are sorted later because rows arrive shard by shard.
                documents.AddRange(await QueryAsync(shard, "SELECT owner_key || ' revision ' || revision || ' seq ' || (body->'seq'->>'integerValue') FROM documents WHERE collection = 'UserData' AND owner_key = ANY($1)", uids));
                events.AddRange(await QueryAsync(shard, "SELECT owner_key || ' ' || event_id FROM events WHERE owner_key = ANY($1)", uids));
            }
            // One row per user, changed exactly once per acknowledged save: a save applied twice would raise the
            // revision again (or bring an older body back), a lost one would leave it short.
            Assert.Equal(uids.Select(u => $"{u} revision {Saves} seq {Saves}").Order(StringComparer.Ordinal), documents.Order(StringComparer.Ordinal));
            Assert.Equal(uids.SelectMany(u => Enumerable.Range(1, Saves).Select(s => $"{u} save-{s}")).Order(StringComparer.Ordinal), events.Order(StringComparer.Ordinal));
        }
        finally
        {
            // The order matters: cancel a killer that is still waiting, wait for it to end, then
            // restore, so that it can't strike after the restore. The empty continuation swallows
            // its exception, which would otherwise replace the test's own failure.
            giveUp.Cancel();
            await killer.ContinueWith(_ => { }, TaskScheduler.Default);
            restored = await deployment.RestoreAsync();
        }
        // Asserted outside the finally block so that a failed restore doesn't mask an earlier
        // exception.
        Assert.True(restored, "deploy/up.sh could not bring the killed server back.");
    }

    /// <summary>Sends until the answer is a success; counts the sends after the first. Faults that pass with time are retried.</summary>
    private static async Task<int> UntilAcknowledgedAsync(Func<Task<HttpStatusCode>> send)
    {
        for (int attempt = 0; attempt < 200; attempt++)
        {
            HttpStatusCode status;
            try
            {
                status = await send();
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
            {
                // A broken connection or a timeout doesn't tell whether the save was applied, so
                // it is handled like a 503 and sent again.
                status = HttpStatusCode.ServiceUnavailable;
            }
            // The attempt number equals the resends: 0 when the first send succeeds.
            if ((int)status is >= 200 and < 300)
                return attempt;
            // Other answers below 500, such as 401, won't change by waiting, so they end the run
            // at once.
            if (status is not (HttpStatusCode.TooManyRequests or HttpStatusCode.RequestTimeout) && (int)status < 500)
                throw new InvalidOperationException($"A save was refused with {(int)status}.");
            // A rate limit needs time to clear; other faults are retried quickly so that the load
            // goes on during the failover.
            await Task.Delay(status == HttpStatusCode.TooManyRequests ? 500 : 20);
        }
        throw new InvalidOperationException("A save was not acknowledged after 200 tries.");
    }

    private sealed record User(string Uid, string Token)
    {
        /// <summary>
        /// Has no leading slash and no host, so it can be combined with an instance's address or
        /// the proxy's.
        /// </summary>
        public string Document => $"v1/documents/UserData/{Uid}";
    }

    private static async Task<User> SignInAsync(HttpClient http, Uri server)
    {
        for (int attempt = 0; ; attempt++)
        {
            using var response = await http.PostAsync(new Uri(server, "v1/auth/anonymous"), null);
            // Waits up to 60 times, a second each. A further 429 falls through to
            // EnsureSuccessStatusCode, which throws.
            if (response.StatusCode == HttpStatusCode.TooManyRequests && attempt < 60)
            {
                await Task.Delay(1000);
                continue;
            }
            response.EnsureSuccessStatusCode();
            using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            return new User(json.RootElement.GetProperty("uid").GetString()!, json.RootElement.GetProperty("token").GetString()!);
        }
    }

    /// <summary>A save of the game's size: its number, an id of its own, and padding to about 1 KiB.</summary>
    private static byte[] Document(int seq) => JsonSerializer.SerializeToUtf8Bytes(new
    {
        fields = new
        {
            seq = new { integerValue = seq.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            writeId = new { stringValue = Guid.NewGuid().ToString("N") },
            pad = new { stringValue = new string('p', 900) },
        },
    });

    private static byte[] EventBatch(string uid, string id, string name) => Encoding.UTF8.GetBytes(AttributionApiTests.Batch(AttributionApiTests.Event(id, name, uid)));

    private static string Seq(string body)
    {
        using var json = JsonDocument.Parse(body);
        // The number travels as a JSON string, as Document writes it, hence GetString.
        return json.RootElement.GetProperty("fields").GetProperty("seq").GetProperty("integerValue").GetString()!;
    }

    private static async Task<HttpStatusCode> SendStatusAsync(HttpClient http, HttpMethod method, Uri address, string token, byte[]? body)
    {
        using var response = await SendAsync(http, method, address, token, body);
        return response.StatusCode;
    }

    private static async Task<HttpResponseMessage> SendAsync(HttpClient http, HttpMethod method, Uri address, string token, byte[]? body)
    {
        // A request message can't be sent twice, so each retry comes through here and builds a new
        // one.
        using var request = new HttpRequestMessage(method, address);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body is not null)
            request.Content = new ByteArrayContent(body) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } };
        var response = await http.SendAsync(request);
        // With the content in memory, callers can read it after the request has been disposed.
        await response.Content.LoadIntoBufferAsync();
        return response;
    }

    private static async Task<List<string>> QueryAsync(string connectionString, string sql, string[] uids)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        // The array is bound as the single positional parameter that ANY($1) in the callers' SQL
        // expects.
        command.Parameters.Add(new NpgsqlParameter { Value = uids });
        var rows = new List<string>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
            rows.Add(reader.GetString(0));
        return rows;
    }
}
