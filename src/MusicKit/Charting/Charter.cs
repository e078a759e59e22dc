using Tamborin.MusicKit.Analysis;
using Tamborin.MusicKit.Catalogue;

namespace Tamborin.MusicKit.Charting;

/// <summary>
/// Turns an analysis into a note chart: score blocks on the strongest onsets (favouring the beat grid), as many in
/// each bar as its onsets call for within the difficulty's density rules, lateral positions from the beat grid, obstacles in the
/// wider gaps beside the car's path, and jump platforms and teleport doors at section changes.
/// </summary>
internal static class Charter
{
    private const double SnapTolerance = 0.035;
    private const double TailSeconds = 1.5;
    
    public static List<ChartNote> Build(AnalysisResult a, SongDifficulty difficulty, int seed)
    {
        var rules = DifficultyRules.For(difficulty);
        var end = Math.Max(DifficultyRules.LeadIn + 1, a.Duration - TailSeconds);
        var specials = Specials(a, end);
        var grid = Grid(a.Beats);

        var candidates = new List<(double Time, double Score)>();
        foreach (var o in a.Onsets)
        {
            var (t, level) = Snap(o.Time, grid);
            var bonus = level switch { 0 => 0.6, 1 => 0.3, 2 => 0.1, _ => 0 };
            candidates.Add((t, o.Strength * (1 + bonus)));
        }
        // Beats stand in where the audio has few clear onsets.
        foreach (var b in a.Beats) candidates.Add((b, 0.3));
        candidates = candidates
            .Where(c => c.Time >= DifficultyRules.LeadIn && c.Time <= end)
            .Where(c => specials.All(s => Math.Abs(s.Time - c.Time) >= DifficultyRules.SpecialClearance))
            .OrderBy(c => c.Time).ToList();

        // Each stretch of music gets as many blocks as its onsets call for, the strongest first.
        var chosen = new List<double>();
        var owed = 0.0;
        foreach (var (from, to, rate) in Density.Rates(a, rules, DifficultyRules.LeadIn, end))
        {
            owed += rate * (to - from);
            var quota = (int)Math.Floor(owed + 1e-9);
            var taken = 0;
            foreach (var c in candidates.Where(c => c.Time >= from && c.Time < to).OrderByDescending(c => c.Score).ThenBy(c => c.Time))
            {
                if (taken >= quota) break;
                if (chosen.Any(x => Math.Abs(x - c.Time) < rules.MinGap)) continue;
                if (!WindowsOk(chosen, c.Time, rules.MaxInAnySecond)) continue;
                chosen.Add(c.Time);
                taken++;
            }
            // What a stretch could not place is not carried on into the next one.
            owed = Math.Min(owed - taken, 1);
        }
        chosen.Sort();

        var blocks = PlaceLaterally(chosen, a.Beats, seed);
        var notes = new List<ChartNote>(blocks);
        notes.AddRange(Obstacles(blocks, specials, rules, seed));
        notes.AddRange(specials);
        return Sort(notes);
    }

    public static List<ChartNote> Sort(IEnumerable<ChartNote> notes) =>
        notes.OrderBy(n => n.TimeMs).ThenBy(n => (int)n.Kind).ThenBy(n => n.PosX).ToList();

    /// <summary>Teleport doors and jump platforms take turns at the section boundaries.</summary>
    internal static List<ChartNote> Specials(AnalysisResult a, double end)
    {
        var list = new List<ChartNote>();
        var k = 0;
        var doors = 0;
        foreach (var b in a.SectionBoundaries.Order())
        {
            if (b < DifficultyRules.LeadIn + 2 || b > end - 2) continue;
            if (list.Count > 0 && b - list[^1].Time < 4) continue;
            var ms = (int)Math.Round(b * 1000);
            list.Add(k++ % 2 == 0
                ? new ChartNote(ms, BlockKind.TeleportDoor, 1 + doors++ % 3)
                : new ChartNote(ms, BlockKind.JumpPlatform, ChartNote.Centre));
        }
        // Songs with few detected changes still get one of each, on the bar line in the middle of the longest free stretch.
        foreach (var kind in new[] { BlockKind.TeleportDoor, BlockKind.JumpPlatform })
        {
            if (list.Any(n => n.Kind == kind)) continue;
            var edges = list.Select(n => n.Time).Append(DifficultyRules.LeadIn + 2).Append(end - 2).Order().ToList();
            var gap = Enumerable.Range(0, edges.Count - 1).MaxBy(i => edges[i + 1] - edges[i]);
            if (edges[gap + 1] - edges[gap] < 8) continue;
            var mid = (edges[gap] + edges[gap + 1]) / 2;
            var t = a.Bars.Count > 0 ? a.Bars.MinBy(b => Math.Abs(b - mid)) : mid;
            var ms = (int)Math.Round(t * 1000);
            list.Add(kind == BlockKind.TeleportDoor ? new ChartNote(ms, kind, 1 + doors++ % 3) : new ChartNote(ms, kind, ChartNote.Centre));
            list.Sort((x, y) => x.TimeMs.CompareTo(y.TimeMs));
        }
        return list;
    }

