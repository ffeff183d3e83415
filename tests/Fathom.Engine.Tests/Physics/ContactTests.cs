/*
 * Checks when contacts begin, who hears of them, and how bodies move. Circle builds an object with
 * a collider, a journal and, if asked, a kinematic body; Step advances the scene in frames of 0.1
 * s. The journals write to one shared list, so it shows the order of calls across objects. xUnit
 * makes a new instance for each test, so list and scene start empty.
 */
using System.Numerics;

namespace Fathom.Engine.Tests.Physics;

[Collection("Scene")]
public class ContactTests
{
    private readonly List<string> _entries = new();
    private readonly Scene _scene = new();

    private SceneObject Circle(string name, float x, float y, float radius = 0.5f, bool body = false)
    {
        var o = _scene.CreateObject(name);
        o.Transform.Position = new Vector3(x, y, 0);
        if (body) o.AddComponent(new Rigidbody2D { BodyType = RigidbodyType2D.Kinematic });
        o.AddComponent(new CircleCollider2D { Radius = radius });
        o.AddComponent(new ContactJournal { Entries = _entries });
        return o;
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) _scene.Step(0.1f, InputSnapshot.None);
    }

    [Fact]
    public void A_body_passing_through_an_item_begins_once_on_both_objects_and_again_after_leaving()
    {
        var hook = Circle("hook", 0, -3, body: true);
        Circle("fish", 0, 0);
        _scene.Activate();
        var rb = hook.GetComponent<Rigidbody2D>()!;
        rb.Velocity = new Vector2(0, 5); // 0.5 per step

        Step(4); // y = -1: distance 1, only touching
        // The radii add up to 1, and a distance of exactly 1 does not count as an overlap.
        Assert.Empty(_entries);
        Step(1); // y = -0.5
        Assert.Equal(new[] { "hook<-fish", "fish<-hook" }, _entries);
        Step(2); // through the middle, still overlapping
        Assert.Equal(2, _entries.Count);
        Step(3); // y = 2: apart
        rb.Velocity = new Vector2(0, -5);
        Step(2); // y = 1: touching again, no overlap yet
        Assert.Equal(2, _entries.Count);
        Step(1);
        // Leaving ended the old contact, so the return to y = 0.5 adds one new begin on each side.
        Assert.Equal(4, _entries.Count);
    }

    [Fact]
    public void Colliders_without_a_body_never_make_contacts()
    {
        Circle("a", 0, 0);
        Circle("b", 0.2f, 0);
        _scene.Activate();
        Step(3);
        Assert.Empty(_entries);
        // Such pairs are dropped before any shapes are compared, so there are not even candidates.
        Assert.Equal(0, Physics2D.For(_scene).CandidatePairs);
    }

    [Fact]
    public void A_collider_disabled_during_the_contact_phase_gets_no_further_call_and_begins_anew_when_enabled()
    {
        var hook = Circle("hook", 0, 0, body: true);
        var first = Circle("first", 0.1f, 0).GetComponent<CircleCollider2D>()!;
        Circle("second", -0.1f, 0);
        var third = Circle("third", 0, 0.1f).GetComponent<CircleCollider2D>()!;
        var armed = true;
        // The hook switches off the item it is hearing about, and another item not yet reached.
        hook.GetComponent<ContactJournal>()!.OnEnter = other =>
        {
            if (!armed) return;
            if (other == first) first.Enabled = false;
            else third.Enabled = false;
        };
        _scene.Activate();

        Step();
        // The hook disables first on hearing of it, so first never gets its half of the call. On
        // hearing of second it disables third, whose two calls are dropped; second is still
        // enabled and gets its own.
        Assert.Equal(new[] { "hook<-first", "hook<-second", "second<-hook" }, _entries);

        armed = false;
        _entries.Clear();
        first.Enabled = true;
        third.Enabled = true;
        Step();
        // First and third begin again because disabling ended their contacts. Second has
        // overlapped all the time, so it adds nothing.
        Assert.Equal(new[] { "hook<-first", "first<-hook", "hook<-third", "third<-hook" }, _entries);
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_colliders_take_no_part()
    {
        Circle("hook", 0, 0, body: true);
        var off = Circle("off", 0, 0);
        off.GetComponent<CircleCollider2D>()!.Enabled = false;
        var hidden = Circle("hidden", 0, 0);
        hidden.SetActive(false);
        var gone = Circle("gone", 0, 0);
        _scene.Activate();
        var physics = Physics2D.For(_scene);
        Step();
        Assert.Equal(new[] { "hook<-gone", "gone<-hook" }, _entries);
        Assert.Equal(1, physics.OverlappingPairs);

        _scene.Destroy(gone);
        // Destroy takes effect only at the end of a frame, so a further step is needed before the
        // counts show it.
        Step(); // removed at the end of this frame
        Step();
        Assert.Equal(2, _entries.Count);
        Assert.Equal(0, physics.OverlappingPairs);
        // Only the hook's collider is left: the disabled and the inactive one are not counted.
        Assert.Equal(1, physics.ColliderCount);
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_the_parent_body_and_its_body_object_hears_the_contact()
    {
        var hook = _scene.CreateObject("hook");
        hook.AddComponent(new Rigidbody2D { Velocity = new Vector2(10, 0) });
        hook.AddComponent(new ContactJournal { Entries = _entries });
        var tip = _scene.CreateObject("tip", hook.Transform);
        tip.Transform.LocalPosition = new Vector3(0, -1, 0);
        tip.AddComponent(new CircleCollider2D { Radius = 0.2f });
        Circle("fish", 1, -1, radius: 0.2f);
        _scene.Activate();

        Step(); // dynamic body without gravity: x = 1
        Assert.Equal(new Vector3(1, 0, 0), hook.Transform.Position);
        // The call goes to the object that holds the body, though the collider sits on its child.
        // The fish is handed the collider itself, hence "tip" and not "hook".
        Assert.Equal(new[] { "hook<-fish", "fish<-tip" }, _entries);
    }

    [Fact]
    public void Bodies_move_by_velocity_and_only_dynamic_ones_fall_with_their_gravity_scale()
    {
        var dynamic = _scene.CreateObject("dynamic").AddComponent(new Rigidbody2D { Velocity = new Vector2(1, 0), GravityScale = 1 });
        var kinematic = _scene.CreateObject("kinematic").AddComponent(new Rigidbody2D { IsKinematic = true, Velocity = new Vector2(0, 2), GravityScale = 1 });
        var off = (Rigidbody2D)_scene.CreateObject("off").AddComponent(new Rigidbody2D { Velocity = Vector2.One });
        off.Enabled = false;
        _scene.Activate();
        // The scene's gravity is set before the first step, as each step adds it to the velocity.
        Physics2D.For(_scene).Gravity = new Vector2(0, -10);

        Step(2);

        var d = dynamic.SceneObject.Transform.Position;
        Assert.Equal(0.2f, d.X, 5);
        // Velocity changes before position, so y is -0.1 after the first step and -0.1 - 0.2 =
        // -0.3 after the second. The other order would give -0.1.
        Assert.Equal(-0.3f, d.Y, 5); // v after step 1: -1, after step 2: -2
        Assert.Equal(new Vector2(1, -2), ((Rigidbody2D)dynamic).Velocity);
        // Gravity leaves the kinematic body alone despite its scale of 1: 2 * 0.2 s = 0.4.
        Assert.Equal(0.4f, kinematic.SceneObject.Transform.Position.Y, 5);
        Assert.Equal(Vector3.Zero, off.Transform.Position);
    }

    [Fact]
    public void The_contact_system_installs_itself_and_refuses_a_second_stage()
    {
        var scene = new Scene();
        var system = Physics2D.For(scene);
        // For creates the system on first use and stores it as the scene's contact stage; later
        // calls return that one.
        Assert.Same(system, scene.Contacts);
        Assert.Same(system, Physics2D.For(scene));

        var other = new Scene { Contacts = new NoContacts() };
        // A stage of another type already holds the place, and For throws instead of replacing it.
        Assert.Throws<InvalidOperationException>(() => Physics2D.For(other));
    }

    /// <summary>
    /// Does nothing; it only occupies the scene's contact stage.
    /// </summary>
    private sealed class NoContacts : IContactStage
    {
        public void Step(Scene scene, float deltaTime) { }
    }
}
