/*
 * Checks that the file log sink writes its lines completely and in order, and that neither a bad
 * path nor a full device lets an exception out. xUnit makes a new instance for each test, so each
 * gets its own temporary directory, deleted in Dispose.
 */
namespace Fathom.Engine.Tests.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fathom-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Every_line_reaches_the_file_in_order_by_the_time_the_sink_closes()
    {
        // The "logs" folder does not exist yet, so the sink has to create it.
        var path = Path.Combine(_dir, "logs", "game.log");
        var sink = new FileLogSink(path);
        for (var i = 0; i < 2000; i++)
            sink.Write(new LogEntry(i % 3 == 0 ? LogLevel.Warning : LogLevel.Normal, $"<color=#FF0000>line {i}</color>", null, 0));
        sink.Dispose();
        // A write after closing is dropped without an error; an extra line would break the
        // comparison below.
        sink.Write(new LogEntry(LogLevel.Normal, "after closing", null, 0));

        var lines = File.ReadAllLines(path);
        // Cuts the prefix up to the first "] ", leaving the text, which must also have lost its
        // colour tags.
        Assert.Equal(Enumerable.Range(0, 2000).Select(i => $"line {i}"), lines.Select(l => l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..]));
        Assert.Contains("[Warning] line 0", lines[0]);
    }

    [Fact]
    public void A_log_path_that_cannot_be_opened_leaves_the_game_running()
    {
        var file = Path.Combine(_dir, "not-a-directory");
        File.WriteAllText(file, "x");
        // A plain file stands where the directory should be, so opening the log must fail.
        using var sink = new FileLogSink(Path.Combine(file, "game.log"));
        sink.Write(new LogEntry(LogLevel.Error, "nowhere to go", null, 0));
        Assert.Equal("x", File.ReadAllText(file));
    }

    // /dev/full refuses every write with "no space left on device", like a log file on a full disk.
    [SkippableFact]
    public void A_full_device_never_makes_writing_or_closing_throw()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full");
        var failures = 0;
        // Catches what escapes on a background thread, which the test's own calls would not see.
        // Interlocked is used since the handler may run on such a thread.
        UnhandledExceptionEventHandler count = (_, _) => Interlocked.Increment(ref failures);
        AppDomain.CurrentDomain.UnhandledException += count;
        try
        {
            var sink = new FileLogSink("/dev/full");
            for (var i = 0; i < 200; i++)
                sink.Write(new LogEntry(LogLevel.Error, new string('x', 100), null, i));
            sink.Dispose();
            // Closing twice must be harmless.
            sink.Dispose();
            sink.Write(new LogEntry(LogLevel.Normal, "after closing", null, 0));
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= count;
        }
        Assert.Equal(0, failures);
    }
}
