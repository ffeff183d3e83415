/*
 * Stateless float interpolation, clamping and stepping, plus the degrees-to-radians factor box
 * colliders use.
 */
namespace Fathom.Engine.Mathematics;

/// <summary>Float helpers the game uses, in 32-bit arithmetic.</summary>
public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    /// <summary>
    /// Landing exactly on target prevents overshoot: steps of 4 from 0 towards 10 give 4, 8, 10.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>
    /// Equal ends return 0 instead of dividing by zero.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
}
