using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Fathom.Desktop.Tests.Window;

/// <summary>
/// The host in a real X window on the display named by FATHOM_TEST_DISPLAY, driven by xdotool the way a player's
/// mouse and keyboard drive it (the X server's test extension: the same events a device makes). Without that
/// variable the calling test is skipped, or fails when FATHOM_REQUIRE_DISPLAY=1 (CI must not pass by skipping).
/// </summary>
internal sealed class RealWindow : IDisposable
{
    public const string Variable = "FATHOM_TEST_DISPLAY";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly string _display;
    private string _window = "";

    private RealWindow(Process process, string display)
    {
        _process = process;
        _display = display;
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) _lines.Enqueue(e.Data); };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) _lines.Enqueue(e.Data); };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    public IReadOnlyList<string> Lines => _lines.ToArray();

    public static RealWindow OpenOrSkip(string dataDir, params string[] extra)
    {
        var display = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(display))
        {
            if (Environment.GetEnvironmentVariable("FATHOM_REQUIRE_DISPLAY") == "1")
                throw new InvalidOperationException($"FATHOM_REQUIRE_DISPLAY=1 but {Variable} is not set.");
            Skip.If(true, $"{Variable} is not set; the real-window tests did not run.");
        }
        var host = Path.Combine(AppContext.BaseDirectory, "Fathom.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { host, "--data-dir", dataDir, "--debug", "--quit-after", "80" }.Concat(extra))
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("SDL_VIDEODRIVER");
        start.Environment["ALSOFT_DRIVERS"] = "null";
        var window = new RealWindow(Process.Start(start)!, display!);
        window.WaitFor(l => l.Contains("Screens :: HandleOnGameContentStart"), "the game content start");
        // Looked up once the game runs: a window made and dropped while SDL sets up its GL context must not be the one found.
        window._window = window.Xdotool("search", "--sync", "--onlyvisible", "--pid", window._process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
        // Keys go to the focused window; the pointer rests over the sky, away from every button.
        window.Xdotool("mousemove", "--window", window._window, "270", "60");
        window.Xdotool("windowfocus", "--sync", window._window);
        return window;
    }

    /// <summary>Runs one xdotool command line (commands may be chained, with "sleep" between them).</summary>
    public string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = _display;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            p.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish");
        }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} exited {p.ExitCode}: {error.Result}");
        return output.Result;
    }

    /// <summary>Window-relative xdotool arguments for a point in window pixels.</summary>
    public string[] At(int x, int y) => ["mousemove", "--window", _window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture)];

    /// <summary>Waits for a log line the predicate accepts and returns it; fails, with the log's tail, if none comes.</summary>
    public string WaitFor(Func<string, bool> predicate, string what, int skip = 0)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            var match = Lines.Skip(skip).FirstOrDefault(predicate);
            if (match != null) return match;
            if (_process.HasExited) break;
            Thread.Sleep(20);
        }
        Assert.Fail($"no sign of {what}; the log ends:\n{string.Join('\n', Lines.TakeLast(25))}");
        return "";
    }

    /// <summary>Every x the hook's debug trace reported after the given line.</summary>
    public List<float> HookXs(int skip = 0) => Lines.Skip(skip).Where(l => l.StartsWith("Hook: x ", StringComparison.Ordinal))
        .Select(l => float.Parse(l["Hook: x ".Length..].Split(' ')[0], CultureInfo.InvariantCulture)).ToList();

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
