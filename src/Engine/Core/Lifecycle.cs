using System.Numerics;

namespace Tamborin.Engine;

/// <summary>Activation, enabling and destruction rules shared by objects and components.</summary>
internal static class Lifecycle
{
    public static void OnComponentAdded(Component component)
    {
        var go = component.gameObject;
        if (component is not Behaviour b || !go.activeInHierarchy) return;
        Awaken(b);
        if (b.enabled && !b.IsDestroyed && go.activeInHierarchy) Enable(b);
    }

    /// <summary>Re-evaluates whether the object and its children are active after a flag or parent changed.</summary>
    public static void RefreshActivation(GameObject go)
    {
        var parent = go.transform.parent;
        bool shouldBeActive = go.activeSelf && !go.IsDestroyed &&
            (parent is null ? go.OwnerScene is not null : parent.gameObject.ActiveInHierarchyCache);
        if (shouldBeActive == go.ActiveInHierarchyCache) return;
        if (shouldBeActive) Activate(go);
        else Deactivate(go);
    }

    private static void Activate(GameObject go)
    {
        go.ActiveInHierarchyCache = true;
        foreach (var c in go.ComponentArray())
        {
            if (c is not Behaviour b || b.IsDestroyed) continue;
            Awaken(b);
            if (!go.ActiveInHierarchyCache) return; // a callback switched it off again
            if (b.enabled && !b.IsDestroyed) Enable(b);
        }
        var children = RentChildren(go.transform, out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (!go.ActiveInHierarchyCache) return;
                RefreshActivation(children[i].gameObject);
            }
        }
        finally
        {
            ReturnChildren(children, count);
        }
    }

    private static void Deactivate(GameObject go)
    {
        foreach (var c in go.ComponentArray())
        {
            if (c is Behaviour b) Disable(b);
        }
        go.ActiveInHierarchyCache = false;
        var children = RentChildren(go.transform, out int count);
        try
        {
            for (int i = 0; i < count; i++)
                if (children[i].gameObject.ActiveInHierarchyCache) Deactivate(children[i].gameObject);
        }
        finally
        {
            ReturnChildren(children, count);
        }
    }

    // A copy of the children to walk (callbacks may re-parent them), in a pooled array: pooled objects are
    // switched on and off many times a second in play, and a fresh copy each time fed the collector. The pool is
    // the thread's own (each runtime steps on one thread) and is never trimmed: the shared array pool drops its
    // arrays after a full collection, so a busy process (other runtimes beside this one) made frames allocate again.
    [ThreadStatic] private static Stack<Transform[]>? _spareChildren;

    private static Transform[] RentChildren(Transform parent, out int count)
    {
        count = parent.childCount;
        if (count == 0) return [];
        var spare = _spareChildren ??= new Stack<Transform[]>();
        var children = spare.Count > 0 && spare.Peek().Length >= count ? spare.Pop() : new Transform[Math.Max(8, (int)BitOperations.RoundUpToPowerOf2((uint)count))];
        parent.CopyChildrenTo(children);
        return children;
    }

    private static void ReturnChildren(Transform[] children, int count)
    {
        if (children.Length == 0) return;
        Array.Clear(children, 0, count);
        var spare = _spareChildren ??= new Stack<Transform[]>();
        // As many as the deepest walk needs; more would only be kept for nothing.
        if (spare.Count < 32) spare.Push(children);
    }

    private static void Awaken(Behaviour b)
    {
        if (b.Awoken) return;
        b.Awoken = true;
        b.InvokeAwake();
    }

    public static void Enable(Behaviour b)
    {
        if (b.Live || b.IsDestroyed || !b.Awoken) return;
        b.Live = true;
        var rt = Runtime.Current;
        rt.Behaviours.Add(b);
        b.InvokeOnEnable();
        if (!b.Started && !b.StartQueued && b.Live)
        {
            b.StartQueued = true;
            rt.QueueStart(b);
        }
    }

    public static void Disable(Behaviour b)
    {
        if (!b.Live) return;
        b.Live = false;
        Runtime.Current.Behaviours.Remove(b);
        b.StopAllCoroutines();
        b.InvokeOnDisable();
    }

    public static void DestroyGameObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.ActiveInHierarchyCache) Deactivate(go);
        DestroyTree(go);
        var t = go.transform;
        if (t.parent is not null) t.DetachFromParent();
        else go.OwnerScene?.RemoveRoot(go);
        go.OwnerScene = null;
    }

    private static void DestroyTree(GameObject go)
    {
        go.IsDestroyed = true;
        foreach (var c in go.ComponentArray())
        {
            if (c is Behaviour b && b.Awoken && !b.IsDestroyed) b.InvokeOnDestroy();
            c.IsDestroyed = true;
        }
        foreach (var child in go.transform.ChildrenSnapshot()) DestroyTree(child.gameObject);
    }

    public static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform)
        {
            Debug.LogWarning("[Engine] A transform cannot be destroyed on its own; destroy its game object");
            return;
        }
        if (c is Behaviour b)
        {
            Disable(b);
            if (b.Awoken) b.InvokeOnDestroy();
        }
        c.IsDestroyed = true;
        c.gameObject.DetachComponent(c);
    }
}
