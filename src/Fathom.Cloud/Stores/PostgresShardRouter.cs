using Npgsql;

namespace Fathom.Cloud.Stores;

/// <summary>
/// Sends a server's per-owner calls straight to the shard that owns the key's partition, by the coordinator's
/// own map, so they skip the PL/Proxy hop and run prepared. Until a map is read, and whenever it cannot be
/// (no cluster, a shard missing from the shards file, a shard without the guard, a shard's partitions not yet
/// the map's), calls go through the coordinator. A shard refusing a partition it no longer owns makes the
/// map be read again.
/// </summary>
internal sealed class PostgresShardRouter : IAsyncDisposable
{
    private static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(10);

    private readonly NpgsqlDataSource _coordinator;
    private readonly IReadOnlyList<string> _shards;
    private readonly ShardConnection[] _links;
    private readonly Func<NpgsqlConnectionStringBuilder, NpgsqlDataSource> _build;
    private readonly Action<string>? _log;
    private readonly Lock _gate = new();
    private readonly NpgsqlDataSource?[] _sources;
    private volatile Routes? _routes;
    private Task? _refresh;
    private long _nextAttempt;
    private string? _lastReport;

    public PostgresShardRouter(NpgsqlDataSource coordinator, IReadOnlyList<string> shards, Func<NpgsqlConnectionStringBuilder, NpgsqlDataSource> build, Action<string>? log)
    {
        if (shards.Count == 0)
            throw new ArgumentException("The shards file names no shard.");
        _coordinator = coordinator;
        _shards = shards;
        _links = shards.Select(ShardConnection.FromNpgsql).ToArray();
        _build = build;
        _log = log;
        _sources = new NpgsqlDataSource?[shards.Count];
    }

    /// <summary>The shard to call for <paramref name="ownerKey"/>, or null to go through the coordinator.</summary>
    public NpgsqlDataSource? SourceFor(string ownerKey)
    {
        if (_routes is { } routes)
            return routes.SourceOfPartition[PostgresHash.PartitionOf(ownerKey, routes.PartitionCount)];
        if (Environment.TickCount64 >= Interlocked.Read(ref _nextAttempt))
            StartRefresh();
        return null;
    }

    /// <summary>A shard refused a key: the map has changed, so calls go through the coordinator until it is read again.</summary>
    public void Refused()
    {
        _routes = null;
        StartRefresh();
    }

    public async Task LoadAsync(CancellationToken cancellationToken)
    {
        try
        {
            _routes = await ReadAsync(cancellationToken).ConfigureAwait(false);
            Report($"Calling {_routes.Shards} shards directly by the coordinator's map of {_routes.PartitionCount} partitions.");
        }
        catch (Exception ex) when (ex is NpgsqlException or InvalidDataException)
        {
            _routes = null;
            Interlocked.Exchange(ref _nextAttempt, Environment.TickCount64 + (long)RetryAfter.TotalMilliseconds);
            Report($"Calling the shards through the coordinator: {ex.Message}");
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_refresh is { } refresh)
            await refresh.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        foreach (var source in _sources)
        {
            if (source is not null)
                await source.DisposeAsync().ConfigureAwait(false);
        }
    }

    private void StartRefresh()
    {
        lock (_gate)
        {
            if (_refresh is { IsCompleted: false })
                return;
            Interlocked.Exchange(ref _nextAttempt, long.MaxValue);
            _refresh = Task.Run(() => LoadAsync(CancellationToken.None));
        }
    }

    private async Task<Routes> ReadAsync(CancellationToken cancellationToken)
    {
        var (partitions, schema) = await PostgresShardLinks.ReadPartitionsAsync(_coordinator, cancellationToken).ConfigureAwait(false);
        if (partitions.Count == 0)
            throw new InvalidDataException("the coordinator names no shards.");
        var shardOf = new int[partitions.Count];
        for (int p = 0; p < partitions.Count; p++)
        {
            shardOf[p] = Array.FindIndex(_links, l => l.Libpq == partitions[p]);
            if (shardOf[p] < 0)
                throw new InvalidDataException($"partition {p} is on a shard the shards file does not name.");
        }
        var sources = new NpgsqlDataSource[partitions.Count];
        foreach (int shard in shardOf.Distinct())
        {
            var source = Source(shard, schema);
            int[] expected = Enumerable.Range(0, partitions.Count).Where(p => shardOf[p] == shard).ToArray();
            int[] owned = await OwnedAsync(source, shard, partitions.Count, cancellationToken).ConfigureAwait(false);
            if (!expected.AsSpan().SequenceEqual(owned))
                throw new InvalidDataException($"shard {shard} ({_links[shard].Describe}) does not yet own the partitions the map gives it.");
            foreach (int p in expected)
                sources[p] = source;
        }
        return new Routes(partitions.Count, shardOf.Distinct().Count(), sources);
    }

    /// <summary>The partitions the shard guards; an older shard without the guard cannot be called directly.</summary>
    private async Task<int[]> OwnedAsync(NpgsqlDataSource source, int shard, int partitionCount, CancellationToken cancellationToken)
    {
        await using var connection = await source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using (var probe = new NpgsqlCommand($"SELECT to_regprocedure('{PostgresShardGuardSql.ProbeFunction}') IS NOT NULL", connection))
        {
            if (await probe.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is not true)
                throw new InvalidDataException($"shard {shard} ({_links[shard].Describe}) has no direct functions; run migrate shard on it.");
        }
        await using var command = new NpgsqlCommand("SELECT partition FROM shard_partitions WHERE partition_count = $1 ORDER BY partition", connection);
        command.Parameters.Add(new NpgsqlParameter { Value = partitionCount });
        var owned = new List<int>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            owned.Add(reader.GetInt32(0));
        return [.. owned];
    }

    /// <summary>One pool per shard, made once, in the coordinator's schema (which the shards share).</summary>
    private NpgsqlDataSource Source(int shard, string schema)
    {
        lock (_gate)
            return _sources[shard] ??= _build(new NpgsqlConnectionStringBuilder(_shards[shard]) { SearchPath = schema });
    }

    /// <summary>Logs a change of route once, never a connection string.</summary>
    private void Report(string message)
    {
        lock (_gate)
        {
            if (message == _lastReport)
                return;
            _lastReport = message;
        }
        _log?.Invoke(message);
    }

    private sealed record Routes(int PartitionCount, int Shards, NpgsqlDataSource[] SourceOfPartition);
}
