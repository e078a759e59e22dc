using Tamborin.Engine;

namespace Tamborin;

#pragma warning disable CA1000 // the per-type static accessor is the point of a singleton base

/// <summary>
/// One instance per type and runtime (kept in <see cref="RuntimeServices"/>), made on first use of
/// <see cref="Instance"/>; a new runtime (each test's host) starts without one. The instance is stored before
/// <see cref="Initialize"/> runs, so code reached from there that asks for the same type gets the partly built
/// object instead of recursing.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    protected Singleton()
    {
        if (Volatile.Read(ref Here.Instance) is not null)
            Debug.LogError("单例重复实例化：" + typeof(T).Name);
    }

    public static T Instance
    {
        get
        {
            var slot = Here;
            var existing = Volatile.Read(ref slot.Instance);
            if (existing is not null) return existing;
            lock (slot.Gate)
            {
                if (slot.Instance is null)
                {
                    var created = new T();
                    Volatile.Write(ref slot.Instance, created);
                    created.Initialize();
                }
                return slot.Instance;
            }
        }
    }

    /// <summary>True when an instance exists (asking does not create one).</summary>
    public static bool HasInstance => Volatile.Read(ref Here.Instance) is not null;

    /// <summary>Calls <see cref="OnRelease"/> on the instance and forgets it; the next use builds a fresh one.</summary>
    public static void Release() => Here.Release();

    private static Slot Here => RuntimeServices.Current.GetOrAdd(static () => new Slot());

    protected virtual void Initialize() { }

    protected virtual void OnRelease() { }

    // The runtime's holder of the instance; the runtime going away releases it.
    private sealed class Slot : IDisposable
    {
        public readonly object Gate = new();
        public T? Instance;

        public void Release()
        {
            lock (Gate)
            {
                var current = Instance;
                if (current is null) return;
                current.OnRelease();
                Volatile.Write(ref Instance, null);
            }
        }

        public void Dispose() => Release();
    }
}
