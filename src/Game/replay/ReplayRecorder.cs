using System.Globalization;
using Tamborin.Engine;
using Tamborin.UI;
using Tamborin.UI.Play;

namespace Tamborin;

/// <summary>
/// Records every run that reaches its result: from the game scene's first frame, each frame's length, the
/// input events it applied, the song clock's reading of the music and the audio offset in effect, plus the
/// run's state changes; at the result the replay goes into the library. A run left before its result, a
/// replay being played, practice, the demo's runs, the launch's tutorial and a run over an hour long are not
/// recorded.
/// </summary>
public sealed class ReplayRecorder : Behaviour
{
    private GameMainScene? _scene;
    private ReplayHeader? _header;
    private readonly List<ReplayFrame> _frames = new();
    private long _anchor;
    private Action? _endOfFrame;
    private Runtime? _runtime;
    private GameDataManager? _data;

    /// <summary>The recorder of this runtime, or null.</summary>
    public static ReplayRecorder? Current
    {
        get => _current.Value;
        private set => _current.Value = value;
    }

    private static readonly RuntimeValue<ReplayRecorder?> _current = new((ReplayRecorder?)null);

    /// <summary>The last run recorded in this session, and where it was saved (null when it could not be).</summary>
    public static Replay? LastReplay
    {
        get => _lastReplay.Value;
        private set => _lastReplay.Value = value;
    }

    private static readonly RuntimeValue<Replay?> _lastReplay = new((Replay?)null);
    public static string? LastReplayPath
    {
        get => _lastReplayPath.Value;
        private set => _lastReplayPath.Value = value;
    }

    private static readonly RuntimeValue<string?> _lastReplayPath = new((string?)null);

    /// <summary>True while a run is being recorded.</summary>
    public bool Recording => _header is not null;

    /// <summary>Adds the recorder to the running game (once per runtime); it lives across scene loads.</summary>
    public static ReplayRecorder Install()
    {
        if (Current is { } existing && !existing.IsDestroyed && Runtime.HasCurrent && ReferenceEquals(existing._runtime, Runtime.Current)) return existing;
        var go = new GameObject("ReplayRecorder");
        DontDestroyOnLoad(go);
        return go.AddComponent<ReplayRecorder>();
    }

    protected override void OnEnable()
    {
        Current = this;
        LastReplay = null;
        LastReplayPath = null;
        _runtime = Runtime.Current;
        // A window's frames run at lengths kept to whole units of 1/60000 s (at most 8 µs off), which a replay
        // stores in two bytes; a headless run's fixed steps are left as they are.
        if (!_runtime.Backend.IsHeadless) _runtime.FrameLengthOverride ??= ReplayCodec.Quantized;
        _endOfFrame ??= EndOfFrame;
        _runtime.AddFrameHook(FramePhase.EndOfFrame, _endOfFrame);
        GameMainScene.Wired += OnWired;
    }

    protected override void OnDisable()
    {
        GameMainScene.Wired -= OnWired;
        if (_endOfFrame is not null) _runtime?.RemoveFrameHook(FramePhase.EndOfFrame, _endOfFrame);
        Discard();
        if (ReferenceEquals(Current, this)) Current = null;
    }

    private void OnWired(GameMainScene scene)
    {
        Discard();
        // The demo's runs are the bot's: they must not push the player's own out of the library; practice runs
        // are no runs to watch again.
        if (ReplayPlayer.Active || DemoMode.Active || ResultGate.Practice is not null) return;
        var data = GameDataManager.Instance;
        if (data.songData is not { } song) return;
        var input = Runtime.Current.Input.Snapshot();
        _scene = scene;
        // The run state of this run (a test may have made a new one since the recorder came).
        _data = data;
        data.OnGameStateChanged += OnStateChanged;
        _anchor = Runtime.Current.Clock.FrameCount;
        _header = new ReplayHeader
        {
            gameVersion = Application.version,
            songId = song.Id,
            chartId = song.Id,
            songName = song.Name,
            artist = song.Artist,
            contentHash = ReplayContent.OfCurrentRun(),
            screenWidth = Math.Max(1, Screen.width),
            screenHeight = Math.Max(1, Screen.height),
            keys = PlayerKeys.Current.Format(),
            maxHp = Math.Max(1, data.MaxHp),
            freeReviveUsed = RecordDataManager.Instance?.GetBool(ReviveUI.FirstReviveKey, false) ?? false,
            guideSteps = ReplayStoreState.GuideSteps,
            offsetMs = (int)Math.Round(data.SongClock.OffsetSeconds * 1000.0),
            heldKeys = input.HeldKeys.Select(k => (int)k).ToArray(),
            heldButtons = input.HeldButtons.ToArray(),
            pointerX = input.Pointer.X,
            pointerY = input.Pointer.Y,
            padAxis = input.PadAxis,
        };
    }

    private void OnStateChanged(GameState state)
    {
        if (_header is null) return;
        int frame = (int)(Runtime.Current.Clock.FrameCount - _anchor - 1);
        if (frame < 0) frame = 0;
        _header.states.Add(new ReplayStateChange { frame = frame, state = state.ToString() });
    }

    private void EndOfFrame()
    {
        if (_header is null || _scene is null) return;
        var clock = Runtime.Current.Clock;
        if (clock.FrameCount <= _anchor) return;
        if (_scene.IsDestroyed || !GameMainScene.HasInstance || !ReferenceEquals(GameMainScene.Existing, _scene))
        {
            Discard();
            return;
        }
        bool moved = _scene.LastClockFrame == (int)clock.FrameCount;
        var data = GameDataManager.Instance;
        _frames.Add(new ReplayFrame(clock.UnscaledDeltaTime, moved, moved ? _scene.LastClockReading : null,
            moved ? data.SongClock.OffsetSeconds : 0, ReplayInput.CarriedOf(Runtime.Current.Input.FrameEvents)));
        if (_frames.Count >= ReplayCodec.MaxFrames)
        {
            Debug.LogWarning("[Replay] the run is too long to record");
            Discard();
            return;
        }
        if (data.GameState == GameState.GameResult) Finish();
    }

    private void Finish()
    {
        var header = _header!;
        // The launch's tutorial plays its own chart over the guide song: a replay of it would not play back.
        if (LevelManager.Existing is { } levels && levels.LastRunSongID == header.songId && levels.LastRunChartID != header.songId)
        {
            Discard();
            return;
        }
        // A state change in the last frame may be noted after it was counted.
        foreach (var s in header.states) s.frame = Math.Min(s.frame, _frames.Count - 1);
        header.result = ReplayOutcome.OfCurrentRun();
        header.recordedUtc = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture);
        var replay = new Replay(header, _frames.ToArray());
        Discard();
        LastReplay = replay;
        LastReplayPath = ReplayLibrary.Add(replay);
    }

    private void Discard()
    {
        if (_data is not null) _data.OnGameStateChanged -= OnStateChanged;
        _data = null;
        _header = null;
        _frames.Clear();
        _scene = null;
    }
}
