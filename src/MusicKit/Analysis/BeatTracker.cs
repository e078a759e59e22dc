namespace Tamborin.MusicKit.Analysis;

/// <summary>
/// Tempo map and beats from the onset envelope. The tempo is first found up to its octave, window by window, and
/// smoothed into stretches of steady tempo; each stretch then gets a fitted beat grid, its octave (whether every
/// other beat of the fast reading is as strong as the rest) and its phase (the beat is where the low end hits, not
/// the off-beat). Beats are finally nudged onto nearby envelope peaks.
/// </summary>
internal static class BeatTracker
{
    public const double MinBpm = 60;
    public const double MaxBpm = 220;
    /// <summary>The tempo classes are read in this octave (fast readings); the slower octave is decided per stretch.</summary>
    private const double ClassLow = MaxBpm / 2;
    private const int ClassStates = 140;
    private const int WindowFrames = 1000;
    private const int WindowHop = 250;
    /// <summary>Stretches shorter than this many windows are not tempo changes but noise in the reading.</summary>
    private const int MinWindowsPerStretch = 4;
    /// <summary>What a tempo jump of one octave costs against a window's normalised periodicity score.</summary>
    private const double JumpCost = 6;
    private const double LowWeight = 2;

    public static (double Bpm, List<double> Beats, List<TempoSegment> Tempo) Track(SpectralFrames frames)
    {
        var env = Normalise(frames.Flux);
        // The low band's own flux, not levelled: a kick's neighbours must not take the snare's low end away.
        var low = frames.LowFlux;
        var fps = 1 / frames.HopSeconds;
        var n = env.Length;
        if (n < fps * 2) return (0, [], []);

        var tempoEnv = TempoEnvelope(env, Normalise(frames.LowFlux));
        var stretches = Stretches(tempoEnv, fps);
        var grids = stretches.Select(s => FitGrid(env, low, s.From, s.To, s.Period, fps)).ToList();
        var beats = new List<double>();
        var tempo = new List<TempoSegment>();
        var mean = env.Average(v => (double)v);
        // No beats in the silence before the music starts or after it ends.
        var (firstSound, lastSound) = SoundSpan(frames.Flux);
        var cut = 0.0;
        for (var i = 0; i < grids.Count; i++)
        {
            var g = grids[i];
            var end = i + 1 < grids.Count ? Boundary(env, mean, g, grids[i + 1], stretches[i].To, fps) : n;
            var first = beats.Count > 0 ? (int)Math.Ceiling((Math.Max(cut, beats[^1] / frames.HopSeconds + 0.5 * g.Period) - g.Phase) / g.Period) : (int)Math.Ceiling(-g.Phase / g.Period);
            var added = 0;
            for (var k = first; g.Phase + k * g.Period < end; k++)
            {
                var x = g.Phase + k * g.Period;
                if (x < firstSound - 0.1 * g.Period || x > lastSound + 0.5 * g.Period) continue;
                beats.Add(frames.TimeOf(Nudge(env, x, g.Period)));
                added++;
            }
            if (added > 0) tempo.Add(new TempoSegment(beats[^added], 60 * fps / g.Period));
            cut = end;
        }
        // Nudging can bring two beats at a tempo change within a frame of each other.
        for (var i = beats.Count - 1; i > 0; i--)
            if (beats[i] - beats[i - 1] < 0.1) beats.RemoveAt(i);
        var bpm = MainTempo(tempo, beats.Count > 0 ? beats[^1] : 0);
        return (bpm, beats, tempo);
    }

    /// <summary>
    /// The envelope the tempo is read from: all bands plus, weighted alike, the low band. Busy hats line up with
    /// every multiple of their spacing; the kick and bass say which of those multiples is the beat.
    /// </summary>
    private static float[] TempoEnvelope(float[] env, float[] low)
    {
        var e = Math.Max(1e-9, env.Average(v => (double)v));
        var l = Math.Max(1e-9, low.Average(v => (double)v));
        var result = new float[env.Length];
        for (var i = 0; i < env.Length; i++) result[i] = (float)(env[i] / e + LowWeight * low[i] / l);
        return result;
    }

