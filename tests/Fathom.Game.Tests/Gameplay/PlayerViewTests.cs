/*
 * Checks the hook's own motion in PlayerView: speed build-up, steering, tilt, reach tracking and
 * the scripted path. Travelling prepares a hook in an activated scene, after which a test assigns
 * callbacks, calls StartTravel, feeds an InputSnapshot before each step and reads the transform
 * and the body. Steering depends on how far the pointer moved since the previous frame, so the
 * order of input and step matters. SteeringTrace records sideways velocity so that key and drag
 * input can be compared. A frame lasts 1/60 s, and most expected numbers follow from that.
 */
using System.Numerics;
using Fathom.Game.Foundation;
using Fathom.Game.Gameplay;

namespace Fathom.Game.Tests.Gameplay;

[Collection("Scene")]
public class PlayerViewTests
{
    /// <summary>
    /// Despite the name the hook is not travelling yet: the scene is activated and has run one
    /// step, and the caller decides when to call StartTravel. The caller also owns the returned
    /// fixture and has to dispose it. The default top line at 100 keeps OutOfLevel from being
    /// reached.
    /// </summary>
    private static (GameplayFixture f, PlayerView view, Rigidbody2D body) Travelling(Vector2 at, float acceleration = 0.5f, float verticalSpeed = 3f, float outOfLevelY = 100f)
    {
        var f = new GameplayFixture();
        var view = f.Hook(at, GameplayFixture.Movement(acceleration, verticalSpeed, outOfLevelY));
        f.Scene.Activate();
        f.Host.Step();
        return (f, view, view.GetComponent<Rigidbody2D>()!);
    }

    /// <summary>
    /// StartTravel itself counts as the first frame of build-up, so n steps give n + 1 frames. 0.5
    /// s is 30 frames: 14 steps give 15/30, and 29 steps are the first to reach full speed. Later
    /// steps stay capped there.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 1f)]        // no build-up: full speed at the first step
    [InlineData(0.5f, 0, 1f / 30f)] // one frame of 1/60 s out of 0.5 s
    [InlineData(0.5f, 14, 0.5f)]
    [InlineData(0.5f, 29, 1f)]
    [InlineData(0.5f, 100, 1f)]
    public void The_upward_speed_builds_up_linearly_over_the_acceleration_time(float duration, int frames, float fraction)
    {
        var (f, view, body) = Travelling(new Vector2(0, -20), duration, verticalSpeed: 3f);
        using var _ = f;
        view.StartTravel();
        f.Host.StepFrames(frames);
        Assert.Equal(3f * fraction, view.currentVerticalSpeed, 3);
        Assert.True(view.IsTravelling);
        Assert.Equal(RigidbodyType2D.Dynamic, body.BodyType);
        Assert.True(view.GetComponent<CircleCollider2D>()!.Enabled);
    }

    /// <summary>
    /// Cutting toward zero drops the fraction: -3.2 gives -3 and -2.9 gives -2, so -2 is reported.
    /// Both -0.4 and 0.3 give 0, so crossing zero reports nothing. The last case moves down, from
    /// -1 to -2, and is reported as well.
    /// </summary>
    [Theory]
    [InlineData(-3.2f, -2.9f, new[] { -2 })]
    [InlineData(-0.4f, 0.3f, new int[0])]
    [InlineData(-2.5f, -1.5f, new[] { -1 })]
    [InlineData(-1.6f, -2.6f, new[] { -2 })]
    public void Reach_is_reported_for_each_change_of_the_y_cut_toward_zero(float from, float to, int[] expected)
    {
        // The speed is chosen so that a single step covers the whole distance from start to end,
        // with no build-up.
        var (f, view, _) = Travelling(new Vector2(0, from), acceleration: 0f, verticalSpeed: (to - from) / GameplayFixture.Dt);
        using var _f = f;
        var reports = new List<int>();
        view.NewTrackedReach = reports.Add;
        view.StartTravel();
        f.Host.StepFrames(2); // the second frame's tracking sees the first frame's move
        // Two steps have moved the hook twice the distance, so one is taken off again. Tracking
        // runs ahead of the move within a step: from -2.5 the hook ends at -0.5, yet only the -1
        // at -1.5 has been seen.
        Assert.Equal(to, view.Transform.Position.Y - (to - from), 3);
        Assert.Equal(expected, reports);
    }

