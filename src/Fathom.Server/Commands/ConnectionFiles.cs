namespace Fathom.Server.Commands;

/// <summary>
/// Connection strings hold passwords, so commands read them from files rather than from their arguments,
/// where every user of the machine could see them.
/// </summary>
internal static class ConnectionFiles
{
    public const string PostgresPrefix = "postgres:";

    /// <summary>The lines that are not blank or comments ('#'), trimmed; a "postgres:" prefix is dropped.</summary>
    public static IReadOnlyList<string> ReadAll(string path, string what)
    {
        if (!File.Exists(path))
            throw new UsageException($"The {what} file {path} does not exist.");
        var lines = File.ReadAllLines(path)
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.StartsWith(PostgresPrefix, StringComparison.OrdinalIgnoreCase) ? l[PostgresPrefix.Length..] : l)
            .ToList();
        if (lines.Count == 0)
            throw new UsageException($"The {what} file {path} holds no connection string.");
        return lines;
    }

    public static string ReadOne(string path, string what)
    {
        var lines = ReadAll(path, what);
        return lines.Count == 1 ? lines[0] : throw new UsageException($"The {what} file {path} holds {lines.Count} connection strings; it takes one.");
    }
}
