using System.Globalization;
using System.Text;
using Npgsql;

namespace Fathom.Cloud.Stores;

/// <summary>
/// A shard as the coordinator reaches it: a libpq connection string without credentials (PL/Proxy keeps it in
/// the foreign server's options, which every database user can read) and the user and password that go into
/// the cluster's user mapping instead.
/// </summary>
public sealed record ShardConnection(string Libpq, string? User, string? Password, string Describe)
{
    public static ShardConnection FromNpgsql(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        if (string.IsNullOrWhiteSpace(b.Host))
            throw new ArgumentException("A shard's connection string needs a Host.");
        var parts = new List<string>
        {
            "host=" + Quote(b.Host),
            "port=" + b.Port.ToString(CultureInfo.InvariantCulture),
            "dbname=" + Quote(b.Database ?? b.Username ?? "postgres"),
            "connect_timeout=" + Math.Max(2, b.Timeout).ToString(CultureInfo.InvariantCulture),
            "application_name=fathom-coordinator",
        };
        string? sslMode = b.SslMode switch
        {
            SslMode.Disable => "disable",
            SslMode.Allow => "allow",
            SslMode.Require => "require",
            SslMode.VerifyCA => "verify-ca",
            SslMode.VerifyFull => "verify-full",
            _ => null,
        };
        if (sslMode is not null)
            parts.Add("sslmode=" + sslMode);
        return new ShardConnection(string.Join(' ', parts), b.Username, b.Password, $"{b.Host}:{b.Port}/{b.Database}");
    }

    /// <summary>A libpq value in single quotes, with quotes and backslashes escaped.</summary>
    private static string Quote(string value)
    {
        if (value.Contains('\0'))
            throw new ArgumentException("A connection value cannot hold U+0000.");
        var quoted = new StringBuilder("'");
        foreach (char c in value)
        {
            if (c is '\'' or '\\')
                quoted.Append('\\');
            quoted.Append(c);
        }
        return quoted.Append('\'').ToString();
    }
}
