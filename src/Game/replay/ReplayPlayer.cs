using System.Numerics;
using Tamborin.Engine;
using Tamborin.Prefabs;
using Tamborin.UI;
using Tamborin.UI.Play;

namespace Tamborin;

/// <summary>
/// Plays a recorded run again through the real game: it starts the song through the level loader and, from
/// the game scene's first frame, runs every frame at its recorded length, feeds the input events the player
/// made through the input path (as the bot does; the viewer's own input is shut out), gives the song clock
/// the recorded readings of the music and the recorded audio offset, and plays the state changes that came
/// from no input (a run started by the launcher, a revive granted by a sponsor card). The run then reaches
/// the same score, combo, hits, misses and judgements. While it plays, nothing the run does is kept: the
/// store is put back as it was and no leaderboard points are sent.
/// </summary>
public sealed class ReplayPlayer : Behaviour
{
    private Replay _replay = null!;
    private int _songId;
    private GameMainScene? _scene;
    private long _anchor = -1;
    private KeyValueSnapshot? _storeBefore;
    private bool _storeWasInMemory;
    private Runtime? _runtime;
    private Func<float, float>? _lengthBefore;
    private Action? _afterUpdate;
    private Action? _endOfFrame;
    private Vector2 _scale = Vector2.One;
    private bool _leaveRequested;
    private int _loadWaitFrames;
    private GameObject? _badge;
    public const string BadgeText = "REPLAY";

    /// <summary>The player of the latest replay (it stays after the replay ended, with its outcome), or null.</summary>
    public static ReplayPlayer? Current
    {
        get => _current.Value;
        private set => _current.Value = value;
    }

    private static readonly RuntimeValue<ReplayPlayer?> _current = new((ReplayPlayer?)null);

    /// <summary>True while a replay plays: recording, progress and leaderboards stand aside.</summary>
    public static bool Active => Current is { Playing: true };

    public Replay Replay => _replay;
    public bool Playing { get; private set; }
    /// <summary>Esc leaves the replay (watching); a re-simulation takes no keys.</summary>
    public bool viewerMayLeave = true;
    /// <summary>True when a frame moved the song clock where the recording did not, or the other way round.</summary>
    public bool Diverged => DivergedAt >= 0;
    /// <summary>The first frame that went out of step (-1 while none has).</summary>
    public int DivergedAt { get; private set; } = -1;
    /// <summary>What the replayed run reached, once it ended (or null when it did not get to play).</summary>
    public ReplayOutcome? Simulated { get; private set; }
    /// <summary>Why the replay could not be played, or null.</summary>
    public string? Failure { get; private set; }
    /// <summary>True once the replay ended, one way or another.</summary>
    public bool Ended { get; private set; }

    /// <summary>Raised once when the replay ends (played out, left, or failed).</summary>
    public event Action<ReplayPlayer>? Finished;

    /// <summary>True when the re-simulated run ended with every figure the replay claims.</summary>
    public bool Matches => Simulated is { } s && !Diverged && Failure is null && s.SameAs(_replay.Header.result);

    /// <summary>
    /// Plays <paramref name="replay"/> over the catalogue song <paramref name="songId"/> (its id on this install),
    /// started through the level loader, or through <paramref name="start"/> when given.
    /// </summary>
    public static ReplayPlayer Play(Replay replay, int songId, Func<int, bool>? start = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (Current is { } previous)
        {
            previous.Stop("another replay started");
            Destroy(previous.gameObject);
        }
        var go = new GameObject("ReplayPlayer");
        DontDestroyOnLoad(go);
        var player = go.AddComponent<ReplayPlayer>();
        player.Begin(replay, songId, start);
        return player;
    }

    private void Begin(Replay replay, int songId, Func<int, bool>? start)
    {
        _replay = replay;
        _songId = songId;
        _runtime = Runtime.Current;
        Current = this;
        Playing = true;
        // Watching keeps nothing: what the run changes in the store is taken back when it ends.
        var store = _runtime.Store;
        _storeBefore = store.TakeSnapshot();
        _storeWasInMemory = store.InMemoryOnly;
        store.InMemoryOnly = true;
        // What the store held as the run began and shapes it: the free revive, the guide.
        ReplayStoreState.Apply(replay.Header);
        var keys = KeyBindings.Parse(replay.Header.keys, out bool valid);
        if (valid) PlayerKeys.Borrow(keys);
        GameMainScene.Wired += OnWired;
        _afterUpdate = AfterUpdate;
        _endOfFrame = EndOfFrame;
        _runtime.AddFrameHook(FramePhase.AfterUpdate, _afterUpdate);
        _runtime.AddFrameHook(FramePhase.EndOfFrame, _endOfFrame);
        CloseSponsorCard();
        Time.timeScale = 1f;
        Debug.Log($"[Replay] playing {replay.Header.songName} ({replay.Frames.Count} frames, score {replay.Header.result.score})");
        bool started = start is not null ? start(songId) : StartThroughLoader(songId);
        if (!started) Stop("the song could not be started");
    }

