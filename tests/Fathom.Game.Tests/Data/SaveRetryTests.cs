/*
 * Pins down the two decisions of SaveRetry, whether a failure is worth another try and how long to
 * wait first, by calling its static methods directly with hand-made exceptions.
 */
using Fathom.Cloud.Client;
using Fathom.Game.Data;

namespace Fathom.Game.Tests.Data;

public class SaveRetryTests
{
    /// <summary>
    /// A CloudException is judged by its own transient flag; dropped connections and timeouts count
    /// as transient, while a missing document or bad data would fail again.
    /// </summary>
    public static TheoryData<Exception, bool> Failures => new()
    {
        { new CloudException("no answer", isTransient: true), true },
        { new CloudException("too many", isTransient: true, 429), true },
        { new CloudException("refused", isTransient: false, 403), false },
        { new HttpRequestException("reset"), true },
        { new TimeoutException(), true },
        { new NetworkTimeException("no date"), false },
        { new InvalidOperationException("no document"), false },
        { new InvalidCastException("bad data"), false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Only_failures_that_pass_with_time_are_retried(Exception failure, bool transient) =>
        Assert.Equal(transient, SaveRetry.IsTransient(failure));

    [Fact]
    public void The_wait_doubles_up_to_thirty_seconds_and_honours_a_requested_delay_below_the_cap()
    {
        var plain = new CloudException("down", isTransient: true);
        // Retry r waits 2^r seconds, so retry 5 would be 32 and is cut to 30. A requested 20
        // seconds replaces the usual 1, but a requested 90 is cut to 30 too.
        Assert.Equal(new double[] { 1, 2, 4, 8, 16, 30, 30, 30 }, Enumerable.Range(0, 8).Select(r => SaveRetry.WaitBefore(r, plain).TotalSeconds));
        Assert.Equal(20, SaveRetry.WaitBefore(0, new CloudException("busy", true, 429, TimeSpan.FromSeconds(20))).TotalSeconds);
        Assert.Equal(30, SaveRetry.WaitBefore(0, new CloudException("busy", true, 429, TimeSpan.FromSeconds(90))).TotalSeconds);
    }
}
