using Fathom.Desktop.Text;
using Fathom.Engine.Drawing;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Fathom.Engine.Drawing.Images;
using Fathom.Engine.Drawing.Typography;
using NVector2 = System.Numerics.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// Draws the engine's frame description with MonoGame into whatever render target is bound (the host's
/// frame, at the reference size or scaled by <see cref="Scale"/>). One sprite batch per pass, deferred, so commands keep painter's order and only a
/// change of texture (atlas, glyph atlas, the white pixel for fills and lines) starts a new GPU draw. Textures are
/// premultiplied and tints are premultiplied to match, under <see cref="BlendState.AlphaBlend"/> and
/// <see cref="SamplerState.LinearClamp"/>.
/// </summary>
public sealed class MonoGameRenderer : IRenderer, IDisposable
{
    private static readonly object TextTexture = new();

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly Texture2D _white;
    private readonly TextRunPainter _text;
    private readonly TextComposites _composites;
    private readonly (AtlasRegion Source, Rect Box)[] _pieces = new (AtlasRegion, Rect)[9];
    private bool _inFrame;
    private float _scale = 1;
    private Matrix _transform = Matrix.Identity;
    private RenderPass? _pass;
    private object? _lastTexture;
    private int _sprites, _nineSlices, _rects, _lines, _texts, _glyphRuns, _passes, _switches;

    public MonoGameRenderer(GraphicsDevice device, Fonts fonts, TextureRegistry textures)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        ArgumentNullException.ThrowIfNull(fonts);
        Textures = new TextureCache(device, textures);
        _batch = new SpriteBatch(device);
        _white = ProceduralTextures.Pixel(device);
        _text = new TextRunPainter(fonts);
        _composites = new TextComposites(device, _text);
    }

    public TextureCache Textures { get; }

    /// <summary>From reference pixels (what commands are in) to the bound target's pixels: below 1 for a smaller window.</summary>
    public float Scale
    {
        get => _scale;
        set
        {
            if (!(value > 0 && value <= 4)) throw new ArgumentOutOfRangeException(nameof(value), value, "the scale must be above 0 and at most 4");
            _scale = value;
            _transform = Matrix.CreateScale(value, value, 1);
        }
    }

    /// <summary>
    /// The last frame drew see-through outlined text the plain way, for want of its picture; drawing the frame
    /// again (the pictures are made when it begins) shows it right.
    /// </summary>
    public bool WantsRedraw => !_inFrame && _composites.HasWanted;

    /// <summary>Counts for the last finished frame.</summary>
    public RendererStats LastFrame { get; private set; }

    public void BeginFrame(in FrameInfo frame)
    {
        if (_inFrame) throw new InvalidOperationException("BeginFrame called twice without EndFrame");
        _inFrame = true;
        _sprites = _nineSlices = _rects = _lines = _texts = _glyphRuns = _passes = _switches = 0;
        _composites.Prepare(_batch);
        _device.Clear(PremultipliedColor.Opaque(frame.Background));
    }

    public void BeginPass(RenderPass pass)
    {
        if (!_inFrame) throw new InvalidOperationException($"BeginPass({pass}) outside a frame");
        if (_pass != null) throw new InvalidOperationException($"BeginPass({pass}) while {_pass} is open");
        _pass = pass;
        _passes++;
        _lastTexture = null;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone, transformMatrix: _transform);
    }

    public void DrawSprite(in SpriteDraw draw)
    {
        RequirePass("a sprite");
        _sprites++;
        if (SpriteQuad.From(draw.Position, draw.Origin, draw.Scale, draw.Rotation, draw.Source) is { } quad)
            Draw(Textures.Get(draw.Texture), quad, PremultipliedColor.From(draw.Color));
    }

    public void DrawNineSlice(in NineSliceDraw draw)
    {
        RequirePass("a nine-slice");
        _nineSlices++;
        var box = SpriteQuad.SnapBox(draw);
        var texture = Textures.Get(box.Texture);
        var color = PremultipliedColor.From(box.Color);
        var n = NineSlice.Pieces(box, _pieces);
        for (var i = 0; i < n; i++)
            if (SpriteQuad.Piece(box, _pieces[i].Source, _pieces[i].Box) is { } quad)
                Draw(texture, quad, color);
    }

    public void FillRect(in RectDraw draw)
    {
        RequirePass("a rectangle");
        _rects++;
        if (!(draw.Size.X > 0 && draw.Size.Y > 0)) return;
        // The 1x1 white texture: its origin is the box's origin as a fraction of the box.
        var origin = new XnaVector2(draw.Origin.X / draw.Size.X, draw.Origin.Y / draw.Size.Y);
        var position = draw.Rotation == 0 ? SpriteQuad.Snap(draw.Position - draw.Origin) + draw.Origin : draw.Position;
        Use(_white);
        _batch.Draw(_white, Xna(position), null, PremultipliedColor.From(draw.Color), draw.Rotation, origin, Xna(draw.Size), SpriteEffects.None, 0);
    }

    public void DrawLine(in LineDraw draw)
    {
        RequirePass("a line");
        _lines++;
        if (!(draw.Width > 0)) return;
        var along = draw.To - draw.From;
        var length = along.Length();
        // Square ends: the quad reaches half the width past each point.
        var direction = length > 1e-4f ? along / length : NVector2.UnitX;
        var start = draw.From - direction * (draw.Width / 2);
        var angle = MathF.Atan2(direction.Y, direction.X);
        Use(_white);
        _batch.Draw(_white, Xna(start), null, PremultipliedColor.From(draw.Color), angle, new XnaVector2(0, 0.5f),
            new XnaVector2(length + draw.Width, draw.Width), SpriteEffects.None, 0);
    }

    public void DrawText(in TextDraw draw)
    {
        RequirePass("a text");
        _texts++;
        if (TextComposites.Applies(draw))
        {
            Use(_composites);
            if (_composites.TryDraw(_batch, draw)) return;
        }
        Use(TextTexture);
        _glyphRuns += _text.Draw(_batch, draw);
    }

    public void EndPass()
    {
        if (_pass == null) throw new InvalidOperationException("EndPass without BeginPass");
        _pass = null;
        _batch.End();
    }

    public void EndFrame()
    {
        if (!_inFrame || _pass != null) throw new InvalidOperationException("EndFrame outside a frame or with a pass open");
        _inFrame = false;
        LastFrame = new RendererStats(_sprites, _nineSlices, _rects, _lines, _texts, _glyphRuns, _passes, _switches);
    }

    public void Dispose()
    {
        Textures.Dispose();
        _composites.Dispose();
        _white.Dispose();
        _batch.Dispose();
    }

    private void Draw(Texture2D texture, in SpriteQuad q, XnaColor color)
    {
        Use(texture);
        _batch.Draw(texture, q.Position, q.Source, color, q.Rotation, q.Origin, q.Scale, q.Effects, 0);
    }

    private void Use(object texture)
    {
        if (ReferenceEquals(texture, _lastTexture)) return;
        if (_lastTexture != null) _switches++;
        _lastTexture = texture;
    }

    private void RequirePass(string what)
    {
        if (_pass == null) throw new InvalidOperationException($"{what} drawn outside a pass");
    }

    private static XnaVector2 Xna(NVector2 v) => new(v.X, v.Y);
}
