using System.Globalization;
using Tamborin.Engine;

namespace Tamborin;

#pragma warning disable CA1000 // the per-type static accessor is the point of a singleton base

/// <summary>
/// A scene component that exists once. <see cref="Instance"/> adopts a live one from the scenes or
/// creates an object for it; a second component of the type destroys its object on wake-up.
/// Subclasses set themselves up in <see cref="Initialize"/>; Awake belongs to this base.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool _applicationIsQuitting;
    // The quitting flag belongs to the runtime that quit; a later runtime (the next test) starts clean.
    private static Runtime? _quitRuntime;

    protected bool _isPersistent = true;

    /// <summary>The live component; null while the application quits.</summary>
    public static T? Instance
    {
        get
        {
            if (IsQuitting())
            {
                Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "[MonoSingleton] 应用正在退出，拒绝创建 {0} 的新实例", typeof(T).Name));
                return null;
            }
            lock (_lock)
            {
                if (_instance == null) _instance = FindObjectOfType<T>();
                if (_instance == null)
                {
                    var go = new GameObject("[MonoSingleton] " + typeof(T).Name);
                    var component = go.AddComponent(typeof(T)) as T;
                    if (_instance == null) _instance = component;
                    Debug.Log(string.Format(CultureInfo.InvariantCulture, "[MonoSingleton] 创建 {0} 的新实例", typeof(T).Name));
                }
                return _instance;
            }
        }
    }

    /// <summary>True when a live instance exists (asking does not create one).</summary>
    public static bool HasInstance => _instance != null;

    /// <summary>
    /// The live component or null; never creates one and stays quiet while the application quits. For
    /// teardown paths (OnDisable, OnDestroy, quit reports), which must reach a manager that is still there
    /// but must not bring one back.
    /// </summary>
    public static T? Existing => _instance != null ? _instance : null;

    protected sealed override void Awake()
    {
        if (_instance == null)
        {
            _instance = (T)this;
            if (_isPersistent) DontDestroyOnLoad(gameObject);
            Initialize();
        }
        else if (!ReferenceEquals(_instance, this))
        {
            Debug.LogWarning("[MonoSingleton] 检测到重复实例 " + typeof(T).Name + "，正在销毁...");
            DestroyImmediate(gameObject);
        }
    }

    protected virtual void Initialize() { }

    /// <summary>Clears the instance when it is this one; overrides must call the base.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void OnApplicationQuit()
    {
        _applicationIsQuitting = true;
        _quitRuntime = Runtime.HasCurrent ? Runtime.Current : null;
    }

    private static bool IsQuitting()
    {
        if (!_applicationIsQuitting) return false;
        if (Runtime.HasCurrent && !ReferenceEquals(Runtime.Current, _quitRuntime))
        {
            _applicationIsQuitting = false;
            _quitRuntime = null;
            return false;
        }
        return true;
    }
}
