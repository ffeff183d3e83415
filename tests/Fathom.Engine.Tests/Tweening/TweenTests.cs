/*
 * Tests TweenSystem and the tweens it makes: timing, end values, delays, loops, killing, pausing,
 * awaiting and errors. Tests that need frames, scene objects or game time use a TweenRig and step
 * its host, while the rest create a bare TweenSystem and call Step themselves. Box supplies the
 * getter and setter and logs each write, so a test can check how often and when a tween wrote as
 * well as its last value. Time and EngineLog are static, so tests that pause resume again or share
 * the collection, and those that add a log sink remove it in a finally block.
 */
using System.Numerics;
using Fathom.Engine.Tweening;
using Box = Fathom.Engine.Tests.Tweening.TweenRig.Box;

namespace Fathom.Engine.Tests.Tweening;

[Collection("Scene")]
public class TweenTests
{
    /// <summary>
    /// Creates its tween in Start, as game code would, and notes the frame number of each
    /// completion. A list is used so that a second completion would show up.
    /// </summary>
    private sealed class StartsTween : Component
    {
        public float Duration;
        public Ease Ease;
        /// <summary>
        /// Neither 0.1 nor 0.7 has an exact binary form, so requiring exactly 0.7 at the end
        /// catches a tween that only adds up to it.
        /// </summary>
        public readonly Box Box = new(0.1f);
        public readonly List<int> CompletedAt = new();
        public Tween? Tween;

        protected override void Start() =>
            Tween = TweenSystem.For(Scene).TweenFloat(this, Box.Get, Box.Set, 0.7f, Duration)
                .SetEase(Ease)
                .OnComplete(() => CompletedAt.Add(Time.FrameCount));
    }

    /// <summary>
    /// The frame is the first whose summed time reaches the duration: with steps of 0.25 s, 0.3 s
    /// is passed in frame 2. A zero duration still takes one frame. In the 60-frame row, rounding
    /// in the sum of steps must not push completion into frame 61.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.5f, Ease.OutBack, 5)]
    [InlineData(1f / 60f, 1f, Ease.InOutElastic, 60)]
    [InlineData(0.25f, 0.3f, Ease.Linear, 2)]
    [InlineData(0.1f, 0f, Ease.OutQuad, 1)]
    public void Completion_fires_once_in_the_frame_the_duration_is_reached_with_the_exact_end_value(
        float dt, float duration, Ease ease, int expectedFrame)
    {
        var rig = new TweenRig(dt);
        var user = new StartsTween { Duration = duration, Ease = ease };
        rig.Scene.CreateObject("user").AddComponent(user);
        // Started in frame 1's Start, so the tween moves from frame 1 on.
        rig.Host.StepFrames(expectedFrame - 1);
        // One frame short of the end nothing may have completed. For the zero duration that is
        // zero frames, so Start has not run and the box still holds 0.1.
        Assert.Empty(user.CompletedAt);
        Assert.NotEqual(0.7f, user.Box.Value);
        rig.Host.StepFrames(10);
        Assert.Equal(new[] { expectedFrame }, user.CompletedAt);
        Assert.Equal(0.7f, user.Box.Value);
        // One write per frame up to completion and none in the frames after it.
        Assert.Equal(expectedFrame, user.Box.Written.Count);
        Assert.True(user.Tween!.IsComplete);
        Assert.Equal(0, rig.Tweens.ActiveCount);
    }

    /// <summary>
    /// A plain object rather than a component, to show that a tween target need not belong to a
    /// scene.
    /// </summary>
    private sealed class Holder
    {
        public Color Color = new(1, 0, 0, 1);
        public int Count;
        public readonly List<int> Counts = new();
    }

