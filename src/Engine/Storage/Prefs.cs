namespace Tamborin.Engine;

/// <summary>Static access to the runtime's key-value store for game code.</summary>
public static class Prefs
{
    // Set for one async context (a tool or test without a runtime); runtimes side by side each keep their own store.
    private static readonly AsyncLocal<KeyValueStore?> _override = new();

    /// <summary>
    /// The store the methods forward to: the one set here for this async context, otherwise the current runtime's
    /// (<see cref="Runtime.Store"/>). Set null to go back to the runtime's.
    /// </summary>
    public static KeyValueStore? Current
    {
        get => _override.Value ?? Runtime.CurrentOrNull?.Store;
        set => _override.Value = value;
    }

    /// <inheritdoc cref="KeyValueStore.SetInt"/>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <inheritdoc cref="KeyValueStore.SetFloat"/>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <inheritdoc cref="KeyValueStore.SetString"/>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <inheritdoc cref="KeyValueStore.GetInt"/>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <inheritdoc cref="KeyValueStore.GetFloat"/>
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    /// <inheritdoc cref="KeyValueStore.GetString"/>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <inheritdoc cref="KeyValueStore.HasKey"/>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <inheritdoc cref="KeyValueStore.DeleteKey"/>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <inheritdoc cref="KeyValueStore.DeleteAll"/>
    public static void DeleteAll() => Store.DeleteAll();

    /// <inheritdoc cref="KeyValueStore.Save"/>
    public static bool Save() => Store.Save();

    private static KeyValueStore Store =>
        Current ?? throw new InvalidOperationException("Prefs.Current is not set: start a runtime (or bind a KeyValueStore) before game code uses Prefs.");
}
