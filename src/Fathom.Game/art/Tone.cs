
namespace Fathom.Game.Art;

/// <summary>Colour arithmetic for shading: darker, lighter, mixed, see-through.</summary>
public static class Tone
{
    /// <summary>Mixes toward black by <paramref name="amount"/> (0..1).</summary>
    public static Color Shade(Color c, float amount) => Mix(c, new Color(0, 0, 0, c.A), amount);

    /// <summary>Mixes toward white by <paramref name="amount"/> (0..1).</summary>
    public static Color Tint(Color c, float amount) => Mix(c, new Color(1, 1, 1, c.A), amount);

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    public static Color Alpha(Color c, float alpha) => c.WithAlpha(alpha);
}
