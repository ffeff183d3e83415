namespace Fathom.DevTools.Autoplay;

/// <summary>What the demo player buys in the menu.</summary>
public enum UpgradePath
{
    /// <summary>The cheaper of Reach and Space, as a casual player does.</summary>
    Cheaper,
    ReachOnly,
    SpaceOnly,
}
