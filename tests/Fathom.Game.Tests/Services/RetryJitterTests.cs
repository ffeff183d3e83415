/*
 * Checks how retry waits are spread at random below a growing ceiling, for save retries and for
 * attribution deliveries. RetryJitter.Source is static, so a test that pins it to known fractions
 * restores it with Reseed in a finally block; otherwise later tests would draw the pinned values.
 * The save tests compute waits directly, while the delivery test runs a scene and measures the
 * gaps between tries on its clock.
 */
using Fathom.Cloud.Client;
using Fathom.Game.Data;
using Fathom.Game.Services.StandIns;
using Fathom.Game.Tests.Data.Support;
using Fathom.Game.Tests.Services.Support;

namespace Fathom.Game.Tests.Services;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the pinned
/// source is shared.
/// </summary>
[Collection("Scene")]
public class RetryJitterTests
{
    /// <summary>Hands out the given fractions in turn, then the last one again.</summary>
    private static Func<double> Fractions(params double[] values)
    {
        // The captured counter moves on with each draw, and Math.Min holds it at the last index;
        // at least one value is needed.
        var next = 0;
        return () => values[Math.Min(next++, values.Length - 1)];
    }

    /// <summary>
    /// The ceilings are 1, 2, 4, 8 and 16 s, then 30 s from retry 5 on, so a fraction of 0.25 gives
    /// 7.5 s there.
    /// </summary>
    [Theory]
    [InlineData(0.5, new double[] { 0.5, 1, 2, 4, 8, 15, 15 })]
    [InlineData(0.25, new double[] { 0.25, 0.5, 1, 2, 4, 7.5, 7.5 })]
    [InlineData(0.0, new double[] { 0, 0, 0, 0, 0, 0, 0 })]
    public void A_save_retry_waits_the_drawn_share_of_its_ceiling(double fraction, double[] seconds)
    {
        RetryJitter.Source = () => fraction;
        try
        {
            var down = new CloudException("down", isTransient: true);
            Assert.Equal(seconds, Enumerable.Range(0, seconds.Length).Select(r => SaveRetry.JitteredWait(r, down).TotalSeconds));
            // What the server asked for is a floor the spread never goes under.
            var busy = new CloudException("busy", true, 429, TimeSpan.FromSeconds(3));
            // At retry 5 the fractions give 15, 7.5 and 0 s; just the last falls below the
            // server's 3 s and is raised to it.
            Assert.Equal(Math.Max(3, 30 * fraction), SaveRetry.JitteredWait(5, busy).TotalSeconds);
        }
        finally
        {
            RetryJitter.Reseed();
        }
    }

    [Fact]
    public void Unpinned_waits_spread_over_the_whole_range_below_the_ceiling()
    {
        RetryJitter.Reseed();
        var down = new CloudException("down", isTransient: true);
        var waits = Enumerable.Range(0, 200).Select(_ => SaveRetry.JitteredWait(4, down).TotalSeconds).ToList();
        Assert.All(waits, w => Assert.InRange(w, 0, 16));
        // Retry 4 has a 16 s ceiling. With an even spread, the chance that 200 draws all miss the
        // lowest quarter is about 1 in 10^25, so random failures are no concern.
        Assert.True(waits.Min() < 4 && waits.Max() > 12, $"waits from {waits.Min()} to {waits.Max()}");
    }

    /// <summary>Fails every delivery and notes, on the scene's clock, when each was tried.</summary>
    private sealed class DownTransport(TimeProvider clock) : IAttributionTransport
    {
        public readonly List<DateTimeOffset> Tries = new();
        public string? UserId => "player-1";

        public Task<int> SendEventsAsync(IReadOnlyList<AttributionEvent> batch, CancellationToken cancellationToken)
        {
            Tries.Add(clock.GetUtcNow());
            return Task.FromException<int>(new HttpRequestException("down"));
        }

        public Task<Dictionary<string, string>> GetAttributionAsync(CancellationToken cancellationToken) =>
            Task.FromException<Dictionary<string, string>>(new HttpRequestException("down"));
    }

    [Fact]
    public void Attribution_deliveries_wait_the_drawn_share_of_a_doubling_ceiling()
    {
        // Frames of a quarter second divide the expected waits exactly, which lets the gaps be
        // compared without a tolerance.
        using var s = new ServiceScene(deltaTime: 0.25f);
        // Pinned after the scene is built: building one reseeds the spread.
        RetryJitter.Source = Fractions(0.5, 0.75, 0.25, 1.0, 0.5);
        try
        {
            using var dir = new TempDir();
            var transport = new DownTransport(s.Clock);
            var standIn = AttributionStandIn.Create(s.Scene, dir.Path, transport: transport);
            s.Activate();
            s.OnMain(() => standIn.GetInstance("key").SendEvent("level_up", "2"));
            s.StepUntil(() => transport.Tries.Count >= 6, "six delivery tries", 400);

            // Six tries make five gaps; Take drops any further ones.
            var gaps = transport.Tries.Zip(transport.Tries.Skip(1), (a, b) => (b - a).TotalSeconds).Take(5);
            // Ceilings 1, 2, 4, 8, 16 s times the drawn fractions; the try itself runs in the frame after the wait ends.
            var waits = new[] { 0.5, 1.5, 1.0, 8.0, 8.0 };
            Assert.Equal(waits.Select(w => w + 0.25), gaps);
        }
        finally
        {
            RetryJitter.Reseed();
        }
    }
}