    /// <summary>First and last frame whose flux is more than a tenth of the song's loud frames'.</summary>
    private static (int First, int Last) SoundSpan(float[] flux)
    {
        var sorted = (float[])flux.Clone();
        Array.Sort(sorted);
        var floor = 0.1f * sorted[(int)(0.95 * (sorted.Length - 1))];
        var first = Array.FindIndex(flux, v => v > floor);
        var last = Array.FindLastIndex(flux, v => v > floor);
        return first < 0 ? (0, flux.Length - 1) : (first, last);
    }

    private readonly record struct Stretch(int From, int To, double Period);

    /// <summary>A beat grid: frame of beat 0 and the beat period in frames.</summary>
    private readonly record struct Grid(double Phase, double Period);

    /// <summary>
    /// Stretches of steady tempo: each window's periodicity at every tempo class of the fast octave, a path through
    /// the windows that pays for every change of tempo, and runs of that path.
    /// </summary>
    private static List<Stretch> Stretches(float[] env, double fps)
    {
        var n = env.Length;
        var periods = new double[ClassStates];
        for (var s = 0; s < ClassStates; s++) periods[s] = 60 * fps / (ClassLow * Math.Pow(2, (double)s / ClassStates));
        var maxLag = (int)Math.Ceiling(4 * periods[0]) + 2;
        var windows = n <= WindowFrames ? 1 : 1 + (n - WindowFrames + WindowHop - 1) / WindowHop;
        var score = new double[windows, ClassStates];
        var ac = new double[maxLag + 2];
        for (var w = 0; w < windows; w++)
        {
            var a = Math.Min(w * WindowHop, Math.Max(0, n - WindowFrames));
            var b = Math.Min(n, a + WindowFrames);
            for (var lag = 1; lag <= maxLag + 1; lag++)
            {
                double sum = 0;
                for (var i = a + lag; i < b; i++) sum += env[i] * env[i - lag];
                ac[lag] = b - a > lag ? sum / (b - a - lag) : 0;
            }
            var best = 1e-12;
            for (var s = 0; s < ClassStates; s++)
            {
                var p = periods[s];
                // A tempo class shows at one, two and four beats alike, whichever octave the music is in.
                var v = At(ac, p) + At(ac, 2 * p) + 0.5 * At(ac, 4 * p);
                score[w, s] = v;
                best = Math.Max(best, v);
            }
            for (var s = 0; s < ClassStates; s++) score[w, s] = Math.Max(0, score[w, s]) / best;
        }

        // The best path, where a change of tempo class costs by how far it goes (the classes wrap round the octave).
        var total = new double[ClassStates];
        var from = new int[windows, ClassStates];
        for (var s = 0; s < ClassStates; s++) total[s] = score[0, s];
        var next = new double[ClassStates];
        for (var w = 1; w < windows; w++)
        {
            for (var s = 0; s < ClassStates; s++)
            {
                var bestPrev = s;
                var bestValue = total[s];
                for (var q = 0; q < ClassStates; q++)
                {
                    if (q == s) continue;
                    var d = Math.Abs(q - s);
                    d = Math.Min(d, ClassStates - d);
                    var v = total[q] - 0.15 - JumpCost * d / ClassStates;
                    if (v > bestValue) { bestValue = v; bestPrev = q; }
                }
                next[s] = bestValue + score[w, s];
                from[w, s] = bestPrev;
            }
            (total, next) = (next, total);
        }
        var path = new int[windows];
        path[^1] = Array.IndexOf(total, total.Max());
        for (var w = windows - 1; w > 0; w--) path[w - 1] = from[w, path[w]];

        // Runs of the path; runs too short to be a tempo of their own join the neighbour closest in tempo.
        var runs = new List<(int First, int Last)>();
        for (var w = 0; w < windows; w++)
        {
            if (runs.Count > 0 && ClassDistance(path[runs[^1].First], path[w]) <= 3) runs[^1] = (runs[^1].First, w);
            else runs.Add((w, w));
        }
        while (runs.Count > 1)
        {
            var shortest = Enumerable.Range(0, runs.Count).MinBy(i => runs[i].Last - runs[i].First);
            if (runs[shortest].Last - runs[shortest].First + 1 >= MinWindowsPerStretch) break;
            var into = shortest == 0 ? 1 : shortest == runs.Count - 1 ? shortest - 1
                : ClassDistance(path[runs[shortest].First], path[runs[shortest - 1].Last]) <= ClassDistance(path[runs[shortest].First], path[runs[shortest + 1].First]) ? shortest - 1 : shortest + 1;
            var lo = Math.Min(into, shortest);
            runs[lo] = (runs[lo].First, runs[lo + 1].Last);
            runs.RemoveAt(lo + 1);
        }
        var result = new List<Stretch>();
        foreach (var (first, last) in runs)
        {
            // Where a window's centre sits, so a stretch begins half way between the centres either side of a change.
            int Centre(int w) => Math.Min(w * WindowHop, Math.Max(0, n - WindowFrames)) + Math.Min(n, WindowFrames) / 2;
            var start = first == 0 ? 0 : (Centre(first - 1) + Centre(first)) / 2;
            var end = last == windows - 1 ? n : (Centre(last) + Centre(last + 1)) / 2;
            var states = Enumerable.Range(first, last - first + 1).Select(w => path[w]).Order().ToList();
            result.Add(new Stretch(start, end, periods[states[states.Count / 2]]));
        }
        return result;
    }

