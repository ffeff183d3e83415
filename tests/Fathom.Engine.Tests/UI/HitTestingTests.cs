/*
 * Checks which object a pointer press ends up at: a button on some canvas, or gameplay. Each test
 * builds its canvases with UiFixture, starts the scene, and then drives the pointer through the
 * host, either with Tap or with Press and Release followed by a Step each. The outcome is read
 * from the click counts per button name and from the gameplay probe, which counts only what the UI
 * leaves visible in Input. Both sides are usually asserted, since a press that the UI swallows
 * without a click must not show up in gameplay either.
 */
using System.Numerics;
using Fathom.Engine.UI;

namespace Fathom.Engine.Tests.UI;

[Collection("Scene")]
public class HitTestingTests
{
    /// <summary>
    /// Centre of the 1080x1920 canvas. Buttons added to a canvas at this position are centred on
    /// it, so they overlap completely and only the canvas rules can decide between them.
    /// </summary>
    private static readonly Vector2 Spot = new(540, 960);

    [Theory]
    [InlineData(0, 1, true, true, "B")]
    [InlineData(2, 1, true, true, "A")]
    [InlineData(1, 1, true, true, "B")]        // equal orders: the later canvas is on top
    [InlineData(0, 1, true, false, "A")]       // B's hit-tester is off: the press goes below
    [InlineData(0, 5, false, false, "")]       // nothing takes it: gameplay does
    public void The_topmost_canvas_with_its_hit_tester_on_takes_the_press(int orderA, int orderB, bool hitA, bool hitB, string clicked)
    {
        // CanvasB is created second, which is what makes it the later one when the orders are
        // equal. An empty expected name means that neither button clicks and the probe sees the
        // press.
        var f = new UiFixture();
        f.AddButton("A", f.AddCanvas("CanvasA", orderA, hitA).Transform, Spot);
        f.AddButton("B", f.AddCanvas("CanvasB", orderB, hitB).Transform, Spot);
        f.Start();
        f.Host.Tap(Spot);
        Assert.Equal(clicked == "A" ? 1 : 0, f.Clicks["A"]);
        Assert.Equal(clicked == "B" ? 1 : 0, f.Clicks["B"]);
        Assert.Equal(clicked == "" ? 1 : 0, f.Gameplay.PointerDowns);
    }

    [Fact]
    public void An_inactive_canvas_or_hidden_button_is_skipped()
    {
        var f = new UiFixture();
        f.AddButton("Low", f.AddCanvas("Low", 0).Transform, Spot);
        var top = f.AddCanvas("Top", 9);
        var hidden = f.AddButton("Hidden", top.Transform, Spot);
        f.Start();
        // The first tap meets an inactive top canvas, the second an active one whose only button
        // is hidden. Both have to fall through to Low, which gives its count of 2.
        top.SceneObject.SetActive(false);
        f.Host.Tap(Spot);
        top.SceneObject.SetActive(true);
        hidden.SceneObject.SetActive(false);
        f.Host.Tap(Spot);
        Assert.Equal(2, f.Clicks["Low"]);
        Assert.Equal(0, f.Clicks["Hidden"]);
    }

    [Theory]
    // outer group interactable, inner group interactable, inner group blocks, module on -> clicked, press hidden from gameplay
    [InlineData(true, true, true, true, true, true)]
    [InlineData(true, false, true, true, false, true)]     // not interactable: swallows the press, no click
    [InlineData(false, true, true, true, false, true)]     // an outer group's flag counts too
    [InlineData(true, true, false, true, false, false)]    // does not block: the press passes through to gameplay
    [InlineData(true, true, true, false, false, false)]    // pointer module off: the UI takes nothing
    public void Canvas_groups_and_the_pointer_module_decide_what_a_press_reaches(
        bool outerInteractable, bool innerInteractable, bool innerBlocks, bool moduleOn, bool clicked, bool consumed)
    {
        // The outer group sits on the canvas and the inner one on the panel. The panel is 600 px
        // square and centred on Spot, so the button at (300, 300) inside it is under the tap in
        // every row.
        var f = new UiFixture();
        var canvas = f.AddCanvas("Menu");
        canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = outerInteractable;
        var panel = f.AddPanel("Card", canvas.Transform, Spot, new Vector2(600, 600));
        var group = panel.AddComponent<CanvasGroup>();
        group.Interactable = innerInteractable;
        group.BlocksRaycasts = innerBlocks;
        f.AddButton("Start", panel.Transform, new Vector2(300, 300));
        f.Module.Enabled = moduleOn;
        f.Start();
        f.Host.Tap(Spot);
        Assert.Equal(clicked ? 1 : 0, f.Clicks["Start"]);
        Assert.Equal(consumed ? 0 : 1, f.Gameplay.PointerDowns);
        // The release has to be hidden together with the press, or gameplay would see an up
        // without a down.
        Assert.Equal(consumed ? 0 : 1, f.Gameplay.PointerUps);
    }

