/*
 * Checks the server's metrics, request log and health probes over HTTP, with a new server started
 * inside each test. A test first sends a known set of requests and then compares what the server
 * reports with that set, so the expected counts are sums of the calls made before them. Adding or
 * removing a request in a test can therefore change the numbers asserted further down. Value picks
 * one sample out of the metrics text, and RequestLine gives the shape that a logged request must
 * have.
 */
using System.Text.RegularExpressions;
using Fathom.Cloud.Tests.Hardening.Support;
using Fathom.Cloud.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Fathom.Cloud.Tests.Operations;

/// <summary>Probes, metrics and the request log, over HTTP against a real server.</summary>
public sealed partial class ObservabilityTests
{
    private const string Doc = """{"fields": {"n": {"integerValue": "1"}}}""";
    private const string Doc2 = """{"fields": {"n": {"integerValue": "2"}}}""";

    [Fact]
    public async Task Metrics_count_requests_by_route_saves_conflicts_and_sign_ins_and_answer_only_the_admin_key()
    {
        await using var cloud = await CloudHarness.StartAsync();
        var (uid, token) = await cloud.SignInAsync();
        string path = CloudHarness.DocumentPath("UserData", uid);
        var first = await cloud.SendAsync(HttpMethod.Put, path, "Bearer " + token, Doc);
        await cloud.SendAsync(HttpMethod.Put, path, "Bearer " + token, Doc2, ifMatch: first.ETag);
        // The second PUT gave the document a new version, so the first ETag is stale here. The
        // refusal adds one conflict and leaves the number of saves at two.
        Assert.Equal(412, (await cloud.SendAsync(HttpMethod.Put, path, "Bearer " + token, Doc, ifMatch: first.ETag)).Status);
        await cloud.SendAsync(HttpMethod.Get, path, "Bearer " + token);

        // The same address answers three callers differently: 401 without credentials, 403 with a
        // valid user token, and the figures with the admin key.
        Assert.Equal(401, (await cloud.SendAsync(HttpMethod.Get, "metrics", null)).Status);
        Assert.Equal(403, (await cloud.SendAsync(HttpMethod.Get, "metrics", "Bearer " + token)).Status);
        var metrics = await cloud.SendAsync(HttpMethod.Get, "metrics", cloud.AdminAuthorization);
        Assert.Equal(200, metrics.Status);
        string text = metrics.Body;
        Assert.Equal(2, Value(text, "fathom_http_requests_total{route=\"/v1/documents/{collection}/{id}\",method=\"PUT\",status=\"200\"}"));
        Assert.Equal(1, Value(text, "fathom_http_requests_total{route=\"/v1/documents/{collection}/{id}\",method=\"PUT\",status=\"412\"}"));
        Assert.Equal(2, Value(text, "fathom_document_saves_total"));
        Assert.Equal(1, Value(text, "fathom_conditional_write_conflicts_total"));
        Assert.Equal(1, Value(text, "fathom_sign_ins_total"));
        // Three PUTs, the refused one included, and one GET make four. This series has only a
        // route label, so methods and statuses are added together.
        Assert.Equal(4, Value(text, "fathom_http_request_duration_seconds_count{route=\"/v1/documents/{collection}/{id}\"}"));
        // The uid was part of each document path sent above, so finding it here would mean that a
        // label or value carries more than the route template.
        Assert.DoesNotContain(uid, text);
    }

    [Fact]
    public async Task Rate_limited_requests_are_counted_by_route()
    {
        // These settings let one of the three quick GETs below through and refuse the other two
        // with 429. Larger ones would leave nothing to count.
        await using var cloud = await CloudHarness.StartAsync(userRateLimit: new Limits.RateLimitSettings(1, 0.001));
        var (uid, token) = await cloud.SignInAsync();
        string path = CloudHarness.DocumentPath("UserData", uid);
        var statuses = new List<int>();
        for (int i = 0; i < 3; i++)
            statuses.Add((await cloud.SendAsync(HttpMethod.Get, path, "Bearer " + token)).Status);
        var text = (await cloud.SendAsync(HttpMethod.Get, "metrics", cloud.AdminAuthorization)).Body;
        // The metric must equal the refusals the client saw, and the next assertion fixes that
        // number at two, so the pair can't pass with both at zero.
        Assert.Equal(statuses.Count(s => s == 429), Value(text, "fathom_rate_limited_requests_total{route=\"/v1/documents/{collection}/{id}\"}"));
        Assert.Equal(2, statuses.Count(s => s == 429));
    }

