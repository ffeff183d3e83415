using Fathom.Engine.Drawing;
using Microsoft.Xna.Framework.Graphics;
using Fathom.Engine.Drawing.Images;
using Fathom.Engine.Drawing.Typography;
using EngineColor = Fathom.Engine.Mathematics.Color;
using NVector2 = System.Numerics.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// See-through text with an outline or a shadow (fading pop-ups, disabled buttons). Drawn copy by copy, the
/// outline and shadow would show through the fill; instead each such run is drawn once, opaque, into an
/// offscreen texture, and that picture is then drawn at the run's opacity. Pictures are made between frames
/// for the runs the previous frame asked for, so a new run is drawn the plain way for its first frame.
/// </summary>
internal sealed class TextComposites : IDisposable
{
    public const int AtlasWidth = 2048;
    public const int AtlasHeight = 1024;

    private readonly GraphicsDevice _device;
    private readonly TextRunPainter _painter;
    private readonly Dictionary<Key, XnaRectangle> _placed = new();
    private readonly HashSet<Key> _usedThisFrame = new();
    private readonly HashSet<Key> _wanted = new();
    private RenderTarget2D? _atlas;

    public TextComposites(GraphicsDevice device, TextRunPainter painter)
    {
        _device = device;
        _painter = painter;
    }

    /// <summary>Runs were drawn the plain way for want of a picture; the next <see cref="Prepare"/> makes them.</summary>
    public bool HasWanted => _wanted.Count > 0;

    private readonly record struct Key(
        string Text, TextFont Font, float Size, bool Tabular, TextEffects Effects, uint Fill, uint Outline, float OutlineWidth,
        uint Shadow, NVector2 ShadowOffset, float Width, float Height)
    {
        public int Pad => (int)MathF.Ceiling(OutlineWidth + TextRunPainter.BlurFor(Size) + MathF.Max(MathF.Abs(ShadowOffset.X), MathF.Abs(ShadowOffset.Y))) + 2;

        public TextDraw At(NVector2 topLeft) => new(Text, Font, Size, topLeft, NVector2.One, 0, Straight(Fill), Effects,
            Straight(Outline), OutlineWidth, Straight(Shadow), ShadowOffset, Tabular, Width, Height, "");
    }

    /// <summary>True for runs that need the picture treatment: partly transparent, with an outline or a shadow.</summary>
    public static bool Applies(in TextDraw run) =>
        run.Color.A is > 0.004f and < 0.995f
        && (((run.Effects & TextEffects.Outline) != 0 && run.OutlineWidth > 0) || (run.Effects & TextEffects.Shadow) != 0);

    /// <summary>Draws the run from its picture; false when there is none yet (it will be made before the next frame).</summary>
    public bool TryDraw(SpriteBatch batch, in TextDraw run)
    {
        var key = KeyOf(run);
        _usedThisFrame.Add(key);
        if (_atlas == null || !_placed.TryGetValue(key, out var region))
        {
            _wanted.Add(key);
            return false;
        }
        var a = Math.Clamp(run.Color.A, 0f, 1f);
        var quad = SpriteQuad.From(run.Position, new NVector2(key.Pad), run.Scale, run.Rotation,
            new AtlasRegion(region.X, region.Y, region.Width, region.Height));
        if (quad is { } q)
            batch.Draw(_atlas, q.Position, q.Source, new XnaColor(a, a, a, a), q.Rotation, q.Origin, q.Scale, q.Effects, 0);
        return true;
    }

    /// <summary>
    /// Between frames, before the frame is cleared: when last frame asked for new pictures, redraws the set it used.
    /// Switches render targets and back, so whatever was drawn into the bound target is lost (the frame clears it next).
    /// </summary>
    public void Prepare(SpriteBatch batch)
    {
        if (_wanted.Count == 0)
        {
            _usedThisFrame.Clear();
            return;
        }
        var used = _usedThisFrame.ToArray();
        _usedThisFrame.Clear();
        _wanted.Clear();
        _placed.Clear();
        Pack(used);
        if (_placed.Count == 0) return;

        _atlas ??= new RenderTarget2D(_device, AtlasWidth, AtlasHeight, false, SurfaceFormat.Color, DepthFormat.None, 0,
            RenderTargetUsage.PreserveContents);
        var bound = _device.GetRenderTargets();
        _device.SetRenderTarget(_atlas);
        _device.Clear(XnaColor.Transparent);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var (key, region) in _placed)
            _painter.Draw(batch, key.At(new NVector2(region.X + key.Pad, region.Y + key.Pad)));
        batch.End();
        _device.SetRenderTargets(bound);
    }

    public void Dispose() => _atlas?.Dispose();

    /// <summary>Shelf packing, tallest first; runs that do not fit keep being drawn the plain way.</summary>
    private void Pack(IEnumerable<Key> keys)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (var key in keys.OrderByDescending(k => k.Height))
        {
            var w = (int)MathF.Ceiling(key.Width) + 2 * key.Pad;
            var h = (int)MathF.Ceiling(key.Height) + 2 * key.Pad;
            if (w > AtlasWidth || h > AtlasHeight) continue;
            if (x + w > AtlasWidth)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            if (y + h > AtlasHeight) break;
            _placed[key] = new XnaRectangle(x, y, w, h);
            x += w;
            shelf = Math.Max(shelf, h);
        }
    }

    private static Key KeyOf(in TextDraw run)
    {
        // The engine fades outline and shadow with the fill; the picture is drawn opaque and faded as a whole.
        var a = run.Color.A;
        return new Key(run.Text, run.Font, run.Size, run.Tabular, run.Effects, Packed(run.Color.WithAlpha(1)),
            Packed(run.OutlineColor.WithAlpha(run.OutlineColor.A / a)), run.OutlineWidth,
            Packed(run.ShadowColor.WithAlpha(run.ShadowColor.A / a)), run.ShadowOffset, run.Width, run.Height);
    }

    private static uint Packed(EngineColor c) =>
        new XnaColor(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f)).PackedValue;

    private static EngineColor Straight(uint packed)
    {
        var c = new XnaColor(packed);
        return new EngineColor(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
    }
}
