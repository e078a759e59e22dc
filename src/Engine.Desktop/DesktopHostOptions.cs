namespace Tamborin.Engine;

/// <summary>How the window host starts.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>Window title.</summary>
    public string Title { get; set; } = "Tamborin";
    /// <summary>Initial client width in pixels (portrait 540 × 960 by default) when the window is neither fitted nor remembered.</summary>
    public int Width { get; set; } = 540;
    /// <summary>Initial client height in pixels.</summary>
    public int Height { get; set; } = 960;
    /// <summary>
    /// Open at the largest 9:16 size that fits in 90 % of the monitor's work area, centred, instead of
    /// <see cref="Width"/> × <see cref="Height"/> (a remembered placement still wins).
    /// </summary>
    public bool FitToScreen { get; set; }
    /// <summary>
    /// Store keys under which the window's size, position, monitor and fullscreen choice are remembered
    /// and restored at the next start; null remembers nothing.
    /// </summary>
    public WindowPlacementKeys? PlacementKeys { get; set; }
    /// <summary>A PNG shown as the window's icon in task bars and window switchers; null or missing: the system's.</summary>
    public string? IconFile { get; set; }
    /// <summary>Wait for the display's refresh (on by default; a benchmark turns it off).</summary>
    public bool VSync { get; set; } = true;
    /// <summary>Let the player resize the window (the view stays 9:16 with bars).</summary>
    public bool Resizable { get; set; } = true;
    /// <summary>
    /// How sharp the 3D view is drawn (High by default, so tests and screenshots see full resolution); null takes
    /// the player's stored choice (<see cref="RenderQualitySetting"/>, Auto when none).
    /// </summary>
    public RenderQuality? RenderQuality { get; set; } = Engine.RenderQuality.High;
    /// <summary>Open the sound device (a silent device stands in when none opens).</summary>
    public bool Audio { get; set; } = true;
    /// <summary>Longest frame step handed to the game, in seconds: a stall does not become a huge jump.</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;
    /// <summary>The runtime's options (data folder, assets, version, language); the screen size is the window's.</summary>
    public RuntimeOptions Runtime { get; set; } = new();
}
