using System.Collections.Concurrent;

namespace Fathom.Engine.Logging;

/// <summary>
/// Appends plain lines to a log file; I/O errors never reach the game. The frame thread only queues a line: a
/// writer thread of its own writes the queue out and flushes whenever it has caught up, so a slow disk never
/// holds up a frame, and <see cref="Dispose"/> writes whatever is still queued.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(5);
    private readonly BlockingCollection<string> _queue = new();
    private readonly Thread? _thread;

    public FileLogSink(string path)
    {
        StreamWriter writer;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file '{path}' cannot be opened: {e.Message}");
            _queue.CompleteAdding();
            return;
        }
        _thread = new Thread(() => WriteOut(writer)) { IsBackground = true, Name = "Log file writer" };
        _thread.Start();
    }

    public void Write(LogEntry e)
    {
        if (_queue.IsAddingCompleted) return;
        var line = $"{DateTime.UtcNow:O} [{e.Level}] {RichText.Strip(e.Text)}";
        try { _queue.Add(line); }
        catch (InvalidOperationException) { } // closed meanwhile
    }

    /// <summary>Waits until every queued line is in the file (used when the game closes).</summary>
    public void Dispose()
    {
        if (!_queue.IsAddingCompleted) _queue.CompleteAdding();
        _thread?.Join(CloseWait);
    }

    private void WriteOut(StreamWriter writer)
    {
        foreach (var line in _queue.GetConsumingEnumerable())
        {
            try
            {
                writer.WriteLine(line);
                if (_queue.Count == 0) writer.Flush();
            }
            catch (Exception x) when (x is IOException or NotSupportedException) { }
        }
        // Closing flushes what a full device refused earlier; that may fail again, and the game is leaving anyway.
        try { writer.Dispose(); }
        catch (Exception x) when (x is IOException or NotSupportedException) { }
    }
}
