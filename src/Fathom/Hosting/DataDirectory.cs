namespace Fathom.Desktop.Hosting;

/// <summary>Where progress lives when <c>--data-dir</c> is not given: the XDG data home.</summary>
public static class DataDirectory
{
    public static string Default(Func<string, string?> environment)
    {
        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "Fathom");

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "Fathom");
    }
}
