namespace Tamborin.Server.Bench;

/// <summary>Latencies of one kind of request, gathered by several workers.</summary>
public sealed class LatencyLog(string name)
{
    private readonly List<double> _millis = [];
    private int _failures;

    public string Name => name;

    public void Add(double millis, bool ok)
    {
        lock (_millis)
        {
            _millis.Add(millis);
            if (!ok)
                _failures++;
        }
    }

    public string Report(TimeSpan elapsed)
    {
        lock (_millis)
        {
            var sorted = _millis.Order().ToArray();
            double At(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
            return $"{name,-12} {sorted.Length,8} requests  {sorted.Length / elapsed.TotalSeconds,9:F0} req/s  " +
                   $"p50 {At(0.50),7:F2} ms  p99 {At(0.99),7:F2} ms  failures {_failures}";
        }
    }
}
