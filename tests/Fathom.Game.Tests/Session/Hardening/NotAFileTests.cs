using System.Diagnostics;
using Fathom.Cloud.Client;
using Fathom.Game.Data;
using Fathom.Game.Services.StandIns;
using Fathom.Game.Tests.Data.Support;
using Fathom.Game.Foundation;

namespace Fathom.Game.Tests.Session.Hardening;

/// <summary>
/// Something other than a file of ours where a local file belongs: a FIFO (whose open blocks for good), a link
/// to an endless device, a directory, a file far larger than ours. Every reader returns at once and treats it
/// as damaged; what stood there is kept aside whole where the file is worth keeping.
/// </summary>
[Collection("Scene")]
public sealed class NotAFileTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public static TheoryData<string, string> Cases()
    {
        var kinds = new List<string> { "directory", "oversized" };
        if (!OperatingSystem.IsWindows()) kinds.AddRange(["FIFO", "link to /dev/zero"]);
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { "cloud-user.json", SaveSystem.SaveFileName, ConsentStore.FileName, AttributionQueue.FileName })
        foreach (var kind in kinds)
            data.Add(file, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_reader_returns_at_once_and_treats_it_as_damaged(string file, string kind)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, file);
        Make(kind, path, Cap(file));
        var clock = new VirtualTimeProvider(new DateTimeOffset(2024, 1, 1, 0, 0, 0, TimeSpan.Zero));

        var problem = await Task.Run(() => Read(file, dir.Path, clock)).WaitAsync(Patience);

        Assert.False(string.IsNullOrEmpty(problem));
        if (file == ConsentStore.FileName)
        {
            // The consent answer is asked again and written over; nothing in it is worth keeping.
            Assert.Contains(path, problem);
            return;
        }
        var kept = Assert.Single(Directory.GetFileSystemEntries(dir.Path), e => Path.GetFileName(e).StartsWith(file + ".", StringComparison.Ordinal));
        Assert.Equal(kind == "directory", Directory.Exists(kept));
        // The preferences are written anew at once; the others come back when there is something to keep.
        Assert.Equal(file == SaveSystem.SaveFileName, File.Exists(path));
    }

    private static string? Read(string file, string directory, TimeProvider clock)
    {
        if (file == "cloud-user.json")
        {
            using var client = new CloudClient(new CloudClientOptions { BaseAddress = new Uri("http://127.0.0.1:9/"), DataDirectory = directory, TimeProvider = clock });
            Assert.Null(client.Auth.CurrentUser);
            return client.Auth.CredentialsProblem;
        }
        if (file == AttributionQueue.FileName)
        {
            var queue = new AttributionQueue(directory, clock);
            Assert.Equal(0, queue.Count);
            return queue.LoadProblem;
        }
        if (file == ConsentStore.FileName)
            return Assert.Throws<InvalidDataException>(() => new ConsentStore(directory).Read()).Message;
        return LoadPreferences(directory);
    }

    private static string? LoadPreferences(string directory)
    {
        var log = new CapturingLogSink();
        var previous = AppPlatform.PersistentDataPath;
        GameStatics.ResetAll();
        AppPlatform.PersistentDataPath = directory;
        EngineLog.AddSink(log);
        try
        {
            var data = SaveSystem.Load();
            Assert.False(data.muteSounds);
            return log.Entries.FirstOrDefault(e => e.Level == LogLevel.Warning)?.Text;
        }
        finally
        {
            EngineLog.RemoveSink(log);
            AppPlatform.PersistentDataPath = previous;
            GameStatics.ResetAll();
        }
    }

    private static int Cap(string file) => file switch
    {
        AttributionQueue.FileName => AttributionQueue.MaxFileBytes,
        _ when file == SaveSystem.SaveFileName => SaveSystem.MaxFileBytes,
        _ => 64 * 1024,
    };

    private static void Make(string kind, string path, int cap)
    {
        switch (kind)
        {
            case "directory":
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "oversized":
                File.WriteAllBytes(path, Enumerable.Repeat((byte)' ', cap + 1).ToArray());
                break;
            case "FIFO":
                using (var mkfifo = Process.Start("mkfifo", path)) mkfifo.WaitForExit();
                Assert.True(Path.Exists(path));
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }
    }
}
