/*
 * Turns the finished run's figures into indented JSON text and puts that text on disk. ToJson
 * takes the song, chart, frame times and replay check from its caller, and reads the rest from
 * GameDataManager, PlayStats and ResultGate as they stand at the moment of the call. Percentiles
 * condenses the frame times for it. Write does both steps at once, while WriteText takes finished
 * text, so a caller can build the report while the run's state is still there and store it later.
 */
using System.Text.Json;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>The JSON summary of a launch's run, written when the program ends.</summary>
public static class RunReport
{
    /// <summary>Median and 99th percentile of the frame times, in milliseconds (0 without frames).</summary>
    public static (double p50, double p99) Percentiles(IReadOnlyList<double> frameMs)
    {
        // At needs at least one value, because Math.Clamp throws when its upper bound is -1, so an
        // empty list is answered here.
        if (frameMs.Count == 0) return (0, 0);
        // Sorting happens on a copy, which leaves the caller's list in frame order.
        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        return (At(sorted, 0.5), At(sorted, 0.99));
    }

    private static double At(double[] sorted, double q)
    {
        // Nearest-rank percentile: the result is a measured value, never an average of two. With
        // 10 values, 0.5 gives ceil(5) - 1 = index 4 and 0.99 gives ceil(9.9) - 1 = index 9, the
        // largest. The clamp covers a q of 0, which would give -1.
        int i = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    public static string ToJson(int songId, int chartId, IReadOnlyList<double> frameMs, ReplayCheck? replay = null)
    {
        var data = GameDataManager.Instance;
        var stats = PlayStats.Instance;
        var (p50, p99) = Percentiles(frameMs);
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes into the
        // buffer; the ToArray after the block would otherwise miss them.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("songId", songId);
            w.WriteNumber("chartId", chartId);
            w.WriteString("finalState", data.GameState.ToString());
            w.WriteNumber("score", data.Score);
            w.WriteNumber("maxCombo", stats.maxCombo);
            w.WriteNumber("hits", stats.hits);
            w.WriteNumber("misses", stats.misses);
            w.WriteNumber("obstaclesHit", stats.obstaclesHit);
            w.WriteNumber("stars", data.Stars);
            w.WriteNumber("coins", stats.coins);
            w.WriteNumber("revives", stats.revives);
            w.WriteStartArray("states");
            foreach (var s in stats.states) w.WriteStringValue(s.ToString());
            w.WriteEndArray();
            w.WriteStartObject("frameMs");
            w.WriteNumber("p50", Math.Round(p50, 3));
            w.WriteNumber("p99", Math.Round(p99, 3));
            w.WriteEndObject();
            w.WriteNumber("accuracy", Math.Round(stats.Accuracy(), 4));
            w.WriteStartObject("judgements");
            w.WriteNumber("perfect", stats.perfect);
            w.WriteNumber("great", stats.great);
            w.WriteNumber("good", stats.good);
            w.WriteEndObject();
            var clock = data.SongClock;
            var (errorP50, errorMax) = clock.ErrorFigures();
            w.WriteStartObject("clockErrorMs");
            w.WriteNumber("p50", Math.Round(errorP50, 3));
            w.WriteNumber("max", Math.Round(errorMax, 3));
            w.WriteEndObject();
            w.WriteNumber("clockSnaps", clock.SnapCount);
            w.WriteNumber("clockHolds", clock.HoldCount);
            // Seconds become whole milliseconds, so an offset of 0.04 is written as 40.
            w.WriteNumber("offsetMs", (int)Math.Round(clock.OffsetSeconds * 1000.0));
            // The replay object is left out altogether without a check, so a reader of the report
            // must treat it as optional.
            if (replay is not null)
            {
                w.WriteStartObject("replay");
                w.WriteNumber("recordedScore", replay.RecordedScore);
                w.WriteNumber("simulatedScore", replay.SimulatedScore);
                w.WriteBoolean("matches", replay.Matches);
                w.WriteEndObject();
            }
            if (ResultGate.Practice is { } practice)
            {
                w.WriteStartObject("practice");
                w.WriteNumber("from", Math.Round(practice.From, 4));
                w.WriteNumber("speed", Math.Round(practice.Speed, 4));
                // Within the practice object, loopTo appears only when a loop end is set; its
                // absence, not a zero, means there is none.
                if (practice.LoopTo is float loopTo) w.WriteNumber("loopTo", Math.Round(loopTo, 4));
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Writes the report; a failure is logged, never thrown (the run itself is over).</summary>
    public static void Write(string path, int songId, int chartId, IReadOnlyList<double> frameMs, ReplayCheck? replay = null) =>
        WriteText(path, ToJson(songId, chartId, frameMs, replay));

    /// <summary>Writes a report made earlier (see <see cref="ToJson"/>); a failure is logged, never thrown.</summary>
    public static void WriteText(string path, string json)
    {
        try
        {
            // A relative path is resolved against the current directory first, so the folder to
            // create and the path written agree.
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            // WriteAllText does not create folders, so a missing one is made first; an existing
            // report at the path is replaced.
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(full, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError("[Launch] 无法写入报告 " + path + ": " + e.Message);
        }
    }
}
