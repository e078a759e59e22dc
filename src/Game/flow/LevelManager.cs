using System.Collections;
using System.Globalization;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Moves the player between the main scene (hub) and the game scene. Starting a run gets the song's
/// music and chart (packaged or downloaded), initialises the run state, fills the pool and loads the
/// game scene behind the loading screen, or gives up with a toast when the song cannot be had in time.
/// </summary>
public sealed class LevelManager : MonoSingleton<LevelManager>
{
    public const int TutorialChartId = 999;
    public const float LaunchMinimumSeconds = 3f;
    public const string DownloadFailedTips = "Download failed. Please try again later.";

    public string gameSceneName = "GameScene";
    public string mainSceneName = "MainScene";
    public string loadingSceneName = "LoadingScene";
    public List<PoolPreloadConfig> poolPreloadConfigs = new();
    /// <summary>Shader names to warm up before a run; null warms every shader the scenes use.</summary>
    public List<string>? shaderVariants;
    public float maxLoadTime = 10f;
    public LoadingUI? loadingUI;
    public float lastProgress;

    private Coroutine? _routine;
    // Bumped by every load, so callbacks of an abandoned load cannot touch a later one.
    private int _loadGeneration;

    /// <summary>Song of the run being loaded or played; 0 in the main scene.</summary>
    public int CurrentSongID { get; internal set; }

    /// <summary>Song-list tab the run was chosen from.</summary>
    public int SongGenre { get; set; }

    /// <summary>True while a run-start or main-scene routine runs.</summary>
    public bool IsLoading => _routine is not null;

    protected override void Initialize()
    {
        poolPreloadConfigs = new List<PoolPreloadConfig>
        {
            new(Consts.BlockResString, 10),
            new(Consts.BlockResString_1, 10),
            new(Consts.ChuanSongEffect, 1),
        };
    }

    /// <summary>Starts a run of <paramref name="songId"/>; <paramref name="isLaunch"/> holds the loading screen for at least 3 s.</summary>
    public void LoadLoadingLevel(int songId, bool isLaunch)
    {
        var ui = UIRoot.Instance;
        ui?.CloseUI(Consts.UIName.GamePlayingUI);
        ui?.CloseUI(Consts.UIName.SongListUI);
        CurrentSongID = songId;
        Begin(LoadGameRoutine(isLaunch));
    }

    /// <summary>Goes to the hub.</summary>
    public void LoadMainScene(bool isLaunch)
    {
        UIRoot.Instance?.CloseUI(Consts.UIName.GamePlayingUI);
        Begin(MainSceneRoutine(isLaunch));
        CurrentSongID = 0;
    }

    /// <summary>
    /// Runs the run-start routine for <see cref="CurrentSongID"/> on this persistent object (the loading
    /// scene's entry): a routine hosted by a scene object would stop when the game scene replaces it.
    /// </summary>
    public void StartGameRoutine(bool isLaunch) => Begin(LoadGameRoutine(isLaunch));

