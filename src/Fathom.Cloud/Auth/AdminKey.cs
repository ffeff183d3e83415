using System.Security.Cryptography;
using System.Text;
using Fathom.Cloud.Client.IO;

namespace Fathom.Cloud.Auth;

/// <summary>The operators' key, sent as <c>Authorization: Admin &lt;key&gt;</c>. Compared in constant time.</summary>
public sealed class AdminKey
{
    public const int MinLength = 32;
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

    /// <summary>Reads the key from the first line of a file; surrounding white space is ignored.</summary>
    public static AdminKey Load(string path)
    {
        string text = File.ReadAllText(path).Trim();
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

    /// <summary>Creates the key file with a fresh key (mode 0600) when there is none, then loads it.</summary>
    public static AdminKey LoadOrCreate(string path)
    {
        if (!File.Exists(path))
            PrivateFile.TryCreate(path, Encoding.UTF8.GetBytes(Generate() + "\n"));
        return Load(path);
    }

    public override string ToString() => "AdminKey(hidden)";

    private static string Base64UrlText(byte[] bytes) => System.Buffers.Text.Base64Url.EncodeToString(bytes);
}
