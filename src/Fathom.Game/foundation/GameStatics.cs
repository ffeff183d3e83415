using System.Reflection;

namespace Fathom.Game.Foundation;

/// <summary>
/// Class-level state of the game (the bus, the published Instance singletons, the busy count). A new
/// scene clears it so that it never sees an earlier scene's handlers or instances.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> Resets = new();
    private static readonly Lazy<Action[]> InstanceResets = new(FindInstanceResets);

    /// <summary>Other class-level state (current records, request counters) registers its reset here.</summary>
    public static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    /// <summary>Finds the instances to reset ahead of the first <see cref="ResetAll"/> (reflection over every type), from any thread.</summary>
    public static void Prepare() => _ = InstanceResets.Value;

    public static void ResetAll()
    {
        EventService.ResetAll();
        BufferService.bufferRequests = 0;
        foreach (var r in InstanceResets.Value) r();
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (var r in resets) r();
    }

    // Every component type's static Instance goes back to null.
    private static Action[] FindInstanceResets()
    {
        var list = new List<Action>();
        foreach (var t in typeof(GameStatics).Assembly.GetTypes())
        {
            if (!typeof(Component).IsAssignableFrom(t)) continue;
            const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            var prop = t.GetProperty("Instance", flags);
            if (prop?.SetMethod != null) { list.Add(() => prop.SetValue(null, null)); continue; }
            var field = t.GetField("Instance", flags);
            if (field != null && !field.IsInitOnly) list.Add(() => field.SetValue(null, null));
        }
        return list.ToArray();
    }
}
