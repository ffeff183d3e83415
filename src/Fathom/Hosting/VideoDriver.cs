namespace Fathom.Desktop.Hosting;

/// <summary>
/// Chooses SDL's video driver before the first window exists: with no X11 or Wayland display (or in headless
/// mode) SDL is sent to its offscreen driver, which still gives a working OpenGL device.
/// </summary>
public static class VideoDriver
{
    public const string Variable = "SDL_VIDEODRIVER";
    public const string Offscreen = "offscreen";

    /// <summary>The driver to force, or null to let SDL pick (a display exists, or the user chose one).</summary>
    public static string? Choose(bool headless, Func<string, string?> environment, bool isUnixDesktop)
    {
        if (headless)
            return Offscreen;
        if (!isUnixDesktop || !string.IsNullOrEmpty(environment(Variable)))
            return null;
        var hasDisplay = !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
        return hasDisplay ? null : Offscreen;
    }

    /// <summary>Applies <see cref="Choose"/> to this process; returns the driver it forced, if any.</summary>
    public static string? Configure(bool headless)
    {
        var driver = Choose(headless, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());
        if (driver is not null)
            NativeEnvironment.Set(Variable, driver);
        return driver;
    }
}
