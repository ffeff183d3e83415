/*
 * Starts Fathom.dll from the test output folder under dotnet, with the display variables removed
 * and the null audio driver chosen, and hands back its exit code and captured text. RunAsync
 * launches the child, drains both output streams while it waits, and packs the results into an
 * Outcome once the process has exited.
 */
using System.Diagnostics;

namespace Fathom.Desktop.Tests.Support;

/// <summary>Runs the built desktop executable as a child process, with no display, bounded in time.</summary>
internal static class HostProcess
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    public sealed record Outcome(int ExitCode, string Output, string Error);

    public static async Task<Outcome> RunAsync(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var host = Path.Combine(AppContext.BaseDirectory, "Fathom.dll");
        Assert.True(File.Exists(host), $"the desktop host was not built next to the tests: {host}");

        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(host);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        // The same offscreen conditions on every machine, display or not.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("SDL_VIDEODRIVER");
        start.Environment.Remove("ALSOFT_CONF");
        start.Environment["ALSOFT_DRIVERS"] = "null";
        // Applied after the fixed settings so a caller can override them; a null value removes the
        // variable instead of setting it.
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }

        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills a pipe nobody drains would block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(Limit);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Killing the tree also ends children that hold the pipes open, so awaiting the stderr
            // text can complete. The second wait takes no token because the first one is already
            // cancelled.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            Assert.Fail($"the host did not exit within {Limit.TotalSeconds} s; stderr:\n{await error}");
        }
        return new Outcome(process.ExitCode, await output, await error);
    }
}
