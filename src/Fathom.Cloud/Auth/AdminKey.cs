using System.Security.Cryptography;
using System.Text;
using Fathom.Cloud.Client.IO;

namespace Fathom.Cloud.Auth;

/// <summary>The operators' key, sent as <c>Authorization: Admin &lt;key&gt;</c>. Compared in constant time.</summary>
public sealed class AdminKey
{
    public const int MinLength = 32;
    private const int MaxFileBytes = 64 * 1024;
    private readonly byte[] _hash;

    public AdminKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length < MinLength)
            throw new ArgumentException($"The admin key must be at least {MinLength} characters long.", nameof(key));
        _hash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
    }

    public bool Matches(string candidate) =>
        CryptographicOperations.FixedTimeEquals(_hash, SHA256.HashData(Encoding.UTF8.GetBytes(candidate)));

    /// <summary>
    /// A secret for one purpose (signing console sessions, say) that every server holding this key derives
    /// alike; it reveals nothing of the key.
    /// </summary>
    public byte[] DeriveKey(string purpose) => HMACSHA256.HashData(_hash, Encoding.UTF8.GetBytes(purpose));

    /// <summary>The key file's first line without its surrounding white space; later lines are the operators' own notes.</summary>
    public static string ReadKeyText(string path)
    {
        string text;
        try
        {
            text = Encoding.UTF8.GetString(RegularFile.ReadAll(path, MaxFileBytes));
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"The admin key file {path} cannot be used: {ex.Message}.");
        }
        int end = text.IndexOfAny(['\r', '\n']);
        return (end < 0 ? text : text[..end]).Trim();
    }

    /// <summary>Reads the key from the first line of a file; surrounding white space is ignored.</summary>
    public static AdminKey Load(string path)
    {
        string text = ReadKeyText(path);
        try
        {
            return new AdminKey(text);
        }
        catch (ArgumentException)
        {
            throw new InvalidDataException($"The admin key in {path} must be at least {MinLength} characters long.");
        }
    }

    public static string Generate() => Base64UrlText(RandomNumberGenerator.GetBytes(32));

    /// <summary>
    /// Creates the key file with a fresh key (mode 0600) when there is none, or only white space (what an older
    /// write on a full disk left: this key signs nothing, so nothing depends on it), then loads it.
    /// </summary>
    public static AdminKey LoadOrCreate(string path)
    {
        if (!File.Exists(path))
            PrivateFile.TryCreate(path, NewKeyFile());
        else if (IsBlank(path))
            PrivateFile.WriteAtomic(path, NewKeyFile());
        return Load(path);
    }

    /// <summary>Whether the file holds nothing but white space; false for anything else, and for a file that is not a regular one.</summary>
    public static bool IsBlank(string path) =>
        RegularFile.Problem(path) is null && new FileInfo(path).Length <= MaxFileBytes && string.IsNullOrWhiteSpace(File.ReadAllText(path));

    private static byte[] NewKeyFile() => Encoding.UTF8.GetBytes(Generate() + "\n");

    public override string ToString() => "AdminKey(hidden)";

    private static string Base64UrlText(byte[] bytes) => System.Buffers.Text.Base64Url.EncodeToString(bytes);
}
