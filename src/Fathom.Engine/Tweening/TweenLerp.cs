using System.Numerics;

namespace Fathom.Engine.Tweening;

/// <summary>Unclamped interpolation for each tweened type: back and elastic curves overshoot the ends.</summary>
internal static class TweenLerp
{
    public static readonly Func<float, float, float, float> ForFloat = static (a, b, e) => a + (b - a) * e;

    public static readonly Func<Vector3, Vector3, float, Vector3> ForVector3 = static (a, b, e) => a + (b - a) * e;

    public static readonly Func<Color, Color, float, Color> ForColor = Color.LerpUnclamped;

    /// <summary>Counts in whole steps; worked in double so large counts keep every digit.</summary>
    public static readonly Func<int, int, float, int> ForInt = static (a, b, e) =>
    {
        var v = Math.Round(a + ((double)b - a) * e, MidpointRounding.AwayFromZero);
        return (int)Math.Clamp(v, int.MinValue, int.MaxValue);
    };
}
