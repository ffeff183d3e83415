using System.Diagnostics;
using System.Globalization;

namespace Fathom.Bench.ScaleOut;

/// <summary>
/// Pins each part of a set-up to cores of its own with taskset, as if each had a host: every PostgreSQL
/// (the postmaster and its backends; later backends inherit), every server instance, nginx (master and
/// workers), and the load generator. The single set-up's database gets as many cores as each shard.
/// </summary>
internal sealed class CorePlan
{
    public const int CoresNeeded = 15;

    /// <summary>The load generator: this process and the load client processes.</summary>
    public string Client { get; } = "12-14";
    public string Nginx { get; } = "11";
    /// <summary>The single database, or the coordinator.</summary>
    public string Database { get; } = "0-1";
    public string[] Shards { get; } = ["5-6", "7-8"];
    /// <summary>One server takes all three; three servers take one each.</summary>
    public string[] Servers(int instances) => instances == 1 ? ["2-4"] : ["2", "3", "4"];

    public static bool Fits => Environment.ProcessorCount >= CoresNeeded;

    public async Task PinAsync(BenchDeployment deployment, int instances)
    {
        string pg = Path.Combine(deployment.Directory, "pg");
        foreach (var dir in Directory.GetDirectories(pg))
        {
            string name = Path.GetFileName(dir);
            string cores = name.StartsWith("shard", StringComparison.Ordinal) ? Shards[int.Parse(name["shard".Length..], CultureInfo.InvariantCulture)] : Database;
            await PinTreeAsync(FirstLine(Path.Combine(dir, "data", "postmaster.pid")), cores);
        }
        string[] servers = Servers(instances);
        for (int i = 0; i < instances; i++)
            await PinTreeAsync(FirstLine(Path.Combine(deployment.Directory, "instances", i.ToString(CultureInfo.InvariantCulture), "pid")), servers[i]);
        await PinTreeAsync(FirstLine(Path.Combine(deployment.Directory, "nginx", "nginx.pid")), Nginx);
        await PinTreeAsync(Environment.ProcessId, Client);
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
