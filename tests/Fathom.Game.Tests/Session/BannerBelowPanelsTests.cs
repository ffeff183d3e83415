/*
 * Checks that the ad banner never takes the place of a question the player has to answer. One test
 * raises each blocking panel over a visible banner and asks the event system what a press at the
 * banner's centre would hit. The other holds the first consent question open and watches that the
 * banner stays hidden until the answer.
 */
using System.Numerics;
using Fathom.Engine.UI;
using Fathom.Game.Foundation;
using Fathom.Game.Services.StandIns;

namespace Fathom.Game.Tests.Session;

[Collection("Scene")]
public class BannerBelowPanelsTests
{
    [Theory]
    [InlineData("ConsentDialog")]
    [InlineData("UpdateApplication")]
    [InlineData("StartupProblem")]
    public async Task A_panel_the_player_must_answer_is_never_covered_by_the_banner(string panel)
    {
        await using var rig = await SessionRig.StartAsync();
        var banner = rig.Session.Scene.Find("Banner")!.GetComponent<BannerStrip>()!;
        // The banner has to be up first; otherwise the press below would miss it for the wrong
        // reason.
        rig.Host.StepUntil(() => banner.IsVisible, maxFrames: 1200, what: "the banner");
        var shown = rig.Session.Scene.Find(panel)!;
        // The consent question comes back through Privacy Choices; the other panels are brought up directly.
        if (panel == "ConsentDialog") EventService.UI.OnShowConsent.Raise(rig.Session.Consent);
        else shown.SetActive(true);
        rig.Host.StepFrames(30);
        Assert.True(shown.ActiveInHierarchy, $"{panel} is up");

        var events = rig.Session.Scene.Find("EventSystem")!.GetComponent<EventSystem>()!;
        // The centre is the corner plus half the size: X 100 and width 320 give 260.
        var bannerCentre = new Vector2(banner.Bounds.X + banner.Bounds.Width / 2, banner.Bounds.Y + banner.Bounds.Height / 2);
        var hit = events.Raycast(bannerCentre);
        Assert.NotNull(hit);
        Assert.NotEqual("Banner", hit!.Canvas.Name);
        // The hit may belong to the panel's own canvas or to one above it, so the sort order is
        // compared and not the name.
        Assert.True(hit.Canvas.SortOrder >= Canvas.Of(shown)!.SortOrder, $"a press on the banner's place lands on '{hit.Canvas.Name}'");
    }

    [Fact]
    public async Task No_banner_shows_while_the_first_consent_question_waits_for_an_answer()
    {
        await using var rig = await SessionRig.StartAsync(launch: false);
        // A null answer leaves the consent question open, which is why the rig was started without
        // launching.
        await rig.LaunchAsync(consentAnswer: null);
        var banner = rig.Session.Scene.Find("Banner")!.GetComponent<BannerStrip>()!;
        rig.Host.StepUntil(() => rig.Visible("ConsentDialog"), maxFrames: 1200, what: "the consent question");
        // Checked after every frame, so even a banner that flashes up for one frame fails the
        // test.
        for (var frame = 0; frame < 600; frame++)
        {
            rig.Host.Step();
            Assert.False(banner.IsVisible, $"the banner showed {frame} frames into the question");
        }
        UiTestDriver.Press(rig.Session.Scene, rig.Host, ConsentDialog.AcceptButtonName);
        rig.Host.StepUntil(() => banner.IsVisible, maxFrames: 1200, what: "the banner after the answer");
    }
}
