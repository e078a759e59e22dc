using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using StackExchange.Redis;
using Tamborin.Server.Boards;

namespace Tamborin.Server.Distributed;

/// <summary>
/// Boards as Redis sorted sets shared by every instance. A row's sorted-set score is its game score
/// negated and its member is the time the score was reached and the player's creation order as fixed-width
/// hex, so ascending order (score, then member) is the board order; the three do not fit in one exact
/// double. Beside each set, a hash names every player's current member and row version: a change is taken
/// only when it is newer than what Redis holds, so instances applying their commits in any order, and a
/// rebuild racing live saves, all end at PostgreSQL's rows. A period is served once its "built" mark says
/// it was filled from PostgreSQL; a flushed or restarted Redis has lost the mark, and the next read fills
/// the period again.
/// </summary>
internal sealed class RedisBoardIndex : IBoardIndex
{
    private const int BatchRows = 500;

    // A week's board is read through the week after it (as the ended week) and rarely later: it then leaves
    // Redis, and a late reader has it copied again from PostgreSQL.
    private static readonly TimeSpan _weekKept = TimeSpan.FromDays(8);
    private static readonly TimeSpan _keptAtLeast = TimeSpan.FromMinutes(10);
    // The built mark goes first and the set last, so a period is never served from a set whose hash has gone.
    private static readonly TimeSpan _expiryStep = TimeSpan.FromMinutes(1);

    // KEYS: set, rows hash. ARGV: expiry of the hash in ms (0: none), then groups of (player seq, version,
    // sorted-set score, member).
    private const string ApplyScript = """
        local applied = 0
        for i = 2, #ARGV, 4 do
          local held = redis.call('HGET', KEYS[2], ARGV[i])
          local newer = true
          if held then
            local cut = string.find(held, ':', 1, true)
            if tonumber(string.sub(held, 1, cut - 1)) >= tonumber(ARGV[i + 1]) then
              newer = false
            else
              redis.call('ZREM', KEYS[1], string.sub(held, cut + 1))
            end
          end
          if newer then
            redis.call('ZADD', KEYS[1], ARGV[i + 2], ARGV[i + 3])
            redis.call('HSET', KEYS[2], ARGV[i], ARGV[i + 1] .. ':' .. ARGV[i + 3])
            applied = applied + 1
          end
        end
        local ttl = tonumber(ARGV[1])
        if ttl > 0 then
          redis.call('PEXPIRE', KEYS[2], ttl)
          redis.call('PEXPIRE', KEYS[1], ttl + 60000) -- one expiry step (a minute) after the hash
        end
        return applied
        """;

    // KEYS: set, built mark. ARGV: first and last position. Answers {0} when the period is not built.
    private const string PageScript = """
        if redis.call('EXISTS', KEYS[2]) == 0 then return {0} end
        return {1, redis.call('ZCARD', KEYS[1]), redis.call('ZRANGE', KEYS[1], ARGV[1], ARGV[2], 'WITHSCORES')}
        """;

    // KEYS: set, rows hash, built mark. ARGV: player seq, half window. Answers {1, -1} when the player has no row.
    private const string AroundScript = """
        if redis.call('EXISTS', KEYS[3]) == 0 then return {0} end
        local held = redis.call('HGET', KEYS[2], ARGV[1])
        if not held then return {1, -1} end
        local member = string.sub(held, string.find(held, ':', 1, true) + 1)
        local rank = redis.call('ZRANK', KEYS[1], member)
        if not rank then return {1, -1} end
        local first = math.max(0, rank - tonumber(ARGV[2]))
        return {1, first, redis.call('ZRANGE', KEYS[1], first, rank + tonumber(ARGV[2]), 'WITHSCORES')}
        """;

    private readonly RedisConnection _redis;
    private readonly PostgresBoardRows _rows;
    private readonly TimeProvider _clock;
    private readonly ILogger<RedisBoardIndex> _logger;
    private readonly ConcurrentDictionary<(string Board, long Period), Lazy<Task>> _building = new();
    // Periods this instance has read or changed: the ones copied again when Redis comes back.
    private readonly ConcurrentDictionary<(string Board, long Period), byte> _used = new();
    // Periods whose latest change could not reach Redis: filled again from PostgreSQL before the next read.
    private readonly ConcurrentDictionary<(string Board, long Period), byte> _stale = new();

