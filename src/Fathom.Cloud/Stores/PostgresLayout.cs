namespace Fathom.Cloud.Stores;

/// <summary>What a PostgreSQL schema holds for the store.</summary>
public enum PostgresLayout
{
    /// <summary>Tables and the store's functions; servers connect here.</summary>
    Single,

    /// <summary>The same tables and functions, holding some partitions; only a coordinator calls it.</summary>
    Shard,

    /// <summary>No tables: functions of the same names that PL/Proxy runs on the shard owning the key.</summary>
    Coordinator,
}

/// <summary>The layout and version a migration left in a schema.</summary>
public sealed record PostgresSchemaState(PostgresLayout Layout, int Version)
{
    public static string Name(PostgresLayout layout) => layout switch
    {
        PostgresLayout.Single => "single",
        PostgresLayout.Shard => "shard",
        _ => "coordinator",
    };

    public static PostgresLayout? Parse(string? name) => name switch
    {
        "single" => PostgresLayout.Single,
        "shard" => PostgresLayout.Shard,
        "coordinator" => PostgresLayout.Coordinator,
        _ => null,
    };
}
