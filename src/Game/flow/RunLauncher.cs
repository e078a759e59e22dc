using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Starts a run of one song straight into the game scene: music clip, chart, run state, pool warm-up, scene
/// load, the in-game screen, the camera's opening glide and play. The in-game screen then drives the run
/// (music, revive offer, result). Where its template is not registered, the launcher stands in for it: it
/// starts the music when play starts, ends the run when health runs out and saves the result.
/// </summary>
public sealed class RunLauncher : MonoSingleton<RunLauncher>
{
    /// <summary>The chart a new player's first run uses.</summary>
    public const int PreloadBlocks = 24;
    public const int PreloadObstacles = 12;

    public int songId;
    public int chartId;
    /// <summary>Starts play as soon as the scene is ready; off, the run waits in Ready for the player's tap.</summary>
    public bool autoStart = true;
    private bool _waitingForScene;
    private bool _hudDriven;
    private bool _subscribed;
    private bool _resultSaved;

    /// <summary>Raised once when the run reaches <see cref="GameState.GameResult"/>.</summary>
    public event Action? ResultReached;

    /// <summary>True once the current run reached its result.</summary>
    public bool HasResult { get; private set; }

    /// <summary>Prepares the run and loads the game scene; false (with an error logged) when the song cannot be played.</summary>
    public bool StartSong(int id)
    {
        var song = SongDataEntity.Instance.GetSongDataById(id);
        if (song is null)
        {
            Debug.LogError("[Launch] 找不到歌曲：" + id);
            return false;
        }
        var audio = AudioManager.Instance;
        var pool = ObjectPool.Instance;
        if (audio is null || pool is null) return false;
        pool.Clear();
        audio.Clear();
        audio.LoadBGM(id);
        if (audio.bgmSource?.clip is null)
        {
            Debug.LogError("[Launch] 歌曲没有音乐：" + id);
            return false;
        }
        songId = id;
        // A run started here is never the launch's tutorial route: the song's own chart plays.
        chartId = id;
        var data = GameDataManager.Instance;
        // The tutorial chart is no catalogue song, so the table has not read it yet.
        var charts = NoteDataEntity.Instance;
        data.NoteDatas = new List<NoteData>(charts.TryGetNoteData(chartId, out var cached) ? cached : charts.ParseCsv(chartId));
        data.Init(id);
        PlayStats.Instance.BeginRun();
        HasResult = false;
        _resultSaved = false;
        _hudDriven = false;
        if (!_subscribed)
        {
            data.OnGameStateChanged += OnGameStateChanged;
            data.OnHpChanged += OnHpChanged;
            _subscribed = true;
        }
        pool.Preload(Consts.BlockResString, PreloadBlocks);
        pool.Preload(Consts.BlockResString_1, PreloadObstacles);
        Time.timeScale = 1f;
        _waitingForScene = true;
        SceneManager.LoadScene(GameSceneBuilder.SceneName);
        Debug.Log($"[Launch] song {id} chart {chartId}: {data.NoteDatas.Count} notes, {audio.bgmSource.clip.length:0.0} s");
        return true;
    }

    // ---- Runs started by the level loader (the --song path) ----
    private bool _followingLoader;

    /// <summary>True when a run handed to <see cref="FollowLevelLoad"/> ended in the hub instead of the game scene.</summary>
    public bool LoadFailed { get; private set; }

    /// <summary>
    /// Starts a run of <paramref name="id"/> through the level loader (music and chart, packaged or
    /// downloaded, run state, pool, scene) and plays it once the loader is done, as practice when
    /// <paramref name="practice"/> is given; false when the song is unknown.
    /// </summary>
    public bool FollowLevelLoad(int id, PracticeOptions? practice = null)
    {
        if (SongDataEntity.Instance.GetSongDataById(id) is null)
        {
            Debug.LogError("[Launch] 找不到歌曲：" + id);
            return false;
        }
        var levels = LevelManager.Instance;
        if (levels is null) return false;
        songId = id;
        // A run started here is never the launch's tutorial route: the song's own chart plays.
        chartId = id;
        HasResult = false;
        LoadFailed = false;
        _resultSaved = false;
        _hudDriven = false;
        if (!_subscribed)
        {
            var data = GameDataManager.Instance;
            data.OnGameStateChanged += OnGameStateChanged;
            data.OnHpChanged += OnHpChanged;
            _subscribed = true;
        }
        Time.timeScale = 1f;
        if (practice is null) levels.LoadLoadingLevel(id, isLaunch: false);
        else levels.LoadPracticeLevel(id, practice);
        _followingLoader = true;
        return true;
    }

