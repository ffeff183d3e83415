using System.Globalization;

namespace Fathom.Cloud.Limits;

/// <summary>
/// How many connections the server holds and for how long one may say nothing. Each connection is a file
/// descriptor; the cap stays well under the process's file limit, so a flood of silent connections is turned
/// away at the door instead of exhausting descriptors.
/// </summary>
public sealed record ConnectionLimits(int MaxConnections, int? MaxConnectionsPerAddress, TimeSpan IdleTimeout)
{
    /// <summary>What the runtime, the store and the logs hold once the server runs (about 200 measured), with a margin.</summary>
    private const int Reserve = 256;

    /// <summary>Above a keep-alive client's own idle time (15 s), so the server rarely closes under a live request.</summary>
    public static readonly TimeSpan DefaultIdleTimeout = TimeSpan.FromSeconds(30);

    /// <summary>Three quarters of what the file limit leaves after the reserve (more when more files are open now), at most 10,000.</summary>
    public static ConnectionLimits ForThisProcess(bool perAddress)
    {
        int max = Math.Clamp((FileLimit() - Math.Max(Reserve, OpenFiles() + 128)) * 3 / 4, 16, 10_000);
        return new ConnectionLimits(max, perAddress ? Math.Max(8, max / 4) : null, DefaultIdleTimeout);
    }

    /// <summary>The files open now; 128 where they cannot be counted.</summary>
    private static int OpenFiles()
    {
        try
        {
            return OperatingSystem.IsLinux() && Directory.Exists("/proc/self/fd") ? Directory.GetFileSystemEntries("/proc/self/fd").Length : 128;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return 128;
        }
    }

    /// <summary>The soft limit on open files; 1,024 where it cannot be read.</summary>
    public static int FileLimit()
    {
        const int Fallback = 1024;
        try
        {
            if (!OperatingSystem.IsLinux() || !File.Exists("/proc/self/limits"))
                return Fallback;
            string? line = File.ReadLines("/proc/self/limits").FirstOrDefault(l => l.StartsWith("Max open files", StringComparison.Ordinal));
            string[] words = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries) ?? [];
            return words.Length > 3 && int.TryParse(words[3], NumberStyles.None, CultureInfo.InvariantCulture, out int soft) ? soft : Fallback;
        }
        catch (IOException)
        {
            return Fallback;
        }
    }
}
