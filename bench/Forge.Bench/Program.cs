/*
 * Compares Forge's audio analysis with aubio on songs it synthesises itself, so the true beats are
 * known. Main reads the options, looks for aubio once and hands the answer to both parts, which
 * write their files to one temporary directory. Accuracy scores the beats of both trackers with
 * the same two measures, OnsetMatcher's F-measure and TempoRight. Speed times the import of one
 * song in several formats through Best. Without aubio, Forge's own figures are still produced.
 */
using System.Diagnostics;
using System.Globalization;
using Tamborin.Forge.Audio;
using Tamborin.Forge.Catalogue;
using Tamborin.Forge.Tests;
using static Tamborin.Forge.Tests.BeatSong;

namespace Tamborin.Forge.Bench;

/// <summary>
/// Beat tracking and import speed, side by side with aubio's command-line tools in the same run: tempo and beat
/// accuracy against synthesised music with a known tempo map, then the time per file of decoding and charting
/// (decode, onsets, tempo, beats, sections, chart and road) against "aubio onset" plus "aubio tempo".
/// Usage: Forge.Bench [accuracy|speed|all] [--seconds N] (the speed files are N seconds long, 180 by default).
/// </summary>
internal static class Program
{
    /// <summary>
    /// In seconds. The heading printed by Accuracy spells it out as 70 ms, and the next constant as
    /// 4 %, so change the text along with the values.
    /// </summary>
    private const double BeatTolerance = 0.07;
    private const double TempoTolerance = 0.04;

    /// <summary>
    /// Each passage gives a tempo and a number of bars. At four beats a bar, as Speed reckons, 24
    /// bars at 60 last 96 s and 80 bars at 220 about 87 s, so the steady backbeat songs are of
    /// similar length.
    /// </summary>
    private static readonly (string Name, Passage[] Passages)[] _cases =
    [
        ("60 backbeat", [new(60, 24)]),
        ("75 backbeat", [new(75, 30)]),
        ("95 backbeat", [new(95, 36)]),
        ("120 backbeat", [new(120, 48)]),
        ("150 backbeat", [new(150, 60)]),
        ("190 backbeat", [new(190, 72)]),
        ("220 backbeat", [new(220, 80)]),
        ("128 off-beat accents", [new(128, 48, Feel.OffbeatAccents)]),
        ("100 quiet / dense", [new(100, 12, Feel.Quiet), new(100, 16, Feel.Dense), new(100, 12, Feel.Quiet), new(100, 16, Feel.Dense)]),
        ("120 > 150 > 96", [new(120, 24), new(150, 30), new(96, 20)]),
        ("170 dense > 124", [new(170, 48, Feel.Dense), new(124, 32)]),
        ("72 quiet (calm song)", [new(72, 24, Feel.Quiet)]),
        ("128 dense (busy song)", [new(128, 48, Feel.Dense)]),
    ];

    public static int Main(string[] args)
    {
        EngineDecoding.Install();
        var mode = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "all";
        var seconds = 180.0;
        var i = Array.IndexOf(args, "--seconds");
        // A --seconds with nothing after it keeps the default; text that isn't a number throws
        // here, before the temporary directory is made.
        if (i >= 0 && i + 1 < args.Length) seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
        var aubio = Aubio.Available();
        if (!aubio) Console.WriteLine("aubio not found on PATH: its columns stay empty (install the aubio-tools package).");
        var dir = Directory.CreateTempSubdirectory("forge-bench");
        // The finally block removes the directory and the audio in it even when a tool or the
        // analysis throws.
        try
        {
            if (mode is "accuracy" or "all") Accuracy(dir.FullName, aubio);
            if (mode is "speed" or "all") Speed(dir.FullName, aubio, seconds);
        }
        finally { dir.Delete(true); }
        return 0;
    }

