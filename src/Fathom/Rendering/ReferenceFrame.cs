using Fathom.Desktop.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// The fixed 1080x1920 picture every scene draws, and its letterboxed copy in the window. A frame for the window
/// is drawn at the size it is shown (never above the reference size), scaled by <see cref="Begin"/>'s answer,
/// so no pixel is filled that the window would throw away; a screenshot frame is drawn into the full-size
/// <see cref="Target"/>, which screenshots read, never the back buffer (which the offscreen driver leaves partly white).
/// </summary>
public sealed class ReferenceFrame : IDisposable
{
    public const int Width = 1080;
    public const int Height = 1920;

    private readonly GraphicsDevice _device;
    private RenderTarget2D? _window;
    private RenderTarget2D? _drawn;
    private RenderTarget2D? _target;
    private readonly StripAverage _leftBar;
    private readonly StripAverage _rightBar;

    public ReferenceFrame(GraphicsDevice device)
    {
        _device = device;
        _leftBar = new StripAverage(device);
        _rightBar = new StripAverage(device);
    }

    /// <summary>The full-size picture; made on first use, since a window smaller than it never needs it (8 MB).</summary>
    public RenderTarget2D Target => _target ??= new RenderTarget2D(_device, Width, Height, false, SurfaceFormat.Color, DepthFormat.None);

    /// <summary>The letterbox for the back buffer's current size (the window resizes it by itself).</summary>
    public Letterbox Letterbox
    {
        get
        {
            var pp = _device.PresentationParameters;
            return Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight, Width, Height);
        }
    }

    /// <summary>Binds and clears the target of this frame; answers the scale from reference pixels to its pixels.</summary>
    public float Begin(bool fullSize)
    {
        var size = fullSize ? new Point(Width, Height) : WindowDrawSize(Letterbox.Destination);
        if (size == new Point(Width, Height))
            _drawn = Target;
        else
        {
            if (_window is null || _window.Width != size.X || _window.Height != size.Y)
            {
                _window?.Dispose();
                _window = new RenderTarget2D(_device, size.X, size.Y, false, SurfaceFormat.Color, DepthFormat.None);
            }
            _drawn = _window;
        }
        _device.SetRenderTarget(_drawn);
        _device.Clear(Color.Black);
        return _drawn.Width / (float)Width;
    }

    /// <summary>The shown size, capped at the reference size (a larger window is scaled up from the full picture).</summary>
    public static Point WindowDrawSize(Rectangle destination) =>
        destination.Width >= Width || destination.Height >= Height ? new Point(Width, Height) : new Point(destination.Width, destination.Height);

    public void End() => _device.SetRenderTarget(null);

    /// <summary>
    /// Draws the finished target into the back buffer, centred; the bars beside it continue the scene: above and
    /// below, its edge rows stretched outward; at the sides, a strip along its edge averaged into soft bands, so
    /// decor touching the edge does not streak across the bar.
    /// </summary>
    public void Present(SpriteBatch batch)
    {
        var pp = _device.PresentationParameters;
        var d = Letterbox.Destination;
        // The frame as drawn: the full target, or the window-sized one.
        var source = _drawn ?? Target;
        var bars = 0;
        foreach (var (bar, edge) in LetterboxBars.Of(d, pp.BackBufferWidth, pp.BackBufferHeight, source.Width, source.Height))
        {
            var side = LetterboxBars.IsSide(edge);
            var (texture, from) = side
                ? (edge.X == 0 ? _leftBar : _rightBar).Reduce(batch, source, LetterboxBars.SideStrip(edge, source.Width), source.Height / SideBands)
                : (source, edge);
            _barDraws[bars++] = (texture, bar, from, side);
        }
        _device.Clear(Color.Black);
        for (var i = 0; i < bars; i++)
        {
            var (texture, bar, from, smooth) = _barDraws[i];
            batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, smooth ? SamplerState.LinearClamp : SamplerState.PointClamp,
                DepthStencilState.None, RasterizerState.CullNone);
            batch.Draw(texture, bar, from, Color.White);
            batch.End();
        }
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(source, d, Color.White);
        batch.End();
    }

    /// <summary>How many bands of colour the side bars are averaged into over the picture's height.</summary>
    private const int SideBands = 32;

    private readonly (Texture2D Texture, Rectangle Bar, Rectangle Source, bool Smooth)[] _barDraws = new (Texture2D, Rectangle, Rectangle, bool)[4];

    public void Dispose()
    {
        _window?.Dispose();
        _leftBar.Dispose();
        _rightBar.Dispose();
        _target?.Dispose();
    }
}
