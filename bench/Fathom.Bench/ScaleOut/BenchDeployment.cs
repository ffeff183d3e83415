using System.Diagnostics;

namespace Fathom.Bench.ScaleOut;

/// <summary>A set-up of deploy/up.sh in a directory of its own, torn down again with deploy/down.sh.</summary>
internal sealed class BenchDeployment : IAsyncDisposable
{
    private readonly bool _keep;

    private BenchDeployment(string directory, bool keep)
    {
        Directory = directory;
        _keep = keep;
    }

    public string Directory { get; }

    /// <summary>nginx's address, from the env.sh that up.sh wrote.</summary>
    public Uri Url { get; private set; } = null!;

    /// <summary>The connection string server 0 uses: the single database, or coordinator 0.</summary>
    public string StoreConnection { get; private set; } = "";

    /// <summary>Each shard's connection string, in the coordinator's order; none for a single database.</summary>
    public IReadOnlyList<string> ShardConnections { get; private set; } = [];

    /// <summary>The coordinator's partition map.</summary>
    public IReadOnlyList<int> ShardOfPartition { get; private set; } = [];

    public Uri InstanceUrl(int instance) =>
        new($"http://127.0.0.1:{File.ReadAllText(Path.Combine(Directory, "instances", instance.ToString(System.Globalization.CultureInfo.InvariantCulture), "port")).Trim()}/");

    /// <param name="coordinators">FATHOM_COORDINATORS: a count, or "per-instance"; up.sh's default when null.</param>
    /// <param name="pool">FATHOM_DB_POOL, each server's connections; up.sh's default when null.</param>
    /// <param name="direct">FATHOM_DIRECT_SHARDS: false sends every call through the coordinators; up.sh's default when null.</param>
    public static async Task<BenchDeployment> UpAsync(string name, int shards, int instances, bool keep, string? coordinators = null, int? pool = null, bool? direct = null)
    {
        // A name of its own per run, so two benchmarks on one machine never share a set-up.
        var deployment = new BenchDeployment(Path.Combine(Path.GetTempPath(), $"fathom-bench-{name}-{Environment.ProcessId}"), keep);
        // Rate limits are per user and per address; a benchmark is one address hammering with every user.
        var settings = new Dictionary<string, string>
        {
            ["FATHOM_SHARDS"] = shards.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["FATHOM_INSTANCES"] = instances.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["FATHOM_USER_RATE_LIMIT"] = "off",
            ["FATHOM_SIGNIN_LIMIT"] = "off",
        };
        if (coordinators is not null)
            settings["FATHOM_COORDINATORS"] = coordinators;
        if (pool is not null)
            settings["FATHOM_DB_POOL"] = pool.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (direct is not null)
            settings["FATHOM_DIRECT_SHARDS"] = direct.Value ? "1" : "0";
        await RunScriptAsync("up.sh", deployment.Directory, settings);
        string env = await File.ReadAllTextAsync(Path.Combine(deployment.Directory, "env.sh"));
        string url = env.Split('\n').Single(l => l.StartsWith("export FATHOM_TEST_SCALEOUT_URL=", StringComparison.Ordinal)).Split('=', 2)[1].Trim('\'');
        deployment.Url = new Uri(url);
        string store = (await File.ReadAllTextAsync(Path.Combine(deployment.Directory, "secrets", "store"))).Trim();
        deployment.StoreConnection = store["postgres:".Length..];
        string shardsFile = Path.Combine(deployment.Directory, "secrets", "shards.list");
        if (shards > 0)
        {
            deployment.ShardConnections = (await File.ReadAllLinesAsync(shardsFile)).Where(l => l.Length > 0).ToList();
            deployment.ShardOfPartition = (await File.ReadAllTextAsync(Path.Combine(deployment.Directory, "partition-map"))).Trim().Split(',').Select(int.Parse).ToList();
        }
        return deployment;
    }

    public async ValueTask DisposeAsync()
    {
        if (!_keep)
            await RunScriptAsync("down.sh", Directory, []);
    }

    private static async Task RunScriptAsync(string script, string directory, Dictionary<string, string> settings)
    {
        var start = new ProcessStartInfo("bash", [Path.Combine(RepoRoot(), "deploy", script)]) { RedirectStandardInput = true };
        start.Environment["FATHOM_DEPLOY_DIR"] = directory;
        foreach (var (key, value) in settings)
            start.Environment[key] = value;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("bash did not start.");
        process.StandardInput.Close();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"deploy/{script} failed with {process.ExitCode}.");
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Fathom.sln")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("Fathom.sln not found above the benchmark's binaries.");
    }
}
