using System.Collections.Concurrent;

namespace Tamborin.Engine;

/// <summary>
/// The services of one runtime, by key (a type or a <see cref="RuntimeValue{T}"/>): the game's managers and its
/// settable hooks live here, so every runtime (each test's host) starts with fresh ones and runtimes side by side
/// never see each other's. Disposed with the runtime; services that are <see cref="IDisposable"/> are disposed then,
/// the latest first.
/// </summary>
public sealed class RuntimeServices : IDisposable
{
    // Code that runs with no runtime at all (a tool, the server, a test of a table) shares this one set.
    private static readonly RuntimeServices _detached = new();

    private readonly ConcurrentDictionary<object, object> _items = new();
    private readonly List<IDisposable> _disposables = new();
    private bool _disposed;

    /// <summary>The current runtime's services; without a runtime, one process-wide set.</summary>
    public static RuntimeServices Current => Runtime.CurrentOrNull?.Services ?? _detached;

    /// <summary>The service of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class => (T)GetOrAdd(typeof(T), create);

    /// <summary>
    /// The service under <paramref name="key"/>, made by <paramref name="create"/> on first use. Made once even when
    /// threads race for it (a service may hook itself into the runtime as it is made); reads take no lock.
    /// </summary>
    public object GetOrAdd(object key, Func<object> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        if (_items.TryGetValue(key, out var found)) return found;
        lock (_disposables)
        {
            if (_items.TryGetValue(key, out found)) return found;
            var made = create();
            _items[key] = made;
            // Made after the runtime shut down (a late callback): kept, but nothing is left to dispose it.
            if (made is IDisposable disposable && !_disposed) _disposables.Add(disposable);
            return made;
        }
    }

    /// <summary>Disposes the disposable services, the latest first, and forgets all of them.</summary>
    public void Dispose()
    {
        IDisposable[] disposables;
        lock (_disposables)
        {
            if (_disposed) return;
            _disposed = true;
            disposables = [.. _disposables];
            _disposables.Clear();
        }
        for (int i = disposables.Length - 1; i >= 0; i--)
        {
            try { disposables[i].Dispose(); }
            catch (Exception e) { Debug.LogError("[Engine] A service failed to shut down: " + e); }
        }
        _items.Clear();
    }
}
