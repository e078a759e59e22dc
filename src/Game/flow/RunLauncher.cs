using Tamborin.Engine;
using Tamborin.UI;
using Tamborin.UI.Play;

namespace Tamborin;

/// <summary>
/// Starts a run of one song the way the song list does, through the level loader (music and chart, packaged or
/// downloaded, run state, pool, scene, the in-game screen and the camera's opening glide), and then presses the
/// in-game screen's start as the player would. The in-game screen drives the run from there (music, revive
/// offer, result); the launcher only reports how the start went and when the run reached its result.
/// </summary>
public sealed class RunLauncher : MonoSingleton<RunLauncher>
{
    public int songId;
    public int chartId;
    /// <summary>Starts play as soon as the scene is ready; off, the run waits in Ready for the player's tap.</summary>
    public bool autoStart = true;
    private bool _subscribed;
    private bool _followingLoader;

    /// <summary>True once the current run reached its result.</summary>
    public bool HasResult { get; private set; }

    /// <summary>True when a run handed to <see cref="FollowLevelLoad"/> ended in the hub instead of the game scene.</summary>
    public bool LoadFailed { get; private set; }

    /// <summary>True from <see cref="FollowLevelLoad"/> until the run is in the game scene with its screen (or failed).</summary>
    public bool Starting => _followingLoader;

    /// <summary>
    /// Starts a run of <paramref name="id"/> through the level loader and plays it once the loader is done, as
    /// practice when <paramref name="practice"/> is given; false when the song is unknown.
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
        if (!_subscribed)
        {
            GameDataManager.Instance.OnGameStateChanged += OnGameStateChanged;
            _subscribed = true;
        }
        Time.timeScale = 1f;
        if (practice is null) levels.LoadLoadingLevel(id, isLaunch: false);
        else levels.LoadPracticeLevel(id, practice);
        _followingLoader = true;
        return true;
    }

    protected override void Update()
    {
        if (_followingLoader) FollowLoader();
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
        var hud = UIRoot.Existing?.GetUI<GamePlayUI>(Consts.UIName.GamePlayingUI);
        if (hud is null)
        {
            // The loader opens the in-game screen from its template; without it nothing could start or end the run.
            LoadFailed = true;
            Debug.LogError("[Launch] 歌曲加载失败：" + songId + " – the in-game screen did not open");
            return;
        }
        PlayStats.Instance.BeginRun();
        if (autoStart) hud.StartGame();
    }

    private void OnGameStateChanged(GameState state)
    {
        // The in-game screen saved the result; the launcher only reports it.
        if (state == GameState.GameResult) HasResult = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed && GameDataManager.HasInstance) GameDataManager.Instance.OnGameStateChanged -= OnGameStateChanged;
        base.OnDestroy();
    }
}