    public RedisBoardIndex(RedisConnection redis, PostgresBoardRows rows, TimeProvider clock, ILogger<RedisBoardIndex> logger)
    {
        (_redis, _rows, _clock, _logger) = (redis, rows, clock, logger);
        redis.Restored += CopyUsedAgain;
    }

    public async Task InitializeAsync(CancellationToken cancellationToken)
    {
        // Filled before the first request where Redis lost them, so no player waits while a large board is copied.
        foreach (var (board, period) in await _rows.NewestPeriodsAsync(BoardRankings.PeriodsPerBoard, cancellationToken))
        {
            if (!await _redis.Database.KeyExistsAsync(Keys(board, period).Built))
                await BuildAsync(board, period, cancellationToken);
        }
    }

    public async Task ApplyAsync(IReadOnlyList<BoardRowChange> changes, CancellationToken cancellationToken)
    {
        foreach (var group in changes.GroupBy(c => (c.Board, c.Period)))
        {
            _used.TryAdd(group.Key, 0);
            try
            {
                await ApplyBatchAsync(Keys(group.Key.Board, group.Key.Period), [.. group]);
            }
            catch (Exception ex) when (ex is RedisException or TimeoutException)
            {
                // The save is committed in PostgreSQL; the board catches up from there.
                _stale[group.Key] = 0;
                _logger.LogError("[Boards] {Board}/{Period}: a committed row did not reach Redis ({Message}); the period is copied again before its next read",
                    group.Key.Board, group.Key.Period, ex.Message);
            }
        }
    }

    public async Task<(int Total, IReadOnlyList<(long Seq, long Score)> Rows)> PageAsync(string board, long period, long offset,
        int limit, CancellationToken cancellationToken)
    {
        var keys = Keys(board, period);
        for (var attempt = 0; ; attempt++)
        {
            await EnsureFreshAsync(board, period, cancellationToken);
            var answer = (RedisResult[])(await _redis.Database.ScriptEvaluateAsync(PageScript, [keys.Set, keys.Built],
                [offset, offset + limit - 1]))!;
            if ((long)answer[0] == 1)
                return ((int)(long)answer[1], ReadRows((RedisResult[])answer[2]!));
            if (attempt > 0)
                throw new InvalidOperationException($"[Boards] {board}/{period} was lost in Redis again while it was read");
            await BuildAsync(board, period, cancellationToken);
        }
    }

    public async Task<(long First, IReadOnlyList<(long Seq, long Score)> Rows)?> AroundAsync(string board, long period,
        long playerSeq, int halfWindow, CancellationToken cancellationToken)
    {
        var keys = Keys(board, period);
        for (var attempt = 0; ; attempt++)
        {
            await EnsureFreshAsync(board, period, cancellationToken);
            var answer = (RedisResult[])(await _redis.Database.ScriptEvaluateAsync(AroundScript, [keys.Set, keys.Rows, keys.Built],
                [playerSeq, halfWindow]))!;
            if ((long)answer[0] == 1)
                return (long)answer[1] < 0 ? null : ((long)answer[1], ReadRows((RedisResult[])answer[2]!));
            if (attempt > 0)
                throw new InvalidOperationException($"[Boards] {board}/{period} was lost in Redis again while it was read");
            await BuildAsync(board, period, cancellationToken);
        }
    }

