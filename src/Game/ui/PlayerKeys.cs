using Tamborin.Engine;

namespace Tamborin.UI;

/// <summary>
/// The desktop's keys and pad buttons for the game screens, in one place so every screen answers the same
/// ones: steer, pause and go on come from the player's bindings (stored under "Keys", see
/// <see cref="KeyBindings"/>), back is Esc or the pad's east button. The steering keys are handed to the
/// input's horizontal axis, so whatever reads the axis steers with the player's keys.
/// </summary>
public static class PlayerKeys
{
    public const string StoreKey = "Keys";

    // The bindings of one runtime: read from its store on first use.
    private sealed class State
    {
        public bool Loaded;
        public KeyBindings Bindings = KeyBindings.Defaults();
        public KeyBindings? Borrowed;
    }

    private static State Mine => RuntimeServices.Current.GetOrAdd(static () => new State());

    /// <summary>The bindings in force (read from the store once per runtime), or those a replay plays with.</summary>
    public static KeyBindings Current
    {
        get
        {
            EnsureLoaded();
            var mine = Mine;
            return mine.Borrowed ?? mine.Bindings;
        }
    }

    /// <summary>
    /// Plays with <paramref name="bindings"/> until called again with null, without storing them: a replay's
    /// keys mean what its player's bindings said.
    /// </summary>
    public static void Borrow(KeyBindings? bindings)
    {
        EnsureLoaded();
        Mine.Borrowed = bindings;
        ApplySteering();
    }

    private static void EnsureLoaded()
    {
        if (!Runtime.HasCurrent) return;
        var mine = Mine;
        if (mine.Loaded) return;
        mine.Loaded = true;
        mine.Borrowed = null;
        var stored = RecordDataManager.Instance?.GetString(StoreKey, string.Empty) ?? string.Empty;
        mine.Bindings = KeyBindings.Parse(stored, out bool valid);
        if (!valid) Debug.LogWarning("[Keys] the stored key bindings could not be read; the defaults are used");
        ApplySteering();
    }

    /// <summary>Makes <paramref name="bindings"/> the ones in force and saves them.</summary>
    public static void Save(KeyBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        EnsureLoaded();
        Mine.Bindings = bindings;
        RecordDataManager.Instance?.Save(StoreKey, bindings.Format());
        ApplySteering();
    }

    /// <summary>Reads the bindings again from the store (after a restart or a store change).</summary>
    public static void Reload()
    {
        Mine.Loaded = false;
        EnsureLoaded();
    }

    private static void ApplySteering()
    {
        if (!Runtime.HasCurrent) return;
        var mine = Mine;
        var bindings = mine.Borrowed ?? mine.Bindings;
        Input.SetHorizontalKeys(bindings.KeysOf(PlayerAction.SteerLeft), bindings.KeysOf(PlayerAction.SteerRight));
    }

    /// <summary>True in the frame one of the action's keys went down.</summary>
    public static bool Pressed(PlayerAction action)
    {
        // Read slot by slot: this runs every frame in play, and the enumerating form allocates.
        var bindings = Current;
        for (int slot = 0; slot < KeyBindings.SlotCount; slot++)
        {
            var key = bindings.Get(action, slot);
            if (key == KeyCode.None) continue;
            if (Input.GetKeyDown(key)) return true;
            // The keypad's Enter always goes with the main one.
            if (key == KeyCode.Return && Input.GetKeyDown(KeyCode.KeypadEnter)) return true;
        }
        return false;
    }

    /// <summary>Start, go on, next.</summary>
    public static bool Confirm() => Pressed(PlayerAction.GoOn);

    /// <summary>Leave, go home, close.</summary>
    public static bool Back() => Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.JoystickButton1);

    /// <summary>Pause a run, and resume it from the pause screen.</summary>
    public static bool Pause() => Pressed(PlayerAction.Pause);
}