    internal static bool WindowsOk(IEnumerable<double> times, double t, int maxInSecond)
    {
        var near = times.Where(x => x > t - 1 && x < t + 1).Append(t).Order().ToArray();
        for (var i = 0; i < near.Length; i++)
        {
            if (near[i] > t) break;
            var count = 0;
            for (var j = i; j < near.Length && near[j] < near[i] + 1; j++) count++;
            if (count > maxInSecond) return false;
        }
        return true;
    }

    private static List<double> Grid(IReadOnlyList<double> beats)
    {
        var grid = new List<double>();
        for (var i = 0; i + 1 < beats.Count; i++)
        {
            var d = (beats[i + 1] - beats[i]) / 4;
            for (var s = 0; s < 4; s++) grid.Add(beats[i] + s * d);
        }
        if (beats.Count > 0) grid.Add(beats[^1]);
        return grid;
    }

    /// <summary>Snaps to the nearest sixteenth when close; level 0 beat, 1 eighth, 2 sixteenth, 3 off-grid.</summary>
    private static (double Time, int Level) Snap(double t, List<double> grid)
    {
        if (grid.Count == 0) return (t, 3);
        var idx = grid.BinarySearch(t);
        if (idx < 0) idx = ~idx;
        var best = -1;
        var bestD = double.MaxValue;
        for (var j = Math.Max(0, idx - 1); j <= Math.Min(grid.Count - 1, idx); j++)
        {
            var d = Math.Abs(grid[j] - t);
            if (d < bestD) { bestD = d; best = j; }
        }
        if (bestD > SnapTolerance) return (t, 3);
        var level = best % 4 == 0 ? 0 : best % 2 == 0 ? 1 : 2;
        return (grid[best], level);
    }

    /// <summary>Lanes from the beat grid (see <see cref="LateralLayout"/>), kept within the car's lateral speed.</summary>
    private static List<ChartNote> PlaceLaterally(List<double> chosen, IReadOnlyList<double> beats, int seed)
    {
        var result = new List<ChartNote>();
        var prevX = (double)ChartNote.Centre;
        var prevT = double.NegativeInfinity;
        foreach (var t in chosen)
        {
            var x = (double)LateralLayout.X(t, beats, seed);
            // The lanes keep to the car's speed by themselves; this only guards a beat grid with a gap in it.
            var maxMove = result.Count == 0 ? double.MaxValue : DifficultyRules.LateralSpeed * (t - prevT) * 0.8;
            x = Math.Clamp(x, prevX - maxMove, prevX + maxMove);
            var xi = (int)Math.Round(x);
            result.Add(new ChartNote((int)Math.Round(t * 1000), BlockKind.Normal, xi));
            prevX = xi;
            prevT = t;
        }
        return result;
    }

    /// <summary>
    /// Obstacles go in the wider gaps between score blocks, or beside a block on the far side of the road;
    /// each must keep its clearance from where the car has to be. Their number follows the difficulty.
    /// </summary>
    private static List<ChartNote> Obstacles(List<ChartNote> blocks, List<ChartNote> specials, DifficultyRules rules, int seed)
    {
        var list = new List<ChartNote>();
        if (blocks.Count < 2) return list;
        var candidates = new List<(double Time, double PathX, int Index)>();
        for (var i = 0; i + 1 < blocks.Count; i++)
        {
            var a = blocks[i];
            var b = blocks[i + 1];
            if (b.Time - a.Time >= rules.ObstacleGap) candidates.Add(((a.Time + b.Time) / 2, (a.PosX + b.PosX) / 2.0, i));
            candidates.Add((a.Time, a.PosX, i + 50000));
        }
        var span = blocks[^1].Time - blocks[0].Time;
        var target = (int)(rules.ObstaclesPerMinute * span / 60);
        foreach (var c in candidates.OrderBy(c => StableHash.Of(seed, c.Index)))
        {
            if (list.Count >= target) break;
            if (specials.Any(s => Math.Abs(s.Time - c.Time) < DifficultyRules.SpecialClearance)) continue;
            if (list.Any(o => Math.Abs(o.Time - c.Time) < rules.ObstacleSpacing)) continue;
            var first = c.PathX >= ChartNote.Centre ? -1 : 1;
            foreach (var offset in new[] { first * 80, first * 100, -first * 80, -first * 100 })
            {
                var xo = (int)Math.Round(c.PathX + offset);
                if (Math.Abs(xo - ChartNote.Centre) > ChartNote.Reach) continue;
                var candidate = new ChartNote((int)Math.Round(c.Time * 1000), BlockKind.Obstacle, xo);
                if (!ChartValidator.ObstacleClear(candidate, blocks)) continue;
                list.Add(candidate);
                break;
            }
        }
        return list;
    }
}
