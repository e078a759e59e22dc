namespace Tamborin.Engine;

/// <summary>Reads and writes a <see cref="WindowPlacement"/> in the key-value store as plain ints (fullscreen as 1 or 0).</summary>
internal static class WindowMemory
{
    /// <summary>
    /// The remembered placement, or null when nothing is stored. A rectangle with a key missing or of
    /// another kind comes back with a zero size, which <see cref="WindowFit.Resolve"/> replaces by a fitted
    /// one while keeping the fullscreen choice.
    /// </summary>
    public static WindowPlacement? Load(KeyValueStore store, WindowPlacementKeys keys)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(keys);
        string[] rectKeys = [keys.Width, keys.Height, keys.X, keys.Y, keys.Monitor];
        bool anyRect = rectKeys.Any(store.HasKey);
        if (!anyRect && !store.HasKey(keys.Fullscreen)) return null;
        bool fullscreen = store.GetInt(keys.Fullscreen, 0) == 1;
        int? Read(string key) => store.GetInt(key, int.MinValue) is var v && v != int.MinValue ? v : null;
        if (Read(keys.Width) is int w && Read(keys.Height) is int h && Read(keys.X) is int x && Read(keys.Y) is int y &&
            Read(keys.Monitor) is int monitor)
            return new WindowPlacement(x, y, w, h, monitor, fullscreen);
        return new WindowPlacement(0, 0, 0, 0, -1, fullscreen);
    }

    /// <summary>Stores the windowed rectangle and monitor (unchanged values write nothing).</summary>
    public static void SaveRect(KeyValueStore store, WindowPlacementKeys keys, WindowPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(keys);
        store.SetInt(keys.Width, placement.Width);
        store.SetInt(keys.Height, placement.Height);
        store.SetInt(keys.X, placement.X);
        store.SetInt(keys.Y, placement.Y);
        store.SetInt(keys.Monitor, placement.Monitor);
    }

    /// <summary>Stores the fullscreen choice.</summary>
    public static void SaveFullscreen(KeyValueStore store, WindowPlacementKeys keys, bool fullscreen)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(keys);
        store.SetInt(keys.Fullscreen, fullscreen ? 1 : 0);
    }
}
