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

    public const int MaxFileBytes = 64 * 1024;

    public Credentials? Load(out string? problem)
    {
        problem = null;
        if (!RegularFile.Exists(Path))
            return null;
        string? reason;
        try
        {
            var saved = JsonSerializer.Deserialize<Credentials>(RegularFile.ReadAll(Path, MaxFileBytes));
            reason = saved is null ? "it is empty"
                : DocumentNames.Problem(saved.Uid, "the user id") is { } bad ? bad
                : string.IsNullOrEmpty(saved.Token) || saved.Token.Count(c => c == '.') != 2 ? "it holds no token"
                : TokenUser(saved.Token) is { } other && other != saved.Uid ? "its token belongs to another user id"
                : null;
            if (reason is null)
                return saved;
        }
        catch (JsonException ex)
        {
            reason = "it is not valid JSON (" + ex.Message + ")";
        }
        catch (InvalidDataException ex)
        {
            reason = ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"The saved sign-in in {Path} could not be read: {ex.Message}";
            return null;
        }
        string keptAs;
        try
        {
            keptAs = DamagedFile.KeepAside(Path, "unreadable", time);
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

    /// <summary>
    /// The user id the token's payload names, read without checking the signature (only the server can), or
    /// null when it names none: a file whose id and token disagree would be refused on every request.
    /// </summary>
    private static string? TokenUser(string token)
    {
        try
        {
            using var payload = JsonDocument.Parse(System.Buffers.Text.Base64Url.DecodeFromChars(token.Split('.')[1]));
            return payload.RootElement.TryGetProperty("uid", out var uid) && uid.ValueKind == JsonValueKind.String ? uid.GetString() : null;
        }
        catch (Exception ex) when (ex is FormatException or JsonException)
        {
            return null;
        }
    }
}

internal sealed record Credentials(string Uid, string DisplayName, string Token)
{
    public override string ToString() => $"Credentials {{ Uid = {Uid} }}";
}
