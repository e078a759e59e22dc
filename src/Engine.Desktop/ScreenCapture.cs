namespace Tamborin.Engine;

/// <summary>Screenshots of the game view.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Writes the frame rendered last as a PNG file. Call it from a routine after <see cref="WaitForEndOfFrame"/> to
    /// capture the current frame. Returns false (and logs why) headless or when the file cannot be written.
    /// </summary>
    public static bool CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (Runtime.Current.Backend is IScreenCapture capture) return capture.CaptureScreenshot(path);
        Debug.LogWarning("[ScreenCapture] nothing is rendered in a headless run: no screenshot written to " + path);
        return false;
    }
}
