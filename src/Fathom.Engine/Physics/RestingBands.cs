namespace Fathom.Engine.Physics;

/// <summary>
/// Resting colliders filed by band of height, so a body finds the ones near it without the contact stage
/// visiting the others. Their bounds are taken once, when they come to rest.
/// </summary>
internal sealed class RestingBands(float bandHeight)
{
    private readonly BandIndex<Collider2D> _index = new(bandHeight);

    public int Count => _index.Count;

    public void Add(Collider2D c)
    {
        c.Refresh();
        c.StepBody = null;
        _index.Add(c, c.Bounds.Min.Y, c.Bounds.Max.Y);
        c.InRestingBands = true;
    }

    public void Remove(Collider2D c)
    {
        if (!c.InRestingBands) return;
        c.InRestingBands = false;
        _index.Remove(c);
    }

    /// <summary>Every resting collider whose bounds meet the given body's.</summary>
    public void ForEachNear(Collider2D body, Action<Collider2D, Collider2D> visit) =>
        _index.ForEachNear(body.Bounds.Min.Y, body.Bounds.Max.Y, (body, visit), static (c, s) =>
        {
            if (s.body.Bounds.Intersects(c.Bounds)) s.visit(s.body, c);
        });
}
