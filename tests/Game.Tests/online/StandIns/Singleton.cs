// Stand-in until the foundation's singleton base is in the game project; same surface as far as the online code uses it.
#pragma warning disable CA1000 // Instance is the point of a singleton base
namespace Tamborin;

public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();

    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                if (_instance is null)
                {
                    _instance = new T();
                    _instance.Initialize();
                }
                return _instance;
            }
        }
    }

    public static bool HasInstance => _instance is not null;

    public static void Release()
    {
        lock (_lock)
        {
            _instance?.OnRelease();
            _instance = null;
        }
    }

    protected virtual void Initialize() { }

    protected virtual void OnRelease() { }
}
