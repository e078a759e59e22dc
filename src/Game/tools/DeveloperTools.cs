using Tamborin.Engine;

namespace Tamborin;

/// <summary>The developer components every session carries: F12 saves the game view to the data folder.</summary>
public static class DeveloperTools
{
    public const string ObjectName = "DeveloperTools";

    /// <summary>Adds the persistent screenshot taker once per runtime.</summary>
    public static GameViewScreenshot Install()
    {
        var existing = EngineObject.FindObjectOfType<GameViewScreenshot>();
        if (existing is not null) return existing;
        var go = new GameObject(ObjectName);
        EngineObject.DontDestroyOnLoad(go);
        return go.AddComponent<GameViewScreenshot>();
    }
}
