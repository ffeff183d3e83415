/*
 * Runs the server's commands inside the test process and checks their exit code and text: 0 for
 * success, 2 for a usage fault found before a database is reached, 1 for a layout that the state
 * of the databases rules out. FileOf writes the files the options point to, RunAsync captures both
 * outputs, and the tests on a real cluster compare the result with the databases themselves. For
 * refused commands, SnapshotAsync is taken before and after to show that nothing changed.
 */
using System.Text.RegularExpressions;
using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Support;
using Fathom.Server;
using Xunit;

namespace Fathom.Cloud.Tests.Sharding;

/// <summary>The migrate command: building a cluster, and the mistakes it refuses before changing anything.</summary>
public sealed partial class ShardedMigrateCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has a directory of its own and
    /// fixed file names such as "shards" do not collide.
    /// </summary>
    private readonly TempDirectory _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// Keeps normal output and errors in separate writers, since the tests look for refusals among
    /// the errors only.
    /// </summary>
    private async Task<(int Code, string Output, string Errors)> RunAsync(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = await ServerCommands.RunAsync(args, output, errors, new StringReader(""), CancellationToken.None);
        return (code, output.ToString(), errors.ToString());
    }

    private string FileOf(string name, params string[] lines)
    {
        string path = _files.File(name);
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// The shards file written below lists shards 0 and 1. So --map 0,2 names a shard that does not
    /// exist, 0,0,0,0 leaves shard 1 empty, and a single partition can serve one shard at most.
    /// Without --partitions the count is 16, which makes 15 the last partition and 16 in --moving
    /// out of range.
    /// </summary>
    [Theory]
    [InlineData("sideways", "", "single, shard or coordinator")]
    [InlineData("single", "--shards-file {shards}", "for migrate coordinator only")]
    [InlineData("coordinator", "", "--shards-file is required")]
    [InlineData("coordinator", "--shards-file {missing}", "does not exist")]
    [InlineData("coordinator", "--shards-file {shards} --partitions 12", "power of two")]
    [InlineData("coordinator", "--shards-file {shards} --partitions 1", "from 1 to 1 shards")]
    [InlineData("coordinator", "--shards-file {shards} --map 0,2", "not a shard number")]
    [InlineData("coordinator", "--shards-file {shards} --map 0,0,0,0", "gives no partition to shard 1")]
    [InlineData("coordinator", "--shards-file {shards} --partitions 4 --map 0,1", "--map lists 2 partitions")]
    [InlineData("coordinator", "--shards-file {shards} --cluster Bad-Name", "cluster name")]
    [InlineData("coordinator", "--shards-file {shards} --moving 3,16", "--moving lists partitions from 0 to 15, not '16'")]
    public async Task UsageFaultsExitWithTwoBeforeAnyDatabaseIsReached(string layout, string options, string message)
    {
        // Port 1 on loopback: reaching for a database here would fail with 1, not 2.
        string connection = FileOf("connection", "Host=127.0.0.1;Port=1;Username=nobody;Database=none");
        // The comment line, the blank line and the "postgres:" prefix are there to be read past:
        // the file must still count as two shards.
        string shards = FileOf("shards", "# shard 0", "Host=127.0.0.1;Port=1;Database=a", "", "postgres:Host=127.0.0.1;Port=1;Database=b");
        var args = new List<string> { "migrate", layout, "--connection-file", connection };
        args.AddRange(options.Replace("{shards}", shards).Replace("{missing}", _files.File("missing")).Split(' ', StringSplitOptions.RemoveEmptyEntries));

        var (code, _, errors) = await RunAsync([.. args]);

        Assert.Equal(2, code);
        Assert.Contains(message, errors);
    }

    /// <summary>
    /// Builds the cluster from empty schemas with the commands alone, shards first because the
    /// coordinator refuses shards that are not migrated. The same coordinator command is then run
    /// twice, and a GameConfig document is written to check the place the output announced.
    /// </summary>
    [SkippableFact]
    public async Task TheCommandsBuildAClusterThatSaysWhereGameConfigLivesAndARerunChangesNothing()
    {
        await using var cluster = await ShardedTestCluster.CreateOrSkipAsync(ShardedTestCluster.Stage.EmptySchemas);
        string shards = FileOf("shards", [.. cluster.Shards]);
        for (int s = 0; s < cluster.Shards.Count; s++)
        {
            var shard = await RunAsync("migrate", "shard", "--connection-file", FileOf($"shard{s}", cluster.Shards[s]));
            // The version comes from the constant, so raising it does not break this expectation.
            // "found: nothing" proves that the schema was empty before.
            Assert.Equal((0, $"Schema \"{cluster.Schema}\" is a shard database of version {PostgresMigration.Version} (found: nothing)."), (shard.Code, shard.Output.Trim()));
        }
        string[] coordinator = ["migrate", "coordinator", "--connection-file", FileOf("coordinator", cluster.Coordinator), "--shards-file", shards, "--cluster", cluster.Schema];

        var first = await RunAsync(coordinator);
        var again = await RunAsync(coordinator);

        Assert.Equal((0, 0), (first.Code, again.Code));
        Assert.Contains("(new)", first.Output);
        Assert.Contains("shard 0 (", first.Output);
        Assert.DoesNotContain("(new)", again.Output);
        Assert.DoesNotContain("another shard", again.Output);
        // Group 1 is the partition and group 2 the shard that the command says will hold
        // GameConfig.
        var said = GameConfigLine().Match(first.Output);
        Assert.True(said.Success, first.Output);
        await using var store = new PostgresDocumentStore(cluster.Coordinator);
        await store.InitializeAsync();
        Assert.True(await store.PutIfAbsentAsync(new DocumentKey(DocumentKey.GameConfigCollection, "Game Settings"), """{"v":{"integerValue":"1"}}"""));
        // Only the announced shard is asked: had the document gone to the other one, there would
        // be no row and Assert.Single would fail. The 16 is the partition count the command uses
        // when none is given, and must agree with it for the numbers to match.
        var rows = await ShardedTestCluster.QueryAsync(cluster.Shards[int.Parse(said.Groups[2].Value)], $"SELECT fathom_partition_of(owner_key, 16) FROM documents WHERE collection = 'GameConfig'");
        Assert.Equal(said.Groups[1].Value, Assert.Single(rows)[0]);
    }

    /// <summary>
    /// Stands for the command lines in the test data: attribute arguments must be constants, while
    /// the real arguments need connection strings of a cluster that exists only once the test runs.
    /// </summary>
    public enum Mistake
    {
        CoordinatorOverShardsNotMigrated,
        SingleOnACoordinator,
        AnotherPartitionCount,
        CoordinatorOnADatabaseWithTables,
        ServingOnAShard,
        MovingPartitionsNotSaidToMove,
    }

    [SkippableTheory]
    [InlineData(Mistake.CoordinatorOverShardsNotMigrated, "migrate it as a shard first")]
    [InlineData(Mistake.SingleOnACoordinator, "is a coordinator; it holds no tables")]
    [InlineData(Mistake.AnotherPartitionCount, "has 16 partitions; changing the count")]
    [InlineData(Mistake.CoordinatorOnADatabaseWithTables, "holds the store's tables (shard)")]
    [InlineData(Mistake.ServingOnAShard, "is a shard of a sharded store; connect servers to its coordinator")]
    [InlineData(Mistake.MovingPartitionsNotSaidToMove, "puts partitions 0,2 on other shards than before. Copy their rows there first")]
    public async Task LayoutMistakesFailWithOneAndSayWhatToDo(Mistake mistake, string message)
    {
        // Each mistake needs the cluster built just far enough to be possible. Changing the
        // partition count or the map, for instance, needs a coordinator that already has one,
        // while the two cases that misuse shard 0 need only migrated shards.
        var stage = mistake switch
        {
            Mistake.CoordinatorOverShardsNotMigrated => ShardedTestCluster.Stage.EmptySchemas,
            Mistake.SingleOnACoordinator or Mistake.AnotherPartitionCount or Mistake.MovingPartitionsNotSaidToMove => ShardedTestCluster.Stage.Ready,
            _ => ShardedTestCluster.Stage.ShardsMigrated,
        };
        await using var cluster = await ShardedTestCluster.CreateOrSkipAsync(stage);
        string coordinator = FileOf("coordinator", cluster.Coordinator);
        string shards = FileOf("shards", [.. cluster.Shards]);
        // In the last migrate case the map differs from the alternating 0,1,0,1 in partitions 0
        // and 2, but --moving names only 2. Partition 0 would change shards without anyone having
        // said that its rows were copied, so the command must refuse.
        string[] args = mistake switch
        {
            Mistake.CoordinatorOverShardsNotMigrated => ["migrate", "coordinator", "--connection-file", coordinator, "--shards-file", shards, "--cluster", cluster.Schema],
            Mistake.SingleOnACoordinator => ["migrate", "single", "--connection-file", coordinator],
            Mistake.AnotherPartitionCount => ["migrate", "coordinator", "--connection-file", coordinator, "--shards-file", shards, "--partitions", "8", "--cluster", cluster.Schema],
            Mistake.CoordinatorOnADatabaseWithTables =>
                ["migrate", "coordinator", "--connection-file", FileOf("shard0", cluster.Shards[0]), "--shards-file", FileOf("shard1", cluster.Shards[1]), "--cluster", cluster.Schema],
            Mistake.MovingPartitionsNotSaidToMove =>
                ["migrate", "coordinator", "--connection-file", coordinator, "--shards-file", shards, "--map", "1,1,1,1,0,1,0,1,0,1,0,1,0,1,0,1", "--moving", "2", "--cluster", cluster.Schema],
            _ => await ServeArgumentsAsync("postgres:" + cluster.Shards[0]),
        };
        var before = await SnapshotAsync(cluster);

        var (code, _, errors) = await RunAsync(args);

        Assert.Equal(1, code);
        Assert.Contains(message, errors);
        // A refusal that came halfway through, after some function, table or server option had
        // been changed, would show up here.
        Assert.Equal(before, await SnapshotAsync(cluster));
    }

    /// <summary>serve with fresh key files and the store in a file, as deploy/up.sh runs it.</summary>
    private async Task<string[]> ServeArgumentsAsync(string store)
    {
        string keys = _files.File("admin.key");
        Assert.Equal(0, (await RunAsync("init-keys", "--admin-key-file", keys)).Code);
        return ["serve", "--urls", "http://127.0.0.1:0", "--store-file", FileOf("store", store), "--admin-key-file", keys];
    }

    /// <summary>Every function and table of the cluster's schema on every database, with the foreign server's options.</summary>
    private static async Task<string> SnapshotAsync(ShardedTestCluster cluster)
    {
        var lines = new List<string>();
        foreach (string database in cluster.Shards.Prepend(cluster.Coordinator))
        {
            // ORDER BY makes two snapshots comparable as text. Functions count by name and
            // language, so replacing one with a namesake in another language is noticed.
            foreach (var row in await ShardedTestCluster.QueryAsync(database, $"""
                SELECT p.proname || ':' || l.lanname FROM pg_proc p JOIN pg_language l ON l.oid = p.prolang
                WHERE p.pronamespace = '"{cluster.Schema}"'::regnamespace
                UNION ALL SELECT 'table:' || tablename FROM pg_tables WHERE schemaname = '{cluster.Schema}'
                UNION ALL SELECT 'server:' || array_to_string(srvoptions, ' ') FROM pg_foreign_server WHERE srvname = '{cluster.Schema}'
                ORDER BY 1
                """))
                lines.Add(row[0]);
            // Ends one database's part, so that a table or function turning up on a different
            // database also changes the text.
            lines.Add("--");
        }
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Tied to the exact wording of the command's output, including the final full stop; if that
    /// sentence changes, the match fails and the test prints the whole output.
    /// </summary>
    [GeneratedRegex(@"GameConfig documents live on partition (\d+), shard (\d+)\.")]
    private static partial Regex GameConfigLine();
}
