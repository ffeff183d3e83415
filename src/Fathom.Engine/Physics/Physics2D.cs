using System.Numerics;

namespace Fathom.Engine.Physics;

/// <summary>
/// The scene's contact stage. Each step: every enabled body moves by velocity × dt (a dynamic one also
/// falls by its gravity scale); then the colliders' world bounds are refreshed and a sort-and-sweep
/// broad phase finds the pairs near a body; exact shapes decide; every pair that overlaps now and did
/// not overlap last step gets one begin-overlap call on the components of both objects.
/// Two colliders without a body never make contacts, so thousands of items cost a bounds refresh each,
/// except resting ones: those are filed by band and cost nothing until a body comes near.
/// A collider disabled during the callbacks gets no further call, and one enabled again later begins
/// anew.
/// </summary>
public sealed class Physics2D : IContactStage
{
    // Membership only: the step walks the moving ones, bodies find the resting ones by band.
    private readonly HashSet<Collider2D> _colliders = new(ReferenceEqualityComparer.Instance);
    private readonly Registry<Collider2D> _moving = new();
    private readonly RestingBands _resting = new(RestingBandHeight);
    private readonly List<Collider2D> _restingChanged = new();
    private readonly Registry<Rigidbody2D> _bodies = new();
    private readonly SweepAndPrune _sweep = new();
    private HashSet<ulong> _touching = new();
    private HashSet<ulong> _touchingNext = new();
    private readonly List<(ulong key, Collider2D a, Collider2D b)> _begins = new();
    private readonly List<Collider2D> _withBody = new();
    private uint _nextId;

    /// <summary>The scene's contact system, made and installed as the scene's contact stage on first use.</summary>
    public static Physics2D For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var system = scene.GetSystem(static () => new Physics2D());
        if (scene.Contacts is null) scene.Contacts = system;
        else if (!ReferenceEquals(scene.Contacts, system))
            throw new InvalidOperationException("the scene already runs another contact stage");
        return system;
    }

    /// <summary>World units per second², felt by dynamic bodies in proportion to their gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Height of the bands resting colliders are filed by, world units.</summary>
    public const float RestingBandHeight = 2f;

    public int ColliderCount => _colliders.Count;

    /// <summary>Colliders filed at rest after the last step.</summary>
    public int RestingCount => _resting.Count;
    public int BodyCount => _bodies.Count;

    /// <summary>Pairs whose exact shapes were compared in the last step (the broad phase's output).</summary>
    public int CandidatePairs { get; private set; }

    /// <summary>Pairs overlapping after the last step.</summary>
    public int OverlappingPairs => _touching.Count;

    internal void Register(Collider2D collider)
    {
        if (!_colliders.Add(collider)) return;
        collider.ContactId = ++_nextId;
        _moving.Add(collider);
        if (collider.Resting) _restingChanged.Add(collider);
    }

    internal void Unregister(Collider2D collider)
    {
        if (!_colliders.Remove(collider)) return;
        _moving.Remove(collider);
        _resting.Remove(collider);
    }

    internal void OnRestingChanged(Collider2D collider)
    {
        if (_colliders.Contains(collider)) _restingChanged.Add(collider);
    }

    // Files the colliders that came to rest and takes back the ones woken since the last step.
    private void SettleResting()
    {
        foreach (var c in _restingChanged)
        {
            if (!_colliders.Contains(c)) continue;
            var rest = c.Resting && c.AttachedRigidbody is not { IsActiveAndEnabled: true };
            if (rest == c.InRestingBands) continue;
            if (rest)
            {
                _moving.Remove(c);
                _resting.Add(c);
            }
            else
            {
                _resting.Remove(c);
                _moving.Add(c);
            }
        }
        _restingChanged.Clear();
    }

    internal void Register(Rigidbody2D body) => _bodies.Add(body);

    internal void Unregister(Rigidbody2D body) => _bodies.Remove(body);

    public void Step(Scene scene, float deltaTime)
    {
        MoveBodies(deltaTime);
        FindBegins();
        Deliver();
    }

    private void MoveBodies(float deltaTime)
    {
        _bodies.Compact();
        var bodies = _bodies.Items;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsActiveAndEnabled) body.Integrate(deltaTime, Gravity);
        }
    }

    private void FindBegins()
    {
        SettleResting();
        var changed = _moving.Compact();
        var all = _moving.Items;
        // One pass over the colliders: shapes, bodies, and the spread and sizes the sweep needs.
        var spread = new SpreadStats();
        _withBody.Clear();
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            c.Refresh();
            var body = c.AttachedRigidbody;
            c.StepBody = body is { IsActiveAndEnabled: true } ? body : null;
            if (c.StepBody != null) _withBody.Add(c);
            spread.Add(c.Bounds);
        }
        _sweep.Update(all, changed, spread);

        _touchingNext.Clear();
        _begins.Clear();
        var candidates = 0;
        void Visit(Collider2D a, Collider2D b)
        {
            if (ReferenceEquals(a.StepBody, b.StepBody)) return;
            candidates++;
            if (!Overlap2D.Test(a, b)) return;
            var (lo, hi) = a.ContactId < b.ContactId ? (a, b) : (b, a);
            var key = ((ulong)lo.ContactId << 32) | hi.ContactId;
            if (_touchingNext.Add(key) && !_touching.Contains(key)) _begins.Add((key, lo, hi));
        }
        _sweep.ForEachCandidate(_withBody, Visit);
        foreach (var body in _withBody) _resting.ForEachNear(body, Visit);
        CandidatePairs = candidates;
        (_touching, _touchingNext) = (_touchingNext, _touching);
        // Registration order decides the order of the calls, whatever the sweep's order was.
        _begins.Sort(static (x, y) => x.key.CompareTo(y.key));
    }

    private void Deliver()
    {
        foreach (var (_, a, b) in _begins)
        {
            Notify(a, b);
            Notify(b, a);
        }
        _begins.Clear();
    }

    // The collider's own object, then its body's object if that is another one.
    private void Notify(Collider2D self, Collider2D other)
    {
        NotifyObject(self.SceneObject, self, other);
        var bodyObject = self.StepBody?.SceneObject;
        if (bodyObject != null && bodyObject != self.SceneObject) NotifyObject(bodyObject, self, other);
    }

    private void NotifyObject(SceneObject target, Collider2D self, Collider2D other)
    {
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (!IsLive(self) || !IsLive(other)) return;
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnTriggerEnter2D(other); }
            catch (Exception e) { EngineLog.LogException(e, c); }
        }
    }

    private bool IsLive(Collider2D c) => c.IsActiveAndEnabled && _colliders.Contains(c);
}
