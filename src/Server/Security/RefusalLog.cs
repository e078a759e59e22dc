using System.Collections.Concurrent;

namespace Tamborin.Server.Security;

/// <summary>
/// Warnings about refused requests, at most one line per rule per second with the number refused since
/// the last line: a flood of bad requests must not fill the disk with one line each. A timer reports the
/// tail of a burst, so no refusal goes uncounted.
/// </summary>
internal sealed class RefusalLog : IDisposable
{
    private static readonly TimeSpan _interval = TimeSpan.FromSeconds(1);

    private readonly ConcurrentDictionary<string, RuleState> _rules = new(StringComparer.Ordinal);
    private readonly TimeProvider _clock;
    private readonly ILogger<RefusalLog> _logger;
    private readonly ITimer _timer;

    public RefusalLog(TimeProvider clock, ILogger<RefusalLog> logger)
    {
        _clock = clock;
        _logger = logger;
        _timer = clock.CreateTimer(_ => FlushAll(), null, _interval, _interval);
    }

    /// <summary>Counts one refusal; writes a line now unless this rule had one within the last second.</summary>
    /// <param name="tag">The component that refused, e.g. "Auth".</param>
    public void Refused(string tag, HttpContext context, Refusal refusal)
    {
        var state = _rules.GetOrAdd(refusal.Rule, static _ => new RuleState());
        var request = context.Request;
        state.Tag = tag;
        state.Latest = $"{request.Method} {request.Path.Value} from {context.Connection.RemoteIpAddress}: {refusal.Detail}";
        Interlocked.Increment(ref state.Pending);
        Flush(refusal.Rule, state);
    }

    /// <summary>Writes the pending count of every rule whose last line is a second old (also called by the timer).</summary>
    internal void FlushAll()
    {
        foreach (var (rule, state) in _rules)
            Flush(rule, state);
    }

    private void Flush(string rule, RuleState state)
    {
        var now = _clock.GetTimestamp();
        var last = Interlocked.Read(ref state.LastLine);
        if (Interlocked.Read(ref state.Pending) == 0 || (last != 0 && _clock.GetElapsedTime(last, now) < _interval))
            return;
        if (Interlocked.CompareExchange(ref state.LastLine, now, last) != last)
            return;
        var count = Interlocked.Exchange(ref state.Pending, 0);
        if (count > 0)
            _logger.LogWarning("[{Tag}] refused {Count} request(s) by the {Rule} rule; latest: {Latest}", state.Tag, count, rule, state.Latest);
    }

    public void Dispose() => _timer.Dispose();

    private sealed class RuleState
    {
        public long Pending;
        public long LastLine;
        public volatile string Tag = "";
        public volatile string Latest = "";
    }
}
