using Fathom.Engine.UI;
using Fathom.Game.Data;

namespace Fathom.Game.Tests.Session;

[Collection("Scene")]
public class GameSessionTests
{
    [Fact]
    public async Task A_fresh_start_reaches_the_menu_after_every_service_in_order()
    {
        await using var rig = await SessionRig.StartAsync();
        rig.Host.StepUntil(() => rig.Session.Application.ContentStarted, maxFrames: 1200, what: "content start");
        rig.Host.StepUntil(() => rig.Visible("Menu"), maxFrames: 120, what: "the menu");

        var lines = rig.Log.Lines.Where(l => l.Contains("Single Code Entry - ")).Select(Fathom.Engine.RichText.Strip).ToList();
        Assert.Equal(new[]
        {
            "Services: Single Code Entry - Initializing Application",
            "Services: Single Code Entry - Connection Established",
            "Services: Single Code Entry - Database Initialized",
            "Services: Single Code Entry - TenjinService Initialized",
            "Services: Single Code Entry - CMPService Initialized",
            "Services: Single Code Entry - ApplovinService Initialized",
        }, lines);
        Assert.NotNull(Database.UserData);
        Assert.Null(rig.Session.Application.Problem);
        Assert.DoesNotContain(rig.Log.Entries, e => e.Level == Fathom.Engine.LogLevel.Error);
    }
}
