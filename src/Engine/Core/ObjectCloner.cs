/*
 * Copies a game object for Instantiate and places the copy in the world. Clone builds it between
 * BeginTemplate and EndTemplate, by the source's factory or through DeepCopy, and only then
 * parents it or adds it as a root of the active scene. DeepCopy works in passes that share one map
 * from original to copy: CopyTree fills the map, RemapFields redirects references with it, and
 * OnCloned runs last.
 */
using System.Reflection;

namespace Tamborin.Engine;

/// <summary>
/// Makes copies for Instantiate. A template is built anew by its factory; any other object is copied
/// component by component, with references into the copied tree pointed at the copies. The copy is
/// assembled inactive and activated once whole, so Awake sees every field set.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Keyed by the component's concrete type; static, so runtimes stepping on different threads
    /// share it and Fields locks it.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> _fieldCache = new();

    public static GameObject Clone(GameObject source, Transform? parent, bool worldPositionStays)
    {
        var rt = Runtime.Current;
        GameObject copy;
        rt.Scenes.BeginTemplate();
        try
        {
            if (source.TemplateFactory is { } factory)
            {
                copy = factory();
                // The copy keeps the factory, so cloning the copy builds anew as well.
                copy.TemplateFactory = factory;
                copy.SetActiveSilently(source.activeSelf);
            }
            else copy = DeepCopy(source);
        }
        finally
        {
            rt.Scenes.EndTemplate();
        }
        copy.name = source.name + "(Clone)";
        if (parent is not null) copy.transform.SetParent(parent, worldPositionStays);
        else
        {
            // AddRoot comes first: RefreshActivation treats a parentless object as active only
            // when it has an owner scene.
            rt.Scenes.Active.AddRoot(copy);
            Lifecycle.RefreshActivation(copy);
        }
        return copy;
    }

    private static GameObject DeepCopy(GameObject source)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, null, map);
        // Runs after the whole tree is copied, because a field may point at a sibling or child
        // that CopyTree reaches later.
        foreach (var (original, clone) in map)
        {
            if (clone is Component c and not Transform) RemapFields(c, map);
        }
        // A separate loop, so OnCloned finds the fields of every copied component already
        // remapped; Guard reports one that throws and lets the rest run.
        foreach (var clone in map.Values)
            if (clone is Component c) Runtime.Guard(c as Behaviour, c.OnCloned);
        return copy;
    }

    private static GameObject CopyTree(GameObject source, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var go = new GameObject(source.name, null, source.transform.GetType() == typeof(Transform) ? [] : [source.transform.GetType()])
        {
            tag = source.tag,
            layer = source.layer,
        };
        go.SetActiveSilently(source.activeSelf);
        go.transform.CopyPoseFrom(source.transform);
        go.transform.CopyStateFrom(source.transform);
        map[source] = go;
        map[source.transform] = go.transform;
        if (parent is not null) go.transform.SetParent(parent, false);
        foreach (var c in source.ComponentArray())
        {
            if (c is Transform || c.IsDestroyed) continue;
            var clone = (Component)c.ShallowCopy();
            // The shallow copy carries the source's flags; with DestroyPending left true,
            // ScheduleDestroy would ignore the copy.
            clone.IsDestroyed = false;
            clone.DestroyPending = false;
            if (clone is Behaviour b) b.ResetRuntimeState();
            go.AttachCopiedComponent(clone);
            map[c] = clone;
        }
        foreach (var child in source.transform.ChildrenSnapshot()) CopyTree(child.gameObject, go.transform, map);
        return go;
    }

    private static void RemapFields(Component clone, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in Fields(clone.GetType()))
        {
            var value = field.GetValue(clone);
            if (value is EngineObject target)
            {
                // A target outside the copied tree is not in the map, so the copy keeps pointing
                // at the same object as the source.
                if (map.TryGetValue(target, out var replacement)) field.SetValue(clone, replacement);
            }
            // Arrays and lists of objects: the copy gets its own collection, pointing into the copied tree.
            else if (value is Array array)
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var r)) copy.SetValue(r, i);
                field.SetValue(clone, copy);
            }
            else if (value is System.Collections.IList list && value.GetType().IsGenericType)
            {
                var copy = (System.Collections.IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(item is EngineObject e && map.TryGetValue(e, out var r) ? r : item);
                field.SetValue(clone, copy);
            }
        }
    }

    /// <summary>
    /// Goes by declared type: Transform[] and List&lt;Transform&gt; pass, List&lt;int&gt; does not,
    /// and such a field stays as ShallowCopy left it.
    /// </summary>
    private static bool IsObjectCollection(Type type)
    {
        if (type.IsArray) return typeof(EngineObject).IsAssignableFrom(type.GetElementType());
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) &&
               typeof(EngineObject).IsAssignableFrom(type.GetGenericArguments()[0]);
    }

    private static FieldInfo[] Fields(Type type)
    {
        lock (_fieldCache)
        {
            if (_fieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Reflection leaves out a base class's private fields, so each level is read by
            // itself, and DeclaredOnly keeps a field from being listed twice. The walk stops at
            // Behaviour and Component, leaving their own fields alone.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (typeof(EngineObject).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(object) || IsObjectCollection(f.FieldType)) list.Add(f);
            cached = [.. list];
            _fieldCache[type] = cached;
            return cached;
        }
    }
}
