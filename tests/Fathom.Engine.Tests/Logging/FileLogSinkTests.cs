namespace Fathom.Engine.Tests.Logging;

public class FileLogSinkTests
{
    // /dev/full refuses every write with "no space left on device", like a log file on a full disk.
    [SkippableFact]
    public void A_full_device_never_makes_writing_or_closing_throw()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full");
        var sink = new FileLogSink("/dev/full");
        for (var i = 0; i < 200; i++)
            sink.Write(new LogEntry(LogLevel.Error, new string('x', 100), null, i));
        sink.Dispose();
        sink.Dispose();
        sink.Write(new LogEntry(LogLevel.Normal, "after closing", null, 0));
    }
}
