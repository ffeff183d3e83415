using System.Diagnostics;
using System.Runtime.InteropServices;
using Fathom.Cloud.Tests.Support;

namespace Fathom.Cloud.Tests.Sharding;

/// <summary>
/// The set-up deploy/up.sh brought up, as its env.sh describes it: FATHOM_TEST_SCALEOUT_DIR (its directory,
/// with one folder per server instance holding port and pid) and FATHOM_TEST_SCALEOUT_URL (nginx). Without
/// them the calling test is skipped, or fails when FATHOM_REQUIRE_SHARDS=1.
/// </summary>
public sealed class ScaleOutDeployment
{
    private ScaleOutDeployment(string directory, Uri url, IReadOnlyList<string> shards)
    {
        Directory = directory;
        Url = url;
        Shards = shards;
    }

    public string Directory { get; }
    public Uri Url { get; }

    /// <summary>The shards the servers' coordinator routes to (their default schema is the deployment's).</summary>
    public IReadOnlyList<string> Shards { get; }

    public string AdminKeyFile => Path.Combine(Directory, "secrets", "admin.key");

    private string ServerDll => Path.Combine(Directory, "server", "Fathom.Server.dll");

    public static ScaleOutDeployment FromEnvironmentOrSkip()
    {
        var (_, shards) = ShardedTestCluster.ServersOrSkip();
        string? directory = Environment.GetEnvironmentVariable("FATHOM_TEST_SCALEOUT_DIR");
        string? url = Environment.GetEnvironmentVariable("FATHOM_TEST_SCALEOUT_URL");
        Uri? address = null;
        if (string.IsNullOrWhiteSpace(directory) || !Uri.TryCreate(url, UriKind.Absolute, out address))
        {
            if (Environment.GetEnvironmentVariable(ShardedTestCluster.RequireVariable) == "1")
                throw new InvalidOperationException($"{ShardedTestCluster.RequireVariable}=1 but FATHOM_TEST_SCALEOUT_DIR or FATHOM_TEST_SCALEOUT_URL is not set.");
            Skip.If(true, "FATHOM_TEST_SCALEOUT_DIR and FATHOM_TEST_SCALEOUT_URL are not set; source the env.sh that deploy/up.sh writes.");
        }
        return new ScaleOutDeployment(directory!, address!, shards);
    }

    /// <summary>The instances that run now, each with its own address.</summary>
    public IReadOnlyList<(int Pid, Uri Url)> LiveInstances()
    {
        var live = new List<(int, Uri)>();
        foreach (string folder in System.IO.Directory.GetDirectories(Path.Combine(Directory, "instances")).Order(StringComparer.Ordinal))
        {
            if (int.TryParse(ReadOrEmpty(Path.Combine(folder, "pid")), out int pid) && IsOurs(pid)
                && int.TryParse(ReadOrEmpty(Path.Combine(folder, "port")), out int port))
                live.Add((pid, new Uri($"http://127.0.0.1:{port}/")));
        }
        return live;
    }

    /// <summary>
    /// Freezes the server, then kills it, as a hung machine is killed: the writes it had already sent to the
    /// database are stored but never answered, so nginx and the clients send them again elsewhere.
    /// </summary>
    public void FreezeAndKill(int pid, TimeSpan frozen)
    {
        if (!IsOurs(pid))
            throw new InvalidOperationException($"Process {pid} is not a server of {Directory}.");
        if (SendSignal(pid, SigStop) != 0)
            throw new InvalidOperationException($"Process {pid} could not be stopped.");
        Thread.Sleep(frozen);
        using var process = Process.GetProcessById(pid);
        process.Kill();
        while (IsOurs(pid))
            Thread.Sleep(10);
    }

    private const int SigStop = 19;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>Runs deploy/up.sh again, which starts whatever is missing; true when it succeeded.</summary>
    public async Task<bool> RestoreAsync()
    {
        var start = new ProcessStartInfo("bash", [Path.Combine(RepoPaths.Root, "deploy", "up.sh")])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["FATHOM_DEPLOY_DIR"] = Directory;
        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        await process.WaitForExitAsync(limit.Token);
        await Task.WhenAll(output, errors);
        return process.ExitCode == 0;
    }

    /// <summary>Alive and running this deployment's server build: a pid reused by another program is not ours.</summary>
    private bool IsOurs(int pid) => ReadOrEmpty($"/proc/{pid}/cmdline").Replace('\0', ' ').Contains(ServerDll, StringComparison.Ordinal);

    private static string ReadOrEmpty(string path)
    {
        try
        {
            return File.ReadAllText(path).Trim();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
