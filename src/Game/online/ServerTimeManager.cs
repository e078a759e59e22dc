using System.Collections;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// A clock the player cannot move by changing the device's time: the server's Unix time from one
/// answer plus the running time since. Until the first answer it asks again every
/// <see cref="pollIntervalSeconds"/> (real time) and falls back to the device clock.
/// </summary>
public sealed class ServerTimeManager : MonoSingleton<ServerTimeManager>
{
    public float pollIntervalSeconds = 10f;
    public int maxConsecutiveFailuresBeforeCannotConnect = 100;

    private ServerConnectionStatus _status = ServerConnectionStatus.Unknown;
    private long _serverUnixSecSnapshot;
    private double _localRealtimeSnapshot;
    private bool _hasSynced;
    private int _consecutiveFailCount;
    private Coroutine? _pollCo;
    private bool _pollWhenEnabled;

    /// <summary>Replaces the clock query (tests); null asks the game server through the API client.</summary>
    internal static Action<Action<ServerTimeDto>, Action<string>>? FetchOverride
    {
        get => _fetchOverride.Value;
        set => _fetchOverride.Value = value;
    }

    private static readonly RuntimeValue<Action<Action<ServerTimeDto>, Action<string>>?> _fetchOverride = new((Action<Action<ServerTimeDto>, Action<string>>?)null);

    /// <summary>Raised with the new status on every change.</summary>
    public event Action<ServerConnectionStatus>? OnStatusChanged;

    public ServerConnectionStatus Status => _status;

    public bool HasSynced => _hasSynced;

    public int ConsecutiveFailCount => _consecutiveFailCount;

    public bool IsPolling => _pollCo is not null;

    /// <summary>The server's Unix time in seconds once synchronised; the device's UTC time before.</summary>
    /// <summary>When the server turns its weekly board, as its last clock answer said (UTC ms; 0 when it did not say).</summary>
    public long NextWeekStartMs { get; private set; }

    public long NowUnixSeconds
    {
        get
        {
            if (!_hasSynced) return OnlineTime.UtcNow.ToUnixTimeSeconds();
            double elapsed = Math.Max(0, OnlineTime.RealtimeSeconds - _localRealtimeSnapshot);
            return _serverUnixSecSnapshot + (long)Math.Floor(elapsed);
        }
    }

    public DateTime NowDateTimeUtc => DateTimeOffset.FromUnixTimeSeconds(NowUnixSeconds).UtcDateTime;

    protected override void Initialize()
    {
        SetStatus(ServerConnectionStatus.Syncing);
        TrySyncOnce(_ =>
        {
            if (!_hasSynced) StartPollingIfNeeded();
        });
    }

    public void StartPollingIfNeeded()
    {
        if (_pollCo is not null) return;
        if (!isActiveAndEnabled)
        {
            // Asked while waking up (a first attempt that failed at once): routines can start once enabled.
            _pollWhenEnabled = true;
            return;
        }
        _pollWhenEnabled = false;
        _pollCo = StartCoroutine(PollRoutine());
    }

    protected override void OnEnable()
    {
        if (_pollWhenEnabled && !_hasSynced) StartPollingIfNeeded();
    }

    protected override void OnDisable()
    {
        // Disabling stops the host's routines; start again when enabled.
        if (_pollCo is not null && !_hasSynced) _pollWhenEnabled = true;
        _pollCo = null;
    }

    public void StopPolling()
    {
        _pollWhenEnabled = false;
        if (_pollCo is null) return;
        StopCoroutine(_pollCo);
        _pollCo = null;
    }

    /// <summary>One clock query; <paramref name="onDone"/> learns whether it synchronised.</summary>
    public void TrySyncOnce(Action<bool>? onDone)
    {
        if (_status is ServerConnectionStatus.Unknown or ServerConnectionStatus.CannotConnectServer)
            SetStatus(ServerConnectionStatus.Syncing);

        void Ok(ServerTimeDto dto)
        {
            _serverUnixSecSnapshot = dto.unixTimeSecond;
            NextWeekStartMs = dto.nextWeekStartMs;
            _localRealtimeSnapshot = OnlineTime.RealtimeSeconds;
            _hasSynced = true;
            _consecutiveFailCount = 0;
            SetStatus(ServerConnectionStatus.Connected);
            StopPolling();
            onDone?.Invoke(true);
        }

        void Fail(string error)
        {
            _consecutiveFailCount++;
            Debug.LogError("[ServerTimeManager] Sync fail: " + error);
            if (_hasSynced)
            {
                // A late failure of an overlapping query: the clock from the earlier answer stays good.
            }
            else if (_consecutiveFailCount >= maxConsecutiveFailuresBeforeCannotConnect)
                SetStatus(ServerConnectionStatus.CannotConnectServer);
            else if (_status != ServerConnectionStatus.CannotConnectServer)
                SetStatus(ServerConnectionStatus.Syncing);
            onDone?.Invoke(false);
        }

        if (FetchOverride is { } fetch)
        {
            fetch(Ok, Fail);
            return;
        }
        var client = VelloroApiClient.Instance;
        if (client is null) Fail("no API client");
        else client.FetchServerTime(Ok, Fail);
    }

    private IEnumerator PollRoutine()
    {
        while (true)
        {
            if (_hasSynced)
            {
                _pollCo = null;
                yield break;
            }
            yield return new WaitForSecondsRealtime(Math.Max(1f, pollIntervalSeconds));
            TrySyncOnce(null);
        }
    }

    private void SetStatus(ServerConnectionStatus status)
    {
        if (_status == status) return;
        _status = status;
        OnStatusChanged?.Invoke(status);
    }
}
