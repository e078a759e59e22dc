namespace Tamborin.Engine;

/// <summary>A node of the scene: a name, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private Component[] _components = [];
    private bool _activeSelf = true;

    /// <summary>Creates an active object in the active scene, with the given components added in order.</summary>
    public GameObject(string name = "GameObject", params Type[] components)
        : this(name, Runtime.Current.Scenes.SceneForNewObjects, components)
    {
    }

    internal GameObject(string name, Scene? scene, params Type[] components)
    {
        this.name = name;
        // A transform subtype (a UI rect) among the components replaces the plain transform.
        var transformType = Array.Find(components, t => typeof(Transform).IsAssignableFrom(t)) ?? typeof(Transform);
        transform = (Transform)Activator.CreateInstance(transformType)!;
        AttachComponent(transform);
        OwnerScene = scene;
        if (scene is not null) scene.AddRoot(this);
        ActiveInHierarchyCache = scene is not null;
        foreach (var type in components)
            if (!typeof(Transform).IsAssignableFrom(type)) AddComponent(type);
    }

    /// <summary>The object's transform.</summary>
    public Transform transform { get; }

    /// <summary>This object's own active flag.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>True when this object and every parent are active, and it lives in a loaded scene.</summary>
    public bool activeInHierarchy => ActiveInHierarchyCache;

    /// <summary>A free-form tag.</summary>
    public string tag { get; set; } = "Untagged";

    /// <summary>A render layer number.</summary>
    public int layer { get; set; }

    /// <summary>The scene the object's root lives in; null for templates.</summary>
    public Scene? scene => transform.root.gameObject.OwnerScene;

    internal Scene? OwnerScene { get; set; }
    internal bool ActiveInHierarchyCache { get; set; }

    /// <summary>Builds a fresh copy for <see cref="EngineObject.Instantiate{T}(T)"/>; set on prefab templates.</summary>
    internal Func<GameObject>? TemplateFactory { get; set; }

    internal Component[] ComponentArray() => _components;

    /// <summary>True when the tag matches.</summary>
    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    /// <summary>Activates or deactivates the object; behaviours below it get OnEnable/OnDisable.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        Lifecycle.RefreshActivation(this);
    }

    /// <summary>Adds a component of a type.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of a type given at run time.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type.IsInstanceOfType(transform)) return transform;
            throw new InvalidOperationException($"'{name}' already has a {transform.GetType().Name}; create the object with {type.Name} among its components");
        }
        var component = (Component)Activator.CreateInstance(type)!;
        AttachComponent(component);
        Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void AttachCopiedComponent(Component component) => AttachComponent(component);

    /// <summary>Sets the flag without running activation (used while a copy is assembled outside any scene).</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    private void AttachComponent(Component component)
    {
        component.gameObject = this;
        _components = [.. _components, component];
    }

    internal void DetachComponent(Component component)
    {
        _components = Array.FindAll(_components, c => !ReferenceEquals(c, component));
    }

    /// <summary>The first component of a type on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The first component of a type, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>True and the component when one of the type exists.</summary>
    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>The component of a type, added when missing.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>Every component of a type on this object.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return [.. list];
    }

    /// <summary>The first component of a type on this object or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && OwnerScene is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!includeInactive && !child.gameObject.activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of a type on this object and below it (depth first).</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>
    /// Every component of a type on this object and below it (depth first), into <paramref name="results"/>
    /// (cleared first): a caller that keeps the list allocates nothing.
    /// </summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        // By index: a foreach over the read-only view would box its enumerator at every node.
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of a type on this object or a parent.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Finds an active object by name, or by a path "a/b/c" from a root.</summary>
    public static GameObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name.Contains('/', StringComparison.Ordinal))
        {
            var trimmed = name.TrimStart('/');
            var slash = trimmed.IndexOf('/', StringComparison.Ordinal);
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var root in Runtime.Current.Scenes.AllRoots())
            {
                if (root.name != rootName) continue;
                var found = slash < 0 ? root.transform : root.transform.Find(trimmed[(slash + 1)..]);
                if (found is not null && found.gameObject.activeInHierarchy) return found.gameObject;
            }
            return null;
        }
        foreach (var go in Runtime.Current.AllGameObjects())
            if (go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    /// <summary>The first active object with the tag.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in Runtime.Current.AllGameObjects())
            if (go.activeInHierarchy && go.CompareTag(tag)) return go;
        return null;
    }
}