    [Fact]
    public void A_group_that_does_not_block_lets_presses_reach_the_canvas_below()
    {
        // Both buttons are at the same spot, and the overlay has the higher order with its
        // hit-tester on. Only the group's flag keeps Above from taking the tap.
        var f = new UiFixture();
        f.AddButton("Below", f.AddCanvas("Menu", 0).Transform, Spot);
        var overlay = f.AddCanvas("Fading", 5);
        overlay.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        f.AddButton("Above", overlay.Transform, Spot);
        f.Start();
        f.Host.Tap(Spot);
        Assert.Equal((1, 0), (f.Clicks["Below"], f.Clicks["Above"]));
    }

    [Fact]
    public void A_press_on_a_button_never_reaches_gameplay_and_a_click_needs_the_release_over_the_same_button()
    {
        var f = new UiFixture();
        var canvas = f.AddCanvas("Menu");
        f.AddButton("Left", canvas.Transform, new Vector2(300, 960));
        f.AddButton("Right", canvas.Transform, new Vector2(800, 960));
        f.Start();

        // Press only sets the input that the next Step reads, so each change of the pointer needs
        // its own Step.
        f.Press(new Vector2(300, 960));
        f.Host.Step();
        Assert.False(Input.GetPointerDown());
        Assert.True(Input.PressConsumedByUI);
        f.Press(new Vector2(800, 960));   // dragged onto the other button
        f.Host.Step();
        // The press stays hidden for as long as it is held, even after it has left the button that
        // took it.
        Assert.False(Input.GetPointerHeld());
        f.Release(new Vector2(800, 960));
        f.Host.Step();
        // Left took the press and Right got the release, so neither clicks.
        Assert.Equal((0, 0), (f.Clicks["Left"], f.Clicks["Right"]));

        f.Press(new Vector2(300, 960));
        f.Host.Step();
        f.Press(new Vector2(50, 50));     // off the button and back again
        f.Host.Step();
        // Left covers x 150 to 450 and y 900 to 1020, so (310, 970) is over it again. Leaving the
        // button in between does not cancel the click.
        f.Press(new Vector2(310, 970));
        f.Host.Step();
        f.Release(new Vector2(310, 970));
        f.Host.Step();
        Assert.Equal((1, 0), (f.Clicks["Left"], f.Clicks["Right"]));
        Assert.Equal(0, f.Gameplay.PointerDowns);

        f.Host.Tap(new Vector2(540, 300));   // empty space goes to gameplay
        Assert.Equal(1, f.Gameplay.PointerDowns);
    }

    [Fact]
    public void A_button_made_non_interactable_during_the_press_does_not_click_and_a_failing_callback_does_not_stop_the_others()
    {
        var f = new UiFixture();
        var button = f.AddButton("Start", f.AddCanvas("Menu").Transform, Spot);
        // Inserted ahead of the fixture's counting callback, so a count of 1 later proves that the
        // list goes on after an exception.
        button.OnClick.Insert(0, () => throw new InvalidOperationException("boom"));
        var log = new CapturingLogSink();
        EngineLog.AddSink(log);
        try
        {
            f.Start();
            f.Press(Spot);
            f.Host.Step();
            // The flag changes between the press and the release, in separate frames, so the
            // button was a valid target when the press began.
            button.Interactable = false;
            f.Release(Spot);
            f.Host.Step();
            Assert.Equal(0, f.Clicks["Start"]);
            button.Interactable = true;
            f.Host.Tap(Spot);
            Assert.Equal(1, f.Clicks["Start"]);
            Assert.True(log.Contains("boom"));
        }
        finally { EngineLog.RemoveSink(log); }
    }
}
