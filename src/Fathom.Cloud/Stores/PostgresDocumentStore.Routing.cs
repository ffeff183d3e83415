using Npgsql;

namespace Fathom.Cloud.Stores;

public sealed partial class PostgresDocumentStore
{
    private static readonly RoutedSql GetSql = new("SELECT fields, etag FROM {0}document_get_fields($1, $2, $3)");
    private static readonly RoutedSql PutSql = new("SELECT {0}document_put_fields($1, $2, $3, $4, $5)");
    private static readonly RoutedSql ReplaceIfSql = new("SELECT {0}document_replace_fields_if($1, $2, $3, $4, $5, $6)");
    private static readonly RoutedSql ReplaceIfTagSql = new("SELECT {0}document_replace_if_tag($1, $2, $3, $4, $5, $6)");
    private static readonly RoutedSql PutIfAbsentSql = new("SELECT {0}document_put_fields_if_absent($1, $2, $3, $4, $5)");
    private static readonly RoutedSql DeleteSql = new("SELECT {0}document_delete($1, $2, $3)");
    private static readonly RoutedSql AddEventsSql = new("SELECT {0}events_add($1, $2, $3, $4, $5)");

    /// <summary>
    /// Runs one owner's call on the owner's shard when the router knows it, else through the connection. A
    /// shard's refusal comes before the call has done anything, so it is sent once more through the coordinator.
    /// </summary>
    private async Task<T> RouteAsync<T>(string ownerKey, RoutedSql sql, Action<NpgsqlCommand> bind,
        Func<NpgsqlCommand, CancellationToken, Task<T>> run, CancellationToken cancellationToken)
    {
        if (_router?.SourceFor(ownerKey) is { } shard)
        {
            try
            {
                await using var direct = shard.CreateCommand(sql.Direct);
                bind(direct);
                return await run(direct, cancellationToken).ConfigureAwait(false);
            }
            catch (PostgresException ex) when (ex.SqlState == PostgresShardGuardSql.NotOwned)
            {
                _router.Refused();
            }
        }
        await using var command = _dataSource.CreateCommand(sql.Routed);
        bind(command);
        return await run(command, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>A call as the coordinator (or a single database) takes it, and as a shard's guarded twin.</summary>
    private sealed class RoutedSql(string template)
    {
        public string Routed { get; } = string.Format(System.Globalization.CultureInfo.InvariantCulture, template, "");
        public string Direct { get; } = string.Format(System.Globalization.CultureInfo.InvariantCulture, template, "direct_");
    }
}