    private static void Accuracy(string dir, bool aubio)
    {
        Console.WriteLine("Tempo (right within 4 % over the share of the song shown) and beat F-measure (70 ms) against the synthesised truth");
        Console.WriteLine($"{"song",-24} {"truth",-14} {"Forge tempo",-20} {"tempo ok",8} {"F",6}   {"aubio tempo",-12} {"tempo ok",8} {"F",6}   {"Normal blocks/min (quiet / dense passages)",-40}");
        double forgeF = 0, aubioF = 0, forgeOk = 0, aubioOk = 0;
        foreach (var (name, passages) in _cases)
        {
            var song = Render(passages);
            var a = AudioAnalyzer.Analyze(song.Audio);
            var truth = string.Join(">", song.TempoMap.Select(t => t.Bpm.ToString("F0", CultureInfo.InvariantCulture)));
            var found = string.Join(">", a.Tempo.Select(t => t.Bpm.ToString("F0", CultureInfo.InvariantCulture)));
            // Judged from the beats and not from a.Tempo, so that aubio, which is asked only for
            // beats here, can be scored in the same way.
            var ok = TempoRight(song, a.Beats);
            var f = OnsetMatcher.Score(song.Beats, a.Beats, BeatTolerance).FMeasure;
            forgeF += f;
            forgeOk += ok;
            var aubioText = "";
            if (aubio)
            {
                // The same file is overwritten for each song. Forge analyses the samples in
                // memory, while aubio needs them on disk.
                var path = Path.Combine(dir, "accuracy.wav");
                File.WriteAllBytes(path, WavWriter.Write(song.Audio));
                var beats = Aubio.Beats(path);
                var af = OnsetMatcher.Score(song.Beats, beats, BeatTolerance).FMeasure;
                var aok = TempoRight(song, beats);
                aubioF += af;
                aubioOk += aok;
                // The widths add up to 12 + 1 + 8 + 1 + 6 = 28, the padding given to aubioText
                // below, so the last column stays in line when aubio is missing.
                aubioText = $"{MedianBpm(beats),-12:F0} {aok,8:P0} {af,6:F2}";
            }
            Console.WriteLine($"{name,-24} {truth,-14} {found,-20} {ok,8:P0} {f,6:F2}   {aubioText,-28}   {Density(song, a)}");
        }
        // Plain means over the songs, whatever their length. Aubio's part is left blank when it
        // didn't run, since its sums would read as a score of zero.
        Console.WriteLine($"{"mean",-24} {"",-14} {"",-20} {forgeOk / _cases.Length,8:P0} {forgeF / _cases.Length,6:F2}   {(aubio ? $"{"",-12} {aubioOk / _cases.Length,8:P0} {aubioF / _cases.Length,6:F2}" : "")}");
        Console.WriteLine();
    }

    /// <summary>Normal's blocks a minute over the song, and in its quiet and dense passages where it has both.</summary>
    private static string Density(BeatSong song, AnalysisResult a)
    {
        var blocks = Charter.Build(a, SongDifficulty.Normal, SongImporter.StructureSeed(a)).Where(n => n.Kind == BlockKind.Normal).ToList();
        // Counts from the start up to but not including the end: 30 blocks in 20 s give 90 a
        // minute. The floor of one second avoids a division by zero and keeps a very short span
        // from inflating the rate.
        double PerMinute(double from, double to) => 60.0 * blocks.Count(b => b.Time >= from && b.Time < to) / Math.Max(1, to - from);
        var text = $"{PerMinute(DifficultyRules.LeadIn, song.Duration - 1.5),5:F0}";
        var quiet = song.Passages.Where(p => p.Feel == Feel.Quiet).ToList();
        var dense = song.Passages.Where(p => p.Feel == Feel.Dense).ToList();
        // Skips the first two seconds of each passage, then averages the passages' rates without
        // weighting them by length.
        if (quiet.Count > 0 && dense.Count > 0)
            text += $" ({quiet.Average(p => PerMinute(p.Start + 2, p.End)):F0} / {dense.Average(p => PerMinute(p.Start + 2, p.End)):F0})";
        return text;
    }

    /// <summary>Share of the song's beats where the local beat period found is within the tolerance of the truth's.</summary>
    private static double TempoRight(BeatSong song, IReadOnlyList<double> beats)
    {
        // A beat period needs two beats, so fewer score zero.
        if (beats.Count < 2) return 0;
        var right = 0;
        var counted = 0;
        for (var k = 0; k + 1 < song.Beats.Count; k++)
        {
            var t = song.Beats[k];
            var truth = song.Beats[k + 1] - t;
            // Index of the last found beat at or before t, which relies on the beats being in
            // ascending order. With beats at 0.5, 1.0 and 1.5 and t = 1.2, two are counted, j is 1
            // and the period found is 0.5.
            var j = beats.Count(b => b <= t) - 1;
            // A true beat outside the stretch that the found beats cover still counts, as a miss,
            // so a tracker that starts late or stops early loses share.
            if (j < 0 || j + 1 >= beats.Count) { counted++; continue; }
            var found = beats[j + 1] - beats[j];
            counted++;
            // A relative error: for a true period of 0.50 s, 0.51 is off by 0.02 and right, while
            // 0.25, double the tempo, is off by 0.5 and wrong.
            if (Math.Abs(found / truth - 1) <= TempoTolerance) right++;
        }
        return counted == 0 ? 0 : (double)right / counted;
    }

