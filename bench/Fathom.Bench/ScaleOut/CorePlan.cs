using System.Diagnostics;
using System.Globalization;

namespace Fathom.Bench.ScaleOut;

/// <summary>
/// Pins each part of a set-up to cores of its own with taskset, as if each had a host: every PostgreSQL
/// (the postmaster and its backends; later backends inherit), every server instance, nginx (master and
/// workers), and the load generator. Hosts of one kind are the same size in both set-ups: a server host has
/// two cores whether it is the single set-up's one server or one of the sharded set-up's three (which share
/// theirs with the coordinator beside them), and the single database has as many cores as each shard. The two
/// set-ups are measured one after the other, so they may use the same cores.
/// </summary>
internal sealed class CorePlan
{
    public const int CoresNeeded = 15;

    /// <summary>Server host I: server instance I and, in the sharded set-up, coordinator I.</summary>
    public string[] ServerHosts { get; } = ["0-1", "2-3", "4-5"];
    /// <summary>The single database; the same cores as shard 0.</summary>
    public string Database { get; } = "6-7";
    public string[] Shards { get; } = ["6-7", "8-9"];
    public string Nginx { get; } = "10-11";
    /// <summary>The load generator: this process and the load client processes.</summary>
    public string Client { get; } = "12-14";

    public static bool Fits => Environment.ProcessorCount >= CoresNeeded;

    public override string ToString() =>
        $"server hosts {string.Join(", ", ServerHosts)} (server I with coordinator I; the single set-up's server on {ServerHosts[0]}), " +
        $"single database {Database}, shards {string.Join(", ", Shards)}, nginx {Nginx}, load {Client}";

    public async Task PinAsync(BenchDeployment deployment, int instances)
    {
        if (instances > ServerHosts.Length)
            throw new ArgumentOutOfRangeException(nameof(instances), $"The plan has {ServerHosts.Length} server hosts.");
        string pg = Path.Combine(deployment.Directory, "pg");
        foreach (var dir in Directory.GetDirectories(pg))
            await PinTreeAsync(FirstLine(Path.Combine(dir, "data", "postmaster.pid")), CoresOfDatabase(Path.GetFileName(dir)));
        for (int i = 0; i < instances; i++)
            await PinTreeAsync(FirstLine(Path.Combine(deployment.Directory, "instances", i.ToString(CultureInfo.InvariantCulture), "pid")), ServerHosts[i]);
        await PinTreeAsync(FirstLine(Path.Combine(deployment.Directory, "nginx", "nginx.pid")), Nginx);
        await PinTreeAsync(Environment.ProcessId, Client);
    }

    /// <summary>deploy/up.sh's names: "db", "shardN", "coordinator" (0) and "coordinatorN".</summary>
    private string CoresOfDatabase(string name)
    {
        if (name == "db")
            return Database;
        if (name.StartsWith("shard", StringComparison.Ordinal))
            return Shards[int.Parse(name["shard".Length..], CultureInfo.InvariantCulture)];
        if (name.StartsWith("coordinator", StringComparison.Ordinal))
            return ServerHosts[name.Length == "coordinator".Length ? 0 : int.Parse(name["coordinator".Length..], CultureInfo.InvariantCulture)];
        throw new InvalidOperationException($"No cores planned for the database {name}.");
    }

    private static int FirstLine(string file) => int.Parse(File.ReadLines(file).First().Trim(), CultureInfo.InvariantCulture);

    /// <summary>Every thread of the process and of its children.</summary>
    private static async Task PinTreeAsync(int pid, string cores)
    {
        var pids = new List<int> { pid };
        foreach (var line in await RunAsync("pgrep", "-P", pid.ToString(CultureInfo.InvariantCulture)))
            pids.Add(int.Parse(line, CultureInfo.InvariantCulture));
        foreach (var p in pids)
            await RunAsync("taskset", "-a", "-p", "-c", cores, p.ToString(CultureInfo.InvariantCulture));
    }

    private static async Task<string[]> RunAsync(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        string output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        // pgrep answers 1 when there are no children.
        if (process.ExitCode != 0 && program != "pgrep")
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed with {process.ExitCode}: {await process.StandardError.ReadToEndAsync()}");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}
