using Fathom.Engine.UI;

namespace Fathom.Engine.Drawing;

/// <summary>
/// What a scene has to draw: enabled world renderers, cameras and canvases, kept by their OnEnable/OnDisable.
/// World renderers are either moving (looked at every frame) or resting, filed by band of height.
/// </summary>
internal sealed class SceneDrawables
{
    /// <summary>Height of the bands resting renderers are filed by, world units.</summary>
    public const float RestingBandHeight = 2f;

    private readonly List<Renderer> _world = new();
    private readonly List<Renderer> _moving = new();
    private readonly BandIndex<Renderer> _resting = new(RestingBandHeight);
    private readonly List<Renderer> _restingChanged = new();

    public static SceneDrawables Of(Scene scene) => scene.GetSystem(static () => new SceneDrawables());

    public IReadOnlyList<Renderer> World => _world;
    public IReadOnlyList<Renderer> Moving => _moving;
    public int RestingCount => _resting.Count;
    public List<Camera> Cameras { get; } = new();
    public List<Canvas> Canvases { get; } = new();

    public void Add(Renderer r)
    {
        if (r.Slot >= 0 && r.Slot < _world.Count && _world[r.Slot] == r) return;
        r.Slot = _world.Count;
        _world.Add(r);
        AddMoving(r);
        if (r.Resting) _restingChanged.Add(r);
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
        RemoveMoving(r);
        _resting.Remove(r);
    }

    public void OnRestingChanged(Renderer r)
    {
        if (IsRegistered(r)) _restingChanged.Add(r);
    }

    /// <summary>Files the renderers that came to rest and takes back the ones that stirred, as they stand now.</summary>
    public void SettleResting()
    {
        foreach (var r in _restingChanged)
        {
            if (!IsRegistered(r)) continue;
            if (r.Resting && r.TryVerticalReach(out var low, out var high))
            {
                RemoveMoving(r);
                _resting.Add(r, low, high);
            }
            else if (_resting.Contains(r))
            {
                _resting.Remove(r);
                AddMoving(r);
            }
        }
        _restingChanged.Clear();
    }

    /// <summary>The resting renderers that may reach into the heights low..high.</summary>
    public void ForEachRestingNear<TState>(float low, float high, TState state, Action<Renderer, TState> visit) =>
        _resting.ForEachNear(low, high, state, visit);

    private bool IsRegistered(Renderer r) => r.Slot >= 0 && r.Slot < _world.Count && _world[r.Slot] == r;

    private void AddMoving(Renderer r)
    {
        if (r.MovingSlot >= 0 && r.MovingSlot < _moving.Count && _moving[r.MovingSlot] == r) return;
        r.MovingSlot = _moving.Count;
        _moving.Add(r);
    }

    private void RemoveMoving(Renderer r)
    {
        var slot = r.MovingSlot;
        if (slot < 0 || slot >= _moving.Count || _moving[slot] != r) return;
        var last = _moving[^1];
        _moving[slot] = last;
        last.MovingSlot = slot;
        _moving.RemoveAt(_moving.Count - 1);
        r.MovingSlot = -1;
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
