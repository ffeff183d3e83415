using System.Collections;
using System.Numerics;
using Fathom.Engine.Tweening;
using Fathom.Game.Configs;
using Fathom.Game.Data;
using Fathom.Game.Foundation;

namespace Fathom.Game.Gameplay;

/// <summary>
/// Moves the hook: timed eased paths with collision off, and travel (the rise with its acceleration,
/// sideways steering from the drag or the keys, and reach tracking). It only moves and reports.
/// </summary>
public sealed class PlayerView : Component
{
    /// <summary>Where the hook parks: its position when <see cref="Initialize"/> ran.</summary>
    public Vector2 InitialPosition;
    /// <summary>Upward speed the steering step uses, world units per second.</summary>
    public float currentVerticalSpeed;

    public Action<int>? NewTrackedReach;
    public Action? OutOfLevel;

    private PlayerMovementConfig? _playerMovementConfig;
    private Rigidbody2D? rb;
    private Collider2D? col;

    /// <summary>Between <see cref="StartTravel"/> and <see cref="StopTravel"/>. Only a travelling hook takes catches and hits.</summary>
    public bool IsTravelling { get; private set; }

    private PlayerMovementConfig Config => _playerMovementConfig ?? throw NotInitialized();
    private Rigidbody2D Body => rb ?? throw NotInitialized();

    public void Initialize(PlayerMovementConfig playerMovementConfig)
    {
        _playerMovementConfig = playerMovementConfig ?? throw new ArgumentNullException(nameof(playerMovementConfig));
        rb = GetComponent<Rigidbody2D>() ?? throw new InvalidOperationException($"the hook '{Name}' needs a Rigidbody2D");
        col = GetComponent<Collider2D>() ?? throw new InvalidOperationException($"the hook '{Name}' needs a Collider2D");
        var p = Transform.Position;
        InitialPosition = new Vector2(p.X, p.Y);
    }

    /// <summary>Moves the hook to the target along the configured path; waits for a connection before and after.</summary>
    public async Task AutoPath(Vector2 targetPos)
    {
        var path = Config.PathProp;
        await WaitForConnection();
        SetCollision(false);
        var target = new Vector3(targetPos, 0f);
        await Transform.TweenPosition(target, path.AutoPathDuration).SetEase(path.AutoPathEase);
        await WaitForConnection();
        Transform.Position = target;
    }

    public void StartTravel()
    {
        // Never two sets of travel routines at once.
        StopAllRoutines();
        currentVerticalSpeed = 0f;
        SetCollision(true);
        IsTravelling = true;
        StartRoutine(TravelAccelarationRoutine());
        StartRoutine(InputRoutine());
        StartRoutine(TrackCurrentReach());
    }

    public void StopTravel()
    {
        IsTravelling = false;
        StopAllRoutines();
        Transform.Rotation = 0f;
        Body.Velocity = Vector2.Zero;
    }

    public void JumpToPosition(Vector2 targetPos) => Transform.Position = new Vector3(targetPos, 0f);

    internal void SetCollision(bool status)
    {
        Body.BodyType = status ? RigidbodyType2D.Dynamic : RigidbodyType2D.Kinematic;
        if (col != null) col.Enabled = status;
    }

    private IEnumerator TravelAccelarationRoutine()
    {
        var travel = Config.TravelProp;
        var elapsed = 0f;
        while (true)
        {
            if (elapsed >= travel.AccelerationDuration)
            {
                currentVerticalSpeed = travel.VerticalSpeed;
                yield break;
            }
            if (BufferService.bufferRequests > 0)
            {
                yield return null;
                continue;
            }
            elapsed += Time.DeltaTime;
            currentVerticalSpeed = travel.VerticalSpeed * Math.Clamp(elapsed / travel.AccelerationDuration, 0f, 1f);
            yield return null;
        }
    }

    private IEnumerator InputRoutine()
    {
        var input = Config.InputProp;
        var interpolation = input.InterpolationSpeed;
        var inputOffset = 0f;
        var smoothedVelocityX = 0f;
        var inputStartingX = Input.GetPointerHeld() ? Input.PointerPosition.X : 0f;
        while (true)
        {
            if (BufferService.bufferRequests > 0)
            {
                Body.Velocity = Vector2.Zero;
                yield return null;
                continue;
            }
            var pointerX = Input.PointerPosition.X;
            if (Input.GetPointerDown()) inputStartingX = pointerX;
            var dt = Time.DeltaTime;
            var t = Math.Clamp(dt * interpolation, 0f, 1f);
            // Held keys count as a drag of so many pixels this frame, on top of the finger's.
            var keyDrag = KeyDirection() * input.KeyboardDragSpeed * dt;
            if (Input.GetPointerHeld())
            {
                inputOffset += (pointerX - inputStartingX + keyDrag - inputOffset) * t;
                inputStartingX = pointerX;
            }
            else inputOffset += (keyDrag - inputOffset) * t;

            smoothedVelocityX += (inputOffset * input.HorizontalSpeed - smoothedVelocityX) * t;
            smoothedVelocityX = SoftStop(Transform.Position.X, smoothedVelocityX, input.HorizontalRange);
            Body.Velocity = new Vector2(smoothedVelocityX, currentVerticalSpeed);

            var angle = Math.Clamp(smoothedVelocityX * input.RotationReactivity, input.RotationRange.min, input.RotationRange.max);
            var current = Transform.Rotation;
            Transform.Rotation = current + DeltaAngle(current, -angle) * (1f - MathF.Exp(-input.RotationSpeed * dt));

            if (smoothedVelocityX > 0.1f) Transform.LocalScale = Vector3.One;
            else if (smoothedVelocityX < -0.1f) Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            yield return null;
        }
    }

    /// <summary>Per second, how much of the room left to an edge the hook may cover: it slows into the edge, never past it.</summary>
    internal const float EdgeStiffness = 10f;

    /// <summary>The sideways speed allowed at x: toward an edge of the range at most the room left times the stiffness;
    /// a hook outside the range (parked off to a side) is brought back in the same way.</summary>
    internal static float SoftStop(float x, float velocityX, FloatRange range)
    {
        var maxRight = (range.max - x) * EdgeStiffness;
        var maxLeft = (range.min - x) * EdgeStiffness;
        return Math.Clamp(velocityX, Math.Min(maxLeft, maxRight), Math.Max(maxLeft, maxRight));
    }

    private IEnumerator TrackCurrentReach()
    {
        var outOfLevelY = Config.TravelProp.OutOfLevelY;
        var previousReach = (int)Transform.Position.Y;
        while (true)
        {
            var y = Transform.Position.Y;
            var reach = (int)y;
            if (reach != previousReach)
            {
                previousReach = reach;
                NewTrackedReach?.Invoke(reach);
            }
            if (y >= outOfLevelY) OutOfLevel?.Invoke();
            yield return null;
        }
    }

    private static float KeyDirection()
    {
        var right = Input.GetKey(Key.Right) || Input.GetKey(Key.D);
        var left = Input.GetKey(Key.Left) || Input.GetKey(Key.A);
        return (right ? 1f : 0f) - (left ? 1f : 0f);
    }

    /// <summary>The shortest signed turn from one angle to another, in degrees.</summary>
    private static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    private static Task WaitForConnection() => ConnectionService.Instance?.WaitForConnection() ?? Task.CompletedTask;

    private InvalidOperationException NotInitialized() => new($"the hook '{Name}' was used before Initialize");
}
