namespace Tamborin.Engine;

/// <summary>Registers scenes by name with a builder and loads them.</summary>
public static class SceneManager
{
    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public static void RegisterScene(string name, Action<Scene> builder) => Runtime.Current.Scenes.Register(name, builder);

    /// <summary>True when a builder is registered under the name.</summary>
    public static bool IsRegistered(string name) => Runtime.Current.Scenes.IsRegistered(name);

    /// <summary>Loads a scene at the end of this frame (at once when no frame is running); non-persistent objects are destroyed.</summary>
    public static void LoadScene(string name)
    {
        var rt = Runtime.Current;
        if (rt.InFrame) rt.Scenes.Queue(name, async: false);
        else rt.Scenes.LoadNow(name);
    }

    /// <summary>Loads a scene over a few frames; progress holds at 0.9 until activation is allowed.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name) => Runtime.Current.Scenes.Queue(name, async: true);

    /// <summary>The active scene.</summary>
    public static Scene GetActiveScene() => Runtime.Current.Scenes.Active;

    /// <summary>Raised after a scene has been built.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => Runtime.Current.Scenes.Loaded += value;
        remove => Runtime.Current.Scenes.Loaded -= value;
    }
}
