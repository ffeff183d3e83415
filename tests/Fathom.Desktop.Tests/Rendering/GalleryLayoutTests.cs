/*
 * Checks the gallery's layout and behaviour from recorded draw commands, without looking at
 * pixels. xUnit makes a new instance for each test, so each one starts with its own GalleryBoard
 * at time zero. A test sets the host's input, steps the host, draws, and then finds commands by
 * the name of the object that owns them. NameShownFor and LabelDrop turn those commands into a
 * visible name and a label offset.
 */
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Art;
using Fathom.DevTools.Gallery;

namespace Fathom.Desktop.Tests.Rendering;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other.
/// </summary>
[Collection("Engine scene")]
public sealed class GalleryLayoutTests : IDisposable
{
    private readonly GalleryBoard _board = new();

    public void Dispose() => _board.Dispose();

    [Fact]
    public void Every_sprite_of_the_atlas_is_shown_once_with_its_name_and_nothing_overlaps()
    {
        var frame = _board.Draw();
        var tiles = new Dictionary<string, Rect>();
        foreach (var sprite in _board.Setup.Atlas.Sprites)
        {
            // A tile's owner carries the sprite's own name, so one command with that owner and
            // that sprite proves the picture is shown once.
            var shown = frame.Commands.Where(c => c.Owner == sprite.Name).ToArray();
            Assert.True(shown.Length == 1 && shown[0].Sprite == sprite.Name, $"'{sprite.Name}' is drawn {shown.Length} times by its tile");
            Assert.Equal(sprite.Name, NameShownFor(frame, sprite.Name, shown[0].Bounds));
            tiles[sprite.Name] = shown[0].Bounds;
        }

        // Pictures and labels keep apart, inside the margins and above the live kit at the bottom.
        var boxes = tiles.Select(t => (t.Key, t.Value))
            .Concat(frame.Commands.Where(c => c.Kind == DrawKind.Text && c.Owner.EndsWith(" label") && !c.Owner.StartsWith("Button"))
                .GroupBy(c => c.Owner).Select(g => (g.Key, GalleryBoard.Enclose(g.Select(c => c.Bounds)))))
            .ToArray();
        // The kit's own button labels were filtered out of the boxes above, because the kit's top
        // edge is the lower limit for the rest.
        var kitTop = _board.BoundsOf("Kit Card").Y;
        foreach (var (name, box) in boxes)
        {
            Assert.True(box.X >= GalleryScene.Margin - 1 && box.Right <= ReferenceScreen.Width - GalleryScene.Margin + 1, $"'{name}' {box} leaves the margins");
            Assert.True(box.Y >= 120 && box.Bottom <= kitTop - 8, $"'{name}' {box} runs into the title or the kit");
        }
        // Starting j at i + 1 compares each pair once. Two boxes meeting at x 100 shrink to 99 and
        // 101 and pass, while an overlap of more than two units on both axes fails.
        for (var i = 0; i < boxes.Length; i++)
            for (var j = i + 1; j < boxes.Length; j++)
                Assert.False(Inset(boxes[i].Item2).Overlaps(Inset(boxes[j].Item2)), $"'{boxes[i].Item1}' {boxes[i].Item2} overlaps '{boxes[j].Item1}' {boxes[j].Item2}");
    }

    [Fact]
    public void The_kit_shows_each_button_state_rich_text_with_icons_and_a_half_full_meter()
    {
        _board.Host.Step();
        var frame = _board.Draw();

        Assert.Equal(ButtonState.Normal, Button("normal").State);
        Assert.Equal(ButtonState.Disabled, Button("disabled").State);
        // The pressed sample has no Button component, so its look cannot come from input and is
        // checked by its sprite alone.
        Assert.Null(_board.Scene.Find("Button pressed")!.GetComponent<Button>());
        Assert.Equal(SpriteNames.Button(SpriteNames.ButtonColor.Yellow, SpriteNames.ButtonLook.Pressed), frame.OfOwner("Button pressed").Single().Sprite);
        foreach (var look in new[] { "normal", "pressed", "disabled" })
            Assert.Equal("Play", frame.TextOf($"Button {look} label"));
        // The held look sinks its label with the face; the disabled one shows the baked grey face and a greyed label.
        Assert.Equal(6, LabelDrop(frame, "pressed") - LabelDrop(frame, "normal"), 2);
        Assert.Equal(SpriteNames.Button(SpriteNames.ButtonColor.Yellow, SpriteNames.ButtonLook.Disabled), frame.OfOwner("Button disabled").Single().Sprite);
        // Equal red, green and blue means grey at whatever brightness.
        Assert.All(frame.OfOwner("Button disabled label"), c => Assert.True(c.Color.R == c.Color.G && c.Color.G == c.Color.B));

        var counter = frame.OfOwner("Rich Counter").ToArray();
        // An inline icon is recorded as a sprite command without text, ahead of the text run that
        // follows it.
        Assert.Equal([(DrawKind.Sprite, SpriteNames.Coin, (string?)null), (DrawKind.Text, null, "12,345")], counter.Select(c => (c.Kind, c.Sprite, c.Text)));
        Assert.True(counter[1].Bounds.X >= counter[0].Bounds.Right);
        var warning = frame.OfOwner("Rich Warning").ToArray();
        // TextOf gives the words only; the icon that ends the sentence is checked separately as
        // the last command.
        Assert.Equal("Skip the danger with ", frame.TextOf("Rich Warning"));
        Assert.Equal(Color.FromHex("#FF5A5F"), warning.Single(c => c.Text == "danger").Color);
        Assert.Equal(SpriteNames.PenaltyMark, warning[^1].Sprite);

        var meter = _board.Scene.Find("Meter Fill")!.GetComponent<RectTransform>()!;
        // The full width comes from the transform and the drawn width from the command, so this
        // proves the fill is cut when drawn and not by resizing its rectangle.
        Assert.Equal(meter.Rect.Width / 2, frame.OfOwner("Meter Fill").Single().Bounds.Width, 1);

        var bubbles = frame.OfOwner(GalleryKit.BubblesName).ToArray();
        Assert.True(bubbles.Length >= 8, $"only {bubbles.Length} bubbles");
        Assert.All(bubbles, b => Assert.True(b.Pass == RenderPass.World && b.Sprite == SpriteNames.Bubble && ReferenceScreen.Bounds.Overlaps(b.Bounds)));
    }

