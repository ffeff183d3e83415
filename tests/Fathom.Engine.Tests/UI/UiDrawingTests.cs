/*
 * Checks what the UI sends to the renderer, with no real drawing. UiFixture builds the scene, and
 * its Draw runs the frame builder into a fresh RecordingRenderer, whose commands the tests then
 * inspect for order, position, colour and size. Drawing does not advance the frame, so a test that
 * changes the pointer has to call Step on the host before it draws again. Expected positions are
 * top-left corners on the 1080x1920 canvas, while the fixture places panels by their centres.
 */
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;

namespace Fathom.Engine.Tests.UI;

[Collection("Scene")]
public class UiDrawingTests
{
    [Fact]
    public void Canvases_draw_over_the_world_by_sort_order_and_each_in_hierarchy_order()
    {
        var f = new UiFixture();
        // Top is created first but has the higher order, so creation order alone would give the
        // wrong result.
        var top = f.AddCanvas("Top", 5);
        var low = f.AddCanvas("Low", -1);
        var panel = f.AddPanel("Panel", low.Transform, new Vector2(540, 960), new Vector2(400, 400));
        panel.AddComponent<Fathom.Engine.UI.Image>();
        f.AddPanel("Child", panel.Transform, new Vector2(10, 10), new Vector2(5, 5)).AddComponent<Fathom.Engine.UI.Image>();
        f.AddPanel("Sibling", low.Transform, new Vector2(10, 10), new Vector2(5, 5)).AddComponent<Fathom.Engine.UI.Image>();
        // An inactive object must leave no command at all, which is why Off is missing from the
        // expected list.
        f.AddPanel("Off", low.Transform, new Vector2(10, 10), new Vector2(5, 5)).AddComponent<Fathom.Engine.UI.Image>().SceneObject.SetActive(false);
        f.AddPanel("Popup", top.Transform, new Vector2(10, 10), new Vector2(5, 5)).AddComponent<Fathom.Engine.UI.Image>();
        var cam = f.Scene.CreateObject("Camera").AddComponent<Camera>();
        var fish = f.Scene.CreateObject("Fish").AddComponent<LineRenderer>();
        fish.SetPosition(1, Vector3.One);
        f.Start();
        var rec = f.Draw();
        // A parent comes before its children, and a child before the parent's next sibling, so
        // later objects cover earlier ones.
        Assert.Equal(["Fish", "Panel", "Child", "Sibling", "Popup"], rec.Commands.Select(c => c.Owner));
        Assert.Equal(RenderPass.World, rec.Commands[0].Pass);
        Assert.All(rec.Commands.Skip(1), c => Assert.Equal(RenderPass.UI, c.Pass));
        Assert.Equal(cam.BackgroundColor, rec.Frame.Background);
        // A child's anchors are relative to its parent's rectangle.
        Assert.Equal(new Rect(340 + 7.5f, 760 + 7.5f, 5, 5), rec.OfOwner("Child").Single().Bounds);
    }

    [Fact]
    public void Buttons_sink_and_darken_while_pressed_and_grey_out_at_half_opacity_when_disabled()
    {
        var f = new UiFixture();
        var canvas = f.AddCanvas("Menu");
        var button = f.AddButton("Buy", canvas.Transform, new Vector2(540, 960), new Vector2(300, 100));
        button.PressedSprite = f.PressedSprite;
        // Three different channels, so that the grey check further down cannot pass by accident.
        button.SceneObject.GetComponent<Fathom.Engine.UI.Image>()!.Color = new Color(1, 0.8f, 0.2f);
        var label = f.Scene.CreateObject("Label", button.Transform).AddComponent<Text>();
        label.Content = "Buy";
        label.Color = new Color(0, 0, 1);
        f.Start();

        var normal = f.Draw();
        var face = Assert.Single(normal.NineSlices);
        // 540 - 150 = 390 and 960 - 50 = 910. The button sprite has borders, so it is recorded as
        // a nine-slice.
        Assert.Equal(new Vector2(390, 910), face.Position);
        Assert.Equal(new Color(1, 0.8f, 0.2f), face.Color);

        f.Press(new Vector2(540, 960));
        f.Host.Step();
        var pressed = f.Draw();
        var sunk = Assert.Single(pressed.Sprites);     // the pressed sprite is not sliced
        Assert.Equal("button.pressed", sunk.SpriteName);
        // The face is 6 px lower than before, and red falls from 1 to 0.85. The label has to move
        // by the same 6 px or it would slide over the face.
        Assert.Equal(new Vector2(390, 916), sunk.Position);
        Assert.Equal(0.85f, sunk.Color.R, 4);
        Assert.Equal(normal.Texts.Single().Position + new Vector2(0, 6), pressed.Texts.Single().Position);
        f.Release(new Vector2(540, 960));
        f.Host.Step();
        Assert.Equal(1, f.Clicks["Buy"]);

        // No Step follows, so the disabled look has to come from the state at the time of drawing.
        button.Interactable = false;
        var disabled = f.Draw();
        var grey = Assert.Single(disabled.NineSlices);
        Assert.Equal(new Vector2(390, 910), grey.Position);
        // Equal channels mean the tint has lost its hue; the exact shade is left open.
        Assert.Equal(grey.Color.R, grey.Color.G, 4);
        Assert.Equal(grey.Color.G, grey.Color.B, 4);
        Assert.Equal(0.5f, grey.Color.A, 4);
        // The label is a child object, yet it fades along with the button.
        Assert.Equal(0.5f, disabled.Texts.Single().Color.A, 4);
        Assert.Equal(ButtonState.Disabled, button.State);
    }

