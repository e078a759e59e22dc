using System.Diagnostics;
using System.Globalization;
using Tamborin.Engine;

namespace Tamborin.Game.Bench;

/// <summary>
/// The whole frame in a real window (game update, 3D scene, UI, present) with vsync off, so the figure is the
/// work a frame costs rather than the wait for the display. Plays a packaged song with the bot and measures
/// a stretch of frames once the run is going; each frame advances game time by 1/60 s so every run sees the
/// same part of the song.
/// </summary>
public static class WindowFrameBench
{
    public static int Run(int songId, int frames)
    {
        string data = Path.Combine(Path.GetTempPath(), "tamborin-window-bench-" + Guid.NewGuid().ToString("N"));
        using (var host = WindowRun.Start(songId, data))
        {
            if (host is null) return 1;
            const float Step = WindowRun.Step;
            // 5 s of play to warm the caches (meshes, textures, glyphs) before measuring.
            for (int i = 0; i < 300; i++) host.Step(Step);

            var times = new List<double>(frames);
            var watch = new Stopwatch();
            for (int i = 0; i < frames && GameDataManager.Instance.GameState == GameState.Playing; i++)
            {
                watch.Restart();
                host.Step(Step);
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            var (p50, p99) = RunReport.Percentiles(times);
            double over = times.Count(t => t > 1000.0 / 60.0) * 100.0 / Math.Max(1, times.Count);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "[Bench] window frame, song {0}, {1}x{2}: median {3:0.00} ms, p99 {4:0.00} ms, {5:0.0}% of {6} frames over 16.7 ms",
                songId, Screen.width, Screen.height, p50, p99, over, times.Count));
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }
}