    [Fact]
    public void Out_of_level_is_called_on_every_step_at_or_above_the_top_line()
    {
        // 6 units per second is 0.1 per step, so the line at 0 is crossed between the third and
        // fourth tracked positions.
        var (f, view, _) = Travelling(new Vector2(0, -0.25f), acceleration: 0f, verticalSpeed: 6f, outOfLevelY: 0f);
        using var _f = f;
        var calls = 0;
        view.OutOfLevel = () => calls++;
        view.StartTravel();
        f.Host.StepFrames(3); // tracked at -0.25, -0.15, -0.05
        Assert.Equal(0, calls);
        // Tracked at 0.05, 0.15 and 0.25. The callback fires on each of these steps, so whoever
        // handles it must cope with repeated calls.
        f.Host.StepFrames(3);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_busy_period_freezes_speed_and_steering_but_reach_tracking_goes_on()
    {
        var (f, view, body) = Travelling(new Vector2(0, -10.5f), acceleration: 1f, verticalSpeed: 3f);
        using var _f = f;
        var reports = new List<int>();
        view.NewTrackedReach = reports.Add;
        var x = 500f;
        f.Host.Input = new InputSnapshot(true, new Vector2(x, 900));
        // This step with the pointer down, before travel starts, sets the point from which the
        // first drag is measured.
        f.Host.Step();
        view.StartTravel();
        var widest = 0f;
        for (var i = 0; i < 10; i++)
        {
            x += 10;
            f.Host.Input = new InputSnapshot(true, new Vector2(x, 900));
            f.Host.Step();
            widest = MathF.Max(widest, body.Velocity.X);
        }
        Assert.True(widest > 0);

        BufferService.bufferRequests = 1;
        var speed = view.currentVerticalSpeed;
        var frozenX = view.Transform.Position.X;
        // Clears whatever was reported before the pause, so that the list holds only what the two
        // jumps cause.
        reports.Clear();
        // Speed is frozen, so only a jump can change the height. -9.6 cuts to -9, and the later
        // jump to -8.4 cuts to -8. Both keep x as it was, so the check on frozenX still tests the
        // steering.
        view.JumpToPosition(new Vector2(frozenX, -9.6f));
        for (var i = 0; i < 30; i++)
        {
            f.Host.Input = new InputSnapshot(true, new Vector2(x + 10 * i, 900));
            f.Host.Step();
            Assert.Equal(Vector2.Zero, body.Velocity);
            if (i == 10) view.JumpToPosition(new Vector2(frozenX, -8.4f));
        }
        // The speed is held rather than reset, although the body's velocity is zero throughout.
        Assert.Equal(speed, view.currentVerticalSpeed);
        Assert.Equal(frozenX, view.Transform.Position.X);
        Assert.Equal(new[] { -9, -8 }, reports);

        // The pointer moved 290 px while the steering stood still: all of it counts as one frame's drag.
        BufferService.bufferRequests = 0;
        f.Host.Step();
        Assert.True(body.Velocity.X > 2 * widest, $"{body.Velocity.X} after the busy period, {widest} before");
        // The build-up continues from the held value and gains one frame: 3 × (1/60) over an
        // acceleration time of 1 s.
        Assert.Equal(speed + 3f * GameplayFixture.Dt, view.currentVerticalSpeed, 4);
    }

    [Fact]
    public void Untouched_the_hook_rises_straight_and_keeps_its_facing()
    {
        var (f, view, _) = Travelling(new Vector2(0, -20), acceleration: 0.3f);
        using var _f = f;
        // Starts mirrored, because with the default facing a reset to one would go unnoticed.
        view.Transform.LocalScale = new Vector3(-1, 1, 1);
        view.StartTravel();
        f.Host.StepFrames(120);
        Assert.Equal(0f, view.Transform.Position.X);
        // 120 frames at 3 units per second would be 6 units; the 0.3 s of build-up costs a little
        // under half a unit, which ends the rise near -14.4.
        Assert.True(view.Transform.Position.Y > -15);
        Assert.Equal(new Vector3(-1, 1, 1), view.Transform.LocalScale);
        Assert.Equal(0f, view.Transform.Rotation);
    }

    [Fact]
    public void A_drag_steers_tilts_and_turns_the_hook_and_the_facing_stays_once_the_speed_has_died_down()
    {
        var (f, view, body) = Travelling(new Vector2(0, -30));
        using var _f = f;
        view.StartTravel();
        var x = 400f;
        for (var i = 0; i < 20; i++)
        {
            // x changes inside the argument, so each frame drags the pointer 12 px further.
            f.Host.Input = new InputSnapshot(true, new Vector2(x += 12, 900));
            f.Host.Step();
        }
        Assert.True(body.Velocity.X > 2f);
        Assert.Equal(Vector3.One, view.Transform.LocalScale);
        Assert.InRange(view.Transform.Rotation, -25.01f, -5f); // tilted against the motion, within the range

        for (var i = 0; i < 20; i++)
        {
            f.Host.Input = new InputSnapshot(true, new Vector2(x -= 12, 900));
            f.Host.Step();
        }
        // Twenty frames the other way must overcome the speed from the first drag and turn the
        // hook round, which shows in the mirrored x scale.
        Assert.True(body.Velocity.X < -1f);
        Assert.Equal(new Vector3(-1, 1, 1), view.Transform.LocalScale);

        f.Host.Input = new InputSnapshot(false, new Vector2(x, 900));
        var before = MathF.Abs(body.Velocity.X);
        f.Host.StepFrames(10);
        // Released, the speed dies down gradually and not at once: at least half is gone after 10
        // frames and practically all of it after 130. The facing must not flip back as the
        // velocity nears zero.
        Assert.InRange(MathF.Abs(body.Velocity.X), 0f, before * 0.5f);
        f.Host.StepFrames(120);
        Assert.InRange(body.Velocity.X, -0.01f, 0.01f);
        Assert.Equal(new Vector3(-1, 1, 1), view.Transform.LocalScale);
    }

    /// <summary>
    /// Two cases start in the middle and two close to an edge, where the hook has little room to
    /// slow down.
    /// </summary>
    [Theory]
    [InlineData(Key.Right, 0f, 1)]
    [InlineData(Key.Left, 0f, -1)]
    [InlineData(Key.Left, -2f, -1)]
    [InlineData(Key.Right, 2.2f, 1)]
    public void A_held_key_slows_the_hook_into_the_edge_of_its_range_and_never_past_it(Key key, float startX, int side)
    {
        var (f, view, _) = Travelling(new Vector2(startX, -60), acceleration: 0f, verticalSpeed: 0.5f);
        using var _f = f;
        var edge = side > 0 ? 2.3f : -2.3f;
        view.StartTravel();
        var keys = new HashSet<Key> { key };
        // The bound is checked on every one of the 180 frames, because an overshoot that was
        // corrected later would not show at the end. Three seconds are enough to get within 0.05
        // of the edge from the centre.
        for (var i = 0; i < 180; i++)
        {
            f.Host.Input = new InputSnapshot(false, new Vector2(540, 900), keys);
            f.Host.Step();
            Assert.InRange(view.Transform.Position.X, -2.3f, 2.3f);
        }
        Assert.InRange(MathF.Abs(view.Transform.Position.X - edge), 0f, 0.05f);

        // Reversing answers at once: the speed piled up against the edge is not kept.
        var back = new HashSet<Key> { side > 0 ? Key.Left : Key.Right };
        var atEdge = view.Transform.Position.X;
        f.Host.Input = new InputSnapshot(false, new Vector2(540, 900), back);
        f.Host.StepFrames(12);
        Assert.True(MathF.Abs(view.Transform.Position.X - edge) > MathF.Abs(atEdge - edge) + 0.05f,
            $"from {atEdge} it only reached {view.Transform.Position.X}");
    }

    /// <summary>
    /// Arrows and letters act alike. The last row holds one key of each pair in opposite
    /// directions, and they cancel out to 0.
    /// </summary>
    public static TheoryData<Key[], int> KeySteering => new()
    {
        { new[] { Key.Right }, 1 },
        { new[] { Key.D }, 1 },
        { new[] { Key.Left }, -1 },
        { new[] { Key.A }, -1 },
        { new[] { Key.Left, Key.D }, 0 },
    };

    [Theory]
    [MemberData(nameof(KeySteering))]
    public void Held_keys_steer_exactly_like_a_drag_of_the_same_pixels_per_frame(Key[] keys, int direction)
    {
        // Step 0 holds no key and, in the drag below, puts the pointer at 540, so both runs begin
        // from rest with the same starting point.
        var withKeys = SteeringTrace(step => new InputSnapshot(false, new Vector2(540, 900), step == 0 ? null : keys.ToHashSet()));
        // 900 px per second of key drag is 15 px in a frame of 1/60 s.
        var withDrag = SteeringTrace(step => new InputSnapshot(direction != 0, new Vector2(540 + 15 * direction * step, 900)));
        Assert.Equal(withDrag.Count, withKeys.Count);
        for (var i = 0; i < withDrag.Count; i++) Assert.Equal(withDrag[i], withKeys[i], 3);
        // With cancelling keys the expected sign is 0, so the velocity has to be exactly zero
        // there, not just small.
        Assert.Equal(direction, MathF.Sign(withKeys[^1]));
    }

    /// <summary>
    /// Builds its own fixture and disposes it on return, so the two traces compared share no scene.
    /// Input 0 is stepped before StartTravel and is not recorded; inputs 1 to 30 give the 30
    /// entries.
    /// </summary>
    private static List<float> SteeringTrace(Func<int, InputSnapshot> input)
    {
        var (f, view, body) = Travelling(new Vector2(0, -30));
        using var _f = f;
        f.Host.Input = input(0);
        f.Host.Step();
        view.StartTravel();
        var trace = new List<float>();
        for (var i = 1; i <= 30; i++)
        {
            f.Host.Input = input(i);
            f.Host.Step();
            trace.Add(body.Velocity.X);
        }
        return trace;
    }

    [Fact]
    public void Stopping_ends_the_motion_and_the_tilt_but_leaves_collision_and_facing()
    {
        var (f, view, body) = Travelling(new Vector2(0, -30));
        using var _f = f;
        view.StartTravel();
        var x = 400f;
        for (var i = 0; i < 15; i++)
        {
            f.Host.Input = new InputSnapshot(true, new Vector2(x += 12, 900));
            f.Host.Step();
        }
        view.StopTravel();
        var at = view.Transform.Position;
        f.Host.StepFrames(20);
        // Twenty more steps leave the position untouched, so nothing coasts on after the stop.
        Assert.Equal(at, view.Transform.Position);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Equal(0f, view.Transform.Rotation);
        Assert.Equal(Vector3.One, view.Transform.LocalScale);
        Assert.False(view.IsTravelling);
        Assert.True(view.GetComponent<CircleCollider2D>()!.Enabled);
        // Stopping leaves the last speed readable. The next StartTravel does not resume from it:
        // it begins again with one frame of build-up, 3 × (1/60) / 0.5 = 0.1.
        Assert.True(view.currentVerticalSpeed > 0);

        view.StartTravel();
        Assert.Equal(3f * GameplayFixture.Dt / 0.5f, view.currentVerticalSpeed, 4);
    }

    [Fact]
    public void A_path_moves_along_its_curve_with_collision_off_and_ends_exactly_on_the_target()
    {
        using var f = new GameplayFixture();
        var view = f.Hook(new Vector2(1.3f, 0.6f), GameplayFixture.Movement(pathDuration: 1f));
        var collider = view.GetComponent<CircleCollider2D>()!;
        collider.Enabled = true;
        f.Scene.Activate();
        // A short start and stop leaves the collider on and the body as travel left it, so the
        // checks after AutoPath show that the path itself switches both.
        view.StartTravel();
        view.StopTravel();

        var path = view.AutoPath(new Vector2(0, -20));
        Assert.False(collider.Enabled);
        Assert.Equal(RigidbodyType2D.Kinematic, view.GetComponent<Rigidbody2D>()!.BodyType);
        f.Host.StepFrames(30);
        var half = view.Transform.Position;
        // Half way between 1.3 and 0 is 0.65, and between 0.6 and -20 it is -9.7.
        Assert.Equal(0.65f, half.X, 2);   // in-out sine is half way at half time
        Assert.Equal(-9.7f, half.Y, 1);
        var frames = f.Host.StepUntil(() => path.IsCompleted, 120, what: "the path");
        Assert.InRange(frames, 25, 40);
        Assert.Equal(new Vector3(0, -20, 0), view.Transform.Position);
        // The path does not turn collision back on when it ends; that is left to StartTravel.
        Assert.False(collider.Enabled);
        // InitialPosition still holds the starting place, not the target of the path.
        Assert.Equal(new Vector2(1.3f, 0.6f), view.InitialPosition);
    }
}
