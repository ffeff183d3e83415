/*
 * Checks the order in which a scene calls its components' lifecycle methods, and when destroyed
 * objects drop out of lookups. Tests attach Recorder components through Add, drive the scene with
 * Activate and Step, and compare the shared journal with the expected calls. The journal is
 * cleared between phases so that an assertion sees just the calls made since then. xUnit creates a
 * new instance of the class for each test, so the journal starts empty.
 */
namespace Fathom.Engine.Tests.Core;

[Collection("Scene")]
public class LifecycleTests
{
    private readonly List<string> _journal = new();

    /// <summary>
    /// The journal is set before AddComponent because an activated scene runs Awake and OnEnable
    /// inside that call, when a null list would fail.
    /// </summary>
    private Recorder Add(Scene scene, string name, Transform? parent = null)
    {
        var r = new Recorder { Journal = _journal };
        scene.CreateObject(name, parent).AddComponent(r);
        return r;
    }

    [Fact]
    public void Activation_awakens_all_then_enables_all_in_creation_order_and_starts_on_first_frame()
    {
        var scene = new Scene();
        Add(scene, "A");
        Add(scene, "B");
        Assert.Empty(_journal);

        scene.Activate();
        Assert.Equal(new[] { "A.Awake", "B.Awake", "A.OnEnable", "B.OnEnable" }, _journal);

        _journal.Clear();
        scene.Step(0.016f, InputSnapshot.None);
        // A phase runs through both components before the next one begins, so a LateUpdate can
        // count on the other component's Update having run.
        Assert.Equal(new[] { "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, _journal);

        _journal.Clear();
        scene.Step(0.016f, InputSnapshot.None);
        Assert.Equal(new[] { "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, _journal);
    }

    [Fact]
    public void Inactive_objects_wait_for_activation_and_deactivation_disables_the_branch()
    {
        var scene = new Scene();
        var parent = Add(scene, "P");
        parent.SceneObject.SetActive(false);
        // C is never deactivated itself; it stays silent because its parent is inactive.
        Add(scene, "C", parent.Transform);
        scene.Activate();
        scene.Step(0.016f, InputSnapshot.None);
        Assert.Empty(_journal);

        parent.SceneObject.SetActive(true);
        // SetActive delivers these calls itself, with no Step in between. Awake was held back when
        // the scene was activated, because the branch was inactive then.
        Assert.Equal(new[] { "P.Awake", "C.Awake", "P.OnEnable", "C.OnEnable" }, _journal);

        _journal.Clear();
        parent.SceneObject.SetActive(false);
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable" }, _journal);

        _journal.Clear();
        // The branch was switched off again before a Step could run, so Start is still owed and
        // comes with this frame, after OnEnable.
        parent.SceneObject.SetActive(true);
        scene.Step(0.016f, InputSnapshot.None);
        // Awake and Start happen once only.
        Assert.Equal(new[] { "P.OnEnable", "C.OnEnable", "P.Start", "C.Start", "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate" }, _journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_for_the_whole_branch()
    {
        var scene = new Scene();
        var p = Add(scene, "P");
        Add(scene, "C", p.Transform);
        scene.Activate();
        scene.Step(0.016f, InputSnapshot.None);
        _journal.Clear();

        scene.Destroy(p.SceneObject);
        // Destroy just schedules the removal. The branch still gets Update and LateUpdate in the
        // next Step, and is torn down after them, parent before child.
        Assert.False(p.SceneObject.IsDestroyed);
        scene.Step(0.016f, InputSnapshot.None);
        Assert.Equal(new[] { "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate", "P.OnDisable", "P.OnDestroy", "C.OnDisable", "C.OnDestroy" }, _journal);
        Assert.True(p.SceneObject.IsDestroyed);
        Assert.Null(scene.Find("C"));
        Assert.Equal(0, scene.LiveComponentCount);

        _journal.Clear();
        scene.Step(0.016f, InputSnapshot.None);
        Assert.Empty(_journal);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_does_not_stop_the_others()
    {
        var sink = new CapturingLogSink();
        // The log's sinks are shared static state, so the finally block must remove this one even
        // when an assertion fails.
        EngineLog.AddSink(sink);
        try
        {
            var scene = new Scene();
            // Created before Good, so its Update throws first and Good is reached only if the
            // scene carries on.
            scene.CreateObject("Bad").AddComponent<Thrower>();
            Add(scene, "Good");
            scene.Activate();
            scene.Step(0.016f, InputSnapshot.None);
            Assert.Contains("Good.Update", _journal);
            Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("boom"));
        }
        finally { EngineLog.RemoveSink(sink); }
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Tags_find_the_first_and_all_live_objects()
    {
        var scene = new Scene();
        var a = scene.CreateObject("a");
        a.Tag = "Item";
        // As a child of a, b goes when a is destroyed, which is why no Item is left after the
        // Step.
        var b = scene.CreateObject("b", a.Transform);
        b.Tag = "Item";
        scene.CreateObject("c").Tag = "Player";
        scene.Activate();

        Assert.Same(a, scene.FindWithTag("Item"));
        Assert.Equal(new[] { "a", "b" }, scene.FindAllWithTag("Item").Select(o => o.Name));
        scene.Destroy(a);
        scene.Step(0.016f, InputSnapshot.None);
        Assert.Empty(scene.FindAllWithTag("Item"));
        Assert.Equal("c", scene.FindWithTag("Player")!.Name);
    }

    [Fact]
    public void Components_added_while_running_get_awake_and_enable_at_once_and_start_next_frame()
    {
        var scene = new Scene();
        scene.Activate();
        var late = Add(scene, "L");
        Assert.Equal(new[] { "L.Awake", "L.OnEnable" }, _journal);
        scene.Step(0.016f, InputSnapshot.None);
        // The journal is not cleared here: entries 0 and 1 are Awake and OnEnable, so Start must
        // be entry 2.
        Assert.Equal("L.Start", _journal[2]);
        Assert.True(late.IsActiveAndEnabled);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_but_not_its_siblings()
    {
        var scene = new Scene();
        var a = Add(scene, "A");
        Add(scene, "B");
        scene.Activate();
        scene.Step(0.016f, InputSnapshot.None);
        _journal.Clear();
        // The journal is cleared before this, so the OnDisable it causes belongs to the expected
        // list.
        a.Enabled = false;
        scene.Step(0.016f, InputSnapshot.None);
        Assert.Equal(new[] { "A.OnDisable", "B.Update", "B.LateUpdate" }, _journal);
    }
}
