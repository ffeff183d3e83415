/*
 * Ties a transform to a list of components and tells the owning scene when either changes. The
 * hierarchy itself lives in Transform, so activity checks and searches recurse through
 * Transform.Parent and Transform.Children. While Scene is null, as for a template, the same calls
 * change only local state and trigger no lifecycle callbacks.
 */
namespace Fathom.Engine.Core;

/// <summary>A named object in the scene (or a template outside it) that carries a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(string name)
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene this object lives in; null for a template.</summary>
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// Computed on each read by walking up the parents; one inactive or destroyed ancestor makes
    /// the whole branch inactive.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var before = ActiveInHierarchy;
        _activeSelf = value;
        // The scene hears only of effective changes. Switching off a child whose parent is already
        // inactive alters _activeSelf but sends no notification.
        if (before != ActiveInHierarchy) Scene?.OnHierarchyActivationChanged(this, !before);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.SceneObject != null) throw new InvalidOperationException("component already belongs to an object");
        // Assigned before the scene is told, since OnComponentAdded reads the component's object
        // and may run Awake at once.
        component.SceneObject = this;
        _components.Add(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // With several matches, the one added first wins; T may be an interface.
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        // Depth first: a match deep under the first child is returned before one directly on the
        // second child.
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) yield return t;
        foreach (var child in Transform.Children)
            foreach (var t in child.SceneObject.GetComponentsInChildren<T>())
                yield return t;
    }

    /// <summary>This object and all its descendants, parents first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        // The children are copied when the walk reaches this object, so a caller may reparent or
        // remove them during the enumeration.
        foreach (var child in Transform.Children.ToArray())
            foreach (var d in child.SceneObject.SelfAndDescendants())
                yield return d;
    }

    internal void OnParentChanged() => Scene?.OnParentChanged(this);

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => Name;
}
