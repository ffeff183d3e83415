using Fathom.Engine.Drawing;

namespace Fathom.Engine.UI;

/// <summary>
/// The root of a piece of UI, covering the whole 1080x1920 reference frame (its own rectangle, if it has one,
/// is not used). Canvases draw over the world in <see cref="SortOrder"/> (ties: scene order), and the
/// topmost canvas whose hit-tester is on gets first look at a press. A canvas inside another canvas's
/// hierarchy is a canvas of its own: it draws and takes input by its own order.
/// </summary>
public sealed class Canvas : Component
{
    internal int Sequence;

    public int SortOrder { get; set; }

    public GraphicRaycaster? Raycaster => GetComponent<GraphicRaycaster>();

    /// <summary>True when presses can reach this canvas: it is active and enabled and its hit-tester is on.</summary>
    public bool AcceptsPointer => IsActiveAndEnabled && Raycaster is { Enabled: true };

    /// <summary>The canvas an object belongs to: the nearest one on it or above it.</summary>
    public static Canvas? Of(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    internal long DrawKey => DrawOrder.Key(SortOrder, Sequence);

    protected internal override void Awake() => Sequence = DrawOrder.Next();

    protected internal override void OnEnable()
    {
        var list = SceneDrawables.Of(SceneObject.Scene!).Canvases;
        if (!list.Contains(this)) list.Add(this);
    }

    protected internal override void OnDisable() => SceneObject.Scene?.FindSystem<SceneDrawables>()?.Canvases.Remove(this);
}
