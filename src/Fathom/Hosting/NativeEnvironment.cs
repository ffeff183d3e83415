using System.Runtime.InteropServices;

namespace Fathom.Desktop.Hosting;

/// <summary>
/// Sets an environment variable where native libraries can see it. On Unix, .NET keeps its own copy of the
/// environment, so SDL's getenv would not see <see cref="Environment.SetEnvironmentVariable(string, string)"/>.
/// </summary>
internal static partial class NativeEnvironment
{
    public static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() || OperatingSystem.IsMacOS())
        {
            if (setenv(name, value, 1) != 0)
                throw new InvalidOperationException($"setenv({name}) failed with errno {Marshal.GetLastPInvokeError()}");
        }
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
