using System.Diagnostics;
using System.Globalization;
using Tamborin.Engine;

namespace Tamborin.Game.Bench;

/// <summary>
/// The whole frame in a real window (game update, 3D scene, UI, present) with vsync off, so the figure is the
/// work a frame costs rather than the wait for the display. Plays a packaged song with the bot and measures
/// a stretch of frames once the run is going; each frame advances game time by 1/60 s so every run sees the
/// same part of the song. Besides the wall time it reports the CPU the whole process spent per frame (the
/// software rasteriser's threads included) and the bytes allocated per frame, on the main thread and in
/// the whole process (the in-process server and the audio threads included).
/// </summary>
public static class WindowFrameBench
{
    /// <summary>One measured run in this process; prints one result line starting with <see cref="ResultTag"/>.</summary>
    public static int Run(int songId, int frames, int width, int height, RenderQuality quality)
    {
        string data = Path.Combine(Path.GetTempPath(), "tamborin-window-bench-" + Guid.NewGuid().ToString("N"));
        using (var host = WindowRun.Start(songId, data, null, width, height, quality))
        {
            if (host is null) return 1;
            const float Step = WindowRun.Step;
            // 5 s of play to warm the caches (meshes, textures, glyphs) before measuring.
            for (int i = 0; i < 300; i++) host.Step(Step);

            var times = new double[frames];
            float minScale = 1f, maxScale = 0f, scaleSum = 0f;
            int measured = 0;
            var process = Process.GetCurrentProcess();
            process.Refresh();
            var cpuBefore = process.TotalProcessorTime;
            long threadBefore = GC.GetAllocatedBytesForCurrentThread();
            long processBefore = GC.GetTotalAllocatedBytes(true);
            int gen0Before = GC.CollectionCount(0), gen2Before = GC.CollectionCount(2);
            long start = Stopwatch.GetTimestamp();
            while (measured < frames && GameDataManager.Instance.GameState == GameState.Playing)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step(Step);
                times[measured++] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                float scale = host.Backend.RenderScale;
                minScale = Math.Min(minScale, scale);
                maxScale = Math.Max(maxScale, scale);
                scaleSum += scale;
            }
            double wallMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long threadBytes = GC.GetAllocatedBytesForCurrentThread() - threadBefore;
            long processBytes = GC.GetTotalAllocatedBytes(true) - processBefore;
            int gen0 = GC.CollectionCount(0) - gen0Before, gen2 = GC.CollectionCount(2) - gen2Before;
            process.Refresh();
            double cpuMs = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds;

            var list = new List<double>(times.AsSpan(0, measured).ToArray());
            var (p50, p99) = RunReport.Percentiles(list);
            int n = Math.Max(1, measured);
            double over = list.Count(t => t > 1000.0 / 60.0) * 100.0 / n;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0} song {1} view {2}x{3} in a {14}x{15} window: median {4:0.00} ms, p99 {5:0.00} ms, CPU {6:0.00} ms/frame ({7:0}% of a core), "
                + "allocated {8:0} B/frame main thread, {9:0} B/frame process, GC {10} gen0 / {11} gen2, {12:0.0}% of {13} frames over 16.7 ms, render quality {16} scale {17:0.00}–{18:0.00} (mean {19:0.00})",
                ResultTag, songId, Screen.width, Screen.height, p50, p99, cpuMs / n, cpuMs * 100.0 / Math.Max(1.0, wallMs),
                threadBytes / (double)n, processBytes / (double)n, gen0, gen2, over, measured, width, height, quality, minScale, maxScale, scaleSum / n));
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>Marks the line a measured run prints, so the parent picks it out of the game's log.</summary>
    public const string ResultTag = "[Bench] window frame,";

    /// <summary>
    /// Runs every song at every size, each in a fresh process (a window and the game's singletons live once
    /// per process), and prints their result lines together.
    /// </summary>
    public static int RunAll(IReadOnlyList<int> songs, IReadOnlyList<(int Width, int Height)> sizes, int frames, RenderQuality quality)
    {
        string self = Environment.GetCommandLineArgs()[0];
        string? host = Environment.ProcessPath;
        if (host is null)
        {
            Console.Error.WriteLine("[Bench] cannot find the running program to start the measured runs");
            return 1;
        }
        int failures = 0;
        foreach (var (width, height) in sizes)
            foreach (int song in songs)
            {
                var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                // Under the dotnet host the first argument is the bench assembly; the native launcher (what
                // `dotnet run` starts) takes none, although the command line's first entry names the assembly there too.
                if (string.Equals(Path.GetFileNameWithoutExtension(host), "dotnet", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(self);
                foreach (var a in new[] { "window-one", song.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture),
                    width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture), quality.ToString() })
                    start.ArgumentList.Add(a);
                using var child = Process.Start(start)!;
                var stderr = child.StandardError.ReadToEndAsync();
                string? line = null;
                while (child.StandardOutput.ReadLine() is { } l)
                    if (l.StartsWith(ResultTag, StringComparison.Ordinal)) line = l;
                child.WaitForExit();
                if (child.ExitCode != 0 || line is null)
                {
                    failures++;
#pragma warning disable RS0030 // a child process's output, read once the process has ended
                    Console.Error.WriteLine($"[Bench] song {song} at {width}x{height} failed (exit {child.ExitCode}): {Tail(stderr.Result)}");
#pragma warning restore RS0030
                    continue;
                }
                Console.WriteLine(line);
            }
        return failures == 0 ? 0 : 1;
    }

    private static string Tail(string text) => text.Length <= 2000 ? text : text[^2000..];
}
