/*
 * Creates the admin and signing key files and changes which signing key is current. A rotation is
 * either one step, RotateAsync, or two: StageAsync adds a key without making it current, and
 * ActivateAsync later switches to it. Each of these loads the ring from the file, builds a new
 * ring and saves it over the same path, so running servers must be restarted to see it. Messages
 * name key ids and paths, not secrets.
 */
using Fathom.Cloud.Auth;
using Fathom.Cloud.Stores;

namespace Fathom.Server.Commands;

/// <summary>init-keys and the signing key rotations. Keys go to files with mode 0600 and are never printed.</summary>
internal static class KeyCommands
{
    /// <summary>
    /// Can be run again: key files that already have content are reported as kept.
    /// </summary>
    public static async Task<int> InitAsync(string[] args, TextWriter output)
    {
        var a = new CommandArguments(args, "admin-key-file", "signing-keys-file");
        a.ExpectPositional(0, "no arguments besides the options");
        string adminKeyFile = a.Require("admin-key-file");
        string signingKeysFile = a.Get("signing-keys-file") ?? KeyFiles.DefaultSigningKeysFile(adminKeyFile);
        // Both directories are made before any key is, so a missing folder cannot stop the command
        // between the two files. GetFullPath lets a bare file name resolve against the current
        // directory.
        foreach (string file in new[] { adminKeyFile, signingKeysFile })
        {
            string? directory = Path.GetDirectoryName(Path.GetFullPath(file));
            if (directory is not null)
                Directory.CreateDirectory(directory);
        }
        // Must be worked out before LoadOrCreate, after which the file exists either way. A blank
        // file counts as not yet created.
        bool adminCreated = !File.Exists(adminKeyFile) || AdminKey.IsBlank(adminKeyFile);
        AdminKey.LoadOrCreate(adminKeyFile);
        // Taken before the ring is loaded for the same reason; a file of zero length counts as
        // new.
        bool existed = File.Exists(signingKeysFile) && new FileInfo(signingKeysFile).Length > 0;
        // The marker beside the signing key file tells whether a store was already in use with
        // these keys, and the ring is told so through everSigned.
        var ring = SigningKeyRing.LoadOrCreate(signingKeysFile, everSigned: StoreIdentity.WasInUse(KeyFiles.StoreMarkerFile(signingKeysFile)));
        await output.WriteLineAsync(adminCreated ? $"Created admin key file {adminKeyFile}." : $"Kept the existing admin key file {adminKeyFile}.").ConfigureAwait(false);
        await output.WriteLineAsync(existed
            ? $"Kept the existing signing key file {signingKeysFile} (current key {ring.CurrentKeyId})."
            : $"Created signing key file {signingKeysFile} (current key {ring.CurrentKeyId}).").ConfigureAwait(false);
        return 0;
    }

    /// <summary>
    /// Makes the new key current at once, which suits a single server; for several, use StageAsync
    /// and then ActivateAsync.
    /// </summary>
    public static async Task<int> RotateAsync(string[] args, TextWriter output)
    {
        var a = new CommandArguments(args, "signing-keys-file");
        a.ExpectPositional(0, "no arguments besides the options");
        string path = a.Require("signing-keys-file");
        // LoadSigningKeys throws when the file is missing, so a mistyped path does not start a new
        // ring.
        var ring = KeyFiles.LoadSigningKeys(path).Rotate();
        ring.Save(path);
        // The current key is among KeyIds, hence the minus one: a ring of two keys reports 1 older
        // key.
        await output.WriteLineAsync($"New current signing key {ring.CurrentKeyId}; {ring.KeyIds.Count() - 1} older key(s) still verify. Restart the server to use it.").ConfigureAwait(false);
        return 0;
    }

    /// <summary>
    /// The first half of a rotation across several servers: a new key that only verifies. Once every server
    /// runs with it, activate-signing-key makes it current, so no server meets a token from a key it lacks.
    /// </summary>
    public static async Task<int> StageAsync(string[] args, TextWriter output)
    {
        var a = new CommandArguments(args, "signing-keys-file");
        a.ExpectPositional(0, "no arguments besides the options");
        string path = a.Require("signing-keys-file");
        var ring = KeyFiles.LoadSigningKeys(path);
        var rotated = ring.Rotate();
        // Joins the old current id with the new key set. If the ring holds A and Rotate adds B,
        // the file gets A and B with A still current.
        new SigningKeyRing(ring.CurrentKeyId, KeysOf(rotated)).Save(path);
        await output.WriteLineAsync($"Staged key {rotated.CurrentKeyId}; {ring.CurrentKeyId} stays current. Restart every server with this file, then run activate-signing-key --key {rotated.CurrentKeyId}.").ConfigureAwait(false);
        return 0;
    }

    /// <summary>
    /// Only the current id changes; all keys loaded from the file are written back, so tokens
    /// signed by the former key can still be checked.
    /// </summary>
    public static async Task<int> ActivateAsync(string[] args, TextWriter output)
    {
        var a = new CommandArguments(args, "signing-keys-file", "key");
        a.ExpectPositional(0, "no arguments besides the options");
        string path = a.Require("signing-keys-file");
        string key = a.Require("key");
        var keys = KeysOf(KeyFiles.LoadSigningKeys(path));
        // Checked before saving, so the file never names a current key that it does not hold.
        if (!keys.ContainsKey(key))
            throw new AdminCommandException($"There is no key {key} in {path}; stage one with stage-signing-key.");
        new SigningKeyRing(key, keys).Save(path);
        await output.WriteLineAsync($"Key {key} is now current. Restart the servers one at a time.").ConfigureAwait(false);
        return 0;
    }

    /// <summary>
    /// Ids compare by ordinal, so --key must match the staged id in case too.
    /// </summary>
    private static Dictionary<string, byte[]> KeysOf(SigningKeyRing ring) =>
        ring.KeyIds.ToDictionary(id => id, id => ring.TryGetKey(id, out byte[] secret) ? secret : [], StringComparer.Ordinal);
}
