using System.Collections;

namespace Fathom.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, each once: Awake → OnEnable → Start → (Update, LateUpdate)* → OnDestroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject?.Name ?? GetType().Name;
    public string Tag => SceneObject.Tag;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal bool Tracked;
    private bool _updateSuspended;

    /// <summary>
    /// While set, the scene skips this component's Update (LateUpdate and contacts still run); clearing it
    /// puts the component back in its old place in the update order. Cheap to flip for thousands of them.
    /// </summary>
    public bool UpdateSuspended
    {
        get => _updateSuspended;
        set
        {
            if (_updateSuspended == value) return;
            _updateSuspended = value;
            SceneObject?.Scene?.OnUpdateSuspendedChanged();
        }
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.Scene?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && SceneObject != null && SceneObject.ActiveInHierarchy;

    /// <summary>Raised after <see cref="OnDisable"/> (a destroyed component is disabled first); each listener is called once.</summary>
    public event Action? Disabled;

    internal void RaiseDisabled()
    {
        var listeners = Disabled;
        Disabled = null;
        listeners?.Invoke();
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    protected Scene Scene => SceneObject.Scene ?? throw new InvalidOperationException($"'{Name}' is not in a scene");

    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);
    public void StopRoutine(Routine routine) => routine.Stop();
    public void StopAllRoutines() => SceneObject.Scene?.Routines.StopAll(this);

    /// <summary>Copy used by Instantiate; the scene remaps references afterwards.</summary>
    internal Component CloneForInstantiate()
    {
        var copy = (Component)MemberwiseClone();
        copy.SceneObject = null!;
        copy.Awoken = copy.Started = copy.EnabledCalled = copy.Destroyed = copy.Tracked = false;
        return copy;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