    /// <summary>The sorted-set member of a row: its time and player, fixed-width, so text order is their order.</summary>
    internal static string MemberOf(long reachedMs, long playerSeq) =>
        reachedMs.ToString("x16", CultureInfo.InvariantCulture) + playerSeq.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>
    /// A Redis that restarted from an older snapshot still holds its built marks, over rows older than
    /// PostgreSQL's: every period in use is copied again in the background (only newer versions are taken, so
    /// reads go on meanwhile). An empty Redis has lost its marks, and its readers wait for their copy anyway.
    /// </summary>
    private void CopyUsedAgain()
    {
        foreach (var (board, period) in _used.Keys)
        {
            _ = BuildAsync(board, period, CancellationToken.None).ContinueWith(t =>
                {
                    _stale[(board, period)] = 0;
                    _logger.LogError("[Boards] {Board}/{Period}: copy after the Redis reconnect failed ({Message}); it is tried again before the next read",
                        board, period, t.Exception!.GetBaseException().Message);
                }, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        }
    }

    private async Task EnsureFreshAsync(string board, long period, CancellationToken cancellationToken)
    {
        _used.TryAdd((board, period), 0);
        if (_stale.TryRemove((board, period), out _))
            await BuildAsync(board, period, cancellationToken);
    }

    /// <summary>Fills a period from PostgreSQL, once at a time per period in this instance; concurrent readers wait for it.</summary>
    private Task BuildAsync(string board, long period, CancellationToken cancellationToken)
    {
        var key = (board, period);
        var building = _building.GetOrAdd(key, _ => new Lazy<Task>(() => CopyAsync(board, period)));
        var task = building.Value;
        _ = task.ContinueWith(_ => _building.TryRemove(new KeyValuePair<(string, long), Lazy<Task>>(key, building)),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task.WaitAsync(cancellationToken);
    }

    private async Task CopyAsync(string board, long period)
    {
        var watch = Stopwatch.StartNew();
        var keys = Keys(board, period);
        var batch = new List<BoardRowChange>(BatchRows);
        var copied = 0;
        await foreach (var row in _rows.AllAsync(board, period, CancellationToken.None))
        {
            batch.Add(row);
            if (batch.Count == BatchRows)
            {
                copied += batch.Count;
                await ApplyBatchAsync(keys, batch);
                batch.Clear();
            }
        }
        copied += batch.Count;
        if (batch.Count > 0)
            await ApplyBatchAsync(keys, batch);
        await _redis.Database.StringSetAsync(keys.Built, 1);
        if (Kept(period) is { } kept)
            await _redis.Database.KeyExpireAsync(keys.Built, kept - _expiryStep);
        _logger.LogInformation("[Boards] {Board}/{Period}: {Rows} rows copied from PostgreSQL to Redis in {Ms} ms", board, period, copied,
            watch.ElapsedMilliseconds);
    }

    private Task ApplyBatchAsync(PeriodKeys keys, IReadOnlyList<BoardRowChange> changes)
    {
        var values = new RedisValue[changes.Count * 4 + 1];
        values[0] = Kept(changes[0].Period) is { } kept ? (long)kept.TotalMilliseconds : 0;
        for (var i = 0; i < changes.Count; i++)
        {
            var change = changes[i];
            values[i * 4 + 1] = change.PlayerSeq;
            values[i * 4 + 2] = change.Version;
            values[i * 4 + 3] = -change.Score;
            values[i * 4 + 4] = MemberOf(change.ReachedMs, change.PlayerSeq);
        }
        return _redis.Database.ScriptEvaluateAsync(ApplyScript, [keys.Set, keys.Rows], values);
    }

    /// <summary>How much longer a weekly period (its end in Unix ms) stays in Redis; null for the all-time board (period 0).</summary>
    internal TimeSpan? Kept(long period)
    {
        if (period == 0)
            return null;
        var left = DateTimeOffset.FromUnixTimeMilliseconds(period) + _weekKept - _clock.GetUtcNow();
        return left > _keptAtLeast ? left : _keptAtLeast;
    }

    private static List<(long Seq, long Score)> ReadRows(RedisResult[] flat)
    {
        var found = new List<(long, long)>(flat.Length / 2);
        for (var i = 0; i + 1 < flat.Length; i += 2)
        {
            var member = (string)flat[i]!;
            found.Add((long.Parse(member.AsSpan(16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture),
                -(long)double.Parse((string)flat[i + 1]!, CultureInfo.InvariantCulture)));
        }
        return found;
    }

    /// <summary>The keys of one period; the braces keep them in one slot of a Redis cluster.</summary>
    private PeriodKeys Keys(string board, long period)
    {
        var set = "board:{" + board + ":" + period.ToString(CultureInfo.InvariantCulture) + "}";
        return new PeriodKeys(_redis.Key(set), _redis.Key(set + ":rows"), _redis.Key(set + ":built"));
    }

    private readonly record struct PeriodKeys(RedisKey Set, RedisKey Rows, RedisKey Built);
}
