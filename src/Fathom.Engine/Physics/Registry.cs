namespace Fathom.Engine.Physics;

/// <summary>
/// Members in the order they joined. Removal is O(1) and the list is compacted lazily, so destroying
/// thousands of items at once stays linear. Membership is by reference, so a copied template never
/// looks registered.
/// </summary>
internal sealed class Registry<T> where T : class
{
    private readonly HashSet<T> _members = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<T> _leaving = new(ReferenceEqualityComparer.Instance);

    /// <summary>Members in joining order, plus ones that left since the last <see cref="Compact"/>.</summary>
    public readonly List<T> Items = new();

    public int Count => _members.Count;

    public bool Contains(T item) => _members.Contains(item);

    /// <summary>True when the item was not a member.</summary>
    public bool Add(T item)
    {
        if (!_members.Add(item)) return false;
        if (!_leaving.Remove(item)) Items.Add(item);
        return true;
    }

    public bool Remove(T item)
    {
        if (!_members.Remove(item)) return false;
        _leaving.Add(item);
        return true;
    }

    /// <summary>Drops the items that left; true when anything was dropped.</summary>
    public bool Compact()
    {
        if (_leaving.Count == 0) return false;
        Items.RemoveAll(_leaving.Contains);
        _leaving.Clear();
        return true;
    }
}
