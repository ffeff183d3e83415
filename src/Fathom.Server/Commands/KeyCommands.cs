using Fathom.Cloud.Auth;
using Fathom.Cloud.Client.IO;

namespace Fathom.Server.Commands;

/// <summary>init-keys and rotate-signing-key. Keys go to files with mode 0600 and are never printed.</summary>
internal static class KeyCommands
{
    public static async Task<int> InitAsync(string[] args, TextWriter output)
    {
        var a = new CommandArguments(args, "admin-key-file", "signing-keys-file");
        a.ExpectPositional(0, "no arguments besides the options");
        string adminKeyFile = a.Require("admin-key-file");
        string signingKeysFile = a.Get("signing-keys-file") ?? KeyFiles.DefaultSigningKeysFile(adminKeyFile);
        foreach (string file in new[] { adminKeyFile, signingKeysFile })
        {
            string? directory = Path.GetDirectoryName(Path.GetFullPath(file));
            if (directory is not null)
                Directory.CreateDirectory(directory);
        }
        bool adminCreated = !File.Exists(adminKeyFile) && PrivateFile.TryCreate(adminKeyFile, System.Text.Encoding.UTF8.GetBytes(AdminKey.Generate() + "\n"));
        bool existed = File.Exists(signingKeysFile);
        var ring = SigningKeyRing.LoadOrCreate(signingKeysFile);
        AdminKey.Load(adminKeyFile);
        await output.WriteLineAsync(adminCreated ? $"Created admin key file {adminKeyFile}." : $"Kept the existing admin key file {adminKeyFile}.").ConfigureAwait(false);
        await output.WriteLineAsync(existed
            ? $"Kept the existing signing key file {signingKeysFile} (current key {ring.CurrentKeyId})."
            : $"Created signing key file {signingKeysFile} (current key {ring.CurrentKeyId}).").ConfigureAwait(false);
        return 0;
    }

    public static async Task<int> RotateAsync(string[] args, TextWriter output)
    {
        var a = new CommandArguments(args, "signing-keys-file");
        a.ExpectPositional(0, "no arguments besides the options");
        string path = a.Require("signing-keys-file");
        var ring = KeyFiles.LoadSigningKeys(path).Rotate();
        ring.Save(path);
        await output.WriteLineAsync($"New current signing key {ring.CurrentKeyId}; {ring.KeyIds.Count() - 1} older key(s) still verify. Restart the server to use it.").ConfigureAwait(false);
        return 0;
    }
}
