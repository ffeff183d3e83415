/*
 * Checks the text that explains a long busy overlay: which reason it gives, when it appears and
 * that it goes away with the overlay. One test kills the cloud server and the other slows down the
 * save. Both step the host to a point around BusyExplainer.ExplainAfterSeconds and read what is
 * shown through the two helpers.
 */
using Fathom.Engine.UI;
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Screens.Layout;

namespace Fathom.Game.Tests.Session;

[Collection("Scene")]
public class BusyExplainedTests
{
    /// <summary>
    /// Null means that no explanation is up. Single also fails the test if the scene does not hold
    /// exactly one explainer.
    /// </summary>
    private static (string Reason, string Detail)? Shown(SessionRig rig) => rig.Session.Scene.FindComponents<BusyExplainer>().Single().Shown;

    /// <summary>
    /// False when the text object is missing or inactive, as well as when it holds other words.
    /// </summary>
    private static bool PlainShown(SessionRig rig) =>
        rig.Session.Scene.Find("BufferText") is { ActiveInHierarchy: true } plain && plain.GetComponent<Text>()!.Content == BusyExplainer.Waiting;

    [Fact]
    public async Task A_lost_connection_is_explained_after_a_while_with_the_monitors_countdown_and_the_progress_is_safe()
    {
        await using var rig = await SessionRig.StartAsync();
        rig.Host.StepUntil(() => rig.Visible("Menu"), maxFrames: 1200, what: "the menu");
        await rig.Cloud.KillAsync();
        rig.Host.StepUntil(() => BufferService.IsBuffering, maxFrames: 60 * 12, what: "the overlay for the lost connection");

        // Half a second short of the threshold the plain waiting text must still stand; the
        // one-second step further down lands half a second past it.
        rig.Host.StepSeconds(BusyExplainer.ExplainAfterSeconds - 0.5f);
        Assert.Null(Shown(rig));
        Assert.True(PlainShown(rig));

        rig.Host.StepSeconds(1);
        var (reason, detail) = Shown(rig) ?? throw new InvalidOperationException("no reason shown");
        Assert.False(PlainShown(rig));
        Assert.Equal(BusyExplainer.Offline, reason);
        // Rounds up and never shows less than 1: 2.3 seconds left reads as 3, and 0 reads as 1.
        var left = (int)Math.Ceiling(ConnectionService.Instance!.UntilNextProbe!.Value.TotalSeconds);
        Assert.Equal($"Trying again in {Math.Max(1, left)} s. {BusyExplainer.Safe}", detail);

        await rig.Cloud.RestartAsync();
        rig.Host.StepUntil(() => !BufferService.IsBuffering, maxFrames: 60 * 12, what: "the overlay to go once the server is back");
        rig.Host.StepSeconds(0.1f);
        Assert.Null(Shown(rig));
    }

    [Fact]
    public async Task A_slow_save_is_explained_as_saving_and_the_explanation_goes_with_the_overlay()
    {
        await using var rig = await SessionRig.StartAsync();
        rig.Host.StepUntil(() => rig.Visible("Menu"), maxFrames: 1200, what: "the menu");
        // Delays only the writes of user data, so the overlay can be put down to the save.
        rig.Cloud.Router.Latency = r => Data.Support.CloudRouter.IsUserWrite(r) ? TimeSpan.FromSeconds(4) : TimeSpan.Zero;
        // With so short a limit the frames below run on while the delayed write is still out; it
        // is raised again before waiting for the save to land.
        rig.Host.RequestWaitLimit = TimeSpan.FromMilliseconds(1);
        Task? save = null;
        rig.Session.Scene.Context.Post(_ => save = Database.Instance!.Save(Database.UserData!.Copy()), null);

        rig.Host.StepSeconds(BusyExplainer.ExplainAfterSeconds + 0.5f);
        Assert.True(BufferService.IsBuffering);
        Assert.Equal((BusyExplainer.Saving, BusyExplainer.Safe), Shown(rig));

        rig.Host.RequestWaitLimit = TimeSpan.FromSeconds(10);
        rig.Host.StepUntil(() => save is { IsCompleted: true } && !BufferService.IsBuffering, maxFrames: 600, what: "the save to land");
        Assert.True(save!.IsCompletedSuccessfully);
        // Gives the explainer one more frame to notice that the overlay has gone.
        rig.Host.Step();
        Assert.Null(Shown(rig));
    }
}
