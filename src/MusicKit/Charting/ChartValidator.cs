/*
 * Collects a chart's rule breaches as readable messages instead of stopping at the first, so an
 * empty list means the chart passed. Validate checks note order and single notes first, then score
 * blocks against each other, then obstacles and specials against what stands near them, with
 * limits from DifficultyRules. Charter also calls ObstacleClear when it places obstacles, so
 * placement and check follow the same rule.
 */
using Tamborin.MusicKit.Catalogue;

namespace Tamborin.MusicKit.Charting;

/// <summary>Checks that a chart can be played; every chart the build writes passes through it.</summary>
internal static class ChartValidator
{
    /// <summary>Closest two score blocks may stand, whatever the difficulty.</summary>
    public const double MinBlockGap = 0.15;
    public const double TutorialWindow = 20;
    public const double TutorialAlone = 1.5;
    /// <summary>Between blocks further apart than this the car is free to go round an obstacle.</summary>
    public const double PathGap = 1.6;

    public static List<string> Validate(IReadOnlyList<ChartNote> notes, double durationSeconds, SongDifficulty difficulty, bool tutorial = false)
    {
        var errors = new List<string>();
        var rules = DifficultyRules.For(difficulty);
        // Equal times pass. The block checks below compare list neighbours, so they rely on this
        // order.
        for (var i = 1; i < notes.Count; i++)
            if (notes[i].TimeMs < notes[i - 1].TimeMs) errors.Add($"note {i} at {notes[i].TimeMs} ms is before the previous note");
        foreach (var n in notes)
        {
            if (n.TimeMs < 0 || n.Time > durationSeconds) errors.Add($"{n.Kind} at {n.TimeMs} ms lies outside the song (0..{durationSeconds:F1} s)");
            if (n.PosX is < 0 or > 512) errors.Add($"{n.Kind} at {n.TimeMs} ms has pos_x {n.PosX} outside 0..512");
            if (!Enum.IsDefined(n.Kind)) errors.Add($"note at {n.TimeMs} ms has unknown kind {(int)n.Kind}");
            if (n.Kind is BlockKind.Normal or BlockKind.Obstacle && Math.Abs(n.PosX - ChartNote.Centre) > ChartNote.Reach)
                errors.Add($"{n.Kind} at {n.TimeMs} ms is out of the car's reach (pos_x {n.PosX})");
            // A door keeps its theme in PosX, which is why the reach check above leaves doors out.
            if (n.Kind == BlockKind.TeleportDoor && n.PosX is < 1 or > 3) errors.Add($"teleport door at {n.TimeMs} ms has theme {n.PosX} outside 1..3");
        }
        var blocks = notes.Where(n => n.Kind == BlockKind.Normal).ToList();
        for (var i = 1; i < blocks.Count; i++)
        {
            var dt = blocks[i].Time - blocks[i - 1].Time;
            if (dt < MinBlockGap - 1e-9) errors.Add($"score blocks at {blocks[i - 1].TimeMs} and {blocks[i].TimeMs} ms are closer than {MinBlockGap} s");
            var dx = Math.Abs(blocks[i].PosX - blocks[i - 1].PosX);
            // LateralSpeed is 800 cells a second, so blocks 0.15 s apart may differ by 120 cells;
            // the small tolerance absorbs floating-point error at the exact limit.
            if (dx > DifficultyRules.LateralSpeed * dt + 1e-6) errors.Add($"score block at {blocks[i].TimeMs} ms needs a lateral move of {dx} in {dt:F3} s");
        }
        for (var i = 0; i < blocks.Count; i++)
        {
            var count = 0;
            // The window starts at block i and excludes its far end: on Easy (at most 2), blocks
            // at 0, 500 and 1000 ms pass, while 0, 450 and 900 ms count 3 and fail.
            for (var j = i; j < blocks.Count && blocks[j].TimeMs < blocks[i].TimeMs + 1000; j++) count++;
            if (count > rules.MaxInAnySecond) errors.Add($"{count} score blocks within one second from {blocks[i].TimeMs} ms (at most {rules.MaxInAnySecond} on {difficulty})");
        }
        foreach (var o in notes.Where(n => n.Kind == BlockKind.Obstacle))
            if (!ObstacleClear(o, blocks)) errors.Add($"obstacle at {o.TimeMs} ms stands where the car must be for a score block");
        // The check allows 1 ms less than SpecialClearance, since chart times are whole
        // milliseconds and rounding can shorten a gap.
        foreach (var s in notes.Where(n => n.Kind is BlockKind.JumpPlatform or BlockKind.TeleportDoor))
            foreach (var n in notes.Where(n => n.Kind is BlockKind.Normal or BlockKind.Obstacle))
                if (Math.Abs(n.Time - s.Time) < DifficultyRules.SpecialClearance - 0.001)
                    errors.Add($"{n.Kind} at {n.TimeMs} ms crowds the {s.Kind} at {s.TimeMs} ms");
        if (tutorial) errors.AddRange(ValidateTutorial(notes));
        return errors;
    }

    /// <summary>An obstacle keeps its clearance from every nearby score block and from the straight path between its neighbours.</summary>
    public static bool ObstacleClear(ChartNote obstacle, IReadOnlyList<ChartNote> blocks)
    {
        ChartNote? before = null;
        ChartNote? after = null;
        foreach (var b in blocks)
        {
            if (b.Kind != BlockKind.Normal) continue;
            if (Math.Abs(b.Time - obstacle.Time) <= DifficultyRules.ObstacleWindow && Math.Abs(b.PosX - obstacle.PosX) < DifficultyRules.ObstacleClearance)
                return false;
            // Needs blocks in time order: before ends as the last block at or before the obstacle,
            // after stays the first one later.
            if (b.TimeMs <= obstacle.TimeMs) before = b;
            else if (after is null) after = b;
        }
        // With a block missing on either side, or a gap over PathGap, only the window test above
        // applies.
        if (before is { } p && after is { } q && q.TimeMs > p.TimeMs && q.Time - p.Time <= PathGap)
        {
            // Interpolates the car's cell at the obstacle's time: between cell 200 at 10.0 s and
            // cell 300 at 11.2 s, an obstacle at 10.6 s meets path cell 250, so it must stand at
            // 190 or less, or 310 or more.
            var u = (obstacle.Time - p.Time) / (q.Time - p.Time);
            var path = p.PosX + (q.PosX - p.PosX) * u;
            if (Math.Abs(path - obstacle.PosX) < DifficultyRules.ObstacleClearance) return false;
        }
        return true;
    }

    private static IEnumerable<string> ValidateTutorial(IReadOnlyList<ChartNote> notes)
    {
        if (notes.Count < 4) yield return $"the tutorial chart has {notes.Count} notes, it needs at least 4";
        foreach (var kind in new[] { BlockKind.Normal, BlockKind.Obstacle })
        {
            var first = notes.FirstOrDefault(n => n.Kind == kind);
            // A failed search gives the all-zero note, whose kind 0 is no BlockKind member, so it
            // cannot be mistaken for a real find.
            if (first == default || first.Time > TutorialWindow)
            {
                yield return $"the tutorial chart has no {kind} in its first {TutorialWindow} s";
                continue;
            }
            if (notes.Any(n => n != first && Math.Abs(n.Time - first.Time) < TutorialAlone))
                yield return $"the tutorial's first {kind} at {first.TimeMs} ms is not alone";
        }
    }
}
