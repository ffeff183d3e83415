
/*
 * Holds shared named colours, parsed from hex strings once when the type is initialised and read
 * directly by the painters. The fields are readonly, so a colour is changed here and the art that
 * names it follows.
 */
namespace Fathom.Game.Art;

/// <summary>The art direction's reference colours.</summary>
public static class Palette
{
    /// <summary>
    /// The five water colours run from light to dark in declaration order.
    /// </summary>
    public static readonly Color WaterSurface = Color.FromHex("#4FC3F7");
    public static readonly Color WaterShallow = Color.FromHex("#29B6F6");
    public static readonly Color WaterMid = Color.FromHex("#0277BD");
    public static readonly Color WaterDeep = Color.FromHex("#01497C");
    public static readonly Color WaterAbyss = Color.FromHex("#021C33");
    public static readonly Color Sky = Color.FromHex("#BDE8FF");
    public static readonly Color Wood = Color.FromHex("#8D5A3B");

    public static readonly Color Cream = Color.FromHex("#FFF8E7");
    public static readonly Color Navy = Color.FromHex("#0B2545");
    public static readonly Color Yellow = Color.FromHex("#FFC93C");
    /// <summary>
    /// Each Lip colour is a darker partner of the colour declared just before it, lower in all
    /// three channels.
    /// </summary>
    public static readonly Color YellowLip = Color.FromHex("#E09F1F");
    public static readonly Color Green = Color.FromHex("#4CD964");
    public static readonly Color GreenLip = Color.FromHex("#2FA84F");
    public static readonly Color Purple = Color.FromHex("#8E6CFF");
    public static readonly Color PurpleLip = Color.FromHex("#6A48D8");
    public static readonly Color Red = Color.FromHex("#FF5A5F");
    public static readonly Color RedLip = Color.FromHex("#D93A40");

    /// <summary>
    /// The trophy's gradients end in GoldRim and start from Gold or a tint of it.
    /// </summary>
    public static readonly Color Gold = Color.FromHex("#FFD54A");
    public static readonly Color GoldRim = Color.FromHex("#E8A317");

    public static readonly Color Tier1 = Color.FromHex("#4DD0E1");
    public static readonly Color Tier2 = Color.FromHex("#81C784");
    public static readonly Color Tier3 = Color.FromHex("#FFB74D");
    public static readonly Color Tier4 = Color.FromHex("#BA68C8");
    public static readonly Color Tier5 = Color.FromHex("#FF80AB");
    /// <summary>
    /// Equal to Gold but declared separately, so changing one leaves the other as it is.
    /// </summary>
    public static readonly Color Tier5Gold = Color.FromHex("#FFD54A");
    public static readonly Color Mine = Color.FromHex("#B71C1C");
    public static readonly Color Spike = Color.FromHex("#1A1A1F");
}
