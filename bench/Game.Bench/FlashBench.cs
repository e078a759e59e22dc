using System.Globalization;
using Tamborin.Engine;

namespace Tamborin.Game.Bench;

/// <summary>
/// Plays a packaged song with the bot in a real 540 × 960 window (each frame 1/60 s of game time), reads every
/// presented frame back and counts its flashes by the general flash rule (<see cref="FlashMeter"/>): once as
/// the player sees it by default and once with "Reduce flashes".
/// </summary>
public static class FlashBench
{
    /// <param name="songId">The packaged song to play.</param>
    /// <param name="shots">Where to save the frames between <paramref name="from"/> and <paramref name="to"/> seconds of play (to see what flashed), or null.</param>
    /// <param name="only">Just the run with "Reduce flashes" on (true) or off (false); both when null.</param>
    /// <param name="changeShots">Where to save the frames around every change counted in any field, or null.</param>
    public static int Run(int songId, string? shots = null, double from = 0, double to = 0, bool? only = null, string? changeShots = null)
    {
        int rc = 0;
        foreach (bool reduce in new[] { false, true })
        {
            if (only is bool one && one != reduce) continue;
            string mode = reduce ? "reduced" : "default";
            var result = Play(songId, reduce, shots is null ? null : Path.Combine(shots, mode), from, to,
                changeShots is null ? null : Path.Combine(changeShots, mode));
            if (result is null)
            {
                rc = 1;
                continue;
            }
            var meter = result.Value.meter;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "[Bench] song {0}, {1}x{2}, reduce flashes {3}: {4} frames ({5:0.0} s), {6} hits, {7} flashes in all",
                songId, meter.Width, meter.Height, reduce ? "on" : "off", meter.Frames, meter.Frames / 60.0, result.Value.hits, meter.Flashes));
            // Which seconds of the run go over three flashes, with their counts.
            var busy = meter.Changes.GroupBy(c => c.Frame / 60).Where(g => g.Count() / 2.0 > 3.0)
                .Select(g => string.Format(CultureInfo.InvariantCulture, "{0}s:{1:0.#}", g.Key, g.Count() / 2.0));
            Console.WriteLine("[Bench] seconds over three flashes: " + string.Join(' ', busy));
            foreach (var c in Worst(meter))
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "[Bench]   at {0:0.00} s {1} in {2},{3} {4}x{5}",
                    c.Frame / 60.0, c.Direction > 0 ? "lighter" : "darker", c.X, c.Y, c.Width, c.Height));
            // Where anything changed, in any field: a list to look at the frames of (sign, time, field's corner).
            var anywhere = meter.ChangesAnywhere;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "[Bench] changes in any field: {0}{1}", anywhere.Count,
                string.Concat(anywhere.Take(80).Select(c => string.Format(CultureInfo.InvariantCulture, " {0}{1:0.00}s@{2},{3}",
                    c.Direction > 0 ? '+' : '-', c.Frame / 60.0, c.X, c.Y)))));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "flashes per second: max {0:0.0}{1}",
                meter.MaxFlashesPerSecond, reduce ? " (Reduce flashes)" : ""));
        }
        return rc;
    }

    // The changes of the second with the most of them, to see what flashed.
    private static IEnumerable<FlashChange> Worst(FlashMeter meter)
    {
        var changes = meter.Changes;
        int bestStart = 0, best = 0;
        for (int i = 0, j = 0; j < changes.Count; j++)
        {
            while (changes[j].Frame - changes[i].Frame >= meter.FramesPerSecond) i++;
            if (j - i + 1 > best) (best, bestStart) = (j - i + 1, i);
        }
        return changes.Skip(bestStart).Take(best);
    }

    private const int ShotsBefore = 4, ShotsAfter = 2;

    private static (FlashMeter meter, int hits)? Play(int songId, bool reduce, string? shots, double from, double to, string? changeShots)
    {
        if (changeShots is not null) Directory.CreateDirectory(changeShots);
        // The last frames, to save what led up to a change once one is counted.
        var recent = new Queue<(int frame, byte[] pixels)>();
        int saveUntil = -1, savedUpTo = -1;
        string data = Path.Combine(Path.GetTempPath(), "tamborin-flash-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = WindowRun.Start(songId, data, () => FlashSettings.ReduceFlashes = reduce);
            if (host is null) return null;
            FlashMeter? meter = null;
            // The whole run from the first moment of play to the result screen, 10 minutes at most.
            for (int i = 0; i < 10 * 60 * 60 && GameDataManager.Instance.GameState != GameState.GameResult; i++)
            {
                host.Step(WindowRun.Step);
                var pixels = WindowPixels.Read(out int width, out int height);
                meter ??= new FlashMeter(width, height, 60);
                int before = meter.ChangesAnywhere.Count;
                if (width == meter.Width && height == meter.Height) meter.AddFrame(pixels);
                if (changeShots is not null)
                {
                    recent.Enqueue((i, pixels));
                    if (recent.Count > ShotsBefore + 1) recent.Dequeue();
                    if (meter.ChangesAnywhere.Count > before) saveUntil = i + ShotsAfter;
                    if (i <= saveUntil)
                        foreach (var (frame, frameBytes) in recent.Where(r => r.frame > savedUpTo))
                        {
                            WindowPixels.SavePng(Path.Combine(changeShots, string.Format(CultureInfo.InvariantCulture, "{0:000.00}.png", frame / 60.0)), frameBytes, width, height);
                            savedUpTo = frame;
                        }
                }
                double seconds = i / 60.0;
                if (shots is not null && seconds >= from && seconds <= to)
                    ScreenCapture.CaptureScreenshot(Path.Combine(shots, string.Format(CultureInfo.InvariantCulture, "{0:000.00}.png", seconds)));
            }
            return meter is null ? null : (meter, PlayStats.Instance.hits);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
