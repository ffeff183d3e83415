/*
 * Requests the console's sign-in page with forwarded headers and checks the attributes of the
 * cookie it sets. The server believes X-Forwarded-Proto only from a named proxy, so the same
 * header can give different cookies depending on how the server was started.
 */
using System.Net;

namespace Fathom.Cloud.Tests.Operator;

/// <summary>Console cookies are Secure exactly when the request came over https, as far as the server may believe.</summary>
public sealed class ConsoleCookieTests
{
    /// <summary>
    /// The test client connects from loopback and so counts as the proxy in the first two rows. In
    /// the last row no proxy is named, and the claim of https is ignored.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "https", true)]
    [InlineData("127.0.0.1", "http", false)]
    [InlineData(null, "https", false)]
    public async Task The_sign_in_cookie_is_http_only_strict_and_secure_over_https(string? proxy, string scheme, bool secure)
    {
        await using var server = await ConsoleHarness.StartAsync(proxy is null ? [] : [IPAddress.Parse(proxy)]);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "console/login");
        request.Headers.TryAddWithoutValidation("X-Forwarded-Proto", scheme);
        request.Headers.TryAddWithoutValidation("X-Forwarded-For", "203.0.113.9");
        using var response = await http.SendAsync(request);

        string cookie = Assert.Single(response.Headers.GetValues("Set-Cookie")).ToLowerInvariant();
        Assert.Contains("httponly", cookie);
        Assert.Contains("samesite=strict", cookie);
        Assert.Contains("path=/console", cookie);
        // The separator is part of the search, so the word must stand as an attribute and can't
        // match inside the cookie's name or at the start of its value.
        Assert.Equal(secure, cookie.Contains("; secure", StringComparison.Ordinal));
        Assert.Contains("default-src 'none'", response.Headers.GetValues("Content-Security-Policy").Single());
    }
}
