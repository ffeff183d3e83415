namespace Fathom.Cloud.Stores;

/// <summary>Opens a store from its command-line form: <c>sqlite:PATH</c> or <c>postgres:CONNECTION STRING</c>.</summary>
public static class DocumentStores
{
    /// <param name="shards">A coordinator's shards, which its servers then call directly for each owner's rows.</param>
    public static IDocumentStore Open(string option, IReadOnlyList<string>? shards = null, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(option);
        bool sqlite = option.StartsWith("sqlite:", StringComparison.OrdinalIgnoreCase) && option.Length > "sqlite:".Length;
        if (sqlite && shards is not null)
            throw new ArgumentException("Shards go with a PostgreSQL coordinator, not a SQLite store.", nameof(shards));
        if (sqlite)
            return new SqliteDocumentStore(option["sqlite:".Length..]);
        if (option.StartsWith("postgres:", StringComparison.OrdinalIgnoreCase) && option.Length > "postgres:".Length)
            return new PostgresDocumentStore(option["postgres:".Length..], shards, log);
        throw new ArgumentException("A store is 'sqlite:PATH' or 'postgres:<connection string>'.", nameof(option));
    }
}
