using System.Net;
using Fathom.Cloud.Limits;
using Fathom.Cloud.Tests.Operator;

namespace Fathom.Cloud.Tests.Operations;

/// <summary>X-Forwarded-For decides whose sign-in bucket a request takes, but only when a named proxy sent it.</summary>
public sealed class KnownProxyTests
{
    public static TheoryData<string?, string[], int[]> Cases => new()
    {
        // The loopback test client is the named proxy: each forwarded client has a bucket of its own.
        { "127.0.0.1", ["203.0.113.1", "203.0.113.2", "203.0.113.1"], [200, 200, 429] },
        // A client writing its own X-Forwarded-For gets the nearest entry only, the one the proxy appended.
        { "127.0.0.1", ["198.51.100.7, 203.0.113.1", "198.51.100.8, 203.0.113.1"], [200, 429] },
        // No proxy named: the header is ignored and every request shares the sender's bucket.
        { null, ["203.0.113.1", "203.0.113.2"], [200, 429] },
        // A proxy elsewhere is named, not this sender: the header is ignored.
        { "192.0.2.50", ["203.0.113.1", "203.0.113.2"], [200, 429] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Sign_in_limits_follow_the_forwarded_client_only_from_a_known_proxy(string? proxy, string[] forwardedFor, int[] expected)
    {
        await using var server = await ConsoleHarness.StartAsync(
            proxy is null ? [] : [IPAddress.Parse(proxy)], new RateLimitSettings(1, 0.001));
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var statuses = new List<int>();
        foreach (string client in forwardedFor)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "v1/auth/anonymous");
            request.Headers.TryAddWithoutValidation("X-Forwarded-For", client);
            using var response = await http.SendAsync(request);
            statuses.Add((int)response.StatusCode);
        }
        Assert.Equal(expected, statuses);
    }
}
