namespace Fathom.Engine.Drawing;

/// <summary>
/// Something drawn in the world pass. The pass draws lower <see cref="SortingOrder"/> first and, within
/// one order, earlier components (scene order) first. Disabled or inactive renderers draw nothing.
/// </summary>
public abstract class Renderer : Component
{
    internal int Sequence;
    internal int Slot = -1;

    public int SortingOrder { get; set; }

    protected internal override void Awake()
    {
        Sequence = DrawOrder.Next();
        Slot = -1;
    }

    protected internal override void OnEnable()
    {
        if (SceneObject.Scene is { } scene) SceneDrawables.Of(scene).Add(this);
    }

    protected internal override void OnDisable()
    {
        if (SceneObject.Scene is { } scene) SceneDrawables.Of(scene).Remove(this);
    }

    /// <summary>Works out where it is this frame; false when there is nothing to draw or, with culling, the camera cannot see it.</summary>
    internal abstract bool Prepare(in WorldView view, bool cull);

    /// <summary>Emits the commands worked out by the last <see cref="Prepare"/>.</summary>
    internal abstract void Emit(IRenderer renderer, in WorldView view);
}
