using Fathom.Cloud.Auth;
using Fathom.Cloud.Stores;

namespace Fathom.Server.Commands;

/// <summary>Loading the key files with errors that say what to do, never what the keys are.</summary>
internal static class KeyFiles
{
    public static string DefaultSigningKeysFile(string adminKeyFile) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(adminKeyFile)) ?? ".", "signing-keys.json");

    /// <summary>The marker of the store these keys served, beside the signing key file.</summary>
    public static string StoreMarkerFile(string signingKeysFile) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(signingKeysFile)) ?? ".", StoreIdentity.MarkerFileName);

    public static AdminKey LoadAdminKey(string path)
    {
        if (!File.Exists(path))
            throw new UsageException($"The admin key file {path} does not exist; create it with 'init-keys'.");
        return AdminKey.Load(path);
    }

    public static SigningKeyRing LoadSigningKeys(string path)
    {
        // A server that quietly made new keys would lock every player out of their progress.
        if (!File.Exists(path))
            throw new UsageException($"The signing key file {path} does not exist; create it with 'init-keys'.");
        return SigningKeyRing.Load(path);
    }

    public static string ReadAdminKeyText(string path)
    {
        LoadAdminKey(path);
        return AdminKey.ReadKeyText(path);
    }
}
