namespace Tamborin.Engine;

/// <summary>
/// Immediate-mode drawing after the UI (frame-rate labels, developer consoles): callbacks added here are run
/// every drawn frame with the backend's painter (headless: a recording painter).
/// </summary>
public static class Overlay
{
    /// <summary>Adds a callback to the current runtime.</summary>
    public static void Add(Action<IOverlayPainter> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        Runtime.Current.RenderWorld.AddOverlay(draw);
    }

    /// <summary>Removes a callback; false when it was not added.</summary>
    public static bool Remove(Action<IOverlayPainter> draw) =>
        draw is not null && Runtime.HasCurrent && Runtime.Current.RenderWorld.RemoveOverlay(draw);
}
