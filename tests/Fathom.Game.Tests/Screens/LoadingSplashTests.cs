/*
 * Holds the loading splash to the same draw records, in the same order, as the game's own loading
 * screen, at full and half art scale, by recording both and comparing them as text.
 */
using Fathom.Engine.Drawing;
using Fathom.Game.Screens.Layout;

namespace Fathom.Game.Tests.Screens;

[Collection("Scene")]
public class LoadingSplashTests
{
    // The window shows the splash until the game's own first frame replaces it: any difference would be a jump.
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_splash_draws_what_the_games_loading_screen_shows_and_nothing_else(float artScale)
    {
        using var game = new ScreensScene();
        // Only the game's side is filtered by owner; the splash's records are all compared, so an
        // extra draw there fails.
        var loading = game.Draw().Commands.Where(c => c.Owner.StartsWith("Loading", StringComparison.Ordinal)).ToList();
        Assert.Contains(loading, c => c.Owner == "LoadingWater" && c.Kind == DrawKind.Sprite);
        Assert.Contains(loading, c => c.Owner == "LoadingTitle" && c.Kind == DrawKind.Text);

        var splash = LoadingSplash.Build(artScale);
        var drawn = new RecordingRenderer();
        new FrameBuilder().Draw(splash.Scene, drawn);

        Assert.Equal(loading.Select(Seen), drawn.Commands.Select(Seen));
    }

    private static string Seen(DrawRecord c) => $"{c.Kind} {c.Pass} {c.Owner} {c.Sprite} {c.Text} {c.Bounds} {c.Color}";
}