    private IEnumerator LoadGameRoutine(bool isLaunch)
    {
        int generation = ++_loadGeneration;
        var ui = UIRoot.Instance;
        ui?.CloseUI(Consts.UIName.PivotUI);
        loadingUI = ui?.OpenUI<LoadingUI>(Consts.UIName.LoadingUI, Consts.UICanvasType.Pop);
        lastProgress = 0f;

        AudioManager.Instance?.Clear();
        ObjectPool.Instance?.Clear();
        Resources.UnloadUnusedAssets();
        GC.Collect();
        yield return null;

        float start = Time.unscaledTime;
        if (isLaunch)
        {
            float elapsed = Time.unscaledTime - start;
            if (elapsed < LaunchMinimumSeconds) yield return SmoothProgressTo(0.95f, LaunchMinimumSeconds - elapsed);
        }

        int songId = CurrentSongID;
        var song = SongDataEntity.Instance.GetSongDataById(songId);
        int playCount = RecordDataManager.Instance?.GetInt(RecordDataManager.PlayGameCountKey, 0) ?? 0;
        int chartId = playCount == 0 ? TutorialChartId : songId;
        bool musicReady = false, chartReady = false;
        var run = GameDataManager.Instance;
        string songName = songId.ToString(CultureInfo.InvariantCulture);
        string chartName = chartId.ToString(CultureInfo.InvariantCulture);

        if (song is not null && song.IsLocal)
        {
            AudioManager.Instance?.LoadBGM(songId);
            NoteDataEntity.Instance.ParseCsv(chartId);
            // A copy: the run must never edit the table's cached chart.
            run.NoteDatas = new List<NoteData>(NoteDataEntity.Instance.GetNoteData(chartId));
            musicReady = chartReady = true;
        }
        else if (song is not null && ResourceManager.Instance is { } resources)
        {
            resources.LoadAudioClip(songName, clip =>
            {
                if (generation != _loadGeneration) return;
                clip.LoadAudioData();
                if (AudioManager.Instance?.bgmSource is { } bgm) bgm.clip = clip;
                musicReady = true;
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "getSong: {0}", songId));
            }, error =>
            {
                if (generation != _loadGeneration) return;
                musicReady = false;
                Debug.LogWarning("[LevelManager] Music of song " + songName + " unavailable: " + error);
            });
            resources.LoadText(chartName, _ =>
            {
                if (generation != _loadGeneration) return;
                // The downloaded chart sits where the table loader looks first.
                run.NoteDatas = NoteDataEntity.Instance.ParseCsv(chartId);
                chartReady = true;
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "getNote: {0}", chartId));
            }, error =>
            {
                if (generation != _loadGeneration) return;
                chartReady = false;
                Debug.LogWarning("[LevelManager] Chart " + chartName + " unavailable: " + error);
            });
        }
        else if (song is null)
        {
            Debug.LogWarning("[LevelManager] Song " + songName + " is not in the catalogue");
        }

        // Network time is real time, whatever the game clock does.
        float waitStart = Time.realtimeSinceStartup;
        maxLoadTime = 10f;
        bool downloaded = song is not null && !song.IsLocal;
        while (!(musicReady && chartReady))
        {
            if (Time.realtimeSinceStartup - waitStart > maxLoadTime)
            {
                if (downloaded) ResourceManager.Instance?.PauseSongDownloads(songName, chartName);
                GiveUp(ui);
                yield break;
            }
            float progress = downloaded
                ? 0.7f * Math.Clamp(ResourceManager.Instance?.GetAudioDownloadProgress(songName) ?? 0f, 0f, 1f)
                : 0.5f;
            SetLoadingProgress(progress);
            yield return null;
        }

        run.Init(songId);

        if (ObjectPool.Instance is { } pool)
            foreach (var config in poolPreloadConfigs)
                if (!string.IsNullOrEmpty(config.tag) && config.count > 0) pool.Preload(config.tag, config.count);

        WarmUpShaders();
        yield return null;

        if (!SceneManager.IsRegistered(gameSceneName))
        {
            Debug.LogError("[LevelManager] Scene not registered: " + gameSceneName);
            GiveUp(ui);
            yield break;
        }
        var load = SceneManager.LoadSceneAsync(gameSceneName);
        while (!load.isDone)
        {
            SetLoadingProgress(0.7f + 0.3f * MathF.Min(1f, load.progress / 0.9f));
            yield return null;
        }

        SetLoadingProgress(1f);
        yield return null;
        ui?.CloseUI(Consts.UIName.LoadingUI);
        loadingUI = null;
        ui?.OpenUI<BaseUI>(Consts.UIName.GamePlayingUI, Consts.UICanvasType.Main);
        var follow = FindObjectOfType<CameraFollow>();
        follow?.StartTransition();
        End();
    }

    private IEnumerator MainSceneRoutine(bool isLaunch)
    {
        ++_loadGeneration;
        float start = Time.unscaledTime;
        var ui = UIRoot.Instance;
        loadingUI = ui?.OpenUI<LoadingUI>(Consts.UIName.LoadingUI, Consts.UICanvasType.Pop);
        lastProgress = 0f;
        yield return null;

        if (!SceneManager.IsRegistered(mainSceneName))
        {
            Debug.LogError("[LevelManager] Scene not registered: " + mainSceneName);
            ui?.CloseUI(Consts.UIName.LoadingUI);
            loadingUI = null;
            End();
            yield break;
        }
        var load = SceneManager.LoadSceneAsync(mainSceneName);
        if (isLaunch)
        {
            float elapsed = Time.unscaledTime - start;
            if (elapsed < LaunchMinimumSeconds) yield return SmoothProgressTo(0.95f, LaunchMinimumSeconds - elapsed);
        }
        while (!load.isDone)
        {
            SetLoadingProgress(MathF.Max(0f, MathF.Min(1f, load.progress / 0.9f)));
            yield return null;
        }

        SetLoadingProgress(1f);
        ui?.OpenUI<BaseUI>(Consts.UIName.PivotUI, Consts.UICanvasType.Main);
        yield return null;
        ui?.CloseUI(Consts.UIName.LoadingUI);
        loadingUI = null;
        End();
    }

    /// <summary>Eases the bar from where it is to <paramref name="target"/>, linearly over <paramref name="remainSeconds"/>.</summary>
    public IEnumerator SmoothProgressTo(float target, float remainSeconds)
    {
        target = Math.Clamp(target, 0f, 1f);
        float from = lastProgress;
        float t = 0f;
        while (t < remainSeconds)
        {
            t += Time.unscaledDeltaTime;
            SetLoadingProgress(from + (target - from) * Math.Clamp(t / MathF.Max(remainSeconds, 0.0001f), 0f, 1f));
            yield return null;
        }
    }

    /// <summary>Sets the bar (clamped to 0..1) and remembers it.</summary>
    public void SetLoadingProgress(float p)
    {
        p = Math.Clamp(float.IsNaN(p) ? 0f : p, 0f, 1f);
        lastProgress = p;
        if (loadingUI) loadingUI!.SetProgress(p);
    }

    private void GiveUp(UIRoot? ui)
    {
        ui?.OpenUI<BaseUI>(Consts.UIName.PivotUI, Consts.UICanvasType.Main);
        ui?.CloseUI(Consts.UIName.LoadingUI);
        loadingUI = null;
        ++_loadGeneration;
        if (SceneManager.IsRegistered(mainSceneName)) SceneManager.LoadScene(mainSceneName);
        else Debug.LogError("[LevelManager] Scene not registered: " + mainSceneName);
        ui?.ShowTips(DownloadFailedTips, 1f);
        End();
    }

    private void WarmUpShaders()
    {
        // Our renderer compiles its shaders when it starts; looking the names up keeps a listed
        // variant that no longer exists visible in the log before the run, not during it.
        if (shaderVariants is null) return;
        foreach (var name in shaderVariants) Shader.Find(name);
    }

    private void Begin(IEnumerator routine)
    {
        // Two loads at once would fight over scenes and screens: the newer request wins.
        if (_routine is not null) StopCoroutine(_routine);
        _routine = null;
        var started = StartCoroutine(routine);
        if (!started.IsFinished) _routine = started;
    }

    private void End() => _routine = null;
}
