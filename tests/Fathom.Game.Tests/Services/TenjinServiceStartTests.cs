/*
 * Checks how TenjinService connects, polls for attribution, reacts to pausing and sends its
 * events, using a scripted SDK on a virtual clock. Each test builds its world through the Scene
 * helper, queues any attribution answers, and then initializes the service. Time moves only as the
 * host steps, so request times can be compared with exact numbers. The returned scene must be
 * disposed, since that resets the static clock and the records in Database.
 */
using Fathom.Game.Foundation;
using Fathom.Game.Data;
using Fathom.Game.Services;
using Fathom.Game.Tests.Services.Support;

namespace Fathom.Game.Tests.Services;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because the clock and
/// the database records are static.
/// </summary>
[Collection("Scene")]
public class TenjinServiceStartTests
{
    private static (ServiceScene Scene, TenjinService Service, FakeTenjinSdk Sdk, UserData User) Scene(string storedNetwork = "")
    {
        var s = new ServiceScene(deltaTime: 0.25f);
        var user = Records.User(adNetwork: storedNetwork);
        user.Stats!.TotalSessions = 7;
        var settings = Records.Settings();
        // The milestones are entered with 500 before 250, so the send-all test can tell sorted
        // output from insertion order.
        settings.Events!.ReachEvents = new() { ["500"] = true, ["250"] = true };
        Records.Use(settings, user);
        var sdk = new FakeTenjinSdk();
        var service = s.Add<TenjinService>("Tenjin");
        // The fake and the records are in place before activation, so no component wakes up
        // without them.
        service._tenjinPlatform = sdk;
        s.Activate();
        return (s, service, sdk, user);
    }

    [Fact]
    public void A_player_with_a_stored_ad_network_connects_and_is_never_asked_about_attribution()
    {
        var (s, service, sdk, _) = Scene(storedNetwork: "organic");
        using (s)
        {
            s.Scene.Context.Post(_ => service.Initialize(), null);
            // Thirty seconds is ten times the three-second wait before a first request, so a poll
            // started by mistake would show up in RequestTimes.
            s.Host.StepSeconds(30);

            Assert.Equal(["GetInstance:" + new BuildSettings().AttributionApiKey, "SubscribeImpressions", "Connect"], sdk.Calls);
            Assert.Empty(sdk.RequestTimes);
            Assert.False(service.IsPolling);
        }
    }

    [Fact]
    public void Attribution_arriving_on_the_second_request_fills_the_three_fields_and_ends_the_poll()
    {
        var (s, service, sdk, user) = Scene();
        using (s)
        {
            sdk.Answers.Enqueue(null);
            sdk.Answers.Enqueue(new() { ["ad_network"] = "sea_ads", ["advertising_id"] = "ad-42", ["click_id"] = "click-7" });

            var startedAt = 0f;
            s.OnMain(() =>
            {
                // Taken in the same frame as Initialize, so the request times below are measured
                // from the start of the poll and not from the start of the scene.
                startedAt = Fathom.Engine.Timing.Time.UnscaledTimeSinceStart;
                service.Initialize();
            });
            s.Host.StepSeconds(30);

            // Rounds to the quarter-second frame to absorb float error: 3.01 * 4 = 12.04, rounded
            // to 12, / 4 = 3. Two entries after 30 seconds also show that the poll stopped at the
            // second answer.
            Assert.Equal([3f, 6f], sdk.RequestTimes.Select(t => MathF.Round((t - startedAt) * 4) / 4));
            Assert.False(service.IsPolling);
            Assert.Equal(("sea_ads", "ad-42", "click-7"), (user.Tenjin!.AdNetwork, user.Tenjin.AdvertisementId, user.Tenjin.ClickId));
            Assert.True(s.Logged("Attribution Info:\nKey: ad_network, Value: sea_ads\nKey: advertising_id, Value: ad-42\nKey: click_id, Value: click-7\n"));
        }
    }

    [Fact]
    public void An_answer_without_an_ad_network_keeps_what_it_has_and_the_poll_running()
    {
        var (s, service, sdk, user) = Scene();
        using (s)
        {
            sdk.Answers.Enqueue(new() { ["click_id"] = "click-9" });

            s.Scene.Context.Post(_ => service.Initialize(), null);
            // Requests fall at about 3, 6 and 9 seconds, so ten seconds holds three. The first
            // gets the click id and the other two get null from the empty queue, which must not
            // erase it.
            s.Host.StepSeconds(10);

            Assert.Equal(3, sdk.RequestTimes.Count);
            Assert.True(service.IsPolling);
            Assert.Equal(("", "", "click-9"), (user.Tenjin!.AdNetwork, user.Tenjin.AdvertisementId, user.Tenjin.ClickId));
        }
    }

    [Fact]
    public void Only_a_return_from_the_background_connects_again()
    {
        var (s, service, sdk, _) = Scene(storedNetwork: "organic");
        using (s)
        {
            s.Scene.SetApplicationPaused(false);
            service.Initialize();
            s.Scene.SetApplicationPaused(true);
            s.Scene.SetApplicationPaused(false);

            // One Connect comes from Initialize and one from the resume after a real pause; the
            // unpause before Initialize adds none.
            Assert.Equal(2, sdk.Calls.Count(c => c == "Connect"));
        }
    }

    [Fact]
    public void Send_all_events_sends_each_cheat_key_then_each_milestone_plain_and_as_a_cheater()
    {
        var (s, service, sdk, _) = Scene(storedNetwork: "organic");
        using (s)
        {
            service.Initialize();
            service.SendAllEvents();

            // The order is part of the check: cheat keys first, then milestones by rising depth,
            // each plain and then with the Cheater prefix. The value 7 is the session count set in
            // Scene.
            Assert.Equal(
            [
                ("Cheated_HighestReachEvent", "-1"), ("Cheated_ReachLevel", "-1"), ("Cheated_RvCount", "-1"),
                ("Cheated_SpaceLevel", "-1"), ("Cheated_TotalCurrency", "-1"),
                ("KWP_Player_Reached_250_Depth", "7"), ("Cheater_KWP_Player_Reached_250_Depth", "7"),
                ("KWP_Player_Reached_500_Depth", "7"), ("Cheater_KWP_Player_Reached_500_Depth", "7"),
            ], sdk.Events);
        }
    }
}
