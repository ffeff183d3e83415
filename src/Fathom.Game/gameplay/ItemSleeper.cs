using Fathom.Engine.Drawing;
using Fathom.Game.Foundation;

namespace Fathom.Game.Gameplay;

/// <summary>
/// Lets the items of a level sleep while their band is far from the camera's view and from the hook, and
/// wakes them, exact, before they come near: a sleeping item costs nothing per frame and replays the frames
/// it missed when woken. Made just before the items, so it sees each frame as they do, and updates first.
/// </summary>
public sealed class ItemSleeper : Component
{
    /// <summary>World units beyond the view and either side of the hook within which every item is awake.</summary>
    public const float WakeMargin = 8f;

    private readonly ItemFrameLog _log = new();
    private ItemView[] _items = [];
    private IReadOnlyList<ItemView>? _source;
    private float _reach;
    private Camera? _camera;
    private PlayerView? _hook;
    private float? _lastHookY;
    // The band of laid-out depths kept awake last frame; at first everything is.
    private float _awakeLow = float.NegativeInfinity, _awakeHigh = float.PositiveInfinity;

    /// <summary>The items to look after, in the order they were laid out; read when the first frame runs.</summary>
    public void Watch(IReadOnlyList<ItemView> items) => _source = items;

    protected override void Start()
    {
        // Sorted by laid-out depth, bottom first; items laid out later than this never sleep.
        _items = (_source ?? []).Where(i => i.CanSleep).OrderBy(i => i.LaidOutY).ToArray();
        _reach = _items.Length == 0 ? 0f : _items.Max(i => i.DepthReach);
        _camera = Camera.MainOf(Scene);
        _hook = Scene.FindComponents<PlayerView>().FirstOrDefault();
    }

    protected override void Update()
    {
        _log.Record(Time.TimeSinceStart, Time.DeltaTime, BufferService.bufferRequests > 0);
        var (low, high) = AwakeBand();
        if (low == _awakeLow && high == _awakeHigh) return;
        // Wake what comes into the band first, then put to sleep what left it.
        ForEachIn(low, high, static (item, _) => item.Wake(), _log);
        ForEachIn(_awakeLow, _awakeHigh, (item, log) =>
        {
            if (!Inside(item.LaidOutY, low, high)) item.Sleep(log);
        }, _log);
        (_awakeLow, _awakeHigh) = (low, high);
    }

    /// <summary>Wakes every item; they stay awake once this is gone.</summary>
    public void WakeAll()
    {
        foreach (var item in _items)
            if (!item.SceneObject.IsDestroyed) item.Wake();
    }

    /// <summary>Laid-out depths whose items must be awake: the view and the hook, widened by the margin and the bob.</summary>
    private (float low, float high) AwakeBand()
    {
        float low = float.PositiveInfinity, high = float.NegativeInfinity;
        if (_camera is { IsActiveAndEnabled: true } camera)
        {
            var view = camera.ViewRect;
            low = view.Y;
            high = view.Y + view.Height;
        }
        if (_hook is { SceneObject.IsDestroyed: false } hook)
        {
            // The hook moves after this, by about what it moved last frame: twice that is covered ahead and behind.
            var y = hook.Transform.Position.Y;
            var travel = 2f * MathF.Abs(y - (_lastHookY ?? y));
            _lastHookY = y;
            low = MathF.Min(low, y - travel);
            high = MathF.Max(high, y + travel);
        }
        // With nothing to look at the items there is nothing to save them from: all stay awake.
        if (low > high) return (float.NegativeInfinity, float.PositiveInfinity);
        var widen = WakeMargin + _reach;
        return (low - widen, high + widen);
    }

    private static bool Inside(float y, float low, float high) => y >= low && y <= high;

    private void ForEachIn(float low, float high, Action<ItemView, ItemFrameLog> act, ItemFrameLog log)
    {
        for (var i = FirstAtOrAbove(low); i < _items.Length && _items[i].LaidOutY <= high; i++)
            if (!_items[i].SceneObject.IsDestroyed) act(_items[i], log);
    }

    private int FirstAtOrAbove(float y)
    {
        int lo = 0, hi = _items.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_items[mid].LaidOutY < y) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
