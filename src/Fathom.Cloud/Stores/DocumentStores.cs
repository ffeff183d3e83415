namespace Fathom.Cloud.Stores;

/// <summary>Opens a store from its command-line form: <c>sqlite:PATH</c> or <c>postgres:CONNECTION STRING</c>.</summary>
public static class DocumentStores
{
    public static IDocumentStore Open(string option)
    {
        ArgumentNullException.ThrowIfNull(option);
        if (option.StartsWith("sqlite:", StringComparison.OrdinalIgnoreCase) && option.Length > "sqlite:".Length)
            return new SqliteDocumentStore(option["sqlite:".Length..]);
        if (option.StartsWith("postgres:", StringComparison.OrdinalIgnoreCase) && option.Length > "postgres:".Length)
            return new PostgresDocumentStore(option["postgres:".Length..]);
        throw new ArgumentException("A store is 'sqlite:PATH' or 'postgres:<connection string>'.", nameof(option));
    }
}
