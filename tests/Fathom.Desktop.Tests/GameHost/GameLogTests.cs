/*
 * Tests which of the embedded server's lines reach the game's log file and when a large log is
 * moved aside. GameLog.Sinks builds the sinks for a folder; the first test registers them with the
 * static EngineLog, runs a server, and removes them again before reading the file. The second
 * needs no logging, since creating and disposing the sinks is enough to rotate the log.
 */
using Fathom.Desktop.GameHost;

namespace Fathom.Desktop.Tests.GameHost;

[Collection("Engine scene")]
public class GameLogTests
{
    private static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fathom-gamelog-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_embedded_servers_warnings_reach_the_game_log_and_its_other_lines_only_with_debug(bool debug)
    {
        var dir = TempDir();
        var noSeeds = Path.Combine(dir, "seeds");
        // An empty seed folder makes the server warn about missing seeds, which gives the test a
        // warning it can count on.
        Directory.CreateDirectory(noSeeds);
        var sinks = GameLog.Sinks(dir, debug);
        foreach (var sink in sinks) EngineLog.AddSink(sink);
        try
        {
            var cloud = await CloudConnection.For(null, dir, noSeeds, debug)(TimeProvider.System);
            await cloud.Owner!.DisposeAsync();
        }
        finally
        {
            foreach (var sink in sinks)
            {
                // Each sink is unregistered before it is disposed, so EngineLog cannot write to a
                // closed one.
                EngineLog.RemoveSink(sink);
                (sink as IDisposable)?.Dispose();
            }
        }

        var log = File.ReadAllText(Path.Combine(dir, GameLog.FileName));
        Assert.Contains("[Warning] [cloud] ", log);
        Assert.Contains("is missing; GameConfig/", log);
        // One check covers both cases: normal lines must be present with debug and absent without
        // it.
        Assert.Equal(debug, log.Contains("[Normal] [cloud] ", StringComparison.Ordinal));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_log_past_the_cap_becomes_the_one_old_file_and_a_smaller_one_is_left_alone()
    {
        var dir = TempDir();
        var path = Path.Combine(dir, GameLog.FileName);
        var old = Path.Combine(dir, GameLog.OldFileName);
        // The cap is inclusive: a log of exactly MaxBytes rotates, one byte less does not.
        foreach (var (size, rotates) in new[] { (GameLog.MaxBytes - 1, false), (GameLog.MaxBytes, true), (GameLog.MaxBytes + 10, true) })
        {
            File.WriteAllBytes(path, new byte[size]);
            File.WriteAllText(old, "older");
            foreach (var sink in GameLog.Sinks(dir, debug: false)) (sink as IDisposable)?.Dispose();

            // After a rotation the old file has the big log's size, so "older" was replaced;
            // otherwise its 5 bytes remain.
            Assert.Equal(rotates ? size : "older".Length, new FileInfo(old).Length);
            // The bound is 1024 and not 0, so a fresh log may already hold a little text.
            Assert.Equal(rotates, new FileInfo(path).Length < 1024);
            Assert.False(File.Exists(old + ".1"));
        }
        Directory.Delete(dir, recursive: true);
    }
}
