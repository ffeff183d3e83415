namespace Fathom.Engine.Platform;

/// <summary>Opens addresses in the system browser; tests record instead.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    /// <summary>When set, each address is reported as not opened for this reason, as a desktop without a browser would.</summary>
    public string? FailWith { get; set; }

    public void Open(string url)
    {
        Opened.Add(url);
        if (FailWith is { } reason) AppPlatform.ReportUrlNotOpened(url, reason);
    }
}

/// <summary>Puts text on the system clipboard; false when there is none.</summary>
public interface IClipboard
{
    bool TrySetText(string text);
}

/// <summary>The application facade: frame rate, identity, data directory, opening addresses.</summary>
public static class AppPlatform
{
    public const string DefaultProductName = "Fathom";

    public static int TargetFrameRate { get; set; } = -1;
    public static string Identifier { get; set; } = "app.fathom.game";
    public static string ProductName { get; set; } = DefaultProductName;
    /// <summary>The version text; a whole number, as the saved progress records it.</summary>
    public static string Version { get; set; } = "1";
    public static string PersistentDataPath { get; set; } = DefaultDataPath();
    public static IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();

    public static void OpenURL(string url) => UrlOpener.Open(url);

    /// <summary>The system clipboard, where the host has one.</summary>
    public static IClipboard? Clipboard { get; set; }

    /// <summary>
    /// An address could not be opened (no opener, or it failed), so the game can show it instead. Raised on
    /// whichever thread found out; listeners move to their own.
    /// </summary>
    public static event Action<string, string>? UrlNotOpened;

    public static void ReportUrlNotOpened(string url, string reason) => UrlNotOpened?.Invoke(url, reason);

    /// <summary>XDG data home by default: $XDG_DATA_HOME/Fathom or ~/.local/share/Fathom.</summary>
    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, DefaultProductName);
    }

    internal static void Reset()
    {
        TargetFrameRate = -1;
    }
}
