namespace Fathom.Cloud.Tests.Support;

public static class FileModes
{
    public const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode OwnerOnlyDirectory = OwnerReadWrite | UnixFileMode.UserExecute;

    /// <summary>The Unix mode; Windows has none, so there the expected owner-only mode stands in.</summary>
    public static UnixFileMode Of(string path, UnixFileMode onWindows = OwnerReadWrite) =>
        OperatingSystem.IsWindows() ? onWindows : File.GetUnixFileMode(path);
}
