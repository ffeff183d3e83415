/*
 * Checks UiTestDriver.Press, which presses a button by object name as a player would. One test
 * shows that the press goes through the normal pointer path and hits a button under a scaled
 * parent. The other takes its cases from Blocked, where each one spoils a working menu in a single
 * way and names the reason the error must give.
 */
using System.Numerics;
using Fathom.Engine.UI;

namespace Fathom.Engine.Tests.UI;

[Collection("Scene")]
public class UiTestDriverTests
{
    [Fact]
    public void Press_taps_the_named_button_through_the_input_path()
    {
        var f = new UiFixture();
        var canvas = f.AddCanvas("Menu");
        var card = f.AddPanel("Card", canvas.Transform, new Vector2(540, 1200), new Vector2(800, 400));
        card.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        f.AddButton("BtnStart", card.Transform, new Vector2(560, 200));   // (700, 1200) on the canvas before scaling
        f.Start();
        // The driver has to aim at the scaled position. The click count and the silent gameplay
        // probe show that the UI took the press.
        UiTestDriver.Press(f.Scene, f.Host, "BtnStart");
        Assert.Equal(1, f.Clicks["BtnStart"]);
        Assert.Equal(0, f.Gameplay.PointerDowns);
        // The card is halved about its centre, so the button's centre moved from x 700 to 620.
        Assert.Equal(new Vector2(620, 1200), f.Events.LastPress!.Target.GetComponent<RectTransform>()!.ScreenCenter);
    }

    /// <summary>
    /// Each case holds the name to press, a change to make in the started scene, and a part of the
    /// expected message. The reasons name the object at fault, which may be a parent such as Card
    /// or Menu and not the button itself.
    /// </summary>
    public static TheoryData<string, Action<UiFixture>, string> Blocked => new()
    {
        { "Nope", _ => { }, "no object has that name" },
        { "Card", _ => { }, "has no Button" },
        { "BtnStart", f => f.Scene.Find("Card")!.SetActive(false), "hidden ('Card' is inactive)" },
        { "BtnStart", f => f.Scene.Find("BtnStart")!.GetComponent<Button>()!.Interactable = false, "not interactable" },
        { "BtnStart", f => f.Scene.Find("Card")!.AddComponent<CanvasGroup>().Interactable = false, "canvas group on 'Card' is not interactable" },
        { "BtnStart", f => f.Scene.Find("Menu")!.AddComponent<CanvasGroup>().BlocksRaycasts = false, "canvas group on 'Menu' does not take pointer hits" },
        { "BtnStart", f => f.Scene.Find("Menu")!.GetComponent<GraphicRaycaster>()!.Enabled = false, "hit-tester of canvas 'Menu' is off" },
        { "BtnStart", f => f.Module.Enabled = false, "pointer input module is disabled" },
        { "BtnStart", f => f.AddPanel("Shade", f.AddCanvas("Popup", 3).Transform, new Vector2(540, 960), new Vector2(1080, 1920)).AddComponent<Fathom.Engine.UI.Image>(),
            "covered by 'Shade' on canvas 'Popup'" },
        { "BtnStart", f => f.Scene.Find("BtnStart")!.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(1500, 100), "off screen" },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void Press_fails_clearly_when_a_player_could_not_press_the_button(string name, Action<UiFixture> arrange, string reason)
    {
        var f = new UiFixture();
        var canvas = f.AddCanvas("Menu");
        var card = f.AddPanel("Card", canvas.Transform, new Vector2(540, 960), new Vector2(800, 400));
        f.AddButton("BtnStart", card.Transform, new Vector2(400, 200));
        f.Start();
        // The change comes after Start, so the button could be pressed until this line.
        arrange(f);
        var e = Assert.Throws<InvalidOperationException>(() => UiTestDriver.Press(f.Scene, f.Host, name));
        Assert.Contains($"cannot press '{name}'", e.Message);
        Assert.Contains(reason, e.Message);
        Assert.Equal(0, f.Clicks["BtnStart"]);
        // Start ran the only frame, so the driver has to refuse before it steps the host.
        Assert.Equal(1, Time.FrameCount);
    }
}
