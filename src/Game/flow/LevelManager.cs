using System.Collections;
using System.Globalization;
using Tamborin.Engine;
using Tamborin.UI;
using Tamborin.UI.Confirm;
using Tamborin.UI.Loading;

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
    /// <summary>Songs the player imported start here; their files are the player's own and are never deleted unasked.</summary>
    public const int FirstImportedSongId = 5001;
    public const float FailureTipsSeconds = 4f;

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

    /// <summary>Song and chart of the last run that reached the game scene (0 before any); the report reads them.</summary>
    public int LastRunSongID { get; private set; }
    public int LastRunChartID { get; private set; }

    /// <summary>Song-list tab the run was chosen from.</summary>
    public int SongGenre { get; set; }

    /// <summary>True while a run-start or main-scene routine runs.</summary>
    public bool IsLoading => _routine is not null;

    /// <summary>True while the run start waits on a download or a file (not on the game clock).</summary>
    public bool WaitingForContent { get; private set; }

    /// <summary>Why the latest run start failed, or null when it did not.</summary>
    public ContentFailure? LastFailure { get; private set; }

    /// <summary>The message the player was shown for <see cref="LastFailure"/>.</summary>
    public string? LastFailureMessage { get; private set; }

    protected override void Initialize()
    {
        poolPreloadConfigs = new List<PoolPreloadConfig>
        {
            new(Consts.BlockResString, 10),
            new(Consts.BlockResString_1, 10),
            new(Consts.ChuanSongEffect, 1),
        };
    }

    /// <summary>Starts a run of <paramref name="songId"/> with its own chart; <paramref name="isLaunch"/> holds the loading screen for at least 3 s.</summary>
    public void LoadLoadingLevel(int songId, bool isLaunch) => StartLoad(songId, isLaunch, tutorialChart: false);

    /// <summary>Starts a practice run of <paramref name="songId"/>: as <see cref="LoadLoadingLevel"/>, played as <paramref name="practice"/> says.</summary>
    public void LoadPracticeLevel(int songId, PracticeOptions practice)
    {
        ArgumentNullException.ThrowIfNull(practice);
        StartLoad(songId, isLaunch: false, tutorialChart: false, practice);
    }

    /// <summary>Starts <paramref name="songId"/> again as the current run is played: practice again after practice.</summary>
    public void LoadSameLevel(int songId)
    {
        if (Practice is { } practice) LoadPracticeLevel(songId, practice);
        else LoadLoadingLevel(songId, false);
    }

    /// <summary>The practice choice of the run being loaded or played; null for a run that counts.</summary>
    public PracticeOptions? Practice { get; private set; }

    /// <summary>
    /// The launch's tutorial route: the first run of a new player plays the tutorial chart over the guide song.
    /// Only this route does: a song started from the hub or the command line plays its own chart, even for a
    /// player who left the tutorial before finishing it.
    /// </summary>
    public void LoadTutorialLevel(int songId) => StartLoad(songId, isLaunch: true, tutorialChart: true);

    private void StartLoad(int songId, bool isLaunch, bool tutorialChart, PracticeOptions? practice = null)
    {
        var ui = UIRoot.Instance;
        ui?.CloseUI(Consts.UIName.GamePlayingUI);
        ui?.CloseUI(Consts.UIName.SongListUI);
        CurrentSongID = songId;
        _tutorialChart = tutorialChart;
        Practice = practice;
        Begin(LoadGameRoutine(isLaunch));
    }

    // Set by the start of a load: whether it is the launch's tutorial run.
    private bool _tutorialChart;

    /// <summary>Goes to the hub.</summary>
    public void LoadMainScene(bool isLaunch)
    {
        UIRoot.Instance?.CloseUI(Consts.UIName.GamePlayingUI);
        Begin(MainSceneRoutine(isLaunch));
        CurrentSongID = 0;
        Practice = null;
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
        int chartId = _tutorialChart && playCount == 0 ? TutorialChartId : songId;
        bool musicReady = false, chartReady = false;
        ContentFailure? failure = null;
        var run = GameDataManager.Instance;
        string songName = songId.ToString(CultureInfo.InvariantCulture);
        string chartName = chartId.ToString(CultureInfo.InvariantCulture);
        LastFailure = null;
        LastFailureMessage = null;

        // The first failure of either file decides the message; the other file's outcome no longer matters.
        void Failed(ContentFailure f)
        {
            if (generation != _loadGeneration) return;
            failure ??= f;
            Debug.LogWarning("[LevelManager] Song " + songName + ": " + f.Kind + " – " + f.Detail);
        }

        if (song is not null && song.IsLocal)
        {
            AudioManager.Instance?.LoadBGM(songId);
            if (AudioManager.Instance?.bgmSource is { } bgm && bgm.clip is not { samples: > 0 })
                Failed(new ContentFailure(ContentFailureKind.Damaged, "The packaged music Audios/" + songName + " does not load"));
            NoteDataEntity.Instance.ParseCsv(chartId);
            // A copy: the run must never edit the table's cached chart.
            run.NoteDatas = new List<NoteData>(NoteDataEntity.Instance.GetNoteData(chartId));
            musicReady = chartReady = true;
        }
        else if (song is not null && ResourceManager.Instance is { } resources)
        {
            resources.FetchAudioClip(songName, clip =>
            {
                if (generation != _loadGeneration) return;
                clip.LoadAudioData();
                if (AudioManager.Instance?.bgmSource is { } bgm) bgm.clip = clip;
                musicReady = true;
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "getSong: {0}", songId));
            }, Failed);
            resources.FetchText(chartName, _ =>
            {
                if (generation != _loadGeneration) return;
                // The downloaded chart sits where the table loader looks first.
                run.NoteDatas = NoteDataEntity.Instance.ParseCsv(chartId);
                chartReady = true;
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "getNote: {0}", chartId));
            }, Failed);
        }
        else if (song is null)
        {
            Failed(new ContentFailure(ContentFailureKind.NotInCatalogue, "Song " + songName + " is not in the catalogue"));
        }

        // Network time is real time, whatever the game clock does. The limit counts from the last sign of
        // progress, so a slow download that keeps arriving is not cut off, and a dead one ends in seconds.
        float waitStart = Time.realtimeSinceStartup;
        float lastSeen = -1f;
        maxLoadTime = 10f;
        bool downloaded = song is not null && !song.IsLocal;
        while (failure is null && !(musicReady && chartReady))
        {
            WaitingForContent = true;
            float seen = downloaded ? ResourceManager.Instance?.GetAudioDownloadProgress(songName) ?? 0f : 0f;
            if (seen > lastSeen)
            {
                lastSeen = MathF.Max(seen, 0f);
                waitStart = Time.realtimeSinceStartup;
            }
            if (Time.realtimeSinceStartup - waitStart > maxLoadTime)
            {
                failure = new ContentFailure(ContentFailureKind.Stalled,
                    string.Format(CultureInfo.InvariantCulture, "Nothing arrived for {0:0} s", maxLoadTime));
                break;
            }
            SetLoadingProgress(downloaded ? 0.7f * Math.Clamp(seen, 0f, 1f) : 0.5f);
            yield return null;
        }
        WaitingForContent = false;

        failure ??= RunContentCheck.Check(song, chartId, run.NoteDatas);
        if (failure is not null)
        {
            if (downloaded) ResourceManager.Instance?.PauseSongDownloads(songName, chartName);
            GiveUp(ui, song, songId, failure);
            yield break;
        }

        run.Init(songId);
        // The report's tallies follow every run, whichever screen started it.
        PlayStats.Instance.BeginRun();

        if (ObjectPool.Instance is { } pool)
        {
            foreach (var config in poolPreloadConfigs)
                if (!string.IsNullOrEmpty(config.tag) && config.count > 0) pool.Preload(config.tag, config.count);
            // Enough for the busiest stretch of this chart, so no pool runs dry in play.
            foreach (var (tag, count) in PoolWarmUp.Needs(run.NoteDatas))
                pool.Reserve(tag, count);
        }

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
        LastRunSongID = songId;
        LastRunChartID = chartId;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[LevelManager] game scene ready: song {0}, chart {1}, {2} notes",
            songId, chartId, run.NoteDatas.Count));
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
        ReturnToHub(ui);
        ui?.ShowTips(DownloadFailedTips, 1f);
        End();
    }

    // The run cannot start: say which song and why, deal with a damaged copy, and go back to the hub.
    private void GiveUp(UIRoot? ui, SongData? song, int songId, ContentFailure failure)
    {
        bool imported = songId >= FirstImportedSongId;
        string title = song is { Name.Length: > 0 } ? "\"" + song.Name + "\"" : "Song " + songId.ToString(CultureInfo.InvariantCulture);
        string reason = failure.Reason;
        string next = string.Empty;
        if (failure.Kind == ContentFailureKind.Damaged && failure.LocalPath is { } damaged)
        {
            if (imported) next = " Import it again, or delete it.";
            // A copy that is byte for byte what the server lists would only come back the same.
            else if (ResourceManager.Instance?.Manifest.MatchesManifest(damaged) == true) reason = "the server's copy of it is damaged";
            else if (RunContentCheck.DiscardDamagedCopy(damaged)) next = " It will be downloaded again on the next try.";
        }
        string message = title + " could not be loaded: " + reason + "." + next;
        LastFailure = failure;
        LastFailureMessage = message;
        Debug.LogError("[LevelManager] " + message + " (" + failure.Detail + ")");
        ReturnToHub(ui);
        if (imported && failure.Kind == ContentFailureKind.Damaged && song is not null)
            ConfirmUI.Show("Song damaged", message, "Delete", null, () => ImportedSongRemover.Remove(song));
        else ui?.ShowTips(message, FailureTipsSeconds);
        End();
    }

    private void ReturnToHub(UIRoot? ui)
    {
        ui?.OpenUI<BaseUI>(Consts.UIName.PivotUI, Consts.UICanvasType.Main);
        ui?.CloseUI(Consts.UIName.LoadingUI);
        loadingUI = null;
        ++_loadGeneration;
        if (SceneManager.IsRegistered(mainSceneName)) SceneManager.LoadScene(mainSceneName);
        else Debug.LogError("[LevelManager] Scene not registered: " + mainSceneName);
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
        End();
        var started = StartCoroutine(routine);
        if (!started.IsFinished) _routine = started;
    }

    private void End()
    {
        _routine = null;
        WaitingForContent = false;
    }
}
