using System.Numerics;
using Fathom.Engine.Drawing;

namespace Fathom.Engine.Tests.Drawing;

[Collection("Scene")]
public class RestingRendererTests
{
    // A column of still sprites of many sizes and orders, the camera gliding down it: frame by frame, the culled
    // draw must be the same commands whichever rest, even when that changes between frames.
    [Theory]
    [InlineData("every other")]
    [InlineData("all")]
    [InlineData("changing")]
    public void Resting_sprites_draw_exactly_what_they_drew_moving(string which)
    {
        Func<int, int, bool> resting = which switch
        {
            "every other" => (i, _) => i % 2 == 0,
            "all" => (_, _) => true,
            _ => (i, frame) => (i + frame) % 3 != 0,
        };
        var expected = Play((_, _) => false);
        var actual = Play(resting);
        Assert.Contains(expected.Frames, f => f.Length > 0);
        Assert.Equal(expected.Frames, actual.Frames);
        Assert.Equal(expected.Stats, actual.Stats);
    }

    private static (List<string> Frames, List<FrameStats> Stats) Play(Func<int, int, bool> resting)
    {
        var f = new DrawingFixture();
        var rng = new Random(5);
        var sprites = new List<SpriteRenderer>();
        for (var i = 0; i < 400; i++)
        {
            var s = f.AddSprite($"s{i}", new Vector3((float)rng.NextDouble() * 8 - 4, -i * 0.37f, 0), i % 3 == 0 ? f.Tall : f.Square, order: i % 4);
            var scale = 0.3f + (float)rng.NextDouble() * 2;
            s.Transform.LocalScale = new Vector3(i % 5 == 0 ? -scale : scale, scale, 1);
            sprites.Add(s);
        }
        // One very tall sprite, to check the reach back from the bands below the view.
        sprites[7].Transform.LocalScale = new Vector3(1, 60, 1);
        f.Scene.Activate();
        var builder = new FrameBuilder();
        var frames = new List<string>();
        var stats = new List<FrameStats>();
        for (var frame = 0; frame < 200; frame++)
        {
            foreach (var (s, i) in sprites.Select((s, i) => (s, i))) s.Resting = resting(i, frame);
            f.CameraObject.Transform.LocalPosition = new Vector3(0, 8f - frame * 0.83f, -10);
            builder.Draw(f.Scene, f.Recorder);
            frames.Add(string.Join(" ", f.Recorder.Commands.Select(c => $"{c.Owner}@{c.Position.X:R},{c.Position.Y:R}")));
            stats.Add(builder.LastFrame);
        }
        return (frames, stats);
    }

    [Fact]
    public void A_resting_sprite_is_looked_for_where_it_came_to_rest_until_it_stirs()
    {
        var f = new DrawingFixture();
        var sprite = f.AddSprite("Fish", new Vector3(0, 40, 0));
        f.Scene.Activate();
        sprite.Resting = true;
        Assert.Empty(f.Draw().OfOwner("Fish"));

        // Moved into view without stirring: still filed far above, so not drawn.
        sprite.Transform.LocalPosition = Vector3.Zero;
        Assert.Empty(f.Draw().OfOwner("Fish"));

        sprite.Resting = false;
        Assert.Single(f.Draw().OfOwner("Fish"));
        // Resting where it is now, it is found there.
        sprite.Resting = true;
        Assert.Single(f.Draw().OfOwner("Fish"));
    }
}
