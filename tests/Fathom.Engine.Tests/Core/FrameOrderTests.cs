/*
 * Pins down the order of work inside one Scene.Step and the rules for routines, waits, posted
 * continuations, pausing and consumed pointer input. Small components and stages write to a
 * journal or set a field as they are called, and each test steps a scene by hand and compares what
 * was recorded. Frame numbers in the entries come from Time.FrameCount, which is 1 during the
 * first step after activation.
 */
using System.Collections;
using System.Numerics;

namespace Fathom.Engine.Tests.Core;

/// <summary>
/// Sharing a collection keeps these classes from running in parallel; Time and Input are static, so
/// scenes stepped side by side would disturb each other.
/// </summary>
[Collection("Scene")]
public class FrameOrderTests
{
    private readonly List<string> _journal = new();

    /// <summary>
    /// One object fills all three stage slots, so their calls land in the same journal in true
    /// order. The two Step overloads are told apart by their parameters.
    /// </summary>
    private sealed class Stage(List<string> journal, string name) : IUiInputStage, IContactStage, ITweenStage
    {
        public void ProcessInput(Scene scene) => journal.Add($"{name}.ui");
        public void Step(Scene scene, float deltaTime) => journal.Add($"{name}.contacts");
        public void Step(float deltaTime, float unscaledDeltaTime) => journal.Add($"{name}.tweens");
    }

    private sealed class Probe : Component
    {
        public List<string> Journal = null!;
        protected override void Start()
        {
            Journal.Add("start");
            StartRoutine(Steps());
            // Not awaited: the loop has no end, and Start must return for the frame to go on.
            _ = AwaitFrames();
        }
        protected override void Update() => Journal.Add("update");
        protected override void LateUpdate() => Journal.Add("late");

        private IEnumerator Steps()
        {
            while (true)
            {
                // Written before the yield, so the first entry appears as soon as the routine is
                // started.
                Journal.Add($"routine@{Time.FrameCount}");
                yield return null;
            }
        }

        private async Task AwaitFrames()
        {
            while (true)
            {
                // Resumes in a later frame through the scene's own context, so the first entry
                // carries frame 2 and not frame 1.
                await Scene.Context.NextFrame();
                Journal.Add($"continuation@{Time.FrameCount}");
            }
        }
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        var scene = new Scene();
        var stage = new Stage(_journal, "s");
        scene.UiInput = stage;
        scene.Contacts = stage;
        scene.Tweens = stage;
        scene.CreateObject("probe").AddComponent(new Probe { Journal = _journal });
        scene.Activate();

        scene.Step(0.01f, InputSnapshot.None);
        // The routine entry comes before update here because Start runs the routine up to its
        // first yield.
        Assert.Equal(new[] { "s.ui", "start", "routine@1", "update", "s.contacts", "s.tweens", "late" }, _journal);

        _journal.Clear();
        scene.Step(0.01f, InputSnapshot.None);
        // From the second frame on, continuations run before Update and routines resume after it,
        // ahead of contacts, tweens and LateUpdate.
        Assert.Equal(new[] { "s.ui", "continuation@2", "update", "routine@2", "s.contacts", "s.tweens", "late" }, _journal);
    }

    private sealed class Starter : Component
    {
        public List<string> Journal = null!;
        public bool Go;
        protected override void Update()
        {
            if (!Go) return;
            // Cleared before starting, so one request starts one routine and later updates do not
            // add more.
            Go = false;
            StartRoutine(Counting());
        }
        private IEnumerator Counting()
        {
            for (var i = 0; ; i++)
            {
                Journal.Add($"step{i}@{Time.FrameCount}");
                yield return null;
            }
        }
    }

    [Fact]
    public void A_routine_started_mid_frame_steps_at_once_then_once_per_frame()
    {
        var scene = new Scene();
        var s = new Starter { Journal = _journal };
        scene.CreateObject("s").AddComponent(s);
        scene.Activate();
        scene.Step(0.01f, InputSnapshot.None);
        // Set between frames 1 and 2, so the Update of frame 2 starts the routine. Its step0 is
        // logged in that same frame, and it is not stepped a second time there.
        s.Go = true;
        scene.Step(0.01f, InputSnapshot.None);
        scene.Step(0.01f, InputSnapshot.None);
        scene.Step(0.01f, InputSnapshot.None);
        Assert.Equal(new[] { "step0@2", "step1@3", "step2@4" }, _journal);
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Stays null until the wait is over, which is how a wait that never ends is recognised.
        /// </summary>
        public float? DoneAt;
        public bool Realtime;
        public float Seconds;
        protected override void Start() => StartRoutine(Wait());
        private IEnumerator Wait()
        {
            yield return Realtime ? new WaitForSecondsRealtime(Seconds) : new WaitForSeconds(Seconds);
            DoneAt = Time.UnscaledTimeSinceStart;
        }
    }

