namespace Fathom.Game.Art;

/// <summary>
/// Stable names of the atlas's sprites.
/// World sprites have 192 x scale pixels per world unit (drawn at on-screen size for a 1080x1920 view
/// 10 units tall); fish face right (flip with a negative x scale). UI sprites have scale pixels per
/// reference pixel. Sprites meant to be tinted by their renderer's colour are white: Pixel, WhiteRound,
/// Glow, Bubble, Sparkle, LightRay. Everything else, buttons included, is drawn in its final colours.
/// </summary>
public static class SpriteNames
{
    // World sprites. Pivots: fish and obstacle at the body centre; hook at the top of its eye ring;
    // bobber and boat on their waterline; rod at its grip (tip at the right middle); weed at its root;
    // light ray at its top middle; water depth strip at its top.
    public const string FishTier1 = "fish.tier1";
    public const string FishTier2 = "fish.tier2";
    public const string FishTier3 = "fish.tier3";
    public const string FishTier4 = "fish.tier4";
    public const string FishTier5 = "fish.tier5";
    public const string Obstacle = "obstacle.mine";

    public const string Hook = "rig.hook";
    public const string Bobber = "rig.bobber";
    public const string Boat = "rig.boat";
    public const string Rod = "rig.rod";
    /// <summary>A small solid white square: stretch it for the fishing line or tint it for flat fills.</summary>
    public const string Pixel = "rig.pixel";
    public const string Submarine = "sub.submarine";

    public const string LightRay = "water.lightray";
    public const string Bubble = "water.bubble";
    public const string Weed = "water.weed";
    public const string FarFish = "water.farfish";
    public const string Sparkle = "water.sparkle";
    public const string Glow = "water.glow";
    public const string Foam = "water.foam";
    /// <summary>A vertical strip from surface (top) to abyss (bottom) colour, to stretch behind the scene.</summary>
    public const string WaterDepth = "water.depth";

    // UI sprites, pivot in the middle. Panel, WhiteRound, MeterBack, MeterFill, Ribbon and the buttons
    // carry 9-slice borders (the ribbon stretches sideways only: its top and bottom borders are 0).
    public const string Coin = "icon.coin";
    public const string PenaltyMark = "icon.penalty";
    public const string SoundOn = "icon.soundon";
    public const string SoundOff = "icon.soundoff";
    public const string Settings = "icon.settings";
    public const string Gift = "icon.gift";
    public const string Close = "icon.close";
    public const string AdPlay = "icon.adplay";
    public const string Reach = "icon.reach";
    public const string Space = "icon.space";
    public const string CheaterMark = "icon.cheater";
    public const string Spinner = "icon.spinner";
    public const string Trophy = "icon.trophy";
    public const string TutorialDrag = "tutorial.drag";
    public const string TutorialFish = "tutorial.fish";
    public const string TutorialMine = "tutorial.mine";

    public const string Panel = "ui.panel";
    public const string WhiteRound = "ui.whiteround";
    public const string MeterBack = "ui.meter.back";
    public const string MeterFill = "ui.meter.fill";
    public const string Ribbon = "ui.ribbon";

    public enum ButtonColor { Yellow, Green, Purple, Red }

    /// <summary>Pressed: the face sits 6 reference px lower and darker (same sprite size). Disabled: desaturated at 50% opacity.</summary>
    public enum ButtonLook { Normal, Pressed, Disabled }

    /// <summary>A button sprite's name, e.g. "ui.button.yellow.pressed".</summary>
    public static string Button(ButtonColor color, ButtonLook look) =>
        $"ui.button.{color.ToString().ToLowerInvariant()}.{look.ToString().ToLowerInvariant()}";

    /// <summary>Inline rich-text icons by index: 0 the penalty mark, 1 the coin.</summary>
    public static readonly IReadOnlyList<string> InlineSprites = [PenaltyMark, Coin];

    public static string Inline(int index) =>
        (uint)index < (uint)InlineSprites.Count
            ? InlineSprites[index]
            : throw new ArgumentOutOfRangeException(nameof(index), $"no inline sprite {index}; there are {InlineSprites.Count}");

    public static IReadOnlyList<string> Fish { get; } = [FishTier1, FishTier2, FishTier3, FishTier4, FishTier5];

    /// <summary>Every sprite name in the atlas.</summary>
    public static IReadOnlyList<string> All { get; } = BuildAll();

    private static string[] BuildAll()
    {
        var names = new List<string>
        {
            FishTier1, FishTier2, FishTier3, FishTier4, FishTier5, Obstacle,
            Hook, Bobber, Boat, Rod, Pixel, Submarine,
            LightRay, Bubble, Weed, FarFish, Sparkle, Glow, Foam, WaterDepth,
            Coin, PenaltyMark, SoundOn, SoundOff, Settings, Gift, Close, AdPlay, Reach, Space, CheaterMark, Spinner, Trophy,
            TutorialDrag, TutorialFish, TutorialMine,
            Panel, WhiteRound, MeterBack, MeterFill, Ribbon,
        };
        foreach (var color in Enum.GetValues<ButtonColor>())
        foreach (var look in Enum.GetValues<ButtonLook>())
            names.Add(Button(color, look));
        return names.ToArray();
    }
}
