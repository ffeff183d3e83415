/*
 * Runs the host once with a window and once headless, then measures its PNG: size, number of
 * colours, brightness from top to bottom, and colour inside chosen boxes. The boxes come from a
 * GalleryBoard stepped to the second at which the shot is taken, so fading and moving objects
 * agree. They are used as pixel coordinates without scaling, which is why the image size is
 * asserted first. ShareNear and Saturation both rely on Clip to turn a box into a pixel range.
 */
using Fathom.Engine.Drawing;
using Fathom.Game.Art;
using Fathom.Desktop.Tests.Support;
using EngineColor = Fathom.Engine.Mathematics.Color;

namespace Fathom.Desktop.Tests.Rendering;

/// <summary>
/// The gallery as a player's machine draws it: the built host run as a child process with no display, its
/// screenshot checked region by region. Regions come from the same gallery built here with the same fonts.
/// </summary>
[Collection("Engine scene")]
public sealed class GalleryScreenshotTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fathom-gallery-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Draws_every_sprite_in_its_own_colours_on_the_water(bool headless)
    {
        var shot = Path.Combine(_dir, "gallery.png");
        // The host quits at 1.2 seconds, after the shot at 1, and the folder it writes to is
        // deleted with the test.
        List<string> args = ["--scene", "gallery", "--data-dir", _dir, "--screenshot", shot, "--screenshot-at", "1", "--quit-after", "1.2"];
        if (headless)
            args.Add("--headless");

        var run = await HostProcess.RunAsync(args);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Error}");
        var image = FrameImage.Load(shot);
        Assert.Equal((1080, 1920), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 4000, $"only {image.DistinctColours()} colours");
        Assert.True(image.MeanLuminance(0, 30) > 2 * image.MeanLuminance(1890, 1920), "the water does not darken with depth");

        using var board = new GalleryBoard();
        board.Host.StepSeconds(1);
        board.Draw();
        (string Owner, EngineColor Colour, double Share)[] expected =
        [
            (SpriteNames.FishTier1, Palette.Tier1, 0.08), (SpriteNames.FishTier2, Palette.Tier2, 0.05), (SpriteNames.FishTier3, Palette.Tier3, 0.08),
            (SpriteNames.FishTier4, Palette.Tier4, 0.05), (SpriteNames.FishTier5, Palette.Tier5, 0.05), (SpriteNames.Obstacle, Palette.Mine, 0.05),
            (SpriteNames.Boat, Palette.Wood, 0.05), (SpriteNames.Coin, Palette.Gold, 0.25), (SpriteNames.Panel, Palette.Cream, 0.4),
            ("Button normal", Palette.Yellow, 0.2), ("Kit Card", Palette.Cream, 0.4),
        ];
        // Each share is a lower limit: the coin's gold must fill at least a quarter of its box,
        // while shapes that leave more of their box to other colours need as little as 0.05.
        foreach (var (owner, colour, share) in expected)
        {
            var found = ShareNear(image, board.BoundsOf(owner), colour);
            Assert.True(found >= share, $"'{owner}' shows its colour {colour} in only {found:P1} of its box");
        }

        var danger = board.Recorder.OfOwner("Rich Warning").Single(c => c.Text == "danger").Bounds;
        Assert.True(ShareNear(image, danger, EngineColor.FromHex("#FF5A5F")) > 0.08, "the danger word is not red");
        // Greyed out: the disabled button has far less colour than the live one beside it.
        Assert.True(Saturation(image, board.BoundsOf("Button disabled")) < 0.5 * Saturation(image, board.BoundsOf("Button normal")));
        // Half-way through its fade the panel lets the water through.
        Assert.True(ShareNear(image, board.BoundsOf("Fading Panel"), Palette.Cream) < 0.1, "the fading panel is opaque");
    }

    private static double ShareNear(FrameImage image, Rect box, EngineColor colour)
    {
        // The three channel differences are added up and must stay below 60: 19 off in each gives
        // 57 and counts, 20 in each gives 60 and does not.
        var (r, g, b) = ((int)(colour.R * 255), (int)(colour.G * 255), (int)(colour.B * 255));
        var (x0, y0, x1, y1) = Clip(image, box);
        return image.Share(x0, y0, x1, y1, p => Math.Abs(p.R - r) + Math.Abs(p.G - g) + Math.Abs(p.B - b) < 60);
    }

    private static double Saturation(FrameImage image, Rect box)
    {
        var (x0, y0, x1, y1) = Clip(image, box);
        double sum = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = image[x, y];
                // The spread between the strongest and weakest channel is 0 for a grey (90, 90,
                // 90) and 255 for (255, 200, 0).
                sum += Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b));
            }
        return sum / ((x1 - x0) * (y1 - y0));
    }

    /// <summary>
    /// Starts round down and ends round up and are exclusive, so 10.4 to 20.2 covers pixels 10 to
    /// 20. The differing limits leave one edge pixel for a box wholly outside the image.
    /// </summary>
    private static (int, int, int, int) Clip(FrameImage image, Rect box) => (
        Math.Clamp((int)box.X, 0, image.Width - 1), Math.Clamp((int)box.Y, 0, image.Height - 1),
        Math.Clamp((int)MathF.Ceiling(box.Right), 1, image.Width), Math.Clamp((int)MathF.Ceiling(box.Bottom), 1, image.Height));
}
