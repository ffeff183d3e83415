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
    private int _count;
    private const float RestingSlack = 0.01f;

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
        drawables.SettleResting();
        var world = drawables.World;
        if (_items.Length < world.Count)
        {
            var size = Math.Max(world.Count, _items.Length * 2);
            _items = new Renderer[size];
            _keys = new long[size];
        }
        _count = 0;
        if (!Culling)
        {
            // Only enabled renderers on active objects are registered.
            for (var i = 0; i < world.Count; i++) Consider(world[i], view);
        }
        else
        {
            var moving = drawables.Moving;
            for (var i = 0; i < moving.Count; i++) Consider(moving[i], view);
            // A little beyond the view, so that rounding at a band's edge cannot hide what the view test would pass.
            var reach = view.HalfExtent.Y + RestingSlack;
            drawables.ForEachRestingNear(view.Center.Y - reach, view.Center.Y + reach, (this, view), static (r, s) => s.Item1.Consider(r, s.view));
        }
        var n = _count;
        Array.Sort(_keys, _items, 0, n);
        for (var i = 0; i < n; i++)
        {
            _items[i].Emit(renderer, view);
            _items[i] = null!;
        }
        return (n, world.Count - n);
    }

    private void Consider(Renderer r, in WorldView view)
    {
        if (!r.Prepare(view, Culling)) return;
        _keys[_count] = DrawOrder.Key(r.SortingOrder, r.Sequence);
        _items[_count++] = r;
    }
}
