/*
 * Clones in two passes that share a map from template objects to their copies. CopyHierarchy
 * builds the new objects, transforms and components and fills the map; RemapFields then uses
 * reflection to redirect each cloned component's reference fields. The result belongs to no scene,
 * so no lifecycle callback runs until the caller attaches it.
 */
using System.Collections;
using System.Reflection;

namespace Fathom.Engine.Core;

/// <summary>
/// Deep-copies a template hierarchy. References that point inside the template are redirected to
/// the copies; references to anything else (configs, sprites, other scene objects) are kept.
/// Lists and arrays are copied so that clones never share mutable state; callbacks are not copied.
/// </summary>
internal static class TemplateCloner
{
    public static SceneObject Clone(SceneObject template)
    {
        // Compares by identity, so a type with its own Equals cannot make two distinct objects
        // share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyHierarchy(template, null, map);
        // Runs only once the map is complete, because a field may point to a sibling or child
        // copied after its component.
        foreach (var (src, dst) in map.ToArray())
            if (src is Component) RemapFields((Component)dst, map);
        return root;
    }

    private static SceneObject CopyHierarchy(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(src.Name) { Tag = src.Tag };
        if (!src.ActiveSelf) copy.SetActive(false);
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        copy.Transform.LocalPosition = src.Transform.LocalPosition;
        copy.Transform.LocalRotation = src.Transform.LocalRotation;
        copy.Transform.LocalScale = src.Transform.LocalScale;
        if (parent != null) copy.Transform.SetParent(parent, keepWorld: false);
        foreach (var c in src.Components)
        {
            var cc = c.CloneForInstantiate();
            map[c] = cc;
            // AddComponent throws if the component already has an owner, so CloneForInstantiate
            // must return one without it.
            copy.AddComponent(cc);
        }
        foreach (var child in src.Transform.Children)
            CopyHierarchy(child.SceneObject, copy.Transform, map);
        return copy;
    }

    private static void RemapFields(Component dst, Dictionary<object, object> map)
    {
        // Climbs the base types because reflection does not list a base class's private fields on
        // the derived type; stopping at Component leaves the engine's own fields alone.
        for (var t = dst.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
                var value = f.GetValue(dst);
                if (value is null) continue;
                // A kept delegate would make the clone call the template's subscribers.
                if (value is Delegate) { f.SetValue(dst, null); continue; }
                if (map.TryGetValue(value, out var mapped)) { f.SetValue(dst, mapped); continue; }
                if (value is Array arr) { f.SetValue(dst, CopyArray(arr, map)); continue; }
                if (value is IList list && f.FieldType.IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
                    f.SetValue(dst, CopyList(list, map));
            }
        }
    }

    private static Array CopyArray(Array src, Dictionary<object, object> map)
    {
        // A shallow copy whose elements are then redirected: an array holding a template child and
        // a config becomes the child's copy and the same config.
        var copy = (Array)src.Clone();
        for (var i = 0; i < copy.Length; i++)
            if (copy.GetValue(i) is { } v && map.TryGetValue(v, out var m)) copy.SetValue(m, i);
        return copy;
    }

    private static IList CopyList(IList src, Dictionary<object, object> map)
    {
        var copy = (IList)Activator.CreateInstance(src.GetType())!;
        // Nulls and unmapped items are added as they are, so indexes and count match the source.
        foreach (var v in src) copy.Add(v != null && map.TryGetValue(v, out var m) ? m : v);
        return copy;
    }
}
