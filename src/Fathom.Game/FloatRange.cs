
namespace Fathom.Game;

/// <summary>A pair of floats; a random value between them includes both ends.</summary>
public struct FloatRange
{
    public float min;
    public float max;

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly float GetRandomValue() => GameRandom.Range(min, max);

    public override readonly string ToString() => $"[{min}, {max}]";
}
