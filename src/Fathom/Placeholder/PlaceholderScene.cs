/*
 * Animates an underwater scene from a clock and a little stored state. Load must run first: it
 * builds the textures and the chime and scatters the bubbles and sparks. Update then records the
 * time, handles the mute key and presses, and moves the bubbles; Draw reads that state and paints
 * the layers from back to front. Apart from the bubbles and the touch ripple, motion is computed
 * directly from the total time, so it needs no stored positions. Coordinates are laid out for a
 * frame of 1080 by 1920.
 */
using System.Globalization;
using Fathom.Desktop.Audio;
using Fathom.Desktop.Hosting;
using Fathom.Desktop.Input;
using Fathom.Desktop.Rendering;
using Fathom.Desktop.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Fathom.Desktop.Placeholder;

/// <summary>
/// Stands in for the game until the engine's scene is plugged in: water with drifting light rays and bubbles,
/// the title, and a frame counter, so the window, fonts, letterbox, screenshot and audio paths are all exercised.
/// </summary>
public sealed class PlaceholderScene : IHostScene
{
    private const int BubbleCount = 22;
    private const int SparkCount = 26;

    private readonly Vector4[] _bubbles = new Vector4[BubbleCount]; // x, y, size, speed
    private readonly Vector4[] _sparks = new Vector4[SparkCount]; // x, y, size, phase
    /// <summary>
    /// A ring of the last 30 real frame times, indexed by frame number; FramesPerSecond averages
    /// it.
    /// </summary>
    private readonly double[] _recentDeltas = new double[30];
    private PlaceholderArt? _art;
    private IAudioOutput? _audio;
    private PcmClip? _chime;
    private double _time;
    private long _frame;
    private Vector2? _touch;
    private double _touchAge;

    public void Load(HostServices services)
    {
        _art = new PlaceholderArt(services.Graphics);
        _audio = services.Audio;
        _chime = PlaceholderChime.Create();
        // With no seed given, the fixed default repeats the same layout on each run. The values
        // come from one sequence, so an extra draw in these loops shifts the values after it.
        var random = new Random(services.Options.Seed ?? 7);
        for (var i = 0; i < BubbleCount; i++)
        {
            _bubbles[i] = new Vector4(
                random.NextSingle() * 1080, 260 + random.NextSingle() * 1700,
                10 + random.NextSingle() * 26, 35 + random.NextSingle() * 60);
        }
        for (var i = 0; i < SparkCount; i++)
        {
            _sparks[i] = new Vector4(
                random.NextSingle() * 1080, 1180 + random.NextSingle() * 700,
                10 + random.NextSingle() * 18, random.NextSingle() * MathF.Tau);
        }
    }

    public void Update(FrameTime time, InputSnapshot input)
    {
        _time = time.TotalSeconds;
        _frame = time.Frame;
        _recentDeltas[time.Frame % _recentDeltas.Length] = time.RealDeltaSeconds;

        if (time.Frame == 1)
            _audio!.Play(_chime!, 0.6f);
        // Reacts to the key going down, so holding M does not flip the sound on successive frames.
        if (input.Keyboard.WentDown(Keys.M))
            _audio!.Muted = !_audio.Muted;
        if (input.Pointer.Pressed)
        {
            _touch = input.Pointer.Position;
            // A new press restarts the ripple, even while the previous one is still showing.
            _touchAge = 0;
            _audio!.Play(_chime!, 0.35f, pitch: 0.5f);
        }
        _touchAge += time.DeltaSeconds;

        var dt = (float)time.DeltaSeconds;
        for (var i = 0; i < BubbleCount; i++)
        {
            // Taken by reference because Vector4 is a struct; a copy would leave the array
            // unchanged.
            ref var b = ref _bubbles[i];
            b.Y -= b.W * dt;
            // Past y = 226 the bubble jumps down 1750 px, to just under 1976. DrawBubbles gives it
            // zero opacity at both places, so the jump is not seen.
            if (b.Y < PlaceholderArt.Waterline + 30)
                b.Y += 1750;
        }
    }