    [Fact]
    public void The_panel_fades_out_and_back_in_over_and_over()
    {
        var alphas = new List<float>();
        // Drawing comes before stepping, so alphas[n] is the alpha after n seconds: full at 0,
        // lowest at 2 and full again at 4, with the values between on either side.
        for (var second = 0; second <= 4; second++)
        {
            alphas.Add(_board.Draw().OfOwner("Fading Panel").Single().Color.A);
            _board.Host.StepSeconds(1);
        }

        Assert.Equal(1f, alphas[0], 2);
        Assert.InRange(alphas[1], 0.45f, 0.75f);
        Assert.Equal(GalleryKit.FadedAlpha, alphas[2], 1);
        Assert.InRange(alphas[3], 0.45f, 0.75f);
        Assert.Equal(1f, alphas[4], 1);
    }

    [Fact]
    public void Holding_the_live_button_shows_the_pressed_sprite_and_sinks_its_label()
    {
        _board.Host.Step();
        var center = UiTestDriver.CenterOf(Button("normal"));
        // This number has to be taken now, because the next Draw reuses the same recorder.
        var rest = LabelDrop(_board.Draw(), "normal");

        _board.Host.Input = new InputSnapshot(true, center);
        // The button reacts to new input during a step, so the input is set first and the frame
        // drawn last.
        _board.Host.Step();
        var held = _board.Draw();
        Assert.Equal(SpriteNames.Button(SpriteNames.ButtonColor.Yellow, SpriteNames.ButtonLook.Pressed), held.OfOwner("Button normal").Single().Sprite);
        Assert.Equal(rest + 6, LabelDrop(held, "normal"), 2);

        // The pointer stays on the button and only the press ends, so the change back comes from
        // the release.
        _board.Host.Input = new InputSnapshot(false, center);
        _board.Host.Step();
        var released = _board.Draw();
        Assert.Equal(SpriteNames.Button(SpriteNames.ButtonColor.Yellow, SpriteNames.ButtonLook.Normal), released.OfOwner("Button normal").Single().Sprite);
        Assert.Equal(rest, LabelDrop(released, "normal"), 2);
    }

    private Button Button(string look) => _board.Scene.Find($"Button {look}")!.GetComponent<Button>()!;

    /// <summary>How far below its button's top a label's text starts.</summary>
    private static float LabelDrop(RecordingRenderer frame, string look) =>
        frame.OfOwner($"Button {look} label").Min(c => c.Bounds.Y) - frame.OfOwner($"Button {look}").Single().Bounds.Y;

    /// <summary>The name a reader sees for a tile: its own label, or for the button table its headers put together.</summary>
    private static string NameShownFor(RecordingRenderer frame, string name, Rect picture)
    {
        // A tile with its own label must have it start less than 80 units below the picture, with
        // its centre within the picture's width.
        if (frame.OfOwner(name + " label").Any())
        {
            var label = GalleryBoard.Enclose(frame.OfOwner(name + " label").Select(c => c.Bounds));
            Assert.True(label.Y >= picture.Bottom - 1 && label.Y - picture.Bottom < 80, $"the label of '{name}' is not just under it");
            Assert.True(label.Center.X > picture.X && label.Center.X < picture.Right, $"the label of '{name}' is not under it");
            return frame.TextOf(name + " label");
        }
        // The column header is the text above the picture whose centre lies within its width. For
        // a picture at x 100 to 200 and y 300 to 350, it must end by y 300 and be centred between
        // x 100 and 200. Single fails the test when no header or more than one fits.
        var column = frame.Commands.Single(c => c.Kind == DrawKind.Text && c.Owner.StartsWith("ui.button.") && c.Owner.EndsWith(" label")
            && c.Bounds.Bottom <= picture.Y && c.Bounds.Center.X > picture.X && c.Bounds.Center.X < picture.Right);
        // The row header is found the same way to the left, by its vertical centre. The shared
        // "ui.button label" has no dot after "button", so neither search picks it up.
        var row = frame.Commands.Single(c => c.Kind == DrawKind.Text && c.Owner.StartsWith("ui.button.") && c.Owner.EndsWith(" label")
            && c.Bounds.Right <= picture.X && c.Bounds.Center.Y > picture.Y && c.Bounds.Center.Y < picture.Bottom);
        return frame.TextOf("ui.button label") + column.Text + row.Text;
    }

    // Anti-aliased edges may touch; a pixel of slack on each side.
    private static Rect Inset(Rect r) => new(r.X + 1, r.Y + 1, r.Width - 2, r.Height - 2);
}