    private static bool StartThroughLoader(int songId)
    {
        var levels = LevelManager.Instance;
        if (levels is null) return false;
        levels.LoadLoadingLevel(songId, isLaunch: false);
        return true;
    }

    private int FrameIndex => (int)(_runtime!.Clock.FrameCount - _anchor - 1);

    private void OnWired(GameMainScene scene)
    {
        if (!Playing || _scene is not null) return;
        var data = GameDataManager.Instance;
        if (data.songData?.Id != _songId) return;
        if (ReplayContent.OfCurrentRun() != _replay.Header.contentHash)
        {
            Abandon("Your copy of " + ReplayOpener.Title(_replay.Header) + " has another chart than the one this replay was played on.");
            return;
        }
        var h = _replay.Header;
        _scene = scene;
        _anchor = _runtime!.Clock.FrameCount;
        _scale = new Vector2(Screen.width / (float)h.screenWidth, Screen.height / (float)h.screenHeight);
        scene.musicReadingSource = Reading;
        _lengthBefore = _runtime.FrameLengthOverride;
        _runtime.FrameLengthOverride = Length;
        var input = _runtime.Input;
        input.BackendFilter = KeepViewerEvent;
        var buttons = h.heldButtons.Length == 3 ? h.heldButtons : [false, false, false];
        input.Restore(new InputSnapshot(h.heldKeys.Select(k => (KeyCode)k).ToArray(), buttons, Scaled(new Vector2(h.pointerX, h.pointerY)), h.padAxis));
        // The queue may hold a bot's or a test's last events: the replay's own come first.
        _runtime.InjectedInput.Drain(new List<InputEvent>());
        data.MaxHp = h.maxHp;
        data.Hp = h.maxHp;
        data.SongClock.OffsetSeconds = h.offsetMs / 1000.0;
        data.SongClock.PendingOffsetSeconds = null;
        CloseSponsorCard();
        Push(0);
        if (_badge == null)
        {
            var label = ScreenKit.OverlayBadge("Replay", DemoMode.SortingOrder, BadgeText, ScreenKit.Pink, ScreenKit.TopLeft, DemoMode.BadgeCorner, new Vector2(220f, 62f));
            _badge = label.transform.root.gameObject;
            DontDestroyOnLoad(_badge);
        }
    }

    // A run is recorded from a screen without a sponsor card; one left open from before would take the keys the
    // recorded player pressed.
    private static void CloseSponsorCard()
    {
        if (DesktopToolkit.Current.CurrentCard is { IsClosed: false } card) card.Close();
    }

    private Vector2 Scaled(Vector2 p) => new(p.X * _scale.X, p.Y * _scale.Y);

    private float Length(float measured)
    {
        if (_anchor < 0) return measured;
        int k = (int)(_runtime!.Clock.FrameCount - _anchor);
        return k >= 0 && k < _replay.Frames.Count ? _replay.Frames[k].Length : measured;
    }

    private double? Reading(double? device)
    {
        int k = FrameIndex;
        if (k < 0 || k >= _replay.Frames.Count) return device;
        var frame = _replay.Frames[k];
        if (!frame.ClockMoved)
        {
            MarkDiverged(k);
            return device;
        }
        var clock = GameDataManager.Instance.SongClock;
        clock.OffsetSeconds = frame.OffsetSeconds;
        clock.PendingOffsetSeconds = null;
        return frame.Reading;
    }

    private void MarkDiverged(int frame)
    {
        if (DivergedAt >= 0) return;
        DivergedAt = frame;
        Debug.LogWarning($"[Replay] frame {frame} went out of step: the song clock moved where the recording's did not, or the other way round (state {GameDataManager.Instance.GameState})");
    }

    private bool KeepViewerEvent(InputEvent e)
    {
        if (viewerMayLeave && e is { Kind: InputEventKind.KeyDown, Key: KeyCode.Escape }) _leaveRequested = true;
        // What moves no run stays the viewer's: a dropped file (another replay may be opened), a screenshot.
        return !ReplayInput.Carried(e);
    }

    private void Push(int k)
    {
        if (k < 0 || k >= _replay.Frames.Count) return;
        var queue = _runtime!.InjectedInput;
        foreach (var e in _replay.Frames[k].Events)
            queue.Push(e.Kind is InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp ? e with { Position = Scaled(e.Position) } : e);
    }

