using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Fathom.Cloud.Client.IO;

namespace Fathom.Cloud.Auth;

/// <summary>
/// The keys that sign tokens. New tokens are signed with the current key; every key in the ring still verifies
/// the tokens it signed, so a rotation never locks a player out. Tokens do not expire, so a key is removed only
/// when it must be revoked.
/// </summary>
public sealed class SigningKeyRing
{
    public const int MinKeyBytes = 32;
    private readonly Dictionary<string, byte[]> _keys;

    public SigningKeyRing(string currentKeyId, IReadOnlyDictionary<string, byte[]> keys)
    {
        _keys = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (id, secret) in keys)
        {
            if (!IsValidKeyId(id))
                throw new ArgumentException($"The key id '{id}' must be 1 to 32 letters, digits, '-' or '_'.", nameof(keys));
            if (secret.Length < MinKeyBytes)
                throw new ArgumentException($"The signing key '{id}' has {secret.Length} bytes; at least {MinKeyBytes} are needed.", nameof(keys));
            _keys[id] = secret.ToArray();
        }
        if (!_keys.ContainsKey(currentKeyId))
            throw new ArgumentException($"The current key '{currentKeyId}' is not in the ring.", nameof(currentKeyId));
        CurrentKeyId = currentKeyId;
    }

    public string CurrentKeyId { get; }
    public IEnumerable<string> KeyIds => _keys.Keys;
    internal byte[] CurrentKey => _keys[CurrentKeyId];

    public bool TryGetKey(string keyId, out byte[] key) => _keys.TryGetValue(keyId, out key!);

    public static SigningKeyRing Generate()
    {
        string id = NewKeyId();
        return new SigningKeyRing(id, new Dictionary<string, byte[]> { [id] = RandomNumberGenerator.GetBytes(MinKeyBytes) });
    }

    /// <summary>A ring with a fresh current key; every older key stays for verification.</summary>
    public SigningKeyRing Rotate()
    {
        var keys = new Dictionary<string, byte[]>(_keys, StringComparer.Ordinal);
        string id;
        do
            id = NewKeyId();
        while (keys.ContainsKey(id));
        keys[id] = RandomNumberGenerator.GetBytes(MinKeyBytes);
        return new SigningKeyRing(id, keys);
    }

    public static SigningKeyRing Load(string path)
    {
        KeyRingFile? file;
        try
        {
            file = JsonSerializer.Deserialize<KeyRingFile>(RegularFile.ReadAll(path, 1024 * 1024));
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"The signing key file {path} cannot be used: {ex.Message}.");
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"The signing key file {path} is not valid JSON: {ex.Message}");
        }
        if (file?.CurrentKeyId is null || file.Keys is null || file.Keys.Count == 0)
            throw new InvalidDataException($"The signing key file {path} needs \"currentKeyId\" and at least one entry in \"keys\".");
        var keys = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var entry in file.Keys)
        {
            if (entry.Id is null || entry.Secret is null)
                throw new InvalidDataException($"Every key in {path} needs an \"id\" and a \"secret\".");
            try
            {
                keys[entry.Id] = Convert.FromBase64String(entry.Secret);
            }
            catch (FormatException)
            {
                throw new InvalidDataException($"The secret of key '{entry.Id}' in {path} is not base64.");
            }
        }
        try
        {
            return new SigningKeyRing(file.CurrentKeyId, keys);
        }
        catch (ArgumentException ex)
        {
            throw new InvalidDataException($"{path}: {ex.Message}");
        }
    }

    /// <summary>Writes the ring with mode 0600, replacing the file atomically.</summary>
    public void Save(string path) => PrivateFile.WriteAtomic(path, Serialize());

    /// <summary>
    /// Loads the ring, or creates one when there is no file yet or only an empty or damaged one (what an older
    /// write on a full disk left; a damaged one is kept aside). With <paramref name="everSigned"/> tokens signed
    /// by the lost keys are out there, and new keys would turn every player into a stranger: then a missing,
    /// empty or damaged file is refused.
    /// </summary>
    public static SigningKeyRing LoadOrCreate(string path, bool everSigned = false)
    {
        bool missing = !File.Exists(path);
        bool empty = !missing && RegularFile.Problem(path) is null && new FileInfo(path).Length == 0;
        if ((missing || empty) && everSigned)
            throw new InvalidDataException($"The signing key file {path} is {(missing ? "missing" : "empty")}, but tokens were signed with the keys it held: restore it from a backup. New keys would sign every player in as someone new.");
        var fresh = Generate();
        if (missing && PrivateFile.TryCreate(path, fresh.Serialize()))
            return fresh;
        if (empty)
        {
            fresh.Save(path);
            return fresh;
        }
        try
        {
            return Load(path);
        }
        catch (InvalidDataException ex) when (everSigned)
        {
            throw new InvalidDataException(ex.Message + " Tokens were signed with the keys it held: restore it from a backup.");
        }
        catch (InvalidDataException) when (RegularFile.Problem(path) is null)
        {
            // Cut short before anything was signed with it: kept for a person to look at, and begun anew.
            DamagedFile.KeepAside(path, "damaged", TimeProvider.System);
            fresh.Save(path);
            return fresh;
        }
    }

    public override string ToString() => $"SigningKeyRing {{ CurrentKeyId = {CurrentKeyId}, Keys = {_keys.Count} }}";

    private byte[] Serialize() => JsonSerializer.SerializeToUtf8Bytes(new KeyRingFile
    {
        CurrentKeyId = CurrentKeyId,
        Keys = _keys.Select(k => new KeyEntry { Id = k.Key, Secret = Convert.ToBase64String(k.Value) }).ToList(),
    }, new JsonSerializerOptions { WriteIndented = true });

    private static string NewKeyId() => "k" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));

    private static bool IsValidKeyId(string id) =>
        id.Length is > 0 and <= 32 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private sealed class KeyRingFile
    {
        [JsonPropertyName("currentKeyId")]
        public string? CurrentKeyId { get; set; }

        [JsonPropertyName("keys")]
        public List<KeyEntry>? Keys { get; set; }
    }

    private sealed class KeyEntry
    {
        [JsonPropertyName("id")]
        public string? Id { get; set; }

        [JsonPropertyName("secret")]
        public string? Secret { get; set; }
    }
}
