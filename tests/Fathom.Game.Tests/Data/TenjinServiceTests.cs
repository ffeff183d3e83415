/*
 * Checks the names and values of attribution events by calling TenjinService directly and reading
 * what the scene's recording SDK kept, or the log when there is no SDK.
 */
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.Data;

[Collection("Scene")]
public class TenjinServiceTests
{
    [Theory]
    [InlineData(false, 250, "KWP_Player_Reached_250_Depth")]
    [InlineData(true, 500, "Cheater_KWP_Player_Reached_500_Depth")]
    public void A_reach_event_is_named_after_the_milestone_and_carries_the_sessions(bool cheater, int milestone, string name)
    {
        using var scene = new DataScene();
        scene.Tenjin.SendReachEvent(cheater, milestone);
        // Comparing the whole list also proves that building the scene sent no event of its own.
        Assert.Equal(new[] { (name, "0") }, scene.Sdk.Events);
    }

    [Fact]
    public void A_cheat_event_is_named_after_the_field_and_sends_the_in_memory_value()
    {
        using var scene = new DataScene();
        scene.Tenjin.SendCheatEvent("TotalCurrency", "500", "800");
        // Of the two values passed, 500 and 800, the last one is sent.
        Assert.Equal(new[] { ("Cheated_TotalCurrency", "800") }, scene.Sdk.Events);
    }

    [Fact]
    public void Without_a_started_sdk_an_event_is_dropped_with_a_warning()
    {
        using var scene = new DataScene();
        // Takes away the recorder that DataScene installed.
        scene.Tenjin._baseTenjin = null;
        scene.Tenjin.SendCheatEvent("RvCount", "1", "2");
        Assert.Equal(1, scene.Count("Attribution is not started; event Cheated_RvCount was not sent."));
    }
}
