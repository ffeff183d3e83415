/*
 * Answers by reflection whether a component type replaces Update or LateUpdate, and caches the
 * answer per type so the lookup isn't repeated for later instances.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Fathom.Engine.Core;

/// <summary>Which per-frame methods a component type overrides, so idle components cost nothing per frame.</summary>
internal static class ComponentOverrides
{
    private static readonly ConcurrentDictionary<Type, (bool update, bool late)> Cache = new();

    public static (bool update, bool late) Of(Type t) => Cache.GetOrAdd(t, type =>
        (Overrides(type, nameof(Component.Update)), Overrides(type, nameof(Component.LateUpdate))));

    private static bool Overrides(Type type, string name)
    {
        // GetMethod finds the most derived parameterless match, so a declaring type of Component
        // means nothing below it overrides the method.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