    private static double MedianBpm(IReadOnlyList<double> beats)
    {
        if (beats.Count < 2) return 0;
        // The median gap is little moved by a few missed or extra beats. Gaps of 0.5, 0.5 and 1.0
        // give 120; with an even number of gaps the upper of the middle two is taken.
        var d = beats.Zip(beats.Skip(1), (x, y) => y - x).Order().ToList();
        return 60 / d[d.Count / 2];
    }

    private static void Speed(string dir, bool aubio, double seconds)
    {
        // A bar of four beats at 124 lasts about 1.94 s, and a part bar is cut off. For 90 s that
        // makes 46 bars, split below into 15, 15 and 16, the last passage taking the remainder.
        var bars = (int)(seconds / (4 * 60 / 124.0));
        var song = Render([new(124, bars / 3), new(124, bars / 3, Feel.Dense), new(124, bars - 2 * (bars / 3), Feel.Quiet)]);
        var files = new List<(string Format, string Path)>();
        var wav = Path.Combine(dir, "speed.wav");
        File.WriteAllBytes(wav, WavWriter.Write(song.Audio));
        files.Add(("WAV", wav));
        var ogg = Path.Combine(dir, "speed.ogg");
        File.WriteAllBytes(ogg, OggEncoder.Encode(song.Audio));
        files.Add(("Ogg", ogg));
        var mp3 = Path.Combine(dir, "speed.mp3");
        if (Encoders.Mp3(wav, mp3)) files.Add(("MP3", mp3));
        else Console.WriteLine("no MP3 encoder on PATH (the lame package): the MP3 row is left out.");

        // One untimed pass so the timings below do not include the JIT.
        Chart(wav);
        Console.WriteLine($"Time per {seconds:F0} s file: Forge's decode + onsets + tempo + beats + sections + chart (in process, best of 3) against aubio onset + aubio tempo (best of 3)");
        Console.WriteLine("Forge s decodes the file whole; read in pieces is the way an import reads it (FLAC, decoded by our own decoder, has no aubio column).");
        Console.WriteLine($"{"format",-8} {"Forge s",8} {"in pieces s",12} {"aubio onset s",14} {"aubio tempo s",14} {"aubio s",8} {"Forge/aubio",12} {"pieces/aubio",13}");
        var flac = Path.Combine(dir, "speed.flac");
        if (Encoders.Flac(wav, flac)) files.Add(("FLAC", flac));
        foreach (var (format, path) in files)
        {
            var forge = Best(() => Chart(path));
            // A null result throws, so this column can't show a time for a file that wasn't read
            // in pieces.
            var pieces = Best(() => _ = SongImporter.ChartStreamed(path, SongDifficulty.Normal) ?? throw new InvalidOperationException($"{path} was not read in pieces"));
            if (format == "FLAC")
            {
                Console.WriteLine($"{format,-8} {forge,8:F2} {pieces,12:F2}");
                continue;
            }
            // Without aubio these are NaN, which carries through the total and both ratios, so no
            // made-up comparison appears.
            var onset = aubio ? Best(() => Aubio.Run("onset", path)) : double.NaN;
            var tempo = aubio ? Best(() => Aubio.Run("tempo", path)) : double.NaN;
            // Two separate runs are added, each at its own best. Forge at 2 s against 1.5 + 2.5 s
            // gives a ratio of 0.50; below 1 means Forge is quicker.
            var total = onset + tempo;
            Console.WriteLine($"{format,-8} {forge,8:F2} {pieces,12:F2} {onset,14:F2} {tempo,14:F2} {total,8:F2} {forge / total,12:F2} {pieces / total,13:F2}");
        }
    }

    /// <summary>
    /// The file is read inside the timed call, so disk reading counts for Forge as it does for
    /// aubio.
    /// </summary>
    private static void Chart(string path) =>
        SongImporter.Chart(File.ReadAllBytes(path), Path.GetFileName(path), SongDifficulty.Normal, new List<string>());

    /// <summary>
    /// Takes the shortest of three wall-clock times, because other load on the machine mostly adds
    /// time. For aubio that includes starting the process.
    /// </summary>
    private static double Best(Action run)
    {
        var best = double.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var sw = Stopwatch.StartNew();
            run();
            best = Math.Min(best, sw.Elapsed.TotalSeconds);
        }
        return best;
    }
}
