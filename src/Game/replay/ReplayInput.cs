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

    /// <summary>The carried events of a frame.</summary>
    public static InputEvent[] CarriedOf(IReadOnlyList<InputEvent> events)
    {
        if (events.Count == 0) return [];
        int kept = 0;
        foreach (var e in events) if (Carried(e)) kept++;
        if (kept == events.Count) return events.ToArray();
        return events.Where(Carried).ToArray();
    }
}
