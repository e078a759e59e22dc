using System.Globalization;
using Tamborin.Engine;

namespace Tamborin;

#pragma warning disable CA1000 // the per-type static accessor is the point of a singleton base

/// <summary>
/// A scene component that exists once per runtime (kept in <see cref="RuntimeServices"/>, so each test's host
/// has its own). <see cref="Instance"/> adopts a live one from the scenes or creates an object for it; a second
/// component of the type destroys its object on wake-up. Subclasses set themselves up in <see cref="Initialize"/>;
/// Awake belongs to this base.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    protected bool _isPersistent = true;

    /// <summary>The live component; null while the application quits.</summary>
    public static T? Instance
    {
        get
        {
            var slot = Here;
            if (slot.Quitting)
            {
                Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "[MonoSingleton] 应用正在退出，拒绝创建 {0} 的新实例", typeof(T).Name));
                return null;
            }
            lock (slot.Gate)
            {
                if (slot.Instance == null) slot.Instance = FindObjectOfType<T>();
                if (slot.Instance == null)
                {
                    var go = new GameObject("[MonoSingleton] " + typeof(T).Name);
                    var component = go.AddComponent(typeof(T)) as T;
                    if (slot.Instance == null) slot.Instance = component;
                    Debug.Log(string.Format(CultureInfo.InvariantCulture, "[MonoSingleton] 创建 {0} 的新实例", typeof(T).Name));
                }
                return slot.Instance;
            }
        }
    }

    /// <summary>True when a live instance exists (asking does not create one).</summary>
    public static bool HasInstance => Here.Instance != null;

    /// <summary>
    /// The live component or null; never creates one and stays quiet while the application quits. For
    /// teardown paths (OnDisable, OnDestroy, quit reports), which must reach a manager that is still there
    /// but must not bring one back.
    /// </summary>
    public static T? Existing => Here.Instance is { } live && live != null ? live : null;

    private static Slot Here => RuntimeServices.Current.GetOrAdd(static () => new Slot());

    protected sealed override void Awake()
    {
        var slot = Here;
        if (slot.Instance == null)
        {
            slot.Instance = (T)this;
            if (_isPersistent) DontDestroyOnLoad(gameObject);
            Initialize();
        }
        else if (!ReferenceEquals(slot.Instance, this))
        {
            Debug.LogWarning("[MonoSingleton] 检测到重复实例 " + typeof(T).Name + "，正在销毁...");
            DestroyImmediate(gameObject);
        }
    }

    protected virtual void Initialize() { }

    /// <summary>Clears the instance when it is this one; overrides must call the base.</summary>
    protected override void OnDestroy()
    {
        var slot = Here;
        if (ReferenceEquals(slot.Instance, this)) slot.Instance = null;
    }

    // The runtime is quitting: no new instance is made in it from here on (a later runtime starts clean).
    protected override void OnApplicationQuit() => Here.Quitting = true;

    // The runtime's holder of the component and of its quitting flag.
    private sealed class Slot
    {
        public readonly object Gate = new();
        public T? Instance;
        public bool Quitting;
    }
}