    private static int ClassDistance(int a, int b)
    {
        var d = Math.Abs(a - b);
        return Math.Min(d, ClassStates - d);
    }

    /// <summary>
    /// The beat grid of one stretch: period and phase fitted for the tempo class, then the octave, then the phase
    /// moved by half a beat when the low end sits on the other half.
    /// </summary>
    private static Grid FitGrid(float[] env, float[] low, int from, int to, double classPeriod, double fps)
    {
        var (period, phase) = Fit(env, from, to, classPeriod * 0.97, classPeriod * 1.03, classPeriod * 0.0005);
        // Over a long stretch a period off by a step drifts by beats: refine until the drift over the stretch stays
        // within a fraction of a frame.
        var beats = (to - from) / period;
        if (beats > 400) (period, phase) = Fit(env, from, to, period - classPeriod * 0.0005, period + classPeriod * 0.0005, 0.25 / beats);
        (period, phase) = Octave(env, low, from, to, period, phase, fps);
        // The off-beat can carry the loudest hits (a skank, off-beat hats); the beat is where the low end is.
        var onLow = Comb(low, from, to, phase, period);
        var offLow = Comb(low, from, to, phase + period / 2, period);
        if (offLow > 1.3 * onLow) phase += period / 2;
        return new Grid(phase % period, period);
    }

    /// <summary>
    /// Which octave of a fitted grid is the beat. Every beat has some low end (kick, bass, the body of a snare), where
    /// a reading at twice the tempo has beats with none. And a beat is divided: its half-beats carry onsets of their
    /// own, where a reading at twice the tempo has nothing between its beats. The fastest reading with low end on
    /// every beat wins when its beats are divided; when only a slower one's are, the one nearer a moderate tempo.
    /// </summary>
    private static (double Period, double Phase) Octave(float[] env, float[] low, int from, int to, double period, double phase, double fps)
    {
        var readings = new List<(double Period, double Phase)>();
        if (60 * fps / (period / 2) <= MaxBpm * 1.02) readings.Add((period / 2, phase));
        readings.Add((period, phase));
        if (60 * fps / (period * 2) >= MinBpm * 0.98)
        {
            // The slower reading's beats are the half of the fitted ones with more low end.
            var odd = MedianPeak(low, from, to, phase + period, 2 * period) > MedianPeak(low, from, to, phase, 2 * period);
            readings.Add((period * 2, odd ? phase + period : phase));
        }
        // The phase is not settled yet: the beats may be either half of the grid.
        var lowOnEvery = readings.Where(r => Alternation(low, from, to, r.Phase, r.Period) >= MinAlternation).ToList();
        if (lowOnEvery.Count == 0) return (period, phase);
        var fastest = lowOnEvery[0];
        var divided = lowOnEvery.FirstOrDefault(r => Division(env, from, to, r.Phase, r.Period) >= MinDivision);
        if (divided == fastest || divided == default) return fastest;
        // A plain pulse with nothing between its beats, or a divided beat at half its tempo: which is the beat is a
        // matter of taste, and taste says a moderate tempo.
        return new[] { fastest, divided }.MinBy(r => Math.Abs(Math.Log2(60 * fps / r.Period / PreferredBpm)));
    }