    private void FollowLoader()
    {
        var levels = LevelManager.Instance;
        if (levels is null || levels.IsLoading) return;
        _followingLoader = false;
        if (!GameMainScene.HasInstance)
        {
            LoadFailed = true;
            Debug.LogError("[Launch] 歌曲加载失败：" + songId + (levels.LastFailureMessage is { } why ? " – " + why : string.Empty));
            return;
        }
        // The loader has started the camera's glide and opened the HUD; play begins as the HUD's start would.
        PlayStats.Instance.BeginRun();
        var hud = UIRoot.Existing?.GetUI<GamePlayUI>(Consts.UIName.GamePlayingUI);
        _hudDriven = hud is not null;
        if (!autoStart) return;
        if (hud is not null)
        {
            hud.StartGame();
            return;
        }
        RecordDataManager.Instance?.LogEventOnce("newuser_song_enter", null);
        GameDataManager.Instance.GameState = GameState.Playing;
    }

    protected override void Update()
    {
        if (_followingLoader) FollowLoader();
        if (!_waitingForScene || !GameMainScene.HasInstance) return;
        _waitingForScene = false;
        var hud = Runtime.Current.Resources.Exists(Consts.UI_TEMPLATE_PATH + nameof(Consts.UIName.GamePlayingUI))
            ? UIRoot.Instance?.OpenUI<GamePlayUI>(Consts.UIName.GamePlayingUI, Consts.UICanvasType.Main)
            : null;
        _hudDriven = hud is not null;
        CameraFollow.Existing?.StartTransition();
        if (!autoStart) return;
        if (hud is not null)
        {
            hud.StartGame();
            return;
        }
        RecordDataManager.Instance?.LogEventOnce("newuser_song_enter", null);
        GameDataManager.Instance.GameState = GameState.Playing;
    }

    private void OnGameStateChanged(GameState state)
    {
        if (_hudDriven)
        {
            // The screen saved the result; the launcher only reports it.
            if (state != GameState.GameResult || HasResult) return;
            _resultSaved = true;
            HasResult = true;
            ResultReached?.Invoke();
            return;
        }
        switch (state)
        {
            case GameState.Playing:
                Time.timeScale = 1f;
                AudioManager.Instance?.PlayBGM();
                break;
            case GameState.Revive:
                // No revive offer yet: the player gives it up.
                GameDataManager.Instance.GameState = GameState.GameResult;
                break;
            case GameState.GameResult:
                if (_resultSaved) break;
                _resultSaved = true;
                GameDataManager.Instance.SaveGameResult();
                HasResult = true;
                ResultReached?.Invoke();
                break;
        }
    }

    private void OnHpChanged(int hp)
    {
        if (hp > 0 || _hudDriven) return;
        var data = GameDataManager.Instance;
        Time.timeScale = 0f;
        AudioManager.Instance?.PauseBGM();
        RecordDataManager.Instance?.Save("LastScore", data.Score);
        Debug.Log("[GamePlayUI] Game Over! Final Score: " + data.Score);
        data.GameState = GameState.Revive;
    }

    protected override void OnDestroy()
    {
        if (_subscribed && GameDataManager.HasInstance)
        {
            GameDataManager.Instance.OnGameStateChanged -= OnGameStateChanged;
            GameDataManager.Instance.OnHpChanged -= OnHpChanged;
        }
        base.OnDestroy();
    }
}
