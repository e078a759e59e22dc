using Tamborin.Engine;

namespace Tamborin;

#pragma warning disable CA1000 // the per-type static accessor is the point of a singleton base

/// <summary>
/// One instance per type, made on first use of <see cref="Instance"/>. The instance is stored before
/// <see cref="Initialize"/> runs, so code reached from there that asks for the same type gets the
/// partly built object instead of recursing.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();

    protected Singleton()
    {
        if (Volatile.Read(ref _instance) is not null)
            Debug.LogError("单例重复实例化：" + typeof(T).Name);
    }

    public static T Instance
    {
        get
        {
            var existing = Volatile.Read(ref _instance);
            if (existing is not null) return existing;
            lock (_lock)
            {
                if (_instance is null)
                {
                    var created = new T();
                    Volatile.Write(ref _instance, created);
                    created.Initialize();
                }
                return _instance;
            }
        }
    }

    /// <summary>True when an instance exists (asking does not create one).</summary>
    public static bool HasInstance => Volatile.Read(ref _instance) is not null;

    /// <summary>Calls <see cref="OnRelease"/> on the instance and forgets it; the next use builds a fresh one.</summary>
    public static void Release()
    {
        lock (_lock)
        {
            var current = _instance;
            if (current is null) return;
            current.OnRelease();
            Volatile.Write(ref _instance, null);
        }
    }

    protected virtual void Initialize() { }

    protected virtual void OnRelease() { }
}
