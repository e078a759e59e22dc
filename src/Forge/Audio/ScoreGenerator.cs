/*
 * Composes a whole song as a time-sorted list of notes. Generate fixes the sections, from a given
 * plan or from Layout, draws chord progressions and one motif per section kind, then walks bar by
 * bar adding drums, bass, harmony and lead. Pitches go through Degree, which turns scale steps
 * into semitones. One seeded Random serves every draw, so adding, removing or reordering draws
 * changes the songs that existing seeds give.
 */
using Tamborin.Forge.Catalogue;

namespace Tamborin.Forge.Audio;

/// <summary>Writes a seeded arrangement for a song: the same song always gives the same score.</summary>
internal static class ScoreGenerator
{
    /// <summary>
    /// Semitones above the key root for the seven scale degrees. Progressions and motifs count
    /// degrees from 0, so 4 is the fifth: 7 semitones up.
    /// </summary>
    private static readonly int[] _major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] _minor = [0, 2, 3, 5, 7, 8, 10];

    private static readonly int[][] _majorProgressions = [[0, 4, 5, 3], [0, 5, 3, 4], [0, 3, 4, 3], [5, 3, 0, 4]];
    private static readonly int[][] _minorProgressions = [[0, 5, 2, 6], [0, 3, 4, 0], [0, 6, 5, 6], [0, 5, 3, 4]];
    /// <summary>
    /// Sixteenth steps within one bar. They must ascend, because MakeMotif takes each note's length
    /// from the gap to the next.
    /// </summary>
    private static readonly int[][] _leadRhythms =
    [
        [0, 3, 6, 8, 10, 12],
        [0, 4, 6, 8, 12, 14],
        [0, 2, 4, 7, 10, 12],
        [0, 6, 8, 11, 12],
        [0, 4, 8, 10, 12, 14],
    ];

    public const double LeadIn = 0.5;
    /// <summary>
    /// Must outlast the closing notes: the final pad lasts 2.0 s plus a 0.4 s release, and the
    /// crash 2.4 s.
    /// </summary>
    public const double RingOut = 2.5;

    public static Score Generate(SongDefinition song) => Generate(song.Seed, song.Bpm, song.KeyRoot, song.Minor, song.Style, song.LengthSeconds, song.Arrangement);

    public static Score Generate(int seed, int bpm, int keyRoot, bool minor, MusicStyle style, double lengthSeconds, IReadOnlyList<SectionPlan>? arrangement = null)
    {
        var rng = new Random(seed);
        var barSec = 240.0 / bpm;
        // Rounds down to a multiple of four bars, with a minimum of 8. At 120 bpm a bar lasts 2 s,
        // so 60 s leaves 57 s for music: 28.5 bars, rounded to 28.
        var bars = Math.Max(8, (int)((lengthSeconds - LeadIn - RingOut) / barSec) / 4 * 4);
        var sections = arrangement is { Count: > 0 } ? FromPlan(arrangement) : Layout(bars);
        // Counted again because a plan ignores the requested length, and Layout returns 16 bars
        // when asked for 8.
        bars = sections.Sum(s => s.Bars);
        var scale = minor ? _minor : _major;
        var progs = minor ? _minorProgressions : _majorProgressions;
        var verseProg = progs[rng.Next(progs.Length)];
        var chorusProg = progs[rng.Next(progs.Length)];
        int[] bridgeProg = minor ? [5, 6, 3, 4] : [3, 4, 5, 4];
        var motifs = new Dictionary<SectionKind, (int Step, int Degree, int Len)[]>();
        // Every kind gets a motif, even those that play no lead, and in enum order, so changing
        // the enum shifts the later draws.
        foreach (var kind in Enum.GetValues<SectionKind>()) motifs[kind] = MakeMotif(rng);

        var events = new List<NoteEvent>();
        var beat = 60.0 / bpm;
        var step = beat / 4;
        var swing = style == MusicStyle.Funk ? step * 0.12 : 0;
        // Swing delays the odd sixteenths by 12 % of a step, in Funk only.
        double StepTime(int bar, int s) => LeadIn + bar * barSec + s * step + (s % 2 == 1 ? swing : 0);

        foreach (var sec in sections)
        {
            var prog = sec.Kind switch { SectionKind.Chorus => chorusProg, SectionKind.Bridge => bridgeProg, _ => verseProg };
            var drums = DrumPatterns.For(style, sec.Kind);
            for (var b = 0; b < sec.Bars; b++)
            {
                var bar = sec.StartBar + b;
                var degree = prog[b % prog.Length];
                var rootMidi = keyRoot + Degree(scale, degree);
                // The fill falls in the last bar of a verse or chorus and adds snare hits on steps
                // 12 and 14.
                var fill = b == sec.Bars - 1 && sec.Kind is SectionKind.Verse or SectionKind.Chorus;

                // Drums.
                for (var s = 0; s < 16; s++)
                {
                    var t = StepTime(bar, s);
                    var accent = s % 4 == 0 ? 1f : 0.8f;
                    if (drums.Kick[s] == 'x') events.Add(new(t, Instrument.Kick, 36, 0.95f * accent, 0.4));
                    var snareHit = drums.Snare[s] == 'x' || (fill && s >= 12 && s % 2 == 0 && sec.Kind != SectionKind.Intro);
                    if (snareHit) events.Add(new(t, Instrument.Snare, 38, fill && s >= 12 ? 0.8f : 0.9f, 0.3));
                    // These are the only draws after the motifs, so editing a hat pattern alters
                    // hat velocities but no pitches.
                    if (drums.Hat[s] == 'x') events.Add(new(t, Instrument.HatClosed, 42, (0.45f + 0.1f * (float)rng.NextDouble()) * accent, 0.08));
                    if (drums.Hat[s] == 'o') events.Add(new(t, Instrument.HatOpen, 46, 0.5f, 0.3));
                }
                if (b == 0 && sec.Kind is SectionKind.Chorus or SectionKind.Bridge or SectionKind.Outro)
                    events.Add(new(StepTime(bar, 0), Instrument.Crash, 49, 0.7f, 1.8));

                // Bass follows the chord root.
                var bass = DrumPatterns.BassFor(style, sec.Kind);
                for (var s = 0; s < 16; s++)
                {
                    if (bass[s] != 'x') continue;
                    // Counts the '-' steps after the hit and stops at the bar line. "x---" gives 4
                    // steps, sounded for 3.6 to leave a small gap before the next note.
                    var len = 1;
                    while (s + len < 16 && bass[s + len] == '-') len++;
                    // Funk and Electro jump an octave on steps 6 and 14, where the pattern has a
                    // hit.
                    var octave = s % 8 == 6 && style is MusicStyle.Funk or MusicStyle.Electro ? 12 : 0;
                    events.Add(new(StepTime(bar, s), Instrument.Bass, rootMidi - 24 + octave, 0.85f, len * step * 0.9));
                }

                // Harmony: a held pad, or stabs for the punchier styles in the chorus.
                var chord = new[] { keyRoot + Degree(scale, degree), keyRoot + Degree(scale, degree + 2), keyRoot + Degree(scale, degree + 4) };
                if (sec.Kind == SectionKind.Chorus && style is MusicStyle.Funk or MusicStyle.Electro or MusicStyle.Drive)
                {
                    foreach (var s in new[] { 2, 6, 10, 14 })
                        foreach (var n in chord) events.Add(new(StepTime(bar, s), Instrument.Stab, n, 0.45f, step * 1.5));
                }
                // The pad sounds in bars with stabs as well, an octave below them.
                foreach (var n in chord) events.Add(new(StepTime(bar, 0), Instrument.Pad, n - 12, sec.Kind == SectionKind.Chorus ? 0.35f : 0.3f, barSec));

                // Lead: the section's two-bar motif, moved onto each bar's chord.
                if (sec.Kind is SectionKind.Verse or SectionKind.Chorus or SectionKind.Bridge)
                {
                    var motif = motifs[sec.Kind];
                    // Even bars of the section play steps 0 to 15 of the motif, odd bars steps 16
                    // to 31.
                    var half = b % 2;
                    foreach (var (st, deg, len) in motif)
                    {
                        if (st / 16 != half) continue;
                        // Thins the verse by a fixed rule instead of a random draw, so repeats
                        // differ but stay reproducible: step 10 sounds in bar 0 (70 % 3 = 1) and
                        // drops out in bar 2 (72 % 3 = 0).
                        if (sec.Kind == SectionKind.Verse && st % 4 != 0 && (st * 7 + b) % 3 == 0) continue;
                        var midi = keyRoot + 12 + Degree(scale, degree + deg);
                        events.Add(new(StepTime(bar, st % 16), Instrument.Lead, midi, sec.Kind == SectionKind.Chorus ? 0.6f : 0.5f, len * step));
                        // The chorus doubles the tune an octave up, so it opens up audibly.
                        if (sec.Kind == SectionKind.Chorus) events.Add(new(StepTime(bar, st % 16), Instrument.Lead, midi + 12, 0.3f, len * step));
                    }
                }
            }
        }

        // Final chord and crash after the last bar.
        var end = LeadIn + bars * barSec;
        var lastRoot = keyRoot;
        // The song closes on the key's own chord, whichever chord the last bar had.
        events.Add(new(end, Instrument.Kick, 36, 1f, 0.5));
        events.Add(new(end, Instrument.Crash, 49, 0.8f, 2.4));
        events.Add(new(end, Instrument.Bass, lastRoot - 24, 0.8f, 1.6));
        foreach (var d in new[] { 0, 2, 4 }) events.Add(new(end, Instrument.Pad, keyRoot + Degree(scale, d) - 12, 0.35f, 2.0));

        // SongRenderer stops at the first event past its length, so the list must be in time
        // order. The sort is not stable: do not rely on the order of notes that start together.
        events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return new Score
        {
            Bpm = bpm, KeyRoot = keyRoot, Minor = minor, Style = style, Sections = sections, Events = events,
            Offset = LeadIn, Length = end + RingOut,
        };
    }

    /// <summary>
    /// Starts from intro 4, verse 8, chorus 8 and reserves 4 bars for the outro. For 64 bars, 40
    /// remain and five extra sections fill them; for 28, 4 remain and become a short bridge. For 20
    /// the remainder is -4, so the verse shrinks to 4.
    /// </summary>
    internal static List<ScoreSection> Layout(int bars)
    {
        var kinds = new List<(SectionKind Kind, int Bars)> { (SectionKind.Intro, 4), (SectionKind.Verse, 8), (SectionKind.Chorus, 8) };
        var extra = new (SectionKind, int)[] { (SectionKind.Verse, 8), (SectionKind.Chorus, 8), (SectionKind.Bridge, 8), (SectionKind.Chorus, 8), (SectionKind.Verse, 8), (SectionKind.Chorus, 8) };
        var remaining = bars - 4 - 16 - 4;
        var i = 0;
        while (remaining >= 8)
        {
            kinds.Add(extra[i++ % extra.Length]);
            remaining -= 8;
        }
        if (remaining >= 4) kinds.Add((SectionKind.Bridge, 4));
        else if (remaining < 0)
        {
            // Very short songs: shorten the verse.
            kinds[1] = (SectionKind.Verse, Math.Max(4, 8 + remaining));
        }
        // The outro takes whatever is left; at zero or below it is dropped in the loop that
        // follows.
        var outro = bars - kinds.Sum(k => k.Bars);
        kinds.Add((SectionKind.Outro, Math.Max(outro, 0)));
        var list = new List<ScoreSection>();
        var start = 0;
        foreach (var (kind, n) in kinds)
        {
            if (n <= 0) continue;
            list.Add(new ScoreSection(kind, start, n));
            start += n;
        }
        return list;
    }

    /// <summary>
    /// Start bars are running totals, so the sections adjoin without gaps. An empty or negative
    /// section is rejected.
    /// </summary>
    private static List<ScoreSection> FromPlan(IReadOnlyList<SectionPlan> plan)
    {
        var list = new List<ScoreSection>();
        var start = 0;
        foreach (var p in plan)
        {
            if (p.Bars <= 0) throw new ArgumentException($"A {p.Kind} section needs at least one bar.");
            list.Add(new ScoreSection(p.Kind, start, p.Bars));
            start += p.Bars;
        }
        return list;
    }

    private static (int Step, int Degree, int Len)[] MakeMotif(Random rng)
    {
        var notes = new List<(int, int, int)>();
        var deg = rng.Next(0, 5);
        for (var half = 0; half < 2; half++)
        {
            var rhythm = _leadRhythms[rng.Next(_leadRhythms.Length)];
            for (var k = 0; k < rhythm.Length; k++)
            {
                var next = k + 1 < rhythm.Length ? rhythm[k + 1] : 16;
                // A random walk of at most two degrees per note, kept within -2 to 7 and carried
                // over into the second bar.
                deg = Math.Clamp(deg + rng.Next(-2, 3), -2, 7);
                // Strong steps land on chord tones.
                var d = rhythm[k] % 8 == 0 ? (int)Math.Round(deg / 2.0) * 2 : deg;
                // Only the note gets the rounded degree; the walk goes on from deg. The last note
                // of each bar lasts until step 16, so rhythm 0, 6, 8, 11, 12 gives lengths 6, 2,
                // 3, 1, 4.
                notes.Add((half * 16 + rhythm[k], d, Math.Max(1, next - rhythm[k])));
            }
        }
        return [.. notes];
    }

    private static int Degree(int[] scale, int degree)
    {
        // Floor, not integer division, keeps negative degrees in range: -2 gives octave -1 and
        // index 5, in major 9 - 12 = -3 semitones.
        var octave = (int)Math.Floor(degree / 7.0);
        var idx = degree - octave * 7;
        return scale[idx] + 12 * octave;
    }
}
