using System.Diagnostics;
using Fathom.Engine.Platform;

namespace Fathom.Desktop.GameHost;

/// <summary>
/// Opens http(s) addresses in the desktop's browser (xdg-open); anything else is refused. When there is no
/// opener or it fails, the game is told, so that it can show the address instead.
/// </summary>
public sealed class SystemUrlOpener(TextWriter log, string opener = "xdg-open") : IUrlOpener
{
    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.WriteLine($"Fathom: not opening '{url}': only http and https addresses are opened");
            return;
        }
        try
        {
            // The address is one argument, never parsed by a shell.
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            var process = Process.Start(start) ?? throw new InvalidOperationException($"{opener} did not start");
            _ = WatchAsync(process, uri.AbsoluteUri);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            NotOpened(uri.AbsoluteUri, $"{opener} is not available ({e.Message})");
        }
    }

    private async Task WatchAsync(Process process, string url)
    {
        using (process)
        {
            await process.WaitForExitAsync().ConfigureAwait(false);
            if (process.ExitCode != 0) NotOpened(url, $"{opener} failed with exit code {process.ExitCode}");
        }
    }

    private void NotOpened(string url, string reason)
    {
        log.WriteLine($"Fathom: could not open {url}: {reason}");
        AppPlatform.ReportUrlNotOpened(url, reason);
    }
}
