using System.Globalization;
using Tamborin.Engine;

namespace Tamborin.Game.Bench;

/// <summary>
/// Saves the frames of a stretch of a bot run (fixed 1/60 s steps, so two builds draw the same moments) as
/// PNG files named by their second of play, to compare two builds' pictures pixel by pixel.
/// </summary>
public static class FrameShots
{
    public static int Run(int songId, double from, double to, string folder, int width, int height, RenderQuality quality)
    {
        Directory.CreateDirectory(folder);
        string data = Path.Combine(Path.GetTempPath(), "tamborin-frame-shots-" + Guid.NewGuid().ToString("N"));
        int saved = 0;
        try
        {
            using var host = WindowRun.Start(songId, data, null, width, height, quality);
            if (host is null) return 1;
            for (int i = 0; i / 60.0 <= to && GameDataManager.Instance.GameState != GameState.GameResult; i++)
            {
                host.Step(WindowRun.Step);
                double seconds = i / 60.0;
                if (seconds < from) continue;
                if (ScreenCapture.CaptureScreenshot(Path.Combine(folder, string.Format(CultureInfo.InvariantCulture, "{0:000.00}.png", seconds)))) saved++;
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        Console.WriteLine($"[Bench] {saved} frames saved in {folder}");
        return saved > 0 ? 0 : 1;
    }
}
