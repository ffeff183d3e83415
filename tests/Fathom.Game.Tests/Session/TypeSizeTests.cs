using Fathom.Engine.UI;

namespace Fathom.Game.Tests.Session;

[Collection("Scene")]
public class TypeSizeTests
{
    /// <summary>At the 1080x1920 reference; a 540x960 window halves it, and below this it stops reading at a glance.</summary>
    private const float Smallest = 32;

    [Fact]
    public async Task No_text_in_the_game_is_smaller_than_the_smallest_readable_size()
    {
        await using var rig = await SessionRig.StartAsync();
        rig.Host.StepUntil(() => rig.Visible("Menu"), maxFrames: 1200, what: "the menu");

        var texts = rig.Session.Scene.AllObjects.Select(o => o.GetComponent<Text>()).OfType<Text>().ToList();
        // Hidden panels and the ad stand-ins count too.
        Assert.Contains(texts, t => t.Name == "PauseHint");
        Assert.Contains(texts, t => t.Name == "ReviveHint");
        var small = texts.Where(t => t.FontSize < Smallest).Select(t => $"{t.Name} ({t.FontSize})").ToList();
        Assert.True(small.Count == 0, "too small: " + string.Join(", ", small));
    }
}
