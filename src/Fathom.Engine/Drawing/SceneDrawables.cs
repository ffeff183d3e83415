using Fathom.Engine.UI;

namespace Fathom.Engine.Drawing;

/// <summary>What a scene has to draw: enabled world renderers, cameras and canvases, kept by their OnEnable/OnDisable.</summary>
internal sealed class SceneDrawables
{
    private readonly List<Renderer> _world = new();

    public static SceneDrawables Of(Scene scene) => scene.GetSystem(static () => new SceneDrawables());

    public IReadOnlyList<Renderer> World => _world;
    public List<Camera> Cameras { get; } = new();
    public List<Canvas> Canvases { get; } = new();

    public void Add(Renderer r)
    {
        if (r.Slot >= 0 && r.Slot < _world.Count && _world[r.Slot] == r) return;
        r.Slot = _world.Count;
        _world.Add(r);
    }

    public void Remove(Renderer r)
    {
        var slot = r.Slot;
        if (slot < 0 || slot >= _world.Count || _world[slot] != r) return;
        // Order does not matter here: the frame sorts what it draws.
        var last = _world[^1];
        _world[slot] = last;
        last.Slot = slot;
        _world.RemoveAt(_world.Count - 1);
        r.Slot = -1;
    }

    /// <summary>The camera that draws the scene: the earliest enabled one.</summary>
    public Camera? MainCamera()
    {
        Camera? best = null;
        foreach (var c in Cameras)
            if (c.IsActiveAndEnabled && (best == null || c.Sequence < best.Sequence)) best = c;
        return best;
    }
}
