/*
 * Drives an EngineSceneRunner frame by frame with hand-made input snapshots and reads what the
 * scene saw from a Probe component. Probe logs the delta and the input in each Update and every
 * pause call, and the tests compare those logs. The runner puts the scene's SynchronizationContext
 * on the thread while it lives, so the class notes the earlier context and Dispose restores it.
 * Time and input are static, which is why the class belongs to the engine scene collection.
 */
using Fathom.Desktop.Engine;
using Fathom.Desktop.Input;
using Fathom.Engine.Drawing;
using Microsoft.Xna.Framework.Input;
using EngineInput = Fathom.Engine.PlayerInput.Input;
using HostInput = Fathom.Desktop.Input.InputSnapshot;

namespace Fathom.Desktop.Tests.Engine;

[Collection("Engine scene")]
public sealed class EngineSceneRunnerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and field initializers run first, so this is read
    /// before a runner can replace the context.
    /// </summary>
    private readonly SynchronizationContext? _before = SynchronizationContext.Current;
    private readonly Scene _scene = new();
    private readonly Probe _probe;

    public EngineSceneRunnerTests() => _probe = _scene.CreateObject("Probe").AddComponent<Probe>();

    public void Dispose() => SynchronizationContext.SetSynchronizationContext(_before);

    private sealed class Probe : Component
    {
        public List<bool> Pauses { get; } = [];
        public List<float> Deltas { get; } = [];
        public List<(bool Held, System.Numerics.Vector2 At, bool Space)> Seen { get; } = [];

        protected override void Update()
        {
            Deltas.Add(Time.DeltaTime);
            // Input is sampled during Update and stored by value, so later frames cannot alter
            // what was seen.
            Seen.Add((EngineInput.GetPointerHeld(), EngineInput.PointerPosition, EngineInput.GetKey(Key.Space)));
        }

        protected override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }

    [Fact]
    public void Steps_the_scene_it_activates_by_the_frames_game_time_with_the_translated_input()
    {
        using var runner = new EngineSceneRunner(new EngineSceneSetup(_scene, new TextureRegistry()));
        // Construction alone activates the scene, before the first Step.
        Assert.True(_scene.IsActivated);

        runner.Step(1 / 60.0, Focused(pointer: new(100, 200), held: true, Keys.Space));
        runner.Step(0.05, Focused(pointer: new(110, 210), held: false));

        // Step takes a double while components read a float, so the expected value is the float
        // nearest to 1/60.
        Assert.Equal([1 / 60f, 0.05f], _probe.Deltas);
        Assert.Equal([(true, new(100, 200), true), (false, new(110, 210), false)], _probe.Seen);
    }

    [Fact]
    public void Losing_and_regaining_focus_pauses_and_resumes_once_each()
    {
        using var runner = new EngineSceneRunner(new EngineSceneSetup(_scene, new TextureRegistry()));

        // Focus goes on, off, off, on, on. Only the second and fourth frames change it, so one
        // pause and one resume are expected.
        runner.Step(0.1, Focused(default, false));
        runner.Step(0.1, Unfocused());
        // Taken now because the focused frames below lift the pause. Update still runs while
        // paused, but with a delta of 0.
        var pausedDelta = _probe.Deltas[^1];
        var pausedReasons = Time.ActivePauseReasons.ToArray();
        runner.Step(0.1, Unfocused());
        runner.Step(0.1, Focused(default, false));
        runner.Step(0.1, Focused(default, false));

        Assert.Equal([true, false], _probe.Pauses);
        Assert.Equal(0f, pausedDelta);
        Assert.Equal([FocusPause.Reason], pausedReasons);
        Assert.False(Time.IsPaused);
        Assert.Equal(0.1f, _probe.Deltas[^1]);
    }

    [Fact]
    public void Headless_runs_ignore_focus()
    {
        // With followFocus off, an unfocused frame keeps its full 0.1 s and no pause call is made.
        using var runner = new EngineSceneRunner(new EngineSceneSetup(_scene, new TextureRegistry()), followFocus: false);

        runner.Step(0.1, Unfocused());

        Assert.Empty(_probe.Pauses);
        Assert.Equal([0.1f], _probe.Deltas);
    }

    [Fact]
    public void The_input_filter_decides_what_the_scene_sees()
    {
        // The filter works on the translated input: (10, 20) plus (1, 2) reaches the scene as (11,
        // 22), and the pointer reads as held although the host says it is not.
        var setup = new EngineSceneSetup(_scene, new TextureRegistry())
        {
            InputFilter = seen => seen with { PointerHeld = true, PointerPosition = seen.PointerPosition + new System.Numerics.Vector2(1, 2) },
        };
        using var runner = new EngineSceneRunner(setup);

        runner.Step(0.1, Focused(pointer: new(10, 20), held: false));

        Assert.Equal([(true, new(11, 22), false)], _probe.Seen);
    }

    [Fact]
    public async Task Awaited_work_resumes_on_the_frame_loop_and_closing_puts_the_old_context_back()
    {
        // A plain context stands for whatever the thread had before the host started.
        var outer = new SynchronizationContext();
        // Set before the runner is built, because that is the context it must put back when
        // closed.
        SynchronizationContext.SetSynchronizationContext(outer);
        var closed = 0;
        var runner = new EngineSceneRunner(new EngineSceneSetup(_scene, new TextureRegistry()) { Closing = () => closed++ });
        Assert.Same(_scene.Context, SynchronizationContext.Current);

        var frames = new List<int>();
        // Resume runs at once up to Task.Yield, which posts the rest to the scene's context.
        // Nothing drains that until a Step, so the log is still empty.
        var work = Resume(frames);
        Assert.Empty(frames);
        runner.Step(0.1, Focused(default, false));
        runner.Step(0.1, Focused(default, false));

        // The first Step runs the yielded part and logs frame 1; NextFrame then holds the
        // remainder until the second Step logs frame 2.
        Assert.Equal([1, 2], frames);
        Assert.True(work.IsCompletedSuccessfully);
        runner.Dispose();
        // A second Dispose must do nothing, so Closing is counted once.
        runner.Dispose();
        Assert.Same(outer, SynchronizationContext.Current);
        Assert.Equal(1, closed);
        Assert.Throws<ObjectDisposedException>(() => runner.Step(0.1, Focused(default, false)));
        await work;

        async Task Resume(List<int> log)
        {
            await Task.Yield();
            log.Add(Time.FrameCount);
            await _scene.Context.NextFrame();
            log.Add(Time.FrameCount);
        }
    }

    /// <summary>
    /// NaN compares false with every number, so a plain check for less than zero would let it
    /// through; infinity is likewise not negative.
    /// </summary>
    [Theory]
    [InlineData(-0.1)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_frame_of_impossible_length_is_refused_before_the_scene_moves(double seconds)
    {
        using var runner = new EngineSceneRunner(new EngineSceneSetup(_scene, new TextureRegistry()));

        Assert.Throws<ArgumentOutOfRangeException>(() => runner.Step(seconds, Focused(default, false)));
        // An empty log shows that the exception came before Update ran.
        Assert.Empty(_probe.Deltas);
    }

    /// <summary>
    /// The pointer flags are down, pressed, released and over the frame; the final true is the
    /// window's focus.
    /// </summary>
    private static HostInput Focused(Microsoft.Xna.Framework.Vector2 pointer, bool held, params Keys[] keys) =>
        new(new PointerState(pointer, held, false, false, true), new KeyboardSnapshot(new KeyboardState(keys), default), true);

    private static HostInput Unfocused() => new(default, default, false);
}
