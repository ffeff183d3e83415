using System.Numerics;
using Fathom.Engine.UI;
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
        await using var rig = await SessionRig.StartAsync(launch: false);
        rig.Launch(consentAnswer: null);
        var banner = rig.Session.Scene.Find("Banner")!.GetComponent<BannerStrip>()!;
        rig.Host.StepUntil(() => banner.IsVisible && rig.Visible("ConsentDialog"), maxFrames: 1200, what: "the banner over the consent dialog's time");
        var shown = rig.Session.Scene.Find(panel)!;
        shown.SetActive(true);
        rig.Host.StepFrames(30);

        var events = rig.Session.Scene.Find("EventSystem")!.GetComponent<EventSystem>()!;
        var bannerCentre = new Vector2(banner.Bounds.X + banner.Bounds.Width / 2, banner.Bounds.Y + banner.Bounds.Height / 2);
        var hit = events.Raycast(bannerCentre);
        Assert.NotNull(hit);
        Assert.NotEqual("Banner", hit!.Canvas.Name);
        Assert.True(hit.Canvas.SortOrder >= Canvas.Of(shown)!.SortOrder, $"a press on the banner's place lands on '{hit.Canvas.Name}'");
    }
}
