namespace Fathom.Engine.Mathematics;

/// <summary>
/// Things filed by the horizontal band of world height their low edge falls in, so a search over a span of
/// heights visits only the bands it crosses. The caller decides exactly; this only narrows.
/// </summary>
internal sealed class BandIndex<T>(float bandHeight) where T : class
{
    private readonly Dictionary<long, List<T>> _bands = new();
    private readonly Dictionary<T, long> _bandOf = new(ReferenceEqualityComparer.Instance);
    // Only grows: a search reaching a little too far down costs little, one too short misses things.
    private float _tallest;

    public int Count => _bandOf.Count;

    public bool Contains(T item) => _bandOf.ContainsKey(item);

    public void Add(T item, float low, float high)
    {
        Remove(item);
        var band = BandOf(low);
        if (!_bands.TryGetValue(band, out var list)) _bands[band] = list = new List<T>();
        list.Add(item);
        _bandOf[item] = band;
        if (high - low > _tallest) _tallest = high - low;
    }

    public void Remove(T item)
    {
        if (!_bandOf.Remove(item, out var band) || !_bands.TryGetValue(band, out var list)) return;
        list.Remove(item);
        if (list.Count == 0) _bands.Remove(band);
    }

    /// <summary>Everything that may reach into heights low..high (and some that does not), each once.</summary>
    public void ForEachNear<TState>(float low, float high, TState state, Action<T, TState> visit)
    {
        if (_bandOf.Count == 0) return;
        long first = BandOf(low - _tallest), last = BandOf(high);
        // A span crossing more bands than are filed is cheaper to check band by filed band.
        if (last - first + 1 > _bands.Count)
        {
            foreach (var (band, list) in _bands)
                if (band >= first && band <= last) VisitAll(list, state, visit);
            return;
        }
        for (var band = first; band <= last; band++)
            if (_bands.TryGetValue(band, out var list)) VisitAll(list, state, visit);
    }

    private static void VisitAll<TState>(List<T> list, TState state, Action<T, TState> visit)
    {
        foreach (var item in list) visit(item, state);
    }

    private long BandOf(float y)
    {
        var band = MathF.Floor(y / bandHeight);
        return float.IsNaN(band) ? 0 : (long)Math.Clamp(band, -1e15f, 1e15f);
    }
}
