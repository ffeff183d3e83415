using Fathom.Game.Foundation;

namespace Fathom.Game;

/// <summary>
/// Spreads retry waits ("full jitter": anywhere from nothing up to the back-off ceiling), so that clients that
/// lost the server together do not all come back in the same second.
/// </summary>
public static class RetryJitter
{
    // A stream of its own, seeded like the game's, so a seeded run replays and the game's own draws are untouched.
    static RetryJitter() => GameStatics.Register(Reseed);

    /// <summary>Where the fractions in [0, 1) come from; tests pin it to fix the waits.</summary>
    public static Func<double> Source { get; set; } = new Random(GameRandom.Seed).NextDouble;

    public static void Reseed() => Source = new Random(GameRandom.Seed).NextDouble;

    /// <summary>A wait between nothing and <paramref name="ceiling"/>, never below <paramref name="floor"/>.</summary>
    public static TimeSpan Full(TimeSpan ceiling, TimeSpan floor = default)
    {
        var fraction = Math.Clamp(Source(), 0, 1);
        var wait = TimeSpan.FromTicks((long)(ceiling.Ticks * fraction));
        return wait < floor ? floor : wait;
    }
}
