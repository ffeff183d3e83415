/*
 * Counts what a scene and the static event bus hold, as a value that record equality can compare
 * between two moments. SoakTests takes one after each run and requires those from the third on to
 * equal the second.
 */
using System.Reflection;
using Fathom.Engine.Tweening;
using Fathom.Game.Foundation;

namespace Fathom.Game.Tests.Session.Resilience;

/// <summary>What a scene holds at one moment: handlers on the bus, live routines, running tweens, live components, objects.</summary>
internal readonly record struct SessionCensus(int Handlers, int Routines, int Tweens, int Components, int Objects)
{
    /// <summary>
    /// The handler count covers the whole bus, not just this scene's subscribers.
    /// </summary>
    public static SessionCensus Of(Scene scene) => new(
        BusHandlers(),
        scene.Routines.Count,
        (scene.FindSystem<TweenSystem>() ?? throw new InvalidOperationException("the scene has no tween system")).ActiveCount,
        scene.LiveComponentCount,
        scene.AllObjects.Count());

    /// <summary>The events on the bus: every game-event field of every group, found by reflection.</summary>
    public static IEnumerable<(string Name, object Event)> BusEvents()
    {
        foreach (var group in typeof(EventService).GetProperties(BindingFlags.Public | BindingFlags.Static))
        {
            var events = group.GetValue(null) ?? throw new InvalidOperationException($"EventService.{group.Name} is null");
            // Matched by prefix because reflection names a generic type with its arity, as in
            // "GameEvent`1".
            foreach (var field in events.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (field.FieldType.Name.StartsWith(nameof(GameEvent), StringComparison.Ordinal))
                    yield return ($"{group.Name}.{field.Name}", field.GetValue(events)!);
        }
    }

    public static int BusHandlers() => BusEvents().Sum(e => HandlerCount(e.Event));

    /// <summary>
    /// Read by name from the runtime type, since events arrive as plain objects. A missing property
    /// throws, as counting it as zero would hide leaked handlers.
    /// </summary>
    private static int HandlerCount(object gameEvent) =>
        (int)(gameEvent.GetType().GetProperty(nameof(GameEvent.HandlerCount))?.GetValue(gameEvent)
              ?? throw new InvalidOperationException($"{gameEvent.GetType().Name} has no handler count"));
}
