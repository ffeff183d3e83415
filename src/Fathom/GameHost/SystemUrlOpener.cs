using System.Diagnostics;
using Fathom.Engine.Platform;

namespace Fathom.Desktop.GameHost;

/// <summary>Opens http(s) addresses in the desktop's browser (xdg-open); anything else is refused.</summary>
public sealed class SystemUrlOpener(TextWriter log) : IUrlOpener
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
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var _ = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.WriteLine($"Fathom: could not open {uri.AbsoluteUri}: {e.Message}");
        }
    }
}
