using System.Diagnostics;
using Fathom.Bench.Common;
using Fathom.Desktop.Hosting;
using Fathom.Desktop.Rendering;
using Fathom.Desktop.Text;
using Fathom.Engine.Drawing;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Fathom.Bench.Rendering;

/// <summary>
/// The same frames drawn for real: MonoGame's renderer into an offscreen 1080x1920 target, and scaled into a
/// 540x960 one as for the default window, each frame waited for on the GPU (glFinish) so the time is the whole
/// draw, not just its submission. Opens a window on DISPLAY for the GL context; nothing is shown in it.
/// </summary>
internal sealed class MonoGameDrawRun : Microsoft.Xna.Framework.Game
{
    private readonly Func<TextureRegistry, Scene> _build;
    private readonly int _frames;
    private readonly int _rounds;

    private MonoGameDrawRun(Func<TextureRegistry, Scene> build, int frames, int rounds)
    {
        _build = build;
        _frames = frames;
        _rounds = rounds;
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 270, PreferredBackBufferHeight = 480, SynchronizeWithVerticalRetrace = false };
        IsFixedTimeStep = false;
    }

    /// <summary>Median microseconds per frame with culling on and off, and culled at the window's size; null with no display.</summary>
    public (double On, double Off, double Window)? Result { get; private set; }

    public static (double On, double Off, double Window)? Measure(Func<TextureRegistry, Scene> build, int frames, int rounds)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        using var run = new MonoGameDrawRun(build, frames, rounds);
        run.Run();
        return run.Result;
    }

    protected override void Update(GameTime gameTime)
    {
        var registry = new TextureRegistry();
        var scene = _build(registry);
        using var fonts = Fonts.Load(AssetPaths.Default);
        using var renderer = new MonoGameRenderer(GraphicsDevice, fonts, registry);
        using var target = new RenderTarget2D(GraphicsDevice, ReferenceFrame.Width, ReferenceFrame.Height, false, SurfaceFormat.Color, DepthFormat.None);
        using var window = new RenderTarget2D(GraphicsDevice, ReferenceFrame.Width / 2, ReferenceFrame.Height / 2, false, SurfaceFormat.Color, DepthFormat.None);
        var culled = new FrameBuilder { Culling = true };
        var unculled = new FrameBuilder { Culling = false };
        Time(scene, culled, renderer, target, _frames / 4);
        Time(scene, unculled, renderer, target, _frames / 4);
        var on = new List<double>();
        var off = new List<double>();
        var small = new List<double>();
        for (var r = 0; r < _rounds; r++)
        {
            on.Add(Time(scene, culled, renderer, target, _frames));
            off.Add(Time(scene, unculled, renderer, target, _frames));
            renderer.Scale = 0.5f;
            small.Add(Time(scene, culled, renderer, window, _frames));
            renderer.Scale = 1;
        }
        Result = (Spread.Median(on), Spread.Median(off), Spread.Median(small));
        Exit();
    }

    private double Time(Scene scene, FrameBuilder builder, MonoGameRenderer renderer, RenderTarget2D target, int frames)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            GraphicsDevice.SetRenderTarget(target);
            builder.Draw(scene, renderer);
            GraphicsDevice.SetRenderTarget(null);
            GpuFinish.Wait();
        }
        return watch.Elapsed.TotalMilliseconds * 1000 / frames;
    }
}
