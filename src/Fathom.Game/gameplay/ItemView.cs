using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Game.Configs;
using Fathom.Game.Foundation;

namespace Fathom.Game.Gameplay;

/// <summary>
/// One fish or obstacle: patrols between two x bounds, may bob and jiggle, and reports when the
/// travelling hook touches it. A fish hangs itself on the hook; an obstacle only reports.
/// </summary>
public sealed class ItemView : Component
{
    public const string PlayerTag = "Player";

    public ItemType ItemType;
    public Action<ItemView, Vector2>? OnItemCollected;
    public Action<ItemView>? OnObstacleCollected;

    private ItemMovementConfig? _itemMovementConfig;
    private ItemTypeConfig? _itemTypeConfig;
    private float _initialY;
    private SpriteRenderer? sr;
    private CircleCollider2D? col;

    private bool _patrol = true;
    private int _patrolDir = 1;
    private float _patrolSpeed;
    // Without a patrol entry the item stands still and never turns.
    private FloatRange _patrolRange = new(float.NegativeInfinity, float.PositiveInfinity);
    private bool _bob;
    private float _bobStartY;
    private float _bobAmplitude;
    private float _bobFrequancy;
    private bool _jiggle;
    private bool _jiggleAfterCollected;
    private float _jiggleSpeed;
    private float _jiggleAngle;
    private ItemFrameLog? _sleepLog;
    private int _sleptAt;

    public bool IsPatrolling => _patrol;
    public int PatrolDirection => _patrolDir;
    public float PatrolSpeed => _patrolSpeed;
    public ItemTypeConfig? TypeConfig => _itemTypeConfig;
    public SpriteRenderer? Renderer => sr;
    public CircleCollider2D? Collider => col;

    public void Initialize(ItemType itemType, Sprite? sprite, ItemMovementConfig itemMovementConfig, ItemTypeConfig itemTypeConfig, float initialY)
    {
        ItemType = itemType;
        _itemMovementConfig = itemMovementConfig;
        _itemTypeConfig = itemTypeConfig;
        _initialY = initialY;
        sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.Sprite = sprite;
        col = GetComponent<CircleCollider2D>();
        SetInitialPatrolParameters();
        SetInitialBobbingParamaters();
        SetInitialJiggleParameters();
    }

    /// <summary>The item is caught or has hit: no more contacts, no more patrol.</summary>
    public void StopBehavior()
    {
        Wake();
        if (col != null) col.Enabled = false;
        _patrol = false;
    }

    /// <summary>Hangs the item just below the target, a little to one side, and lets it move with it.</summary>
    public void AttachToTarget(Transform target)
    {
        Wake();
        var offset = GameRandom.Range(-0.5f, 0.5f);
        var t = target.Position;
        Transform.Position = new Vector3(t.X + offset, t.Y - 0.5f, t.Z);
        Transform.SetParent(target, keepWorld: true);
    }

    internal void FlipDirection()
    {
        _patrolDir = -_patrolDir;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
    }

    protected override void Update() => Advance(Time.TimeSinceStart, Time.DeltaTime, BufferService.bufferRequests > 0);

    /// <summary>One frame of patrol, bob and jiggle, as seen at the given time; asleep, frames are replayed through it.</summary>
    private void Advance(float time, float deltaTime, bool paused)
    {
        if (_patrol && !paused)
        {
            var (sin, cos) = MathF.SinCos(Transform.Rotation * Mathf.Deg2Rad);
            var step = _patrolDir * _patrolSpeed * deltaTime;
            var p = Transform.Position;
            p = new Vector3(p.X + cos * step, p.Y + sin * step, p.Z);
            if ((p.X >= _patrolRange.max && _patrolDir == 1) || (p.X <= _patrolRange.min && _patrolDir == -1)) FlipDirection();
            if (_bob) p = new Vector3(p.X, _bobStartY + _bobAmplitude * MathF.Sin(time * _bobFrequancy), 0f);
            Transform.Position = p;
        }
        if (_jiggle && (_patrol || _jiggleAfterCollected))
            Transform.LocalRotation = _jiggleAngle * MathF.Sin(time * _jiggleSpeed * 2f * MathF.PI);
    }

    /// <summary>Asleep: the item skips its frames and its collider and sprite rest until <see cref="Wake"/> replays them.</summary>
    public bool IsAsleep => _sleepLog != null;

    /// <summary>
    /// Whether the item's depth stays within <see cref="DepthReach"/> of where it was laid out whatever happens,
    /// so it can sleep while that band is far from everything that looks at it: a bobbing, loose, patrolling item.
    /// </summary>
    internal bool CanSleep => _patrol && _bob && Transform.Parent is null && !SceneObject.IsDestroyed;

    internal float LaidOutY => _initialY;
    internal float DepthReach => MathF.Abs(_bobAmplitude);

    /// <summary>Sleeps from this frame on; called before the item's own update of it, which is then skipped.</summary>
    internal void Sleep(ItemFrameLog log)
    {
        if (IsAsleep || !CanSleep) return;
        _sleepLog = log;
        _sleptAt = log.Count - 1;
        UpdateSuspended = true;
        if (col != null) col.Resting = true;
        if (sr != null) sr.Resting = true;
    }

    /// <summary>Replays the frames slept through, so the item stands exactly where it would have.</summary>
    internal void Wake()
    {
        if (_sleepLog is not { } log) return;
        _sleepLog = null;
        for (var i = _sleptAt; i < log.Count; i++)
        {
            var frame = log[i];
            Advance(frame.Time, frame.DeltaTime, frame.Paused);
        }
        UpdateSuspended = false;
        if (col != null) col.Resting = false;
        if (sr != null) sr.Resting = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.SceneObject.Tag != PlayerTag) return;
        Wake();
        // A hook that is parked, on a path or stopped for an offer takes no catch and no hit.
        var hook = other.GetComponent<PlayerView>() ?? other.AttachedRigidbody?.GetComponent<PlayerView>();
        if (hook is { IsTravelling: false }) return;

        if (ItemType != ItemType.Tier0)
        {
            AttachToTarget(other.Transform);
            var p = Transform.Position;
            OnItemCollected?.Invoke(this, new Vector2(p.X, p.Y));
        }
        else OnObstacleCollected?.Invoke(this);
    }

    private void SetInitialPatrolParameters()
    {
        var patrol = _itemMovementConfig?.GetPatrolPropForType(ItemType);
        if (patrol is null)
        {
            Transform.Position = new Vector3(0f, _initialY, 0f);
            return;
        }
        Transform.Position = new Vector3(patrol.Range.GetRandomValue(), _initialY, 0f);
        _patrolDir = GameRandom.Value > 0.5f ? 1 : -1;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X * _patrolDir, s.Y, s.Z);
        _patrolSpeed = patrol.Speed.GetRandomValue();
        _patrolRange = patrol.Range;
    }

    private void SetInitialBobbingParamaters()
    {
        var bobbing = _itemMovementConfig?.GetBobbingPropForType(ItemType);
        if (bobbing is null) return;
        _bob = bobbing.Bob;
        _bobStartY = _initialY;
        _bobAmplitude = bobbing.Amplitude;
        _bobFrequancy = bobbing.Frequancy;
    }

    private void SetInitialJiggleParameters()
    {
        var jiggle = _itemMovementConfig?.GetJigglePropForType(ItemType);
        if (jiggle is null) return;
        _jiggle = jiggle.Jiggle;
        _jiggleAfterCollected = jiggle.JiggleAfterCollected;
        _jiggleSpeed = jiggle.Speed.GetRandomValue();
        _jiggleAngle = jiggle.Angle.GetRandomValue();
    }
}
