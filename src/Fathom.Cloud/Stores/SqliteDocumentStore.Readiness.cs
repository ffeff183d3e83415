/*
 * Proves the store can answer by running a trivial query on the documents table, and lets a
 * failure reach the caller as an exception.
 */
namespace Fathom.Cloud.Stores;

public sealed partial class SqliteDocumentStore : IReadinessProbe
{
    public async Task<IReadOnlyList<ReadinessCheck>> ProbeAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // WHERE 0 selects nothing, so the cost does not grow with the data, yet compiling the
        // statement still fails if the table is missing.
        command.CommandText = "SELECT count(*) FROM documents WHERE 0";
        await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
        return [new ReadinessCheck("sqlite", true)];
    }
}
