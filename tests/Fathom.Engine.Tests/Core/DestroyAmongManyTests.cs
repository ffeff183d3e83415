/*
 * Destroys part of a scene of 1000 parents, each with one child, and checks that updates, roots,
 * object and component counts, and searches agree on the survivors. Recorder components write to a
 * shared journal, which shows who still updates.
 */
namespace Fathom.Engine.Tests.Core;

[Collection("Scene")]
public class DestroyAmongManyTests
{
    // However few or many of a large scene are destroyed in a frame, they are gone from every view of the scene
    // the frame after, and none of them updates again.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(150)]
    [InlineData(1000)]
    public void Destroyed_objects_are_gone_from_the_scene_and_its_frames_at_once(int destroyed)
    {
        var journal = new List<string>();
        var scene = new Scene();
        var all = Enumerable.Range(0, 1000).Select(i =>
        {
            var o = scene.CreateObject($"o{i}");
            scene.CreateObject($"o{i}child", o.Transform).AddComponent(new Recorder { Journal = journal });
            o.AddComponent(new Recorder { Journal = journal });
            return o;
        }).ToList();
        scene.Activate();
        scene.Step(0.1f, InputSnapshot.None);
        // Spreads the doomed over the list: 3 gives a stride of 333 and picks 0, 333 and 666, with
        // Take dropping 999. For 150 the stride is 6, ending at 894.
        var doomed = all.Where((_, i) => i % (1000 / destroyed) == 0).Take(destroyed).ToHashSet();
        foreach (var o in doomed) scene.Destroy(o);
        scene.Step(0.1f, InputSnapshot.None);

        // Drops the entries of earlier frames, so only the frame after the destruction is judged.
        journal.Clear();
        scene.Step(0.1f, InputSnapshot.None);
        var updated = journal.Where(e => e.EndsWith(".Update", StringComparison.Ordinal)).Select(e => e[..^".Update".Length]).ToList();
        var survivors = all.Where(o => !doomed.Contains(o)).ToList();
        Assert.Equal(survivors.SelectMany(o => new[] { $"o{o.Name[1..]}child", o.Name }).Order(), updated.Order());
        Assert.Equal(survivors, scene.Roots);
        // Each survivor counts twice, for itself and its child, and each of the two carries one
        // Recorder.
        Assert.Equal(survivors.Count * 2, scene.AllObjects.Count());
        Assert.Equal(survivors.Count * 2, scene.LiveComponentCount);
        Assert.Equal(survivors.Count * 2, scene.FindComponents<Recorder>().Count());
    }
}
