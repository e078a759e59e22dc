namespace Tamborin.Engine;

/// <summary>A backend that can save the rendered frame.</summary>
public interface IScreenCapture
{
    /// <summary>Writes the last rendered frame (the game view, without letterbox bars) as a PNG file; false on failure (logged).</summary>
    bool CaptureScreenshot(string path);
}
