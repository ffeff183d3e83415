/*
 * Checks that a component with UpdateSuspended set misses Update, and later returns to its old
 * place in the order. One test sets the flag between frames from a table, the other sets it from a
 * component's Update during the frame. Both run a first Step beforehand, so Start is done before
 * the frames under test.
 */
namespace Fathom.Engine.Tests.Core;

[Collection("Scene")]
public class SuspendedUpdateTests
{
    /// <summary>
    /// Suspends its target from inside its own Update, while the scene is part way through the
    /// frame's updates.
    /// </summary>
    private sealed class Sleeper : Recorder
    {
        public Component? Suspends;
        protected override void Update()
        {
            base.Update();
            if (Suspends != null) Suspends.UpdateSuspended = true;
        }
    }

    // Per frame, which of a..d are suspended before the frame runs; the updates that frame must be the others, in order.
    [Theory]
    [InlineData(new[] { "", "b", "b,c", "", "a,d", "" }, new[] { "a b c d", "a c d", "a d", "a b c d", "b c", "a b c d" })]
    [InlineData(new[] { "a,b,c,d", "c", "" }, new[] { "", "a b d", "a b c d" })]
    public void Suspended_components_skip_update_and_rejoin_in_their_old_place(string[] suspendedPerFrame, string[] expectedUpdates)
    {
        var journal = new List<string>();
        var scene = new Scene();
        // Creation order a to d sets the update order that a returning component must fit back
        // into.
        var all = new[] { "a", "b", "c", "d" }.Select(n => (Recorder)scene.CreateObject(n).AddComponent(new Recorder { Journal = journal })).ToList();
        scene.Activate();
        scene.Step(0.1f, InputSnapshot.None);
        for (var frame = 0; frame < suspendedPerFrame.Length; frame++)
        {
            var suspended = suspendedPerFrame[frame].Split(',', StringSplitOptions.RemoveEmptyEntries);
            // The flag is written for all four on each frame, so a component missing from this
            // frame's list is resumed.
            foreach (var r in all) r.UpdateSuspended = suspended.Contains(r.Name);
            journal.Clear();
            scene.Step(0.1f, InputSnapshot.None);
            // The leading dot keeps LateUpdate entries out: a.LateUpdate does not end with
            // .Update. The slice then turns a.Update into a.
            var updates = journal.Where(e => e.EndsWith(".Update", StringComparison.Ordinal)).Select(e => e[..^".Update".Length]);
            Assert.Equal(expectedUpdates[frame], string.Join(" ", updates));
            // Late updates are not suspended.
            Assert.Equal(4, journal.Count(e => e.EndsWith(".LateUpdate", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void One_suspended_by_an_earlier_component_misses_that_frame_already()
    {
        var journal = new List<string>();
        var scene = new Scene();
        var first = (Sleeper)scene.CreateObject("first").AddComponent(new Sleeper { Journal = journal });
        var second = (Recorder)scene.CreateObject("second").AddComponent(new Recorder { Journal = journal });
        scene.Activate();
        scene.Step(0.1f, InputSnapshot.None);
        // The first object was created earlier and so updates earlier; the flag it sets must take
        // effect before the same pass reaches second.
        first.Suspends = second;
        journal.Clear();
        scene.Step(0.1f, InputSnapshot.None);
        Assert.DoesNotContain("second.Update", journal);
        Assert.Contains("first.Update", journal);
    }
}