    /// <summary>
    /// NaN as the expected time means the wait must not finish at all.
    /// </summary>
    [Theory]
    [InlineData(false, 1.0f, false, 1.0f)]
    [InlineData(false, 1.0f, true, float.NaN)] // scaled waits stand still while paused
    [InlineData(true, 1.0f, true, 1.0f)]      // realtime waits do not
    public void Waits_count_frame_time(bool realtime, float seconds, bool paused, float expected)
    {
        var scene = new Scene();
        var w = new Waiter { Realtime = realtime, Seconds = seconds };
        scene.CreateObject("w").AddComponent(w);
        scene.Activate();
        if (paused) Time.Pause("test");
        // 120 steps of 0.125 s make 15 s of unscaled time, far more than the 1 s wait needs. The
        // step is an exact binary fraction, so eight of them sum to exactly 1.
        for (var i = 0; i < 120; i++) scene.Step(0.125f, InputSnapshot.None);
        // A wait is checked once per frame, so it may end up to one step after its nominal time.
        if (float.IsNaN(expected)) Assert.Null(w.DoneAt);
        else Assert.InRange(w.DoneAt!.Value, expected, expected + 0.125f);
    }

    [Fact]
    public void Posted_continuations_run_on_the_next_pump_and_those_posted_while_pumping_wait_a_frame()
    {
        var scene = new Scene();
        scene.Activate();
        var ran = new List<string>();
        // The inner post happens while the queue is being pumped. It must wait for frame 2, or a
        // callback that keeps posting itself would hold up the frame forever.
        scene.Context.Post(_ => { ran.Add($"first@{Time.FrameCount}"); scene.Context.Post(_ => ran.Add($"second@{Time.FrameCount}"), null); }, null);
        scene.Step(0.01f, InputSnapshot.None);
        Assert.Equal(new[] { "first@1" }, ran);
        scene.Step(0.01f, InputSnapshot.None);
        Assert.Equal(new[] { "first@1", "second@2" }, ran);
    }

    [Fact]
    public void Deactivating_an_object_stops_its_routines()
    {
        var scene = new Scene();
        var s = new Starter { Journal = _journal, Go = true };
        var obj = scene.CreateObject("s");
        obj.AddComponent(s);
        scene.Activate();
        scene.Step(0.01f, InputSnapshot.None);
        // The routine has logged step0 in frame 1 and is waiting at its yield when the object goes
        // inactive.
        obj.SetActive(false);
        scene.Step(0.01f, InputSnapshot.None);
        obj.SetActive(true);
        scene.Step(0.01f, InputSnapshot.None);
        // Reactivating does not revive the routine, and Go is already false, so Update starts no
        // new one.
        Assert.Equal(new[] { "step0@1" }, _journal);
        Assert.Equal(0, scene.Routines.Count);
    }

    /// <summary>
    /// Time stays stopped while any reason is left. Of the three 0.5 s steps only the last, with
    /// both reasons gone, adds scaled time, while unscaled time counts all three and reaches 1.5 s.
    /// </summary>
    [Fact]
    public void Pause_reasons_are_counted_and_time_resumes_with_the_last()
    {
        var scene = new Scene();
        scene.Activate();
        Time.Pause("ad");
        Time.Pause("focus");
        scene.Step(0.5f, InputSnapshot.None);
        Time.Resume("ad");
        scene.Step(0.5f, InputSnapshot.None);
        Assert.Equal(0f, Time.TimeSinceStart);
        Time.Resume("focus");
        scene.Step(0.5f, InputSnapshot.None);
        Assert.Equal(0.5f, Time.TimeSinceStart, 5);
        Assert.Equal(1.5f, Time.UnscaledTimeSinceStart, 5);
    }

    [Fact]
    public void A_press_consumed_by_the_ui_is_hidden_from_gameplay_until_released()
    {
        var scene = new Scene();
        scene.UiInput = new ConsumeAll();
        scene.Activate();
        var at = new Vector2(10, 10);
        scene.Step(0.01f, new InputSnapshot(true, at));
        // The raw state still shows the press; only the gameplay queries are masked.
        Assert.True(Input.RawPointerDown);
        Assert.False(Input.GetPointerDown());
        // The same press goes on through the held frame and the release, and gameplay must see
        // neither.
        scene.Step(0.01f, new InputSnapshot(true, at));
        Assert.False(Input.GetPointerHeld());
        scene.Step(0.01f, new InputSnapshot(false, at));
        Assert.False(Input.GetPointerUp());
        // With the consuming stage gone, a new press after the release reaches gameplay, so the
        // masking ended with the old press.
        scene.UiInput = null;
        scene.Step(0.01f, new InputSnapshot(true, at));
        Assert.True(Input.GetPointerDown());
    }

    private sealed class ConsumeAll : IUiInputStage
    {
        public void ProcessInput(Scene scene)
        {
            if (Input.RawPointerDown) Input.ConsumePointer();
        }
    }
}