    [Fact]
    public void Position_scale_colour_and_count_tweens_follow_their_curve_and_land_exactly()
    {
        // With steps of 0.25 s and durations of 0.5 s, the first step lands exactly halfway and
        // the second on the end.
        var rig = new TweenRig(0.25f);
        var parent = rig.Scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var child = rig.Scene.CreateObject("child", parent.Transform).Transform;
        var local = rig.Scene.CreateObject("local").Transform;
        var holder = new Holder();

        child.TweenPosition(new Vector3(14, 2, 0), 0.5f).SetEase(Ease.Linear);
        local.TweenLocalPosition(new Vector3(-4, 8, 1), 0.5f).SetEase(Ease.Linear);
        local.TweenLocalScale(1.3f, 0.5f).SetEase(Ease.Linear);
        rig.Tweens.TweenColor(holder, () => holder.Color, c => holder.Color = c, new Color(0.2f, 1f, 0.2f, 1f), 0.5f).SetEase(Ease.Linear);
        rig.Tweens.TweenInt(null, () => holder.Count, v => { holder.Count = v; holder.Counts.Add(v); }, 1001, 0.5f).SetEase(Ease.Linear);

        rig.Host.Step();
        // The child starts at its parent's (10, 0, 0), so halfway to (14, 2, 0) in world space is
        // (12, 1, 0).
        Assert.Equal(new Vector3(12, 1, 0), child.Position);
        Assert.Equal(new Vector3(-2, 4, 0.5f), local.LocalPosition);
        Assert.Equal(new Vector3(1.15f), local.LocalScale);
        Assert.Equal(new Color(0.6f, 0.5f, 0.1f, 1f), holder.Color);
        // Halfway from 0 to 1001 is 500.5, and 501 shows that the count is rounded up there and
        // not cut off.
        Assert.Equal(501, holder.Count);

        rig.Host.Step();
        Assert.Equal(new Vector3(14, 2, 0), child.Position);
        // The world end point seen from the parent: (14 - 10, 2 - 0) divided by the parent's scale
        // of 2.
        Assert.Equal(new Vector3(2, 1, 0), child.LocalPosition);
        Assert.Equal(new Vector3(-4, 8, 1), local.LocalPosition);
        Assert.Equal(new Vector3(1.3f), local.LocalScale);
        Assert.Equal(new Color(0.2f, 1f, 0.2f, 1f), holder.Color);
        Assert.Equal(new[] { 501, 1001 }, holder.Counts);
    }

