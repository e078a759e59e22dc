using Tamborin.Engine;

namespace Tamborin;

/// <summary>The developer components every session carries: F12 saves the game view to the data folder.</summary>
public static class DeveloperTools
{
    public const string ObjectName = "DeveloperTools";

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, object> _unlocked = new();

    /// <summary>
    /// True once the developer console has been opened in this launch (through the settings screen's hidden
    /// gesture): only then do developer keys act. Never saved, so a player's next launch is a player's again.
    /// </summary>
    public static bool Unlocked => Runtime.HasCurrent && _unlocked.TryGetValue(Runtime.Current, out _);

    /// <summary>Turns the developer keys on for the rest of this launch.</summary>
    public static void Unlock()
    {
        if (!Runtime.HasCurrent || Unlocked) return;
        _unlocked.Add(Runtime.Current, new object());
        Debug.Log("[GM] developer keys on for this launch");
    }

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
