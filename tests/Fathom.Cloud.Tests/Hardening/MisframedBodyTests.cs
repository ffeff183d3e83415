/*
 * Stores a known document with a well-formed PUT, then sends a second PUT to the same path whose
 * framing header and body come from a row of Bodies. The status must be one the row allows, the
 * stored document must still equal the first, and the captured log must hold nothing at Error or
 * above. Each case starts its own server and user, so rows share no state.
 */
using System.Text;
using Fathom.Cloud.Tests.Hardening.Support;
using Fathom.Cloud.Tests.Server;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Fathom.Cloud.Tests.Hardening;

/// <summary>A body the server cannot read to its end is the client's fault: a 400 (or no answer to a client that left), never a 500.</summary>
public sealed class MisframedBodyTests
{
    private const string Known = """{"fields": {"TotalCurrency": {"integerValue": "500"}}}""";

    /// <summary>
    /// Status 0 is what RawHttp reports when the connection closes with no bytes received. In the
    /// length row, 12 bytes follow a Content-Length of 100.
    /// </summary>
    public static TheoryData<string, string, bool, int[]> Bodies => new()
    {
        { "chunk size not hex", "Transfer-Encoding: chunked\r\n\r\nzz\r\nabc\r\n0\r\n\r\n", false, [400] },
        { "chunk longer than its size", "Transfer-Encoding: chunked\r\n\r\n2\r\nabcdef\r\n0\r\n\r\n", false, [400] },
        { "chunk size past any limit", "Transfer-Encoding: chunked\r\n\r\nffffffffffffffff\r\nab\r\n", false, [400, 413] },
        { "length longer than the body, then hang up", "Content-Length: 100\r\n\r\n{\"fields\": {", true, [0, 400] },
        { "chunks cut off, then hang up", "Transfer-Encoding: chunked\r\n\r\n5\r\n{\"fie", true, [0, 400] },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task MisframedBodyIsRefusedAsTheClientsFaultAndChangesNothing(string why, string rest, bool hangUp, int[] allowed)
    {
        await using var cloud = await CapturedCloud.StartAsync();
        var (uid, token) = await cloud.SignInAsync();
        string path = "/v1/documents/UserData/" + uid;
        Assert.Equal(200, (await RawHttp.SendAsync(cloud.BaseAddress, "PUT", path, "Bearer " + token, Known)).Status);

        // The head stops without its blank line because each row's text supplies the framing
        // header and then the blank line.
        byte[] request = [.. Encoding.ASCII.GetBytes($"PUT {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\nAuthorization: Bearer {token}\r\n"), .. Encoding.ASCII.GetBytes(rest)];
        // Half-closing tells the server that no more bytes will come, while the reply can still be
        // read.
        var reply = await RawHttp.SendAsync(cloud.BaseAddress, request, halfClose: hangUp);

        Assert.True(allowed.Contains(reply.Status), $"{why}: answered {reply.Status} {reply.Text}\n{cloud.Log.AllText}");
        if (reply.Status != 0)
            Assert.Contains("\"message\"", reply.Text);
        ServerScenarios.AssertJsonEqual(Known, (await RawHttp.SendAsync(cloud.BaseAddress, "GET", path, "Bearer " + token)).Text);
        Assert.DoesNotContain(cloud.Log.Lines, l => l.Level >= LogLevel.Error);
    }
}
