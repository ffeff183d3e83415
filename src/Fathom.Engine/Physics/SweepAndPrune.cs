namespace Fathom.Engine.Physics;

/// <summary>
/// Keeps the colliders sorted by the low end of their bounds along the axis on which they spread most
/// and finds the pairs near a body. The order carries over between steps, so the insertion sort only
/// moves what moved past a neighbour. A collider without a body looks for nothing itself; it is found
/// by the bodies near it, so the cost per step is one pass over the colliders plus the neighbourhoods
/// of the bodies.
/// </summary>
internal sealed class SweepAndPrune
{
    private readonly List<Collider2D> _order = new();
    private bool _alongY = true;
    private float _largestExtent;

    public void Update(List<Collider2D> colliders, bool membershipChanged, in SpreadStats spread)
    {
        var alongY = colliders.Count < 2 ? _alongY : spread.PrefersY(_alongY);
        if (membershipChanged || _order.Count != colliders.Count || alongY != _alongY)
        {
            _alongY = alongY;
            _order.Clear();
            _order.AddRange(colliders);
            _order.Sort((a, b) => Low(a).CompareTo(Low(b)));
        }
        else InsertionSort();
        _largestExtent = _alongY ? spread.LargestHeight : spread.LargestWidth;
    }

    /// <summary>Every pair with a body on at least one side whose bounds meet, each pair once.</summary>
    public void ForEachCandidate(List<Collider2D> withBody, Action<Collider2D, Collider2D> visit)
    {
        var n = _order.Count;
        foreach (var body in withBody)
        {
            var i = IndexOf(body);
            var low = Low(body);
            var high = High(body);
            // Later entries start inside this one's span while their low end is below its high end.
            for (var j = i + 1; j < n && Low(_order[j]) <= high; j++)
                if (body.Bounds.Intersects(_order[j].Bounds)) visit(body, _order[j]);
            // Earlier entries can reach back at most the largest extent; bodies among them find this one themselves.
            for (var j = i - 1; j >= 0 && Low(_order[j]) >= low - _largestExtent; j--)
            {
                var other = _order[j];
                if (other.StepBody is null && body.Bounds.Intersects(other.Bounds)) visit(body, other);
            }
        }
    }

    // Binary search on the sorted low ends, then a walk through entries with the same low end.
    private int IndexOf(Collider2D c)
    {
        var key = Low(c);
        int lo = 0, hi = _order.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (Low(_order[mid]) < key) lo = mid + 1;
            else hi = mid;
        }
        for (var i = lo; i < _order.Count && !(Low(_order[i]) > key); i++)
            if (ReferenceEquals(_order[i], c)) return i;
        return _order.IndexOf(c);
    }

    private void InsertionSort()
    {
        for (var i = 1; i < _order.Count; i++)
        {
            var item = _order[i];
            var key = Low(item);
            var j = i - 1;
            while (j >= 0 && Low(_order[j]) > key)
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = item;
        }
    }

    private float Low(Collider2D c) => _alongY ? c.Bounds.Min.Y : c.Bounds.Min.X;
    private float High(Collider2D c) => _alongY ? c.Bounds.Max.Y : c.Bounds.Max.X;
}

/// <summary>Where the colliders' centres spread and how big the largest one is, gathered in the refresh pass.</summary>
internal struct SpreadStats
{
    private double _sx, _sy, _sxx, _syy;
    private int _n;
    public float LargestWidth;
    public float LargestHeight;

    public void Add(in Aabb2D bounds)
    {
        var c = bounds.Centre;
        _sx += c.X;
        _sy += c.Y;
        _sxx += (double)c.X * c.X;
        _syy += (double)c.Y * c.Y;
        _n++;
        LargestWidth = MathF.Max(LargestWidth, bounds.Max.X - bounds.Min.X);
        LargestHeight = MathF.Max(LargestHeight, bounds.Max.Y - bounds.Min.Y);
    }

    /// <summary>The other axis must spread clearly more before the order is rebuilt along it.</summary>
    public readonly bool PrefersY(bool nowAlongY)
    {
        if (_n == 0) return nowAlongY;
        var varX = _sxx / _n - (_sx / _n) * (_sx / _n);
        var varY = _syy / _n - (_sy / _n) * (_sy / _n);
        return nowAlongY ? varX <= varY * 2 : varY > varX * 2;
    }
}
