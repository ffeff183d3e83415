using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit;

namespace Fathom.Cloud.Tests.Hardening.Support;

/// <summary>
/// Fathom.Server's own build output (copied beside the tests) run as a child process with <c>serve</c>, on a
/// free loopback port, so that a test can kill it the hard way and start it again on the same store.
/// </summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _output;

    private ServerProcess(Process process, ConcurrentQueue<string> output, Uri baseAddress)
    {
        _process = process;
        _output = output;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    /// <summary>Everything the server wrote to its console so far.</summary>
    public string Output => string.Join("\n", _output);

    public bool HasExited => _process.HasExited;

    /// <summary>With <paramref name="fileLimit"/>, under prlimit with that many open files at most.</summary>
    public static async Task<ServerProcess> StartAsync(string store, string adminKeyFile, int? fileLimit = null, params string[] options)
    {
        string server = Path.Combine(AppContext.BaseDirectory, "Fathom.Server.dll");
        Assert.True(File.Exists(server), $"Fathom.Server was not built next to the tests: {server}");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(fileLimit is null ? dotnet : "prlimit")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        string[] limit = fileLimit is { } n ? [$"--nofile={n}:{n}", "--", dotnet] : [];
        foreach (string arg in limit.Concat([server, "serve", "--store", store, "--admin-key-file", adminKeyFile, "--urls", "http://127.0.0.1:0", "--user-rate-limit", "off", .. options]))
            start.ArgumentList.Add(arg);

        var output = new ConcurrentQueue<string>();
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        void Take(string? line)
        {
            if (line is null)
                return;
            output.Enqueue(line);
            if (ListeningLine().Match(line) is { Success: true } match)
                listening.TrySetResult(new Uri(match.Groups[1].Value));
        }
        process.OutputDataReceived += (_, e) => Take(e.Data);
        process.ErrorDataReceived += (_, e) => Take(e.Data);
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("The server exited before it listened:\n" + string.Join("\n", output)));
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            return new ServerProcess(process, output, await listening.Task.WaitAsync(StartLimit));
        }
        catch
        {
            Stop(process);
            throw;
        }
    }

    /// <summary>SIGKILL: no shutdown code runs, nothing is flushed that was not already.</summary>
    public async Task KillAsync()
    {
        _process.Kill();
        await _process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
            await KillAsync();
        _process.Dispose();
    }

    private static void Stop(Process process)
    {
        if (!process.HasExited)
            process.Kill();
        process.Dispose();
    }

    [GeneratedRegex(@"^Listening on (http://127\.0\.0\.1:\d+/)")]
    private static partial Regex ListeningLine();
}
