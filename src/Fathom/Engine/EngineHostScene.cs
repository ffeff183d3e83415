using System.Diagnostics;
using System.Globalization;
using Fathom.Desktop.Hosting;
using Fathom.Desktop.Rendering;
using Fathom.Engine.Drawing;
using Fathom.Engine.Core;
using HostInput = Fathom.Desktop.Input.InputSnapshot;

namespace Fathom.Desktop.Engine;

/// <summary>
/// Runs an engine <see cref="Fathom.Engine.Core.Scene"/> inside the desktop host. The factory builds the scene once the
/// device, fonts and audio exist and receives the host's services (options, audio output, quit). Each frame the
/// host's input is translated and the scene stepped by the frame's game time; drawing goes through
/// <see cref="FrameBuilder"/> (culling on, real font metrics) into <see cref="MonoGameRenderer"/>, cleared with the
/// main camera's background colour.
/// </summary>
/// <param name="splash">Builds the picture to show while <paramref name="factory"/> runs; see <see cref="IHostScene.Splash"/>.</param>
/// <param name="owned">Disposed with this scene, whether or not it was ever loaded (what the factory was to build from).</param>
public sealed class EngineHostScene(
    Func<HostServices, EngineSceneSetup> factory, TextWriter? log = null, Func<HostServices, EngineSceneSetup>? splash = null, IDisposable? owned = null) : IHostScene
{
    private readonly Func<HostServices, EngineSceneSetup> _factory = factory ?? throw new ArgumentNullException(nameof(factory));
    private readonly List<double> _drawMs = new(4096);
    private EngineSceneRunner? _runner;
    private MonoGameRenderer? _renderer;
    private FrameBuilder? _frames;
    private bool _debug;
    private bool _disposed;

    public HostServices? Services { get; private set; }

    public IHostScene? Splash => splash is null ? null : new EngineHostScene(splash, TextWriter.Null);

    public EngineSceneRunner Runner => _runner ?? throw NotLoaded();

    public Scene Scene => Runner.Scene;

    /// <summary>Walks the scene into commands; its culling and inline sprites can be changed.</summary>
    public FrameBuilder Frames => _frames ?? throw NotLoaded();

    public MonoGameRenderer Renderer => _renderer ?? throw NotLoaded();

    public void Load(HostServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        Services = services;
        _debug = services.Options.Debug;
        var setup = _factory(services) ?? throw new InvalidOperationException("the scene factory returned no setup");
        _runner = new EngineSceneRunner(setup, followFocus: !services.Options.Headless);
        _frames = new FrameBuilder(new FontStashTextMeasurer(services.Fonts), setup.InlineSprites);
        _renderer = new MonoGameRenderer(services.Graphics, services.Fonts, setup.Textures);
    }

    public void Update(FrameTime time, HostInput input) => Runner.Step(time.DeltaSeconds, input);

    public void Draw(SceneCanvas canvas)
    {
        var started = Stopwatch.GetTimestamp();
        Renderer.Scale = canvas.Scale;
        Frames.Draw(Scene, Renderer);
        // New see-through outlined text appeared: its picture is made as the frame begins again.
        if (Renderer.WantsRedraw)
            Frames.Draw(Scene, Renderer);
        if (_debug)
            _drawMs.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_debug && _frames != null && _renderer != null)
            (log ?? Console.Error).WriteLine(DebugSummary());
        _runner?.Dispose();
        _renderer?.Dispose();
        owned?.Dispose();
    }

    private string DebugSummary()
    {
        var world = _frames!.LastFrame;
        var summary = string.Create(CultureInfo.InvariantCulture,
            $"Fathom: last frame: {world.WorldRenderers} world renderers ({world.WorldDrawn} drawn, {world.WorldSkipped} culled), " +
            $"{world.Canvases} canvases; {_renderer!.LastFrame}");
        if (_drawMs.Count == 0)
            return summary;
        // The first frames rasterise glyphs; the steady cost leaves them out.
        var steady = (_drawMs.Count > 20 ? _drawMs.Skip(10) : _drawMs).Order().ToArray();
        return summary + string.Create(CultureInfo.InvariantCulture,
            $"; scene draw (build + submit) median {steady[steady.Length / 2]:0.00} ms, p95 {steady[Math.Min(steady.Length - 1, (int)(steady.Length * 0.95))]:0.00} ms over {_drawMs.Count} frames");
    }

    private static InvalidOperationException NotLoaded() => new("the engine scene is not loaded yet");
}
