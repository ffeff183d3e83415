namespace Fathom.Engine.Drawing;

/// <summary>
/// Something drawn in the world pass. The pass draws lower <see cref="SortingOrder"/> first and, within
/// one order, earlier components (scene order) first. Disabled or inactive renderers draw nothing.
/// </summary>
public abstract class Renderer : Component
{
    internal int Sequence;
    internal int Slot = -1;
    internal int MovingSlot = -1;
    private bool _resting;

    public int SortingOrder { get; set; }

    /// <summary>
    /// A resting renderer is filed by the heights it covered when it came to rest, so a culled frame looks
    /// only at the ones filed near the view; whatever moves it, or changes what it draws, clears this first.
    /// </summary>
    public bool Resting
    {
        get => _resting;
        set
        {
            if (_resting == value) return;
            _resting = value;
            if (SceneObject?.Scene?.FindSystem<SceneDrawables>() is { } drawables) drawables.OnRestingChanged(this);
        }
    }

    protected internal override void Awake()
    {
        Sequence = DrawOrder.Next();
        Slot = -1;
        MovingSlot = -1;
    }

    protected internal override void OnEnable()
    {
        if (SceneObject.Scene is { } scene) SceneDrawables.Of(scene).Add(this);
    }

    protected internal override void OnDisable()
    {
        if (SceneObject.Scene is { } scene) SceneDrawables.Of(scene).Remove(this);
    }

    /// <summary>The lowest and highest world heights it can draw at where it stands now; false when it cannot tell.</summary>
    internal virtual bool TryVerticalReach(out float low, out float high)
    {
        low = high = 0f;
        return false;
    }

    /// <summary>Works out where it is this frame; false when there is nothing to draw or, with culling, the camera cannot see it.</summary>
    internal abstract bool Prepare(in WorldView view, bool cull);

    /// <summary>Emits the commands worked out by the last <see cref="Prepare"/>.</summary>
    internal abstract void Emit(IRenderer renderer, in WorldView view);
}
