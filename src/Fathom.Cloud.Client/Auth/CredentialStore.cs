using System.Text.Json;
using Fathom.Cloud.Client.Documents;
using Fathom.Cloud.Client.IO;

namespace Fathom.Cloud.Client.Auth;

/// <summary>
/// The credentials file: the only way an anonymous player gets back to their progress, so it is written
/// atomically with mode 0600, and a file that cannot be read is set aside rather than overwritten.
/// </summary>
internal sealed class CredentialStore(string path, TimeProvider time)
{
    public string Path { get; } = path;

    public Credentials? Load(out string? problem)
    {
        problem = null;
        if (!File.Exists(Path))
            return null;
        string? reason;
        try
        {
            var saved = JsonSerializer.Deserialize<Credentials>(File.ReadAllBytes(Path));
            reason = saved is null ? "it is empty"
                : DocumentNames.Problem(saved.Uid, "the user id") is { } bad ? bad
                : string.IsNullOrEmpty(saved.Token) || saved.Token.Count(c => c == '.') != 2 ? "it holds no token"
                : null;
            if (reason is null)
                return saved;
        }
        catch (JsonException ex)
        {
            reason = "it is not valid JSON (" + ex.Message + ")";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"The saved sign-in in {Path} could not be read: {ex.Message}";
            return null;
        }
        string keptAs = FreeName($"{Path}.unreadable-{time.GetUtcNow():yyyyMMddHHmmss}");
        try
        {
            File.Move(Path, keptAs);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"The saved sign-in in {Path} was not usable ({reason}) and could not be set aside: {ex.Message}";
            return null;
        }
        problem = $"The saved sign-in in {Path} was not usable: {reason}. It was kept as {keptAs}; a new sign-in will be made.";
        return null;
    }

    public void Save(Credentials credentials)
    {
        string? directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (directory is not null)
            Directory.CreateDirectory(directory);
        PrivateFile.WriteAtomic(Path, JsonSerializer.SerializeToUtf8Bytes(credentials));
    }

    public void Delete() => File.Delete(Path);

    // An earlier copy set aside in the same second may be a player's only way back: never replace it.
    private static string FreeName(string name)
    {
        string free = name;
        for (int n = 2; File.Exists(free); n++)
            free = $"{name}-{n}";
        return free;
    }
}

internal sealed record Credentials(string Uid, string DisplayName, string Token)
{
    public override string ToString() => $"Credentials {{ Uid = {Uid} }}";
}
