/*
 * Drives InterstitialService through the static EventService and reads its behaviour from the call
 * list of a FakeApplovinSdk. The first test plays a row of runs and turns each chance into one
 * letter, so a whole schedule compares as a string. The second starts the ads and fires the SDK
 * callbacks by hand to see which unit is loaded again. In both, the fake must be assigned before
 * the scene is activated.
 */
using Fathom.Game.Foundation;
using Fathom.Game.Services;
using Fathom.Game.Services.Sdk;
using Fathom.Game.Tests.Foundation;
using Fathom.Game.Tests.Services.Support;

namespace Fathom.Game.Tests.Services;

[Collection("Scene")]
public class InterstitialServiceTests
{
    /// <summary>
    /// interFreq, InterMinRun, cheater flag per chance ('c' cheater, '.' honest), readiness per chance ('r' ready, '-' not),
    /// and the expected outcome per chance ('R' regular shown, 'P' penalty shown, '.' none). Penalties allowed.
    /// </summary>
    public static TheoryData<int, int, string, string, string> Chances => new()
    {
        { 3, 0, ".........", "rrrrrrrrr", "..R..R..R" },
        { 3, 0, "........", "rr-rrrrr", "...R..R." },
        { 0, 0, "ccccc", "rrrrr", "....." },
        { 5, 0, "ccccc", "rr-rr", "PP.PP" },
        { 5, 0, "..ccc", "rrrrr", "..PPP" },
        { -1, 0, "...", "rrr", "RRR" },
        // The first runs of a launch are no chance: the count starts at the InterMinRun-th run's end.
        { 3, 5, "..........", "rrrrrrrrrr", "......R..R" },
        { 3, 1, ".........", "rrrrrrrrr", "..R..R..R" },
        { -1, 3, "....", "rrrr", "..RR" },
        { 5, 3, "ccccc", "rrrrr", "..PPP" },
        { 0, 2, "ccc", "rrr", "..." },
    };

    /// <summary>
    /// In the row with frequency 3 and minimum run 5, chances 1 to 4 are not counted, 5 to 7 count
    /// one to three, so the first R is the seventh letter and the next comes three later.
    /// </summary>
    [Theory]
    [MemberData(nameof(Chances))]
    public void Interstitials_follow_the_shared_counter(int interFreq, int minRun, string cheater, string ready, string expected)
    {
        using var s = new ServiceScene();
        var user = Records.User();
        Records.Use(Records.Settings(a => (a.Freqs!.InterFreq, a.Freqs.InterMinRun) = (interFreq, minRun), allowPenalties: true), user);
        var sdk = new FakeApplovinSdk();
        var service = s.Add<InterstitialService>("Interstitial");
        service._applovinSdk = sdk;
        var endScreen = s.Add<Sender>("EndScreen");
        s.Activate();

        var outcome = "";
        for (var i = 0; i < expected.Length; i++)
        {
            // The flag changes on the record already in use, so a row such as "..ccc" turns the
            // player into a cheater halfway through.
            user.Security!.Cheater = cheater[i] == 'c';
            sdk.ReadyInterstitials.Clear();
            if (ready[i] == 'r') sdk.ReadyInterstitials.UnionWith(["inter-regular", "inter-penalty"]);
            sdk.Calls.Clear();
            // Each chance comes at the end of a run.
            EventService.Level.OnEnd.Raise(endScreen);
            EventService.Ad.OnTripleDismissed.Raise(endScreen);
            // The patterns match the entire call list, so two shows, or any other call in the same
            // chance, give "?" and fail the row.
            outcome += sdk.Calls switch
            {
                ["ShowInterstitial:inter-regular"] => "R",
                ["ShowInterstitial:inter-penalty"] => "P",
                [] => ".",
                _ => "?",
            };
        }

        Assert.Equal(expected, outcome);
        Assert.True(s.Logged("EVENT: EndScreen >> Interstitial :: TryShowInter"));
    }

    [Fact]
    public void Start_loads_both_units_as_they_stand_and_every_ending_reloads_the_same_unit()
    {
        using var s = new ServiceScene();
        Records.Use(Records.Settings(a => a.Interstitial = new() { Regular = "inter-1", Penalty = "" }), Records.User());
        var sdk = new FakeApplovinSdk();
        var service = s.Add<InterstitialService>("Interstitial");
        service._applovinSdk = sdk;
        s.Activate();

        EventService.Ad.OnApplovinInitialized.Raise(service);
        // Single also checks that the start registered its callbacks exactly once.
        var cb = sdk.Interstitial.Single();
        cb.OnAdLoadedEvent!("inter-1", FakeApplovinSdk.Info("inter-1"));
        cb.OnAdLoadFailedEvent!("", new AdError(-5001, "empty"));
        cb.OnAdDisplayFailedEvent!("inter-1", new AdError(-24, "not ready"), FakeApplovinSdk.Info("inter-1"));
        cb.OnAdHiddenEvent!("inter-1", FakeApplovinSdk.Info("inter-1"));

        // Register and two loads come from the start; the loaded callback adds nothing, and the
        // other three callbacks add one load each.
        Assert.Equal(["RegisterInterstitial", "LoadInterstitial:inter-1", "LoadInterstitial:", "LoadInterstitial:", "LoadInterstitial:inter-1", "LoadInterstitial:inter-1"], sdk.Calls);
    }
}
