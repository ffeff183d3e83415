using System.Runtime.InteropServices;

namespace Fathom.Cloud.Client.IO;

/// <summary>
/// Reads small local files that something else may have replaced: a FIFO would block the open for good and a
/// link to a device would never end, so only a regular file of bounded size is read.
/// </summary>
public static partial class RegularFile
{
    /// <summary>The whole file; <see cref="InvalidDataException"/> when it is not a regular file or is larger than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAll(string path, int maxBytes)
    {
        if (Problem(path) is { } problem)
            throw new InvalidDataException(problem);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        using var content = new MemoryStream();
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            content.Write(buffer, 0, read);
            if (content.Length > maxBytes)
                throw new InvalidDataException($"it is larger than {maxBytes} bytes");
        }
        return content.ToArray();
    }

    /// <summary>Whether something, of any kind, stands at <paramref name="path"/> (a dangling link too).</summary>
    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    /// <summary>Null for a regular file (or nothing at all); otherwise what stands there instead.</summary>
    public static string? Problem(string path)
    {
        if (Directory.Exists(path))
            return "it is a directory, not a file";
        if (!OperatingSystem.IsLinux())
            return new FileInfo(path).LinkTarget is not null && !File.Exists(path) ? "it is a link to nothing" : null;
        // statx's buffer has the same layout on every architecture; the file's type is in stx_mode (offset 28).
        var buffer = new byte[256];
        int failed;
        try
        {
            failed = Statx(AtCurrentDirectory, path, 0, StatxType, buffer);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without statx: the open itself is all that is left to go by.
            return null;
        }
        if (failed != 0)
            return File.Exists(path) ? null : new FileInfo(path).LinkTarget is not null ? "it is a link to nothing" : null;
        int type = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        return type switch
        {
            0x8000 => null,
            0x1000 => "it is a FIFO, not a file",
            0x2000 or 0x6000 => "it is a device, not a file",
            0xC000 => "it is a socket, not a file",
            _ => "it is not a regular file",
        };
    }

    private const int AtCurrentDirectory = -100;
    private const uint StatxType = 1;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int Statx(int directory, string path, int flags, uint mask, byte[] buffer);
}
