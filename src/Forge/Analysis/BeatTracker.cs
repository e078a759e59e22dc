namespace Tamborin.Forge.Analysis;

/// <summary>
/// Tempo from the autocorrelation of the onset envelope (with a mild preference for moderate tempos),
/// refined by fitting a beat comb over the whole song; beats are then nudged onto nearby envelope peaks.
/// </summary>
internal static class BeatTracker
{
    public const double MinBpm = 78;
    public const double MaxBpm = 180;
    private const double PreferredBpm = 135;

    public static (double Bpm, List<double> Beats) Track(SpectralFrames frames)
    {
        var env = Normalise(frames.Flux);
        var fps = 1 / frames.HopSeconds;
        var n = env.Length;
        var beats = new List<double>();
        if (n < fps * 2) return (0, beats);

        var minLag = (int)Math.Floor(fps * 60 / MaxBpm);
        var maxLag = (int)Math.Ceiling(fps * 60 / MinBpm);
        // Autocorrelation at every lag up to two bars of the slowest tempo.
        var acLen = Math.Min(n - 1, 2 * maxLag + 2);
        var ac = new double[acLen + 1];
        for (var lag = 1; lag <= acLen; lag++)
        {
            double sum = 0;
            for (var i = lag; i < n; i++) sum += env[i] * env[i - lag];
            ac[lag] = sum / (n - lag);
        }
        double Ac(double lag)
        {
            var i = (int)lag;
            if (i < 1 || i + 1 > acLen) return 0;
            var f = lag - i;
            return ac[i] * (1 - f) + ac[i + 1] * f;
        }
        // A true beat period also lines up at twice the period and at its half (the off-beats);
        // this separates the beat from half, double and dotted tempos.
        var bestLag = minLag;
        var bestScore = double.NegativeInfinity;
        for (var lag = minLag; lag <= maxLag; lag++)
        {
            var bpm = 60 * fps / lag;
            var prior = Math.Exp(-0.5 * Math.Pow(Math.Log2(bpm / PreferredBpm) / 0.9, 2));
            var score = (Ac(lag) + 0.5 * Ac(2 * lag) + 0.5 * Ac(lag / 2.0)) * prior;
            if (score > bestScore) { bestScore = score; bestLag = lag; }
        }

        // Fine search of period and phase.
        var bestPeriod = (double)bestLag;
        var bestPhase = 0.0;
        bestScore = double.NegativeInfinity;
        for (var p = bestLag * 0.97; p <= bestLag * 1.03; p += bestLag * 0.0005)
        {
            for (var phase = 0.0; phase < p; phase += 0.5)
            {
                double s = 0;
                var count = 0;
                for (var x = phase; x < n - 1; x += p)
                {
                    s += Sample(env, x);
                    count++;
                }
                s /= Math.Max(1, count);
                if (s > bestScore) { bestScore = s; bestPeriod = p; bestPhase = phase; }
            }
        }

        var tempo = 60 * fps / bestPeriod;
        var radius = Math.Max(1, (int)(bestPeriod * 0.06));
        for (var x = bestPhase; x < n; x += bestPeriod)
        {
            // Rounding the last grid point can land one past the envelope's end.
            var c = Math.Min(n - 1, (int)Math.Round(x));
            var best = c;
            for (var j = Math.Max(0, c - radius); j <= Math.Min(n - 1, c + radius); j++)
                if (env[j] > env[best] * 1.5) best = j;
            beats.Add(frames.TimeOf(best));
        }
        return (tempo, beats);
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
