using Fathom.Engine.UI;

namespace Fathom.Engine.Drawing;

/// <summary>
/// Walks a scene after its frame and describes it to a renderer: the world pass (what the main camera sees,
/// lower sorting order first, then scene order), then the UI pass (canvases by sort order, each in hierarchy
/// order). With <see cref="Culling"/>, world renderers the camera cannot see send no commands.
/// </summary>
public sealed class FrameBuilder
{
    private readonly UiDrawPass _ui = new();
    private long[] _keys = new long[64];
    private Renderer[] _items = new Renderer[64];

    public FrameBuilder(ITextMeasurer? measurer = null, InlineSpriteSheet? inlineSprites = null)
    {
        Measurer = measurer ?? FallbackTextMeasurer.Instance;
        InlineSprites = inlineSprites;
    }

    public ITextMeasurer Measurer { get; set; }

    /// <summary>The sheet for &lt;sprite=N&gt; in texts that have none of their own.</summary>
    public InlineSpriteSheet? InlineSprites { get; set; }

    public bool Culling { get; set; } = true;

    public FrameStats LastFrame { get; private set; }

    public void Draw(Scene scene, IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(renderer);
        var drawables = SceneDrawables.Of(scene);
        var camera = drawables.MainCamera();
        renderer.BeginFrame(new FrameInfo(camera?.BackgroundColor ?? Color.Black, ReferenceScreen.Size));
        renderer.BeginPass(RenderPass.World);
        var (drawn, skipped) = camera != null ? DrawWorld(drawables, camera, renderer) : (0, 0);
        renderer.EndPass();
        renderer.BeginPass(RenderPass.UI);
        _ui.Draw(drawables, renderer, Measurer, InlineSprites);
        renderer.EndPass();
        renderer.EndFrame();
        LastFrame = new FrameStats(drawables.World.Count, drawn, skipped, drawables.Canvases.Count);
    }

    private (int Drawn, int Skipped) DrawWorld(SceneDrawables drawables, Camera camera, IRenderer renderer)
    {
        var view = camera.View(Measurer, InlineSprites);
        var world = drawables.World;
        if (_items.Length < world.Count)
        {
            var size = Math.Max(world.Count, _items.Length * 2);
            _items = new Renderer[size];
            _keys = new long[size];
        }
        var n = 0;
        for (var i = 0; i < world.Count; i++)
        {
            // Only enabled renderers on active objects are registered.
            var r = world[i];
            if (!r.Prepare(view, Culling)) continue;
            _keys[n] = DrawOrder.Key(r.SortingOrder, r.Sequence);
            _items[n++] = r;
        }
        Array.Sort(_keys, _items, 0, n);
        for (var i = 0; i < n; i++)
        {
            _items[i].Emit(renderer, view);
            _items[i] = null!;
        }
        return (n, world.Count - n);
    }
}
