using Fathom.Desktop.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// The fixed 1080x1920 picture every scene draws into, and its letterboxed copy in the window. Screenshots read
/// this target, never the back buffer (which the offscreen driver leaves partly white).
/// </summary>
public sealed class ReferenceFrame : IDisposable
{
    public const int Width = 1080;
    public const int Height = 1920;

    private readonly GraphicsDevice _device;

    public ReferenceFrame(GraphicsDevice device)
    {
        _device = device;
        Target = new RenderTarget2D(device, Width, Height, false, SurfaceFormat.Color, DepthFormat.None);
    }

    public RenderTarget2D Target { get; }

    /// <summary>The letterbox for the back buffer's current size (the window resizes it by itself).</summary>
    public Letterbox Letterbox
    {
        get
        {
            var pp = _device.PresentationParameters;
            return Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight, Width, Height);
        }
    }

    public void Begin()
    {
        _device.SetRenderTarget(Target);
        _device.Clear(Color.Black);
    }

    public void End() => _device.SetRenderTarget(null);

    /// <summary>
    /// Draws the finished target into the back buffer, centred; the bars beside it continue the scene (its edge
    /// rows and columns stretched outward), so the sky and water reach the window's edges.
    /// </summary>
    public void Present(SpriteBatch batch)
    {
        var pp = _device.PresentationParameters;
        var d = Letterbox.Destination;
        _device.Clear(Color.Black);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var (bar, edge) in LetterboxBars.Of(d, pp.BackBufferWidth, pp.BackBufferHeight, Width, Height))
            batch.Draw(Target, bar, edge, Color.White);
        batch.End();
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(Target, d, Color.White);
        batch.End();
    }

    public void Dispose() => Target.Dispose();
}
