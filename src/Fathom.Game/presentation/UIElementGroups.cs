using Fathom.Engine.Drawing;
using Fathom.Engine.UI;

namespace Fathom.Game.Presentation;

// The element registry's groups: plain records of references, filled by the scene's screen layout.

/// <summary>The screens and overlays.</summary>
public sealed class CanvasElements
{
    public Canvas? Loading;
    public Canvas? Menu;
    public Canvas? SettingsAndroid;
    /// <summary>The other mobile platform's settings; no operation reads it.</summary>
    public Canvas? SettingsIOS;
    public Canvas? Insufficient;
    public Canvas? Tutorial;
    public Canvas? Level;
    public Canvas? Revive;
    public Canvas? End;
    public Canvas? NoEnemies;
    public Canvas? ExtraSpace;
    public Canvas? UpdateApplication;
    public Canvas? DataMismatch;
}

public sealed class MenuElements
{
    public Text? MenuCurrency;
    public Text? ReachLevel;
    public Text? ReachCost;
    public Text? SpaceLevel;
    public Text? SpaceCost;
    public Text? FreeGiftCooldown;
    public SceneObject? BtnWatchFreeGift;
    public SceneObject? IconCheater;
}

public sealed class SettingsElements
{
    /// <summary>The other platform's sound icon; no operation reads it.</summary>
    public Image? ImageSoundsIOS;
    public Image? ImageSoundsAndroid;
    public Sprite? SpriteSoundOn;
    public Sprite? SpriteSoundOff;
    public SceneObject? WebIndexOn;
    public SceneObject? WebIndexOff;
}

public sealed class ReviveElements
{
    public Image? MeterRevive;
    public Text? ReviveSpace;
}

public sealed class LevelElements
{
    public Text? LevelCurrency;
    public Text? LevelReach;
    /// <summary>In the world: the bobber's text.</summary>
    public ITextComponent? LevelSpace;
}

public sealed class EndElements
{
    public SceneObject? CtnrFullSpace;
    public SceneObject? CtnrPartialSpace;
    public Text? EndCurrency;
    public SceneObject? InfoOfferTriple;
    public SceneObject? BtnTriple;
    public Image? MeterTriple;
}

/// <summary>The two offers that stand on their own canvases.</summary>
public sealed class FeatureElements
{
    public Image? NoEnemiesMeter;
    public Text? ExtraSpaceReward;
    public Image? ExtraSpaceMeter;
}
