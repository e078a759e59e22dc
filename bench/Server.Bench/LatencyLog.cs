using System.Globalization;

namespace Tamborin.Server.Bench;

/// <summary>Latencies of one cell of the table (one kind of request at one connection count), gathered per worker and merged.</summary>
public sealed class LatencyLog
{
    private readonly List<List<double>> _workers = [];
    private int _failures;

    public List<double> ForWorker()
    {
        var mine = new List<double>(1 << 16);
        lock (_workers)
            _workers.Add(mine);
        return mine;
    }

    public void Failed() => Interlocked.Increment(ref _failures);

    public int Failures => _failures;

    /// <summary>Requests answered in time (the warm-up left out).</summary>
    public int Count => _workers.Sum(w => w.Count);

    /// <summary>A markdown row: requests per second, p50 and p99 in milliseconds, failures, then <paramref name="gc"/> (the CPU and the collector's share).</summary>
    public string Row(string players, string kind, int connections, TimeSpan elapsed, string gc, string load)
    {
        var sorted = _workers.SelectMany(w => w).Order().ToArray();
        double At(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        var rate = sorted.Length / elapsed.TotalSeconds;
        return string.Create(CultureInfo.InvariantCulture,
            $"| {players} | {kind} | {connections} | {rate:N0} | {At(0.50):F2} | {At(0.99):F2} | {_failures} | {gc} | {load} |");
    }
}
