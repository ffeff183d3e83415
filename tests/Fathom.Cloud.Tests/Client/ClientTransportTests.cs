/*
 * Covers how the client deals with time, unreachable servers, bad configuration and threads. Tests
 * of failures need no server: they use a handler that never answers, a port nobody listens on, or
 * options that cannot work. The two tests that need real answers start a harness and read its
 * adjustable clock or its documents. Failures surface either as a DependencyStatus from the check
 * or as a CloudException whose IsTransient says whether a retry makes sense.
 */
using System.Net;
using System.Net.Sockets;
using Fathom.Cloud.Client;
using Fathom.Cloud.Tests.Support;
using Microsoft.Extensions.Time.Testing;
using Xunit;

namespace Fathom.Cloud.Tests.Client;

public sealed class ClientTransportTests
{
    /// <summary>Accepts the request and never answers.</summary>
    private sealed class SilentHandler : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Ends only when the client cancels the request, which is what a timeout does; the
            // throw below satisfies the compiler and is not reached.
            await Task.Delay(Timeout.Infinite, cancellationToken);
            throw new InvalidOperationException("unreachable");
        }
    }

    /// <summary>
    /// Port 0 makes the system pick a free port, which can be read only once the listener has
    /// started. Stopping it leaves an address where connections are refused.
    /// </summary>
    private static Uri UnusedLoopbackAddress()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    [Fact]
    public async Task TimeoutFollowsTheInjectedClock()
    {
        using var data = new TempDirectory();
        // This clock moves only through Advance, so ten seconds of timeout take no real waiting.
        var clock = new FakeTimeProvider();
        using var client = new CloudClient(new CloudClientOptions
        {
            BaseAddress = new Uri("http://127.0.0.1:1/"),
            DataDirectory = data.Path,
            TimeProvider = clock,
            RequestTimeout = TimeSpan.FromSeconds(10),
            Handler = new SilentHandler(),
        });

        // Not awaited yet: the request has to be pending before the clock moves, and awaiting it
        // here would hang.
        var signIn = client.Auth.SignInAnonymouslyAsync();
        clock.Advance(TimeSpan.FromSeconds(9.9));
        // Gives queued continuations a chance to run, so a timeout that fired too early would be
        // seen by the next line.
        await Task.Yield();
        Assert.False(signIn.IsCompleted);
        // 9.9 s and 0.1 s add up to exactly the 10 s limit, so the timeout must fire at the limit
        // and not after it.
        clock.Advance(TimeSpan.FromSeconds(0.1));

        var error = await Assert.ThrowsAsync<CloudException>(() => signIn);
        Assert.True(error.IsTransient);
        Assert.Null(error.StatusCode);
        Assert.Contains("did not answer within 10 s", error.Message);
    }

    [Fact]
    public async Task NoServerIsTransientAndFailsTheDependencyCheck()
    {
        using var data = new TempDirectory();
        using var client = new CloudClient(new CloudClientOptions { BaseAddress = UnusedLoopbackAddress(), DataDirectory = data.Path });

        Assert.Equal(DependencyStatus.UnavailableServer, await client.CheckAndFixDependenciesAsync());
        var error = await Assert.ThrowsAsync<CloudException>(() => client.Auth.SignInAnonymouslyAsync());
        Assert.True(error.IsTransient);
        Assert.Contains("Could not reach", error.Message);
        // A failed sign-in must leave no credentials behind, or the next client would start with a
        // user the server never made.
        Assert.False(File.Exists(client.Auth.CredentialsPath));
    }

    [Fact]
    public async Task DependencyCheckNamesAnUnusableAddressOrDataDirectory()
    {
        using var data = new TempDirectory();
        // A plain file stands where the data directory should be, so the directory cannot be
        // created there.
        File.WriteAllText(data.File("a-file"), "");
        // Constructing a client with unusable options does not throw; the problem is reported by
        // the dependency check.
        using var relative = new CloudClient(new CloudClientOptions { BaseAddress = new Uri("cloud", UriKind.Relative), DataDirectory = data.Path });
        using var ftp = new CloudClient(new CloudClientOptions { BaseAddress = new Uri("ftp://127.0.0.1/"), DataDirectory = data.Path });
        using var blocked = new CloudClient(new CloudClientOptions { BaseAddress = new Uri("http://127.0.0.1:1/"), DataDirectory = data.File("a-file") });

        Assert.Equal(DependencyStatus.UnavailableInvalidConfiguration, await relative.CheckAndFixDependenciesAsync());
        Assert.Equal(DependencyStatus.UnavailableInvalidConfiguration, await ftp.CheckAndFixDependenciesAsync());
        Assert.Equal(DependencyStatus.UnavailableDataDirectory, await blocked.CheckAndFixDependenciesAsync());
    }

    [Fact]
    public async Task AwaitsResumeOnTheCallersContext()
    {
        await using var cloud = await CloudHarness.StartAsync();
        using var client = new CloudClient(new CloudClientOptions { BaseAddress = cloud.BaseAddress, DataDirectory = cloud.Directory.File("main") });
        using var mainLoop = new SingleThreadContext();

        // The lambda runs on the context's one thread and notes the thread id right after each
        // await. A continuation that resumed on a pool thread would record a different id.
        var threads = await mainLoop.RunAsync(async () =>
        {
            var seen = new List<int>();
            await client.CheckAndFixDependenciesAsync();
            seen.Add(Environment.CurrentManagedThreadId);
            var user = await client.Auth.SignInAnonymouslyAsync();
            seen.Add(Environment.CurrentManagedThreadId);
            var document = client.Database.Document("UserData", user.UserId);
            await document.SetAsync(new StatsRecord());
            seen.Add(Environment.CurrentManagedThreadId);
            await document.GetSnapshotAsync();
            seen.Add(Environment.CurrentManagedThreadId);
            await client.GetDateHeaderAsync(new Uri("health", UriKind.Relative));
            seen.Add(Environment.CurrentManagedThreadId);
            return seen;
        });

        Assert.All(threads, id => Assert.Equal(mainLoop.ThreadId, id));
    }

    [Fact]
    public async Task DateHeaderIsTheServersClockAndAnErrorAnswerIsTransient()
    {
        await using var cloud = await CloudHarness.StartAsync();
        using var client = new CloudClient(new CloudClientOptions { BaseAddress = cloud.BaseAddress, DataDirectory = cloud.Directory.File("time") });

        // The HTTP Date header carries whole seconds, so exact equality needs a harness start and
        // steps without fractions.
        Assert.Equal(CloudHarness.Start, await client.GetDateHeaderAsync(new Uri("health", UriKind.Relative)));
        cloud.Time.Advance(TimeSpan.FromMinutes(5));
        // An absolute address is accepted as well as one relative to BaseAddress.
        Assert.Equal(CloudHarness.Start.AddMinutes(5), await client.GetDateHeaderAsync(new Uri(cloud.BaseAddress, "health")));

        // An error status counts as transient here, even a 404, unlike the refusals of document
        // calls.
        var missing = await Assert.ThrowsAsync<CloudException>(() => client.GetDateHeaderAsync(new Uri("no-such-page", UriKind.Relative)));
        Assert.Equal((404, true), (missing.StatusCode, missing.IsTransient));
    }
}