    /// <summary>Below this, every other beat of a reading has no low end: the reading is twice the tempo.</summary>
    private const double MinAlternation = 0.05;
    /// <summary>At or above this, a reading's half-beats carry onsets of their own.</summary>
    private const double MinDivision = 0.1;
    private const double PreferredBpm = 115;

    /// <summary>
    /// How the low end of every other beat compares with the rest (1 alike, 0 none on one half), above the low
    /// band's resting level (a held bass or chord flickers a little in every frame).
    /// </summary>
    private static double Alternation(float[] low, int from, int to, double phase, double period)
    {
        var rest = RestingLevel(low, from, to);
        var even = Math.Max(0, MedianPeak(low, from, to, phase, 2 * period) - rest);
        var odd = Math.Max(0, MedianPeak(low, from, to, phase + period, 2 * period) - rest);
        return Math.Min(even, odd) / Math.Max(1e-12, Math.Max(even, odd));
    }

    /// <summary>The median of the envelope's peaks over every stretch of five frames.</summary>
    private static double RestingLevel(float[] env, int from, int to)
    {
        var values = new List<float>();
        for (var x = from + 2; x < to - 2; x += 5) values.Add(Peak(env, x));
        if (values.Count == 0) return 0;
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>What the half-beats carry against the beats, or the other way round (the phase is not settled yet).</summary>
    private static double Division(float[] env, int from, int to, double phase, double period)
    {
        var on = MedianPeak(env, from, to, phase, period);
        var half = MedianPeak(env, from, to, phase + period / 2, period);
        return Math.Min(on, half) / Math.Max(1e-12, Math.Max(on, half));
    }

    private static (double Period, double Phase) Fit(float[] env, int from, int to, double minPeriod, double maxPeriod, double step)
    {
        var bestPeriod = minPeriod;
        var bestPhase = 0.0;
        var bestScore = double.NegativeInfinity;
        for (var p = minPeriod; p <= maxPeriod; p += step)
        {
            for (var phase = 0.0; phase < p; phase += 0.5)
            {
                var s = Comb(env, from, to, from + phase, p);
                if (s > bestScore) { bestScore = s; bestPeriod = p; bestPhase = from + phase; }
            }
        }
        return (bestPeriod, bestPhase);
    }

    /// <summary>Mean envelope on the grid points that fall between two frames.</summary>
    private static double Comb(float[] env, int from, int to, double phase, double period)
    {
        var x = phase - Math.Floor((phase - from) / period) * period;
        double s = 0;
        var count = 0;
        for (; x < to - 1; x += period)
        {
            s += Sample(env, x);
            count++;
        }
        return s / Math.Max(1, count);
    }

    /// <summary>
    /// The median of the envelope's peak near each grid point: what most of those beats carry, so a syncopated hit
    /// on a few of them does not count as a beat of its own.
    /// </summary>
    private static double MedianPeak(float[] env, int from, int to, double phase, double period)
    {
        var values = new List<float>();
        for (var x = phase - Math.Floor((phase - from) / period) * period; x < to - 1; x += period)
        {
            values.Add(Peak(env, x));
        }
        if (values.Count == 0) return 0;
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>
    /// Where one stretch's grid gives way to the next: the cut, within a few seconds of the first reading, that puts
    /// the most onset energy on the beats either side.
    /// </summary>
    private static double Boundary(float[] env, double mean, Grid a, Grid b, int reading, double fps)
    {
        var span = (int)(5 * fps);
        var bestCut = (double)reading;
        var bestScore = double.NegativeInfinity;
        // Cuts a quarter beat before each beat of the new grid: a cut never lands on a beat, so a frame's jitter in
        // another encoding cannot move a beat from one side to the other.
        var k = (int)Math.Ceiling((reading - span - b.Phase) / b.Period);
        for (var x = b.Phase + k * b.Period; x <= reading + span; x += b.Period)
        {
            var cut = x - 0.25 * b.Period;
            if (cut < 0 || cut >= env.Length) continue;
            var s = Sum(env, mean, a, reading - span - 2 * a.Period, cut) + Sum(env, mean, b, cut, reading + span + 2 * b.Period);
            // Where both grids share a beat (a change on a bar line) cuts either side of it tie: the earliest wins,
            // in every encoding alike.
            if (s > bestScore + 0.25 * mean) { bestScore = s; bestCut = cut; }
        }
        return bestCut;
    }

    private static double Sum(float[] env, double mean, Grid g, double from, double to)
    {
        double s = 0;
        var k = (int)Math.Ceiling((from - g.Phase) / g.Period);
        for (var x = g.Phase + k * g.Period; x < to; x += g.Period)
            if (x >= 0 && x < env.Length - 1) s += Peak(env, x) - mean;
        return s;
    }

    /// <summary>The envelope's highest value within two frames of a grid point: grids a frame apart see one peak alike.</summary>
    private static float Peak(float[] env, double x)
    {
        var c = (int)Math.Round(x);
        var peak = 0f;
        for (var j = Math.Max(0, c - 2); j <= Math.Min(env.Length - 1, c + 2); j++) peak = Math.Max(peak, env[j]);
        return peak;
    }

    private static double Nudge(float[] env, double x, double period)
    {
        var n = env.Length;
        var radius = Math.Max(1, (int)(period * 0.06));
        // Rounding the last grid point can land one past the envelope's end.
        var c = Math.Min(n - 1, (int)Math.Round(x));
        var best = c;
        for (var j = Math.Max(0, c - radius); j <= Math.Min(n - 1, c + radius); j++)
            if (env[j] > env[best] * 1.5) best = j;
        return best;
    }

    /// <summary>The tempo held longest.</summary>
    private static double MainTempo(List<TempoSegment> tempo, double end)
    {
        if (tempo.Count == 0) return 0;
        var held = new Dictionary<int, (double Seconds, double Bpm)>();
        for (var i = 0; i < tempo.Count; i++)
        {
            var length = (i + 1 < tempo.Count ? tempo[i + 1].Start : end) - tempo[i].Start;
            var key = (int)Math.Round(tempo[i].Bpm);
            var have = held.GetValueOrDefault(key);
            held[key] = (have.Seconds + length, tempo[i].Bpm);
        }
        return held.Values.MaxBy(v => v.Seconds).Bpm;
    }

    private static double At(double[] ac, double lag)
    {
        var i = (int)lag;
        if (i < 1 || i + 1 >= ac.Length) return 0;
        var f = lag - i;
        return ac[i] * (1 - f) + ac[i + 1] * f;
    }

    private static double Sample(float[] env, double x)
    {
        var i = (int)x;
        var f = x - i;
        return i + 1 < env.Length ? env[i] * (1 - f) + env[i + 1] * f : env[^1];
    }

    private static float[] Normalise(float[] flux)
    {
        var env = new float[flux.Length];
        // Remove the slow-moving level so loud passages do not dominate.
        const int r = 25;
        var cum = new double[flux.Length + 1];
        for (var i = 0; i < flux.Length; i++) cum[i + 1] = cum[i] + flux[i];
        for (var i = 0; i < flux.Length; i++)
        {
            var a = Math.Max(0, i - r);
            var b = Math.Min(flux.Length, i + r + 1);
            var mean = (cum[b] - cum[a]) / (b - a);
            env[i] = (float)Math.Max(0, flux[i] - mean);
        }
        return env;
    }
}