    // State changes no input made: the launcher's start, a sponsor card's revive, the offer running out.
    private void AfterUpdate()
    {
        if (_scene is null || !Playing) return;
        int k = FrameIndex;
        var data = GameDataManager.Instance;
        foreach (var change in _replay.Header.states)
        {
            if (change.frame != k) continue;
            var ui = UIRoot.Existing;
            switch (change.state)
            {
                case nameof(GameState.Playing) when data.GameState is GameState.Ready:
                    if (ui?.GetUI<GamePlayUI>(Consts.UIName.GamePlayingUI) is { } hud) hud.StartGame();
                    else data.GameState = GameState.Playing;
                    break;
                case nameof(GameState.ReviveSuccess) when data.GameState is GameState.Revive:
                    ui?.GetUI<ReviveUI>(Consts.UIName.ReviveUI)?.Callback(true);
                    break;
                case nameof(GameState.GameResult) when data.GameState is GameState.Revive:
                    ui?.GetUI<ReviveUI>(Consts.UIName.ReviveUI)?.GiveUp();
                    break;
            }
        }
    }

    private void EndOfFrame()
    {
        if (!Playing) return;
        if (_scene is null)
        {
            // Still loading: a load that ended without this song's game scene failed (or another run took its place).
            var levels = LevelManager.Existing;
            if (levels is { IsLoading: true } || ++_loadWaitFrames < 3) return;
            Abandon(levels?.LastFailureMessage ?? "The replay's song could not be loaded.");
            return;
        }
        if (_runtime!.Clock.FrameCount <= _anchor) return;
        int k = FrameIndex;
        if (_scene.IsDestroyed || !ReferenceEquals(GameMainScene.Existing, _scene))
        {
            Stop("the run was left");
            return;
        }
        if (k < _replay.Frames.Count && _replay.Frames[k].ClockMoved != (_scene.LastClockFrame == (int)_runtime.Clock.FrameCount)) MarkDiverged(k);
        if (_leaveRequested)
        {
            Stop(null);
            LevelManager.Existing?.LoadMainScene(false);
            return;
        }
        var state = GameDataManager.Instance.GameState;
        if (state == GameState.GameResult || k + 1 >= _replay.Frames.Count)
        {
            Simulated = ReplayOutcome.OfCurrentRun();
            if (state == GameState.GameResult) Stop(null);
            // The run went its own way: it is nobody's to go on with.
            else Abandon(OutOfStepTips, failure: false);
            return;
        }
        Push(k + 1);
    }

    public const string OutOfStepTips = "The replay went out of step with the run and was stopped.";

    // Ends a replay that cannot go on: a re-simulation just ends; a viewer goes back to the hub and is told why.
    private void Abandon(string message, bool failure = true)
    {
        Stop(failure ? message : null);
        if (!failure) Debug.LogWarning("[Replay] " + message);
        // Without a game scene the loader has gone back to the hub already, and said why.
        if (_runtime!.Backend.IsHeadless || !GameMainScene.HasInstance) return;
        LevelManager.Existing?.LoadMainScene(false);
        UIRoot.Existing?.ShowTips(message, LevelManager.FailureTipsSeconds);
    }

    /// <summary>Ends the replay: the game's clock, input and store are the player's again. <paramref name="failure"/> says why when it could not play.</summary>
    public void Stop(string? failure)
    {
        if (!Playing) return;
        Playing = false;
        Ended = true;
        Failure = failure;
        if (failure is not null) Debug.LogWarning("[Replay] " + failure);
        GameMainScene.Wired -= OnWired;
        var rt = _runtime!;
        // The frame hooks stay until the player goes (they are idle now): this may run inside one of them.
        if (_anchor >= 0) rt.FrameLengthOverride = _lengthBefore;
        rt.Input.BackendFilter = null;
        if (_scene is not null && !_scene.IsDestroyed) _scene.musicReadingSource = null;
        PlayerKeys.Borrow(null);
        if (_badge != null) Destroy(_badge);
        _badge = null;
        if (_storeBefore is not null)
        {
            rt.Store.RestoreSnapshot(_storeBefore);
            rt.Store.InMemoryOnly = _storeWasInMemory;
            _storeBefore = null;
        }
        Debug.Log(Simulated is { } s
            ? $"[Replay] ended: score {s.score} (recorded {_replay.Header.result.score}), {(Matches ? "matches" : "differs")}"
            : "[Replay] stopped before its run ended");
        Finished?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        Stop("the replay was closed");
        if (_afterUpdate is not null) _runtime?.RemoveFrameHook(FramePhase.AfterUpdate, _afterUpdate);
        if (_endOfFrame is not null) _runtime?.RemoveFrameHook(FramePhase.EndOfFrame, _endOfFrame);
        if (ReferenceEquals(Current, this)) Current = null;
        base.OnDestroy();
    }
}
