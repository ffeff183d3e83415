/*
 * Opens an address with three commands, one missing, one that fails and one that succeeds, and
 * checks both places a failure shows: the AppPlatform.UrlNotOpened event and the log writer. The
 * event is static, so the handler is added before Open and removed in the finally block, or it
 * would outlive the test case.
 */
using Fathom.Desktop.GameHost;

namespace Fathom.Desktop.Tests.GameHost;

[Collection("Engine scene")]
public class SystemUrlOpenerTests
{
    [Theory]
    [InlineData("fathom-no-such-opener", "is not available")]
    [InlineData("false", "failed with exit code 1")]
    [InlineData("true", null)]
    public async Task An_address_the_opener_cannot_open_is_reported_for_the_game_to_show(string opener, string? reason)
    {
        var reported = new TaskCompletionSource<(string Url, string Reason)>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Report(string url, string why) => reported.TrySetResult((url, why));
        AppPlatform.UrlNotOpened += Report;
        try
        {
            var log = new StringWriter();
            new SystemUrlOpener(log, opener).Open("https://fathom.app/privacy");
            // Success raises no event, so that case waits out its 2 seconds and expects the delay
            // to finish first. A failure ends the wait as soon as it is reported, within 20
            // seconds.
            var finished = await Task.WhenAny(reported.Task, Task.Delay(TimeSpan.FromSeconds(reason is null ? 2 : 20)));

            if (reason is null)
            {
                Assert.NotSame(reported.Task, finished);
                Assert.Equal("", log.ToString());
            }
            else
            {
                Assert.Same(reported.Task, finished);
                var (url, why) = await reported.Task;
                Assert.Equal("https://fathom.app/privacy", url);
                Assert.Contains(reason, why);
                Assert.Contains("could not open https://fathom.app/privacy", log.ToString());
            }
        }
        finally
        {
            AppPlatform.UrlNotOpened -= Report;
        }
    }
}
