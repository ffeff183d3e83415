namespace Fathom.Engine.Mathematics;

/// <summary>The one shared, seedable random generator. Float ranges include both ends.</summary>
public static class GameRandom
{
    private const int FloatSteps = 1 << 24;
    private static Random _random = new(0);

    public static int Seed { get; private set; }

    public static void Initialize(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => _random.Next(FloatSteps + 1) / (float)FloatSteps;

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);
}
