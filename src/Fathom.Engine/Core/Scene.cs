/*
 * Owns the object tree's roots and flat lists of components, and drives component lifecycles from
 * them. Objects enter through Attach, which tracks their components and, once the scene is
 * activated, runs Awake and OnEnable; Start waits in a queue for the next RunStarts. Step then
 * calls the per-frame methods from snapshots, so callbacks may add, disable or destroy things
 * during a pass. Destruction is deferred to the end of Step, and destroyed entries stay in the
 * lists until CompactDestroyed sweeps them. SceneObject and Transform report component, activation
 * and parent changes back through the internal On... methods.
 */
using System.Numerics;

namespace Fathom.Engine.Core;

/// <summary>
/// The scene and its frame loop. One frame runs, in order: input sample → UI event system →
/// queued continuations → Start of new components → Update → one step of every routine →
/// bodies move and begin-overlap callbacks → tweens → LateUpdate → destroy what was marked.
/// Drawing happens after the frame, from the host.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _live = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _updaters = new();
    // The updaters not suspended, in the same order, rebuilt only on a frame after one was suspended or resumed.
    private readonly List<Component> _runningUpdaters = new();
    private bool _runningStale;
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly HashSet<SceneObject> _destroyMarked = new();
    private readonly Dictionary<Type, object> _systems = new();
    // Destroyed objects and components still in the lists below; the frame loop skips them.
    private int _destroyedSinceCompact;
    /// <summary>
    /// Reused between passes by RunEach, so taking a snapshot normally allocates nothing.
    /// </summary>
    private Component[] _buffer = Array.Empty<Component>();

    public Scene()
    {
        // These calls act on static types, so constructing another scene resets them for the whole
        // process.
        Time.Reset();
        Input.Reset();
        AppPlatform.Reset();
    }

    public MainThreadContext Context { get; } = new();
    public RoutineRunner Routines { get; } = new();
    public bool IsActivated { get; private set; }

    public IUiInputStage? UiInput { get; set; }
    public IContactStage? Contacts { get; set; }
    public ITweenStage? Tweens { get; set; }

    /// <summary>Every object in the scene, roots first then their descendants.</summary>
    public IEnumerable<SceneObject> AllObjects
    {
        get
        {
            CompactDestroyed();
            // The roots are copied before enumeration, so a caller may create or reparent objects
            // while walking the result.
            return _roots.ToArray().SelectMany(r => r.SelfAndDescendants());
        }
    }

    public IReadOnlyList<SceneObject> Roots
    {
        get
        {
            CompactDestroyed();
            return _roots;
        }
    }

    public int LiveComponentCount
    {
        get
        {
            CompactDestroyed();
            return _live.Count;
        }
    }

    public T GetSystem<T>(Func<T> create) where T : class
    {
        if (_systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        // Keyed by the type argument, not the runtime type: a system created as an interface is
        // found again only through that interface.
        _systems[typeof(T)] = made;
        return made;
    }

    public T? FindSystem<T>() where T : class => _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, keepWorld: false);
            // A child created under a template stays untracked, with no scene, and its components
            // get no lifecycle calls.
            if (parent.SceneObject.Scene == this) Attach(obj);
        }
        else
        {
            _roots.Add(obj);
            Attach(obj);
        }
        return obj;
    }

    /// <summary>Runs Awake for every component, then OnEnable, in creation order. Called once by the composition root.</summary>
    public void Activate()
    {
        if (IsActivated) return;
        // Set before the callbacks, so objects created inside an Awake go through Attach's own
        // Awake and OnEnable; they are not in the list below.
        IsActivated = true;
        var all = AllObjects.Where(o => o.ActiveInHierarchy).SelectMany(o => o.Components).ToList();
        // Two passes, so OnEnable can rely on the Awake of the other listed components having run.
        foreach (var c in all) Awaken(c);
        foreach (var c in all) Enable(c);
    }

    public SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        Instantiate(template, template.Transform.LocalPosition, parent);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Transform? parent = null)
    {
        var copy = TemplateCloner.Clone(template);
        if (parent != null) copy.Transform.SetParent(parent, keepWorld: false);
        // Set after parenting, because the setter converts from world to local space through the
        // parent. Under an unrotated, unscaled parent at x = 5, a position of x = 7 is stored as
        // local x = 2.
        copy.Transform.Position = position;
        if (parent == null) _roots.Add(copy);
        Attach(copy);
        return copy;
    }

    /// <summary>Marks an object (and its children) for removal at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        // IsDestroyed stays false until ProcessDestroyQueue, so a marked object keeps running for
        // the rest of the frame; the set stops a second call from queueing it twice.
        if (obj.IsDestroyed || !_destroyMarked.Add(obj)) return;
        _destroyQueue.Add(obj);
    }

    public SceneObject? FindWithTag(string tag) => AllObjects.FirstOrDefault(o => o.Tag == tag && !o.IsDestroyed);
    public IEnumerable<SceneObject> FindAllWithTag(string tag) => AllObjects.Where(o => o.Tag == tag && !o.IsDestroyed);
    public SceneObject? Find(string name) => AllObjects.FirstOrDefault(o => o.Name == name && !o.IsDestroyed);

    public IEnumerable<T> FindComponents<T>() where T : class
    {
        CompactDestroyed();
        return _live.OfType<T>();
    }

    /// <summary>One frame of the loop.</summary>
    public void Step(float unscaledDeltaTime, InputSnapshot input)
    {
        var previous = SynchronizationContext.Current;
        // Awaits in code run during the frame capture this context, so their continuations return
        // through Context.Pump; the finally block restores the caller's context.
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            Time.BeginFrame(unscaledDeltaTime);
            Input.Feed(input);
            UiInput?.ProcessInput(this);
            Context.Pump();
            // Runs before the Update pass because RunEach skips components not yet started; a
            // component started here is updated in the same frame.
            RunStarts();
            // One suspended during this pass (by a component before it) is skipped too.
            RunEach(RunningUpdaters(), static c => { if (!c.UpdateSuspended) c.Update(); });
            Routines.StepAll(Time.FrameCount);
            Contacts?.Step(this, Time.DeltaTime);
            Tweens?.Step(Time.DeltaTime, Time.UnscaledDeltaTime);
            RunEach(_lateUpdaters, static c => c.LateUpdate());
            ProcessDestroyQueue();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>The application went to the background or came back.</summary>
    public void SetApplicationPaused(bool paused)
    {
        foreach (var c in _live.ToArray())
            if (c.IsActiveAndEnabled) Safe(c, x => x.OnApplicationPause(paused));
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Working on a copy sends components enabled during a Start to the next frame. If one is
        // created by a Start in frame 10, its Awake and OnEnable run at once but its Start runs in
        // frame 11.
        var pending = _startQueue.ToArray();
        _startQueue.Clear();
        foreach (var c in pending)
        {
            if (c.Destroyed || c.Started) continue;
            // Dropped from the queue, not lost: Started is still false, so Enable queues it again
            // when it becomes active.
            if (!c.IsActiveAndEnabled) continue;
            // Set before the call, so a Start that throws is logged and not retried.
            c.Started = true;
            Safe(c, x => x.Start());
        }
    }

    private List<Component> RunningUpdaters()
    {
        if (!_runningStale) return _runningUpdaters;
        _runningStale = false;
        _runningUpdaters.Clear();
        // Refilling from _updaters, not appending a resumed component, keeps the update order
        // stable across suspensions.
        foreach (var c in _updaters)
            if (!c.UpdateSuspended && !c.Destroyed) _runningUpdaters.Add(c);
        return _runningUpdaters;
    }

    internal void OnUpdateSuspendedChanged() => _runningStale = true;

    private void RunEach(List<Component> list, Action<Component> call)
    {
        var n = list.Count;
        // At least doubles when too small, so steady growth rarely reallocates: a length of 100
        // asked for 101 becomes 200.
        if (_buffer.Length < n) _buffer = new Component[Math.Max(n, _buffer.Length * 2)];
        list.CopyTo(_buffer);
        for (var i = 0; i < n; i++)
        {
            var c = _buffer[i];
            // Clears the slot so the reused buffer does not keep a destroyed component in memory.
            _buffer[i] = null!;
            // Tested at call time, so a component disabled by an earlier one in this pass is
            // skipped.
            if (c.Started && c.IsActiveAndEnabled) Safe(c, call);
        }
    }

    private static void Safe(Component c, Action<Component> call)
    {
        // Exceptions end here, so one failing component cannot cut short the frame or a lifecycle
        // pass.
        try { call(c); }
        catch (Exception e) { EngineLog.LogException(e, c); }
    }

    private void Attach(SceneObject obj)
    {
        // The whole subtree gets its scene and is tracked before any Awake, so an Awake can
        // already find its siblings and children through the scene.
        foreach (var o in obj.SelfAndDescendants())
        {
            o.Scene = this;
            foreach (var c in o.Components) Track(c);
        }
        // Before activation, tracking is enough; Activate makes the lifecycle calls later.
        if (!IsActivated) return;
        var active = obj.SelfAndDescendants().Where(o => o.ActiveInHierarchy).SelectMany(o => o.Components).ToList();
        foreach (var c in active) Awaken(c);
        foreach (var c in active) Enable(c);
    }

    private void Track(Component c)
    {
        // A second entry in the lists would run the component's Update twice per frame.
        if (c.Tracked) return;
        c.Tracked = true;
        _live.Add(c);
        var (update, late) = ComponentOverrides.Of(c.GetType());
        if (update)
        {
            _updaters.Add(c);
            _runningStale = true;
        }
        if (late) _lateUpdaters.Add(c);
    }

    internal void OnComponentAdded(Component c)
    {
        Track(c);
        if (IsActivated && c.SceneObject.ActiveInHierarchy)
        {
            Awaken(c);
            Enable(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!IsActivated || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled) { Awaken(c); Enable(c); }
        else Disable(c);
    }

    internal void OnHierarchyActivationChanged(SceneObject obj, bool nowActive)
    {
        if (!IsActivated) return;
        var affected = obj.SelfAndDescendants().ToList();
        if (nowActive)
        {
            // Filtered again because a descendant that is switched off itself stays inactive when
            // its ancestor is switched on.
            var comps = affected.Where(o => o.ActiveInHierarchy).SelectMany(o => o.Components).ToList();
            foreach (var c in comps) Awaken(c);
            foreach (var c in comps) Enable(c);
        }
        else
        {
            foreach (var o in affected)
            {
                // Stopped for good: reactivating the object does not resume its routines, so a
                // component has to start them again.
                Routines.StopAllOf(o);
                foreach (var c in o.Components) Disable(c);
            }
        }
    }

    internal void OnParentChanged(SceneObject obj)
    {
        if (obj.Transform.Parent == null)
        {
            // The scene check ignores objects not attached yet, which CreateObject and Instantiate
            // register themselves.
            if (obj.Scene == this && !_roots.Contains(obj)) _roots.Add(obj);
        }
        else _roots.Remove(obj);
    }

    private static void Awaken(Component c)
    {
        if (c.Awoken || c.Destroyed) return;
        // Set first, so an Awake that toggles its own component cannot cause a second Awake.
        c.Awoken = true;
        Safe(c, x => x.Awake());
    }

    private void Enable(Component c)
    {
        // EnabledCalled pairs the callbacks: OnEnable cannot repeat without a Disable in between,
        // and Disable does nothing unless OnEnable was called. A disabled component on an active
        // object gets Awake but not OnEnable.
        if (c.EnabledCalled || !c.Enabled || c.Destroyed || !c.Awoken) return;
        c.EnabledCalled = true;
        Safe(c, x => x.OnEnable());
        // The Contains check matters when a component is switched off and on again before its
        // first Start.
        if (!c.Started && !_startQueue.Contains(c)) _startQueue.Add(c);
    }

    private static void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Safe(c, x => x.OnDisable());
        Safe(c, x => x.RaiseDisabled());
    }

    private void ProcessDestroyQueue()
    {
        if (_destroyQueue.Count == 0) return;
        // Copied and cleared first, so a Destroy made from OnDisable or OnDestroy joins the next
        // frame's queue.
        var queue = _destroyQueue.ToArray();
        _destroyQueue.Clear();
        _destroyMarked.Clear();
        foreach (var root in queue)
        {
            // When a parent and its child are both marked and the parent comes first, the child is
            // already destroyed with the subtree.
            if (root.IsDestroyed) continue;
            var all = root.SelfAndDescendants().ToList();
            foreach (var o in all)
            {
                Routines.StopAllOf(o);
                foreach (var c in o.Components)
                {
                    Disable(c);
                    // A component that never woke gets no OnDestroy, so teardown code can count on
                    // Awake having been called.
                    if (c.Awoken) Safe(c, x => x.OnDestroy());
                    c.Destroyed = true;
                    _destroyedSinceCompact++;
                }
                o.IsDestroyed = true;
                _destroyedSinceCompact++;
            }
            // Detaching puts a former child into _roots through OnParentChanged, already flagged
            // destroyed; CompactDestroyed removes it, which is why the root queries compact first.
            root.Transform.SetParent(null, keepWorld: true);
        }
        // Sweeping tens of thousands of entries for one hit item costs a millisecond; the frame loop skips the
        // destroyed anyway, so the lists are swept once enough of them are.
        if (_destroyedSinceCompact * 8 > _live.Count + _roots.Count) CompactDestroyed();
    }

    /// <summary>
    /// Queries call this directly, while the frame loop waits for the threshold: with 100 live
    /// components and 20 roots, 15 destroyed entries stay and the 16th triggers the sweep.
    /// </summary>
    private void CompactDestroyed()
    {
        if (_destroyedSinceCompact == 0) return;
        _destroyedSinceCompact = 0;
        _roots.RemoveAll(static o => o.IsDestroyed);
        _live.RemoveAll(static c => c.Destroyed);
        _updaters.RemoveAll(static c => c.Destroyed);
        _runningUpdaters.RemoveAll(static c => c.Destroyed);
        _lateUpdaters.RemoveAll(static c => c.Destroyed);
    }
}
