namespace Fathom.Game.Data;

/// <summary>The device's own preferences, kept in the local file.</summary>
public sealed class GameData
{
    /// <summary>The first-run tutorial has not been shown yet.</summary>
    public bool showTutorial = true;
    public bool muteSounds;
}