    [Fact]
    public void A_count_with_exponential_out_moves_in_whole_steps_up_to_its_end_and_never_past_it()
    {
        var tweens = new TweenSystem();
        var seen = new List<int>();
        var value = 120;
        tweens.TweenInt(null, () => value, v => { value = v; seen.Add(v); }, 12_345, 0.68f).SetEase(Ease.OutExpo);
        // 60 steps make one second, well past the 0.68 s duration. The tween needs 0.68 * 60 =
        // 40.8, so 41 steps, and the range below allows one either way for rounding.
        for (var i = 0; i < 60; i++) tweens.Step(1f / 60f, 1f / 60f);
        Assert.Equal(12_345, value);
        Assert.True(seen.Count is >= 40 and <= 42, $"{seen.Count} steps");
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second >= p.First));
        Assert.All(seen, v => Assert.InRange(v, 120, 12_345));
        Assert.InRange(seen[19], 11_500, 12_100); // halfway in time, exponential-out has covered about 97%
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_a_target_ends_its_tweens_without_completing_unless_asked(bool complete)
    {
        // The targets are bare objects that serve only as keys for Kill and IsTweening. The values
        // live in the boxes, which the system reaches through the delegates alone.
        var tweens = new TweenSystem();
        var a = new object();
        var b = new object();
        var first = new Box(0);
        var second = new Box(10);
        var other = new Box(0);
        var done = new List<string>();
        var t1 = tweens.TweenFloat(a, first.Get, first.Set, 1, 1f).SetEase(Ease.Linear).OnComplete(() => done.Add("a1"));
        tweens.TweenFloat(a, second.Get, second.Set, 20, 1f).SetEase(Ease.Linear).OnComplete(() => done.Add("a2"));
        tweens.TweenFloat(b, other.Get, other.Set, 1, 1f).SetEase(Ease.Linear).OnComplete(() => done.Add("b"));
        // Four steps of 0.1 s bring the linear tweens to 0.4 of their way, so second is at 10 +
        // 0.4 * 10 = 14 when it is killed.
        for (var i = 0; i < 4; i++) tweens.Step(0.1f, 0.1f);

        // Kill returns how many tweens it ended. The repeated call returns 0, so ended tweens no
        // longer count under their target.
        Assert.Equal(2, tweens.Kill(a, complete));
        Assert.False(tweens.IsTweening(a));
        Assert.Equal(0, tweens.Kill(a, complete));
        for (var i = 0; i < 20; i++) tweens.Step(0.1f, 0.1f);

        if (complete)
        {
            // The killed tweens complete inside Kill, in the order they were created, before b
            // reaches its end in the later steps.
            Assert.Equal(new[] { "a1", "a2", "b" }, done);
            Assert.Equal((1f, 20f), (first.Value, second.Value));
            Assert.True(t1.IsComplete);
        }
        else
        {
            Assert.Equal(new[] { "b" }, done);
            // Without completion the value stays where the last step left it, neither reset nor
            // moved to the end.
            Assert.Equal(0.4f, first.Value, 5);
            Assert.Equal(14f, second.Value, 4);
            Assert.True(t1.IsKilled);
        }
        Assert.Equal(1f, other.Value);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_its_start_value_is_read_when_the_delay_ends()
    {
        var tweens = new TweenSystem();
        var box = new Box(0);
        tweens.TweenFloat(box, box.Get, box.Set, 10, 0.2f).SetEase(Ease.Linear).SetDelay(0.2f);
        tweens.Step(0.1f, 0.1f);
        Assert.Empty(box.Written);
        // Changed while the delay is running. A start value read at creation would be 0 and would
        // give 0, 5, 10 below.
        box.Value = 5;
        for (var i = 0; i < 3; i++) tweens.Step(0.1f, 0.1f);
        // The step that ends the delay writes the start value itself, and the next two cover the
        // 0.2 s duration at 7.5 and 10.
        Assert.Equal(new[] { 5f, 7.5f, 10f }, box.Written);
    }

    [Fact]
    public void Paused_game_time_holds_scaled_tweens_while_independent_ones_run_on()
    {
        var rig = new TweenRig(0.1f);
        var game = new Box(0);
        var ui = new Box(0);
        var gameTween = rig.Tweens.TweenFloat(game, game.Get, game.Set, 1, 0.5f).SetEase(Ease.Linear);
        var uiTween = rig.Tweens.TweenFloat(ui, ui.Get, ui.Set, 1, 0.5f).SetEase(Ease.Linear).SetIndependentUpdate();
        rig.Host.Step();
        Time.Pause("ad");
        rig.Host.StepFrames(4);
        // Only the one frame before the pause counted for the scaled tween: 0.1 / 0.5 = 0.2. The
        // independent one had all five frames it needed.
        Assert.Equal(0.2f, game.Value, 5);
        Assert.True(uiTween.IsComplete);
        Assert.Equal(1f, ui.Value);

        Time.Resume("ad");
        rig.Host.StepFrames(3);
        // Three frames after resuming bring the scaled tween to 0.8, so the time spent paused was
        // not caught up. The fifth unpaused frame completes it.
        Assert.True(gameTween.IsActive);
        rig.Host.Step();
        Assert.True(gameTween.IsComplete);
    }

    private sealed class Marker : Component { }

    [Theory]
    [InlineData("object")]
    [InlineData("transform")]
    [InlineData("component")]
    public void A_tween_whose_target_was_destroyed_is_dropped_quietly(string kind)
    {
        var rig = new TweenRig(0.1f);
        var log = new CapturingLogSink();
        EngineLog.AddSink(log);
        try
        {
            var obj = rig.Scene.CreateObject("fish");
            var marker = obj.AddComponent<Marker>();
            // Destroying the object must end the tween whether it was keyed by the object, its
            // transform or one of its components.
            object target = kind switch { "object" => obj, "transform" => obj.Transform, _ => marker };
            var box = new Box(0);
            var completed = false;
            var tween = rig.Tweens.TweenFloat(target, box.Get, box.Set, 1, 1f).OnComplete(() => completed = true);
            var task = tween.AsTask();
            rig.Host.StepFrames(2);
            rig.Scene.Destroy(obj);
            rig.Host.Step();
            // Two writes come from the frames before Destroy. The third shows that the tween still
            // runs once in the next frame and is dropped after that.
            Assert.Equal(3, box.Written.Count);
            rig.Host.StepFrames(20);

            Assert.Equal(3, box.Written.Count);
            Assert.False(completed);
            Assert.True(tween.IsKilled);
            // A dropped tween finishes its task normally, so code waiting on it neither hangs nor
            // gets an exception.
            Assert.True(task.IsCompletedSuccessfully);
            Assert.Equal(0, rig.Tweens.ActiveCount);
            // The sink was added before the tween was made, so an empty log covers the tween's
            // whole life.
            Assert.Empty(log.Entries);
        }
        finally { EngineLog.RemoveSink(log); }
    }

    [Fact]
    public void Completion_callbacks_may_add_kill_and_complete_tweens_during_a_step()
    {
        var tweens = new TweenSystem();
        var journal = new List<string>();
        var (a, b, c, e) = (new Box(0), new Box(0), new Box(0), new Box(0));
        tweens.TweenFloat(a, a.Get, a.Set, 1, 0.1f).OnComplete(() =>
        {
            journal.Add("a done");
            // The counts show the state seen from inside the callback: b and e are still live,
            // while a is already finished and can't be killed again.
            Assert.Equal(1, tweens.Kill(b));
            Assert.Equal(1, tweens.Kill(e, complete: true));
            Assert.Equal(0, tweens.Kill(a));
            tweens.TweenFloat(c, c.Get, c.Set, 1, 0.2f).SetEase(Ease.Linear).OnComplete(() => journal.Add("c done"));
        });
        // b would also end in this step, but a's callback kills it first.
        tweens.TweenFloat(b, b.Get, b.Set, 1, 0.1f).OnComplete(() => journal.Add("b done"));
        tweens.TweenFloat(e, e.Get, e.Set, 1, 5f).OnComplete(() => journal.Add("e done"));

        tweens.Step(0.1f, 0.1f);
        // Completing e from within a's callback runs e's own callback at once, so both entries
        // appear after one step.
        Assert.Equal(new[] { "a done", "e done" }, journal);
        Assert.Empty(b.Written);
        // e would need 50 steps by itself. Its single write is the end value that the completing
        // kill applied.
        Assert.Equal(new[] { 1f }, e.Written);
        // A tween added during a step does not move in that step. Its first write comes in the
        // next one, at 0.1 / 0.2 = 0.5.
        Assert.Empty(c.Written);
        tweens.Step(0.1f, 0.1f);
        Assert.Equal(new[] { 0.5f }, c.Written);
        tweens.Step(0.1f, 0.1f);
        Assert.Equal(new[] { "a done", "e done", "c done" }, journal);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void A_failing_setter_is_logged_once_and_its_tween_dropped_while_the_others_run_on()
    {
        var log = new CapturingLogSink();
        EngineLog.AddSink(log);
        try
        {
            var tweens = new TweenSystem();
            var good = new Box(0);
            var calls = 0;
            // Throws on its first write and is created before the good tween, so the exception
            // occurs while the other is still waiting for its turn in the step.
            var bad = tweens.TweenFloat(null, () => 0, _ => { calls++; throw new InvalidOperationException("broken setter"); }, 1, 0.3f);
            var fine = tweens.TweenFloat(good, good.Get, good.Set, 1, 0.3f);
            for (var i = 0; i < 5; i++) tweens.Step(0.1f, 0.1f);
            // Five steps ran but only one call was made, so the tween was dropped at its first
            // failure and not retried.
            Assert.Equal(1, calls);
            Assert.True(bad.IsKilled);
            Assert.True(fine.IsComplete);
            Assert.Single(log.Entries, en => en.Text.Contains("broken setter"));
        }
        finally { EngineLog.RemoveSink(log); }
    }

    [Fact]
    public void New_tweens_take_the_default_ease_and_their_own_ease_overrides_it()
    {
        var tweens = new TweenSystem();
        Assert.Equal(Ease.OutQuad, tweens.DefaultEase);
        var (before, after, own) = (new Box(0), new Box(0), new Box(0));
        tweens.TweenFloat(before, before.Get, before.Set, 1, 1f);
        tweens.DefaultEase = Ease.InQuad;
        tweens.TweenFloat(after, after.Get, after.Set, 1, 1f);
        tweens.TweenFloat(own, own.Get, own.Set, 1, 1f).SetEase(Ease.InCubic);
        tweens.Step(0.5f, 0.5f);
        // Halfway, OutQuad is 0.75, InQuad 0.25 and InCubic 0.125. The first value shows that a
        // tween takes the default when it is created, and a later change of the default does not
        // reach it.
        Assert.Equal((0.75f, 0.25f, 0.125f), (before.Value, after.Value, own.Value));
        Assert.Throws<ArgumentOutOfRangeException>(() => tweens.DefaultEase = (Ease)99);
    }

    /// <summary>
    /// Each loop lasts 0.5 s, which is two steps. On the boundary, Restart already writes the start
    /// of the second loop, 0, while Yoyo writes the turning point, 1, and ends back at 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f })]
    public void Two_loops_replay_or_return_and_complete_once_at_the_very_end(LoopType type, float[] expected)
    {
        var tweens = new TweenSystem();
        var box = new Box(0);
        var completions = 0;
        tweens.TweenFloat(box, box.Get, box.Set, 1, 0.5f).SetEase(Ease.Linear).SetLoops(2, type).OnComplete(() => completions++);
        for (var i = 0; i < 3; i++) tweens.Step(0.25f, 0.25f);
        // Three of the four steps are done, so the end of the first loop has passed without
        // counting as a completion.
        Assert.Equal(0, completions);
        // One step finishes the second loop. The two extra steps would reveal further writes or a
        // second completion.
        for (var i = 0; i < 3; i++) tweens.Step(0.25f, 0.25f);
        Assert.Equal(expected, box.Written);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// Each row holds a label, a call that must throw and the exact exception type. The delegates
    /// return object so that both the fluent tween calls and Kill, which returns a count, fit one
    /// signature.
    /// </summary>
    public static TheoryData<string, Func<TweenSystem, object>, Type> BadArguments => new()
    {
        { "negative duration", s => s.TweenFloat(null, () => 0, _ => { }, 1, -1f), typeof(ArgumentOutOfRangeException) },
        { "endless duration", s => s.TweenFloat(null, () => 0, _ => { }, 1, float.PositiveInfinity), typeof(ArgumentOutOfRangeException) },
        { "no setter", s => s.TweenFloat(null, () => 0, null!, 1, 1f), typeof(ArgumentNullException) },
        { "no getter", s => s.TweenInt(null, null!, _ => { }, 1, 1f), typeof(ArgumentNullException) },
        { "negative delay", s => s.TweenFloat(null, () => 0, _ => { }, 1, 1f).SetDelay(-0.1f), typeof(ArgumentOutOfRangeException) },
        { "zero loops", s => s.TweenFloat(null, () => 0, _ => { }, 1, 1f).SetLoops(0), typeof(ArgumentOutOfRangeException) },
        { "unknown ease", s => s.TweenFloat(null, () => 0, _ => { }, 1, 1f).SetEase((Ease)40), typeof(ArgumentOutOfRangeException) },
        { "kill of nothing", s => s.Kill(null!), typeof(ArgumentNullException) },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_are_refused_with_a_clear_error(string what, Func<TweenSystem, object> make, Type expected)
    {
        var tweens = new TweenSystem();
        // ThrowsAny accepts subclasses of ArgumentException, and the next assert then demands the
        // exact type from the row.
        var e = Assert.ThrowsAny<ArgumentException>(() => make(tweens));
        Assert.IsType(expected, e);
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }

    /// <summary>
    /// Awaits two tweens from a component, one that runs to its end and one that the test kills,
    /// and journals where and when each await resumed.
    /// </summary>
    private sealed class AwaitsTweens : Component
    {
        public int MainThread;
        public readonly List<string> Journal = new();
        public Tween? ToKill;

        protected override void Start()
        {
            // Start runs on the frame loop, so this is the thread on which the awaits must resume.
            MainThread = Environment.CurrentManagedThreadId;
            // Run goes up to its await and returns, so both waits are in place before the first
            // frame ends. The task is discarded because the journal carries the result.
            _ = Run(Transform.TweenLocalPosition(new Vector3(0, -5, 0), 0.5f).SetEase(Ease.Linear), "path");
            ToKill = TweenSystem.For(Scene).TweenFloat(this, () => 0, _ => { }, 1, 1f);
            _ = Run(ToKill, "killed");
        }

        private async Task Run(Tween tween, string name)
        {
            await tween;
            // Both the thread and its synchronization context are checked, since being on the
            // right thread alone would not show that the resumption came through the frame loop.
            var onMain = Environment.CurrentManagedThreadId == MainThread && SynchronizationContext.Current is MainThreadContext;
            // The await returns normally after a kill as well, so IsComplete is what tells the two
            // endings apart.
            Journal.Add($"{name}@{Time.FrameCount} complete={tween.IsComplete} main={onMain} y={Transform.LocalPosition.Y}");
        }
    }

    [Fact]
    public void Awaiting_a_tween_resumes_on_the_frame_loop_after_it_completes_or_is_killed()
    {
        var rig = new TweenRig(0.1f);
        var user = new AwaitsTweens();
        rig.Scene.CreateObject("hook").AddComponent(user);
        rig.Host.StepFrames(2);
        // Called between frames, after frame 2, when the path tween has moved to y = -2.
        user.ToKill!.Kill();
        rig.Host.StepFrames(6);
        // Killed between frames 2 and 3, the path completes in frame 5: each resumes in the next frame's pump.
        Assert.Equal(new[]
        {
            "killed@3 complete=False main=True y=-2",
            "path@6 complete=True main=True y=-5",
        }, user.Journal);
    }
}
