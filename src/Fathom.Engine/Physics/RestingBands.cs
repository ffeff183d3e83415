namespace Fathom.Engine.Physics;

/// <summary>
/// Resting colliders filed by horizontal band of their bounds' low edge, so a body finds the ones near it
/// without the contact stage visiting the others. Their bounds are taken once, when they come to rest.
/// </summary>
internal sealed class RestingBands(float bandHeight)
{
    private readonly Dictionary<long, List<Collider2D>> _bands = new();
    // Only grows: a band search reaching a little too far down costs little, one too short misses contacts.
    private float _tallest;

    public int Count { get; private set; }

    public void Add(Collider2D c)
    {
        c.Refresh();
        c.StepBody = null;
        c.RestBand = BandOf(c.Bounds.Min.Y);
        if (!_bands.TryGetValue(c.RestBand, out var list)) _bands[c.RestBand] = list = new List<Collider2D>();
        list.Add(c);
        c.InRestingBands = true;
        _tallest = MathF.Max(_tallest, c.Bounds.Max.Y - c.Bounds.Min.Y);
        Count++;
    }

    public void Remove(Collider2D c)
    {
        if (!c.InRestingBands) return;
        c.InRestingBands = false;
        if (_bands.TryGetValue(c.RestBand, out var list) && list.Remove(c))
        {
            Count--;
            if (list.Count == 0) _bands.Remove(c.RestBand);
        }
    }

    /// <summary>Every resting collider whose bounds meet the given body's.</summary>
    public void ForEachNear(Collider2D body, Action<Collider2D, Collider2D> visit)
    {
        if (Count == 0) return;
        var bounds = body.Bounds;
        long first = BandOf(bounds.Min.Y - _tallest), last = BandOf(bounds.Max.Y);
        // A body taller than all the filed bands together is cheaper to test against each band.
        if (last - first + 1 > _bands.Count)
        {
            foreach (var (band, list) in _bands)
                if (band >= first && band <= last) VisitAll(list, body, visit);
            return;
        }
        for (var band = first; band <= last; band++)
            if (_bands.TryGetValue(band, out var list)) VisitAll(list, body, visit);
    }

    private static void VisitAll(List<Collider2D> list, Collider2D body, Action<Collider2D, Collider2D> visit)
    {
        foreach (var c in list)
            if (body.Bounds.Intersects(c.Bounds)) visit(body, c);
    }

    private long BandOf(float y)
    {
        var band = MathF.Floor(y / bandHeight);
        return float.IsNaN(band) ? 0 : (long)Math.Clamp(band, -1e15f, 1e15f);
    }
}
