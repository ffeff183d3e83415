using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Fathom.Desktop.Rendering;

/// <summary>
/// A strip of a picture shrunk by halving it again and again, each halving a 2x2 average: what is left is one
/// column of the strip's colours, row bands averaged across its whole width. Stretched over a letterbox bar it
/// reads as the scene's sky and water carried on, where the strip's own edge column would streak any decor
/// touching it.
/// </summary>
public sealed class StripAverage : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly List<RenderTarget2D> _steps = [];
    private (int Width, int Height, int MinRows) _fitFor;

    public StripAverage(GraphicsDevice device) => _device = device;

    /// <summary>
    /// The sizes of the halvings of a strip: the width halves to one column; the height halves while it stays at
    /// least <paramref name="minRows"/> (at least one).
    /// </summary>
    public static IReadOnlyList<Point> Halvings(int width, int height, int minRows)
    {
        var sizes = new List<Point>();
        var (w, h) = (width, height);
        while (w > 1 || h / 2 >= Math.Max(1, minRows))
        {
            w = Math.Max(1, w / 2);
            if (h / 2 >= Math.Max(1, minRows)) h /= 2;
            sizes.Add(new Point(w, h));
        }
        return sizes;
    }

    /// <summary>Draws the halvings of <paramref name="strip"/> of the source; the last one answers (or the strip's texture when none is needed).</summary>
    public (Texture2D Texture, Rectangle Source) Reduce(SpriteBatch batch, Texture2D source, Rectangle strip, int minRows)
    {
        // The halvings change only with the window's size; worked out again (and their targets made) only then.
        if (_fitFor != (strip.Width, strip.Height, minRows) || _steps.Count == 0)
        {
            Fit(Halvings(strip.Width, strip.Height, minRows));
            _fitFor = (strip.Width, strip.Height, minRows);
        }
        Texture2D from = source;
        var area = strip;
        for (var i = 0; i < _steps.Count; i++)
        {
            var to = _steps[i];
            _device.SetRenderTarget(to);
            // Each target pixel's centre falls on the corner of four source pixels: linear filtering averages them.
            batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
            batch.Draw(from, new Rectangle(0, 0, to.Width, to.Height), area, Color.White);
            batch.End();
            from = to;
            area = new Rectangle(0, 0, to.Width, to.Height);
        }
        _device.SetRenderTarget(null);
        return (from, area);
    }

    private void Fit(IReadOnlyList<Point> sizes)
    {
        var same = _steps.Count == sizes.Count;
        for (var i = 0; same && i < sizes.Count; i++) same = _steps[i].Width == sizes[i].X && _steps[i].Height == sizes[i].Y;
        if (same) return;
        Dispose();
        foreach (var s in sizes)
            _steps.Add(new RenderTarget2D(_device, s.X, s.Y, false, SurfaceFormat.Color, DepthFormat.None));
    }

    public void Dispose()
    {
        foreach (var t in _steps) t.Dispose();
        _steps.Clear();
    }
}
