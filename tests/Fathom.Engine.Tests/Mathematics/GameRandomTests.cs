/*
 * Checks that a seed fixes the sequence of the static GameRandom, and that a range whose two ends
 * are equal returns that value, for floats and for integers alike.
 */
namespace Fathom.Engine.Tests.Mathematics;

[Collection("Scene")]
public class GameRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_ranges_hold_both_ends()
    {
        GameRandom.Initialize(42);
        var a = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(-2f, 2f)).ToArray();
        GameRandom.Initialize(42);
        var b = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(-2f, 2f)).ToArray();
        Assert.Equal(a, b);
        Assert.All(a, v => Assert.InRange(v, -2f, 2f));
        Assert.Equal(3f, GameRandom.Range(3f, 3f));
        Assert.Equal(5, GameRandom.Range(5, 5));
    }
}
