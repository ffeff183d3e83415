using Fathom.DevTools.Autoplay;
using Fathom.Game.Data;
using Fathom.Game.Foundation;

namespace Fathom.Game.Tests.Session.Resilience;

[Collection("Scene")]
public class BadNetworkTests
{
    private const int Runs = 6;

    [Fact]
    public async Task Over_a_slow_cutting_failing_network_the_game_plays_on_never_calls_the_player_a_cheater_and_pays_everything_once()
    {
        var plan = new FaultPlan(seed: 13);
        await using var rig = await ResilienceRig.StartAsync(seed: 4, plan, CurrencyLedger.PinGiftFactor);
        var (overlay, ledger) = Watch(rig);
        var mismatches = 0;
        EventService.Database.OnMismatchDetected.Subscribe(_ => mismatches++);

        rig.Playthrough.Play(runs: Runs, seconds: null);

        // The network recovers and nobody touches the game: whatever was still retrying settles.
        plan.Heal();
        rig.Host.Input = InputSnapshot.None;
        rig.Host.StepUntil(() => ConnectionService.IsConnected && !BufferService.IsBuffering && EngineClock.InFlight == 0,
            maxFrames: 60 * 60, what: "the game settling once the network recovered");
        rig.Host.StepSeconds(6);
        var figures = $"{plan.Summary()}; overlay up {overlay.OverlayEpisodes} times (longest {overlay.LongestOverlaySeconds:0.0} s), " +
                      $"offline {overlay.OfflineEpisodes} times; {ledger.Payouts} payouts, {ledger.Purchases} purchases, {ledger.Gifts} gifts; " +
                      $"{rig.Playthrough.Seconds:0} s of game time, {rig.Settle!.FramesCut} frames that did not wait for the wire";
        Console.WriteLine(figures);

        // The network was as bad as promised, writes that landed without a good answer included.
        foreach (var fate in Enum.GetValues<Fate>()) Assert.True(plan.Count(fate) > 0, $"no request met {fate}: {figures}");
        Assert.True(plan.AmbiguousWrites > 0 && plan.Stalls > 0, figures);
        Assert.Empty(rig.Proxy!.OwnFaults);

        // The overlay came and went, the connection was lost and found, and nothing holds the overlay now.
        Assert.True(overlay.OverlayEpisodes >= Runs && overlay.OfflineEpisodes > 0, figures);
        Assert.Equal(0, BufferService.bufferRequests);
        Assert.False(rig.Session.Screens.BufferCanvas.ActiveInHierarchy);
        Assert.True(rig.Session.Screens.UiCanvasGroup.Interactable);

        // An honest player is no cheater, in memory or in the document the server holds.
        var stored = await rig.StoredUserData();
        Assert.Equal(0, mismatches);
        Assert.False(Database.UserData!.Security!.Cheater, figures);
        Assert.False(stored.Security!.Cheater, figures);
        Assert.Equal(0, rig.Player.Presses.GetValueOrDefault(DemoPlayer.CloseDataMismatchButton));

        // Every payout, gift and purchase counted once, in memory and in the stored total.
        var expected = ledger.Paid + ledger.Gifted + ledger.Claimed - ledger.Spent;
        Assert.True(ledger.Payouts >= Runs && ledger.Paid > 0 && ledger.Purchases > 0, figures);
        Assert.Equal(expected, Database.UserData.Stats!.TotalCurrency);
        Assert.Equal(expected, stored.Stats!.TotalCurrency);
        Assert.Equal(Database.UserData.Stats.ReachLevel, stored.Stats.ReachLevel);
        Assert.Equal(Database.UserData.Stats.SpaceLevel, stored.Stats.SpaceLevel);
    }

    // Saves write only over the version they compared, so the late write is refused instead of undoing the
    // newer ones and making the next comparison cry tampering.
    [Fact]
    public async Task A_write_the_server_takes_only_after_the_game_gave_up_on_it_and_saved_again_neither_marks_a_cheater_nor_undoes_progress()
    {
        // A slow server: the game's third user write waits in its queue for a minute. The game times out, tries
        // again, succeeds and plays on; then the server takes the old write too.
        var writes = 0;
        var plan = new FaultPlan(seed: 1)
        {
            Script = (method, target) =>
                method == "PUT" && target.StartsWith("/v1/documents/UserData/", StringComparison.Ordinal) && ++writes == 3
                    ? (Fate.DelayBefore, TimeSpan.FromSeconds(60))
                    : (Fate.Pass, TimeSpan.Zero),
        };
        await using var rig = await ResilienceRig.StartAsync(seed: 4, plan, CurrencyLedger.PinGiftFactor);
        var (_, ledger) = Watch(rig);
        var mismatches = 0;
        EventService.Database.OnMismatchDetected.Subscribe(_ => mismatches++);

        rig.Playthrough.Play(runs: 4, seconds: null);

        var stored = await rig.StoredUserData();
        var memory = Database.UserData!;
        var expected = ledger.Paid + ledger.Gifted + ledger.Claimed - ledger.Spent;
        var figures = $"{writes} user writes, {mismatches} mismatches; cheater in memory {memory.Security!.Cheater}, stored {stored.Security!.Cheater}; " +
                      $"currency: the ledger {expected}, memory {memory.Stats!.TotalCurrency}, stored {stored.Stats!.TotalCurrency}; " +
                      $"reach: memory {memory.Stats.ReachLevel}, stored {stored.Stats.ReachLevel}";
        Assert.True(writes > 4, figures);
        Assert.True(mismatches == 0 && !memory.Security.Cheater && !stored.Security.Cheater, figures);
        Assert.True(stored.Stats.TotalCurrency == expected && memory.Stats.TotalCurrency == expected && stored.Stats.ReachLevel == memory.Stats.ReachLevel, figures);
    }

    private static (OverlayWatch, CurrencyLedger) Watch(ResilienceRig rig)
    {
        var overlay = new OverlayWatch();
        var ledger = new CurrencyLedger();
        rig.Session.Scene.CreateObject("OverlayWatch").AddComponent(overlay);
        rig.Session.Scene.CreateObject("CurrencyLedger").AddComponent(ledger);
        return (overlay, ledger);
    }
}