    public void Draw(SceneCanvas canvas)
    {
        var art = _art!;
        var batch = canvas.Batch;
        var t = (float)_time;

        // The water covers everything: drawn opaque, it skips blending (the largest fill of the frame).
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp);
        batch.Draw(art.Water, new Rectangle(0, 0, canvas.Width, canvas.Height), Color.White);
        batch.End();

        // These layers must come before the sky, whose foam and sheen then cover the upper ends of
        // the rays and the line.
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        DrawRays(batch, art, t);
        DrawFish(batch, art, t);
        DrawSparks(batch, art, t);
        DrawBubbles(batch, art, t);
        DrawLine(batch, art, t);
        batch.End();

        // The sky scrolls slowly sideways; its texture is periodic, so it wraps without a seam.
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearWrap);
        // The source starts up to 1079 px into a texture 1080 px wide and so runs past its right
        // edge, which is why this batch uses the wrapping sampler. At 24 px a second one round
        // takes 45 s. BobberAt repeats this offset, and the two must change together.
        batch.Draw(art.Sky, new Rectangle(0, 0, canvas.Width, PlaceholderArt.SkyHeight),
            new Rectangle((int)(t * 24) % 1080, 0, 1080, PlaceholderArt.SkyHeight), Color.White);
        batch.End();

        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        DrawBobber(batch, art, t);
        DrawTouch(batch, art);
        DrawTitle(batch, canvas.Fonts, t);
        DrawLoading(batch, canvas.Fonts, art, t);
        DrawCounter(batch, canvas.Fonts);
        batch.End();
    }

    /// <summary>
    /// Does nothing when Load has not run.
    /// </summary>
    public void Dispose() => _art?.Dispose();

    private static void DrawRays(SpriteBatch batch, PlaceholderArt art, float t)
    {
        (float X, float Angle, float Width)[] rays = [(170, 0.32f, 300), (390, 0.18f, 220), (600, 0.05f, 340), (820, -0.12f, 240), (1000, -0.26f, 300)];
        // Pivoting on the middle of the top edge keeps the ray's upper end in place while it
        // sways.
        var origin = new Vector2(art.Ray.Width / 2f, 0);
        for (var i = 0; i < rays.Length; i++)
        {
            var (x, angle, width) = rays[i];
            // The index shifts the phase, so the rays do not sway in step.
            var sway = 0.035f * MathF.Sin(t * 0.45f + i * 1.9f);
            var alpha = 0.16f + 0.07f * MathF.Sin(t * 0.8f + i * 2.3f);
            var scale = new Vector2(width / art.Ray.Width, 1350f / art.Ray.Height);
            batch.Draw(art.Ray, new Vector2(x, 150), null, Color.White * alpha, angle + sway, origin, scale, SpriteEffects.None, 0);
        }
    }

    private static void DrawFish(SpriteBatch batch, PlaceholderArt art, float t)
    {
        (float Y, float Speed, float Scale, float Offset)[] school = [(930, 42, 0.9f, 0), (1010, 42, 0.6f, 150), (1330, -30, 1.3f, 500), (1640, 24, 1.6f, 800)];
        var shadow = new Color(0x01, 0x2E, 0x55);
        foreach (var (y, speed, scale, offset) in school)
        {
            var span = 1080 + 400;
            // The second modulo is needed because % keeps the sign of its left operand. For the
            // fish moving left at t = 20: 500 - 600 = -100, then 1380, then x = 1180. The range
            // -200 to 1280 hides the wrap, as the largest fish reaches 128 px either side of its
            // centre.
            var x = ((offset + t * speed) % span + span) % span - 200;
            var bob = 8 * MathF.Sin(t * 1.3f + offset);
            var effects = speed < 0 ? SpriteEffects.FlipHorizontally : SpriteEffects.None;
            batch.Draw(art.Fish, new Vector2(x, y + bob), null, shadow * 0.55f, 0, new Vector2(80, 40), scale, effects, 0);
        }
    }

    private void DrawSparks(SpriteBatch batch, PlaceholderArt art, float t)
    {
        var tint = new Color(0xB2, 0xEB, 0xF2);
        foreach (var s in _sparks)
        {
            // Ranges from 0 to 0.7 and drives both the opacity and, more weakly, the size.
            var pulse = 0.35f + 0.35f * MathF.Sin(t * 1.7f + s.W);
            var drift = 10 * MathF.Sin(t * 0.6f + s.W);
            var size = s.Z * (0.9f + 0.2f * pulse);
            batch.Draw(art.Glow, new Rectangle((int)(s.X + drift - size), (int)(s.Y - size), (int)(size * 2), (int)(size * 2)), tint * pulse);
        }
    }

    private void DrawBubbles(SpriteBatch batch, PlaceholderArt art, float t)
    {
        for (var i = 0; i < BubbleCount; i++)
        {
            var b = _bubbles[i];
            // Sideways motion is added when drawing, so the stored x does not drift.
            var wobble = 9 * MathF.Sin(t * 2.1f + i * 1.7f);
            // Fade in from the deep and out just under the surface.
            var fade = Math.Clamp((b.Y - PlaceholderArt.Waterline - 30) / 120, 0, 1) * Math.Clamp((1950 - b.Y) / 200, 0, 1);
            batch.Draw(art.Bubble, new Rectangle((int)(b.X + wobble - b.Z / 2), (int)(b.Y - b.Z / 2), (int)b.Z, (int)b.Z), Color.White * (0.75f * fade));
        }
    }

    /// <summary>
    /// The point where line and bobber meet, used by both drawing methods so they stay attached.
    /// Adding the sky's scroll offset to x samples the wave that is on screen at that spot.
    /// </summary>
    private static Vector2 BobberAt(float t)
    {
        var x = 770 + 6 * MathF.Sin(t * 0.7f);
        return new Vector2(x, PlaceholderArt.WaveAt(x + (int)(t * 24) % 1080) + 3 * MathF.Sin(t * 2.4f) - 4);
    }

    private static void DrawLine(SpriteBatch batch, PlaceholderArt art, float t)
    {
        var top = BobberAt(t);
        var hook = new Vector2(770 + 22 * MathF.Sin(t * 0.9f), 1180 + 10 * MathF.Sin(t * 1.2f));
        var delta = hook - top;
        batch.Draw(art.Line, top, null, Color.White * 0.6f, MathF.Atan2(delta.Y, delta.X), new Vector2(0, art.Line.Height / 2f),
            new Vector2(delta.Length(), 3.2f / (art.Line.Height * 0.6f)), SpriteEffects.None, 0);
        // The sine of the line's lean, close enough to the angle when it is this small: 22 px over
        // about 980 gives 0.022 radians. The minus sign swings the hook's lower end the way the
        // line leans.
        var tilt = -delta.X / delta.Length();
        // The origin lies in the hole of the hook's eye, so the hook hangs and turns from there.
        batch.Draw(art.Hook, hook, null, Color.White, tilt, new Vector2(56, 6), 0.9f, SpriteEffects.None, 0);
    }

    private static void DrawBobber(SpriteBatch batch, PlaceholderArt art, float t)
    {
        // The part under the waterline is tinted by the water, so the bobber floats rather than sits on top.
        var at = BobberAt(t);
        var origin = new Vector2(36, 70);
        var top = at - origin;
        // The anchor is row 70 of the texture, so the cut falls at row 76: 76 rows drawn plain and
        // 20 tinted.
        var split = Math.Clamp((int)MathF.Round(at.Y + 6 - top.Y), 0, art.Bobber.Height);
        var underwater = Color.Lerp(Color.White, new Color(0x4F, 0xC3, 0xF7), 0.5f);
        batch.Draw(art.Bobber, top, new Rectangle(0, 0, art.Bobber.Width, split), Color.White);
        batch.Draw(art.Bobber, top + new Vector2(0, split), new Rectangle(0, split, art.Bobber.Width, art.Bobber.Height - split), underwater);
    }

    private void DrawTouch(SpriteBatch batch, PlaceholderArt art)
    {
        if (_touch is not { } at || _touchAge > 0.6)
            return;
        // Progress from 0 to 1 over 0.6 s. Halfway, the ring is 100 px wide at half opacity.
        var k = (float)(_touchAge / 0.6);
        var size = 40 + 120 * k;
        batch.Draw(art.Bubble, new Rectangle((int)(at.X - size / 2), (int)(at.Y - size / 2), (int)size, (int)size), Color.White * (1 - k));
    }

    private static void DrawTitle(SpriteBatch batch, Fonts fonts, float t)
    {
        const string title = "Fathom";
        var font = fonts.DisplayAt(210);
        var size = font.MeasureString(title);
        var at = new Vector2((1080 - size.X) / 2, 470 + 8 * MathF.Sin(t * 1.5f));
        TextPainter.DrawShadow(batch, font, title, at, PlaceholderArt.Abyss * 0.6f, new Vector2(0, 14), 10);
        TextPainter.DrawOutlined(batch, font, title, at, Color.White, PlaceholderArt.Navy, 9);
    }

    private static void DrawLoading(SpriteBatch batch, Fonts fonts, PlaceholderArt art, float t)
    {
        const string text = "Loading";
        var font = fonts.UiAt(Fonts.Button);
        var width = TextPainter.Measure(font, text);
        // Room for three dots 26 px apart, so that word and dots are centred as one group.
        var dots = 3 * 26f;
        var x = (1080 - width - dots) / 2;
        const float y = 1480;
        TextPainter.DrawShadow(batch, font, text, new Vector2(x, y), PlaceholderArt.Abyss * 0.5f, new Vector2(0, 6), 6);
        TextPainter.DrawOutlined(batch, font, text, new Vector2(x, y), Color.White, PlaceholderArt.Navy, 4);
        for (var i = 0; i < 3; i++)
        {
            // Cutting off the negative half of the sine rests a dot on the line between hops; the
            // phase step makes its neighbour follow 0.14 s later.
            var hop = MathF.Max(0, MathF.Sin(t * 5f - i * 0.7f)) * 14;
            var centre = new Vector2(x + width + 20 + i * 26, y + 44 - hop);
            batch.Draw(art.Disc, new Rectangle((int)(centre.X - 10), (int)(centre.Y - 10), 20, 20), PlaceholderArt.Navy);
            batch.Draw(art.Disc, new Rectangle((int)(centre.X - 6), (int)(centre.Y - 6), 12, 12), Color.White);
        }
    }

    private void DrawCounter(SpriteBatch batch, Fonts fonts)
    {
        var font = fonts.UiAt(Fonts.Body);
        var frames = string.Create(CultureInfo.InvariantCulture, $"frame {_frame}");
        var fps = FramesPerSecond() is { } f ? string.Create(CultureInfo.InvariantCulture, $"{f:0} fps") : "-- fps";
        if (_audio is { Muted: true })
            fps = "muted  " + fps;
        const float y = 1920 - 48 - 52;
        var colour = Color.White * 0.9f;
        TextPainter.DrawOutlined(batch, font, frames, new Vector2(48, y), colour, PlaceholderArt.Navy, 3, tabular: true);
        // Must measure with the same tabular setting as the drawing call, or the right edge would
        // be off.
        var width = TextPainter.Measure(font, fps, tabular: true);
        TextPainter.DrawOutlined(batch, font, fps, new Vector2(1080 - 48 - width, y), colour, PlaceholderArt.Navy, 3, tabular: true);
    }

    private double? FramesPerSecond()
    {
        // Before frame 30 some slots still hold their initial zeros, which would make the rate
        // look too high.
        if (_frame < _recentDeltas.Length)
            return null;
        var total = _recentDeltas.Sum();
        // Frames divided by elapsed time: 30 frames in 0.5 s give 60. A zero total returns null
        // rather than dividing by it.
        return total > 0 ? _recentDeltas.Length / total : null;
    }
}