    [Fact]
    public async Task Every_request_is_logged_once_by_its_route_template_never_by_its_path_or_credentials()
    {
        await using var cloud = await CapturedCloud.StartAsync();
        var (uid, token) = await cloud.SignInAsync();
        await RawHttp.SendAsync(cloud.BaseAddress, "PUT", $"/v1/documents/UserData/{uid}", $"Bearer {token}", Doc);
        await RawHttp.SendAsync(cloud.BaseAddress, "GET", "/no/such/place", null);

        // The uid is looked for only in the lines of the request category, while the token and the
        // admin key must be absent from the whole captured log.
        var lines = cloud.Log.Lines.Where(l => l.Category == "Fathom.Cloud.Requests").Select(l => l.Text).ToList();
        Assert.Contains(lines, l => RequestLine().IsMatch(l) && l.StartsWith("PUT /v1/documents/{collection}/{id} 200 ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("POST /v1/auth/anonymous 200 ", StringComparison.Ordinal));
        // A path that no route matches is logged as (unmatched), not as the text the client sent.
        Assert.Contains(lines, l => l.StartsWith("GET (unmatched) 404 ", StringComparison.Ordinal));
        var requestLines = string.Join("\n", lines);
        Assert.DoesNotContain(uid, requestLines);
        Assert.DoesNotContain(token, cloud.Log.AllText);
        Assert.DoesNotContain(cloud.AdminKeyText, cloud.Log.AllText);
    }

    [Fact]
    public async Task Readiness_fails_while_the_store_cannot_answer_and_liveness_does_not()
    {
        await using var cloud = await CloudHarness.StartAsync();
        Assert.Equal(200, (await cloud.SendAsync(HttpMethod.Get, "health/ready", null)).Status);

        string db = cloud.Directory.File("documents.db");
        string aside = db + ".aside";
        // Pooled connections keep the database file open and could go on answering after the move.
        // Clearing the pools makes the next probe open the path again.
        SqliteConnection.ClearAllPools();
        File.Move(db, aside);
        // A directory at the database's path can't be opened as a file. With nothing there,
        // SQLite's default mode could create a new empty database and the probe might pass.
        Directory.CreateDirectory(db);
        var down = await cloud.SendAsync(HttpMethod.Get, "health/ready", null);
        Assert.Equal(503, down.Status);
        Assert.Contains("\"unavailable\"", down.Body);
        Assert.Equal(200, (await cloud.SendAsync(HttpMethod.Get, "health/live", null)).Status);

        // The directory has to go first, because File.Move can't put the database back while the
        // name is taken.
        Directory.Delete(db);
        File.Move(aside, db);
        Assert.Equal(200, (await cloud.SendAsync(HttpMethod.Get, "health/ready", null)).Status);
    }

    /// <summary>
    /// Finds the one line that starts with the series and a space, then parses the rest. For
    /// fathom_sign_ins_total, 21 characters long, the line "fathom_sign_ins_total 1" is read from
    /// index 22 and gives 1. The space keeps a longer name with the same beginning from matching. A
    /// missing series fails with the whole text shown, and a duplicate makes SingleOrDefault throw.
    /// </summary>
    private static double Value(string metrics, string series)
    {
        var line = metrics.Split('\n').SingleOrDefault(l => l.StartsWith(series + " ", StringComparison.Ordinal));
        Assert.True(line is not null, $"no series {series} in:\n{metrics}");
        return double.Parse(line[(series.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Matches a method, a route without spaces, a three-digit status and a duration with exactly
    /// one decimal, such as "PUT /v1/documents/{collection}/{id} 200 3.4 ms". More text may follow
    /// the ms.
    /// </summary>
    [GeneratedRegex(@"^[A-Z]+ \S+ \d{3} \d+\.\d ms\b")]
    private static partial Regex RequestLine();
}