    [Theory]
    [InlineData(1f, ImageType.Simple, FillOrigin.Left, 400f, 390f)]
    [InlineData(0.5f, ImageType.Simple, FillOrigin.Left, 200f, 390f)]
    [InlineData(0.25f, ImageType.Simple, FillOrigin.Right, 100f, 690f)]
    [InlineData(0.5f, ImageType.Sliced, FillOrigin.Left, 200f, 390f)]
    [InlineData(-3f, ImageType.Sliced, FillOrigin.Left, 0f, 0f)]
    [InlineData(7f, ImageType.Simple, FillOrigin.Left, 400f, 390f)]
    public void A_meter_draws_its_fill_amount_of_the_width(float fill, ImageType type, FillOrigin origin, float width, float left)
    {
        // The meter spans x 390 to 790. A fill from the left keeps 390 as its edge, while a
        // quarter from the right starts at 790 - 100 = 690. Values outside 0 to 1 are clamped, so
        // 7 draws the full 400.
        var f = new UiFixture();
        var meter = f.AddPanel("Meter", f.AddCanvas("Offer").Transform, new Vector2(590, 960), new Vector2(400, 60)).AddComponent<Fathom.Engine.UI.Image>();
        meter.Sprite = f.ButtonSprite;
        meter.Type = type;
        meter.Origin = origin;
        meter.FillAmount = fill;
        f.Start();
        var rec = f.Draw();
        // An empty meter must record nothing, not a command of zero width. The expected left edge
        // is unused in that row.
        if (width == 0)
        {
            Assert.Empty(rec.Commands);
            return;
        }
        var bounds = rec.OfOwner("Meter").Single().Bounds;
        Assert.Equal(width, bounds.Width, 3);
        Assert.Equal(left, bounds.X, 3);
        Assert.Equal(60, bounds.Height, 3);
        // A simple image is cropped, not squeezed: a fill of 0.25 reads 8 of the sprite's 32
        // source pixels.
        if (type == ImageType.Simple) Assert.Equal((int)MathF.Round(32 * Math.Clamp(fill, 0, 1)), rec.Sprites.Single().Source.Width);
    }

    [Fact]
    public void Nested_groups_multiply_their_alpha_and_text_shows_its_icons_and_colours()
    {
        var f = new UiFixture();
        var canvas = f.AddCanvas("Level");
        canvas.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var bar = f.AddPanel("Bar", canvas.Transform, new Vector2(540, 85), new Vector2(1080, 170));
        bar.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var text = f.Scene.CreateObject("LevelCurrency", bar.Transform).AddComponent<Text>();
        text.FontSize = 40;
        text.Alignment = TextAnchor.MiddleLeft;
        text.InlineSprites = new InlineSpriteSheet([f.PressedSprite, f.ButtonSprite]);
        text.Content = "<sprite=1><color=#FFFF00>12,345</color>";
        // The material's face colour is a further factor, on top of the alpha of both groups.
        text.Material.SetColor(Material.FaceColorProperty, new Color(1, 1, 1, 0.8f));
        f.Start();
        var rec = f.Draw();
        var icon = rec.Sprites.Single();
        Assert.Equal("button", icon.SpriteName);
        Assert.Equal(new Vector2(0, 85 - 20), icon.Position);
        Assert.Equal(0.25f * 0.8f, icon.Color.A, 4);
        var digits = rec.Texts.Single();
        Assert.Equal("12,345", rec.TextOf("LevelCurrency"));
        // Alpha is 0.5 * 0.5 * 0.8 = 0.2, the same as for the icon. The tag supplies the yellow.
        Assert.Equal(new Color(1, 1, 0, 0.2f), digits.Color);
        Assert.Equal(new Vector2(43.2f, 85 - 24), digits.Position);
    }

    [Theory]
    [InlineData("<sprite=1>1,234", 600f, false)]          // fits: drawn at its own size
    [InlineData("<sprite=1>1,234,567,890", 300f, true)] // ten digits in a narrow pill: drawn smaller, within it
    [InlineData("<sprite=1>99,999", 200f, true)]
    public void A_counter_that_shrinks_to_fit_stays_inside_its_rectangle(string content, float width, bool shrinks)
    {
        var f = new UiFixture();
        var canvas = f.AddCanvas("Menu");
        var pill = f.AddPanel("Pill", canvas.Transform, new Vector2(540, 96), new Vector2(width, 116));
        var text = f.Scene.CreateObject("MenuCurrency", pill.Transform).AddComponent<Text>();
        text.FontSize = 72;
        text.Tabular = true;
        text.ShrinkToFit = true;
        text.InlineSprites = new InlineSpriteSheet([f.PressedSprite, f.ButtonSprite]);
        text.Content = content;
        f.Start();
        var digits = f.Draw().Texts.Single();

        // Works in both directions: text that already fits must keep the full 72.
        Assert.Equal(shrinks, digits.Size < 72);
        // Measured again at the size actually drawn, with the same font and tabular setting,
        // because the width depends on all of them. The gap after the icon is left out of this
        // sum.
        var drawn = FallbackTextMeasurer.Instance.MeasureWidth(digits.Text, digits.Font, digits.Size, digits.Tabular) + digits.Size; // the coin is an em wide
        Assert.InRange(drawn, 0, width + 0.5f);
        // The digits must start between the pill's edges. For a width of 300 these are x 390 and
        // 690, with half a pixel of slack on the left.
        Assert.InRange(digits.Position.X, 540 - width / 2 - 0.5f, 540 + width / 2);
    }
}
