using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Which input a replay carries: everything that can move a run. Files dropped on the window (their paths are
/// the player's own), the screenshot key and the fullscreen key move nothing, so they are not recorded, and
/// while a replay plays the viewer keeps them.
/// </summary>
public static class ReplayInput
{
    public static bool Carried(InputEvent e) =>
        e.Kind != InputEventKind.FilesDropped &&
        !(e is { Kind: InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.KeyRepeat, Key: KeyCode.F11 or KeyCode.F12 });

    /// <summary>The carried events of a frame. Runs every recorded frame: one array, no enumerator or query.</summary>
    public static InputEvent[] CarriedOf(IReadOnlyList<InputEvent> events)
    {
        int kept = 0;
        for (int i = 0; i < events.Count; i++)
            if (Carried(events[i])) kept++;
        if (kept == 0) return [];
        var carried = new InputEvent[kept];
        for (int i = 0, n = 0; i < events.Count; i++)
            if (Carried(events[i])) carried[n++] = events[i];
        return carried;
    }
}
