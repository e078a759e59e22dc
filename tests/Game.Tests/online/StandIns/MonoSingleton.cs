// Stand-in until the foundation's scene-component singleton base is in the game project.
#pragma warning disable CA1000 // Instance is the point of a singleton base
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Keeps one scene component per T; each closed generic type has its own static field. The first
/// component to wake claims it and runs Initialize, while a later duplicate destroys its whole game
/// object.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    private static T? _instance;

    public static T? Instance
    {
        get
        {
            if (_instance == null) _instance = FindObjectOfType<T>();
            if (_instance == null)
            {
                var go = new GameObject("[MonoSingleton] " + typeof(T).Name);
                var component = (T)go.AddComponent(typeof(T));
                // Awake may already have claimed the field during AddComponent, so it is filled
                // only if still empty.
                if (_instance == null) _instance = component;
            }
            return _instance;
        }
    }

    public static bool HasInstance => _instance != null;

    protected sealed override void Awake()
    {
        if (_instance == null)
        {
            _instance = (T)this;
            DontDestroyOnLoad(gameObject);
            Initialize();
        }
        else if (!ReferenceEquals(_instance, this))
        {
            DestroyImmediate(gameObject);
        }
    }

    protected virtual void Initialize() { }

    protected override void OnDestroy()
    {
        // A duplicate on its way out must not clear the reference to the surviving instance.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
