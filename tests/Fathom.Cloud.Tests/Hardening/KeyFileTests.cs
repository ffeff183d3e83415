/*
 * Tests how init-keys and the embedded server create key files when the disk is full and when a
 * key file is empty or cut short. The first test fills a small tmpfs from TinyDisk, expects both
 * to fail without leaving a file, then frees the space and expects both to succeed. The second
 * runs init-keys, damages one file and runs it again; a store marker beside the keys decides
 * whether the signing keys may be replaced.
 */
using System.Diagnostics;
using Fathom.Cloud.Auth;
using Fathom.Cloud.Stores;
using Fathom.Cloud.Tests.Support;
using Fathom.Server;
using Xunit;

namespace Fathom.Cloud.Tests.Hardening;

/// <summary>
/// Key files are written whole or not at all. A full disk is named as such and leaves no empty key file; once
/// space is freed the same command succeeds. An empty or cut-short key file (what older writes left) counts as
/// absent while nothing was ever signed with it, and is refused once something was.
/// </summary>
public sealed class KeyFileTests
{
    /// <summary>
    /// Skip works by throwing, which a plain Fact would report as a failure.
    /// </summary>
    [SkippableFact]
    public async Task InitKeysAndTheEmbeddedServerOnAFullDiskSaySoLeaveNothingAndSucceedOnceSpaceIsFree()
    {
        // Declared first and so disposed last: the embedded server started further down must let
        // go of its files before the unmount.
        using var disk = TinyDisk.MountOrSkip();
        string filler = Path.Combine(disk.Path, "filler");
        Fill(filler);
        string adminKeyFile = Path.Combine(disk.Path, "keys", "admin.key");

        var errors = new StringWriter();
        int full = await ServerCommands.RunAsync(["init-keys", "--admin-key-file", adminKeyFile], TextWriter.Null, errors, TextReader.Null, CancellationToken.None);
        // ThrowsAsync accepts exactly IOException; a derived type would fail the test.
        var embedded = await Assert.ThrowsAsync<IOException>(() => EmbeddedCloud.StartAsync(Path.Combine(disk.Path, "game"), null));

        Assert.Equal(1, full);
        Assert.Contains("The disk is full", errors.ToString());
        Assert.Contains("The disk is full", embedded.Message);
        // The filler must be the only file left, which rules out empty key files and leftover
        // temporary ones. Directories are not listed and may remain.
        Assert.Equal([filler], Directory.GetFiles(disk.Path, "*", SearchOption.AllDirectories));

        File.Delete(filler);
        Assert.Equal(0, await ServerCommands.RunAsync(["init-keys", "--admin-key-file", adminKeyFile], TextWriter.Null, TextWriter.Null, TextReader.Null, CancellationToken.None));
        // Loading shows that the files can be read back as keys, not merely that they exist.
        AdminKey.Load(adminKeyFile);
        SigningKeyRing.Load(Path.Combine(disk.Path, "keys", "signing-keys.json"));
        await using var cloud = await EmbeddedCloud.StartAsync(Path.Combine(disk.Path, "game"), null);
        Assert.True(new FileInfo(cloud.SigningKeysPath).Length > 0);
    }

    /// <summary>
    /// The last two values say whether the store marker is written and whether the file is expected
    /// to be replaced. Damaged signing keys are replaced only without the marker, a blank admin key
    /// even with it.
    /// </summary>
    [Theory]
    [InlineData("admin.key", "", false, true)]
    [InlineData("admin.key", " \n", true, true)]
    [InlineData("signing-keys.json", "", false, true)]
    [InlineData("signing-keys.json", "{\"currentKeyId\": \"k1\", \"ke", false, true)]
    [InlineData("signing-keys.json", "", true, false)]
    [InlineData("signing-keys.json", "{\"currentKeyId\": \"k1\", \"ke", true, false)]
    public async Task AnEmptyOrCutKeyFileIsMadeAnewOnlyWhileNothingWasSignedWithIt(string file, string content, bool storeInUse, bool madeAnew)
    {
        using var directory = new TempDirectory();
        string adminKeyFile = directory.File("admin.key");
        // The first run leaves a complete pair of files, so the damage written below is the only
        // thing wrong when the second run starts.
        Assert.Equal(0, await ServerCommands.RunAsync(["init-keys", "--admin-key-file", adminKeyFile], TextWriter.Null, TextWriter.Null, TextReader.Null, CancellationToken.None));
        if (storeInUse)
            File.WriteAllText(directory.File(StoreIdentity.MarkerFileName), """{"storeId":"0123456789abcdef0123456789abcdef"}""");
        File.WriteAllText(directory.File(file), content);

        var errors = new StringWriter();
        int code = await ServerCommands.RunAsync(["init-keys", "--admin-key-file", adminKeyFile], TextWriter.Null, errors, TextReader.Null, CancellationToken.None);

        Assert.Equal(madeAnew ? 0 : 1, code);
        if (madeAnew)
        {
            AdminKey.Load(adminKeyFile);
            SigningKeyRing.Load(directory.File("signing-keys.json"));
        }
        else
        {
            Assert.Contains("restore it from a backup", errors.ToString());
            // A refusal must leave the damaged file as it was, so the content is compared as well
            // as the message.
            Assert.Equal(content, File.ReadAllText(directory.File(file)));
        }
    }

    /// <summary>
    /// Writes until the disk refuses; the IOException is the expected way out of the loop. The path
    /// must lie on the tiny disk, or a real one would be filled.
    /// </summary>
    private static void Fill(string path)
    {
        using var stream = new FileStream(path, FileMode.CreateNew);
        var block = new byte[4096];
        try
        {
            while (true)
                stream.Write(block);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A 256 KiB tmpfs of its own; needs the right to mount (root in a container), else the test is skipped.</summary>
    private sealed class TinyDisk : IDisposable
    {
        /// <summary>
        /// Private, so that an instance exists only after a successful mount, which Dispose relies
        /// on.
        /// </summary>
        private TinyDisk(string path) => Path = path;

        public string Path { get; }

        public static TinyDisk MountOrSkip()
        {
            Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/bin/mount"), "needs mount");
            // Inside this class Path means the property, so the framework's class needs its full
            // name.
            string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fathom-tiny-disk-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(path);
            // When the mount fails there is no instance to clean up later, so the directory is
            // deleted before the skip throws.
            if (Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", path) != 0)
            {
                Directory.Delete(path);
                Skip.If(true, "cannot mount a tmpfs here");
            }
            return new TinyDisk(path);
        }

        public void Dispose()
        {
            // The unmount comes first, since a directory cannot be removed while it is a mount
            // point. The files vanish with the tmpfs.
            Run("umount", Path);
            Directory.Delete(Path, recursive: true);
        }

        /// <summary>
        /// Waits for the command and returns its exit code. ArgumentList passes the arguments on
        /// one by one, so a path with spaces needs no quoting.
        /// </summary>
        private static int Run(string command, params string[] args)
        {
            var start = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string arg in args)
                start.ArgumentList.Add(arg);
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode;
        }
    }
}
