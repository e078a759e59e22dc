namespace Tamborin.Engine;

/// <summary>Scenes of one runtime: registered builders, the active scene, the persistent scene and pending loads.</summary>
internal sealed class SceneRegistry
{
    // Each async load climbs this much per frame towards 0.9, so progress is visible for a few frames.
    private const float AsyncProgressPerFrame = 0.3f;

    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly List<SceneLoadOperation> _pending = new();
    private int _templateDepth;

    public SceneRegistry()
    {
        Persistent = new Scene("DontDestroyOnLoad", -1);
        Active = new Scene("Untitled", 0);
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }
    public event Action<Scene>? Loaded;

    /// <summary>Where new objects go: the active scene, or nowhere while a template is being built.</summary>
    public Scene? SceneForNewObjects => _templateDepth > 0 ? null : Active;

    public void BeginTemplate() => _templateDepth++;
    public void EndTemplate() => _templateDepth--;

    public void Register(string name, Action<Scene> builder)
    {
        if (!_builders.ContainsKey(name)) _order.Add(name);
        _builders[name] = builder;
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in Active.Roots.ToArray()) yield return r;
        foreach (var r in Persistent.Roots.ToArray()) yield return r;
    }

    public void MoveToPersistent(GameObject root)
    {
        if (root.transform.parent is not null || root.OwnerScene is null || ReferenceEquals(root.OwnerScene, Persistent)) return;
        root.OwnerScene.RemoveRoot(root);
        Persistent.AddRoot(root);
    }

    public SceneLoadOperation Queue(string name, bool async)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' couldn't be loaded because it has not been registered", nameof(name));
        var op = new SceneLoadOperation(name);
        if (!async) op.progress = 0.9f;
        _pending.Add(op);
        return op;
    }

    /// <summary>Called at the end of a frame: advances async loads and performs the first one that may activate.</summary>
    public void ProcessPending()
    {
        if (_pending.Count == 0) return;
        var op = _pending[0];
        if (op.progress < 0.9f)
        {
            op.progress = MathF.Min(0.9f, op.progress + AsyncProgressPerFrame);
            return;
        }
        if (!op.allowSceneActivation) return;
        _pending.RemoveAt(0);
        LoadNow(op.SceneName);
        op.Complete();
    }

    public void LoadNow(string name)
    {
        var builder = _builders[name];
        foreach (var root in Active.Roots.ToArray()) EngineObject.DestroyImmediate(root);
        Active.isLoaded = false;
        Active = new Scene(name, _order.IndexOf(name));
        builder(Active);
        Loaded?.Invoke(Active);
    }

    public void Clear()
    {
        foreach (var root in Active.Roots.ToArray()) EngineObject.DestroyImmediate(root);
        foreach (var root in Persistent.Roots.ToArray()) EngineObject.DestroyImmediate(root);
        _pending.Clear();
    }
}
