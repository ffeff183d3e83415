namespace Fathom.Game.Services;

/// <summary>The reasons game time stands still; time runs again only when none is left.</summary>
public static class PauseReasons
{
    /// <summary>A full-screen ad is up.</summary>
    public const string Ad = "ad";

    /// <summary>The window lost focus (the desktop's "app in the background").</summary>
    public const string Focus = "focus";

    /// <summary>The player pressed the pause key.</summary>
    public const string PauseKey = "pause-key";
}
