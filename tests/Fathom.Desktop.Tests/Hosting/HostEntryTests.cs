/*
 * Runs HostEntry.Run inside the test process, with string writers for its output and a callback in
 * place of the real game. Each test looks at the exit code, at which writer got the text, and at
 * whether the callback was reached. Options are parsed and directories made before the callback
 * starts, so a refused command line must leave _ran null. The data directory is held for as long
 * as the callback runs, which the test of a second game relies on by nesting one call in another.
 */
using Fathom.Desktop.Hosting;

namespace Fathom.Desktop.Tests.Hosting;

public sealed class HostEntryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the directory, the writers and _ran start
    /// fresh every time.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("fathom-entry-").FullName;
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();
    /// <summary>
    /// The options the callback was given, or null if the game was not started.
    /// </summary>
    private HostOptions? _ran;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The environment lookup answers null for every name, so the machine's own settings cannot
    /// leak in. The callback returns 7, which differs from the exit codes 0, 1 and 2, so a 7 can
    /// only have come from it.
    /// </summary>
    private int Run(params string[] args) => HostEntry.Run(args, _out, _err, _ => null, options =>
    {
        _ran = options;
        return 7;
    });

    [Theory]
    [InlineData(new[] { "--bogus" }, "Fathom: unknown option '--bogus'")]
    [InlineData(new[] { "--quit-after" }, "Fathom: --quit-after needs a value (SECONDS)")]
    [InlineData(new[] { "--seed", "ten" }, "Fathom: --seed: 'ten' is not a whole number")]
    public void Bad_options_exit_2_with_the_message_and_usage_on_stderr_and_never_start(string[] args, string firstLine)
    {
        Assert.Equal(HostEntry.ExitUsage, Run(args));
        Assert.Null(_ran);
        var lines = _err.ToString().Split('\n');
        Assert.Equal(firstLine, lines[0]);
        Assert.Contains("Usage: Fathom [options]", _err.ToString());
        Assert.Equal("", _out.ToString());
    }

    [Fact]
    public void Help_prints_usage_on_stdout_and_exits_0()
    {
        Assert.Equal(HostEntry.ExitOk, Run("--help"));
        Assert.Null(_ran);
        Assert.StartsWith("Usage: Fathom [options]", _out.ToString());
        Assert.Equal("", _err.ToString());
    }

    [Fact]
    public void Version_prints_the_build_version_on_stdout_and_exits_0()
    {
        Assert.Equal(HostEntry.ExitOk, Run("--version"));
        Assert.Null(_ran);
        string version = typeof(HostEntry).Assembly.GetName().Version!.ToString(3);
        Assert.StartsWith("Fathom " + version, _out.ToString());
        Assert.Equal("", _err.ToString());
    }

    [Fact]
    public void Good_options_create_the_directories_and_return_the_hosts_exit_code()
    {
        var data = Path.Combine(_root, "data");
        var shot = Path.Combine(_root, "shots", "a.png");
        Assert.Equal(7, Run("--data-dir", data, "--screenshot", shot));
        Assert.Equal(data, _ran!.DataDir);
        Assert.True(Directory.Exists(data));
        Assert.True(Directory.Exists(Path.GetDirectoryName(shot)));
    }

    [Fact]
    public void A_second_game_on_the_same_data_directory_says_so_and_exits_1_touching_nothing()
    {
        var data = Path.Combine(_root, "data");
        var inner = new StringWriter();
        var innerRan = false;
        var before = Array.Empty<string>();
        var innerCode = -1;
        var outer = HostEntry.Run(["--data-dir", data], _out, _err, _ => null, _ =>
        {
            // This runs inside the first game's callback, while the first game still has the
            // directory. The file written here gives the second run something it could damage.
            File.WriteAllText(Path.Combine(data, "Fathom.json"), "{}");
            before = Snapshot(data);
            innerCode = HostEntry.Run(["--data-dir", data], TextWriter.Null, inner, _ => null, _ => { innerRan = true; return 0; });
            return 7;
        });

        Assert.Equal((7, HostEntry.ExitFailure, false), (outer, innerCode, innerRan));
        Assert.Contains($"the game is already running with the data directory '{data}'", inner.ToString());
        Assert.Equal(before, Snapshot(data));
        // Once the first game is gone the directory is free again.
        Assert.Equal(7, Run("--data-dir", data));
    }

    /// <summary>
    /// Lists name and content of each file, so an added, removed or rewritten file shows up. The
    /// lock file is left out of the comparison, and the names are sorted because GetFiles promises
    /// no order.
    /// </summary>
    private static string[] Snapshot(string directory) =>
        Directory.GetFiles(directory).Where(f => Path.GetFileName(f) != DataDirectoryLock.FileName)
            .Order(StringComparer.Ordinal).Select(f => $"{Path.GetFileName(f)}:{File.ReadAllText(f)}").ToArray();

    [Fact]
    public void A_data_directory_that_cannot_be_created_exits_2_naming_the_option()
    {
        // A plain file stands where the parent directory should be, so creating a directory below
        // it fails.
        var blocker = Path.Combine(_root, "file");
        File.WriteAllText(blocker, "in the way");
        Assert.Equal(HostEntry.ExitUsage, Run("--data-dir", Path.Combine(blocker, "data")));
        Assert.Null(_ran);
        Assert.StartsWith($"Fathom: --data-dir: cannot create directory '{Path.Combine(blocker, "data")}'", _err.ToString());
    }
}
