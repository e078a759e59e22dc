using Tamborin.Engine;
using Tamborin.UI;
using Tamborin.UI.SongList;

namespace Tamborin;

/// <summary>One launch of the game on a running runtime: scenes registered, the first scene or song started, the report at the end.</summary>
public sealed class GameSession
{
    private readonly LaunchOptions _options;
    private RunLauncher? _launcher;
    private bool _startFailed;
    private float? _quitDeadline;
    private string? _stopReason;
    private string? _resultReport;
    private ReplayPlayer? _replay;
    private string? _replayProblem;
    private bool _replayUnreadable;

    /// <summary>With --exit-after-result, how long the result's leaderboard save may take before the program quits anyway.</summary>
    public const float UploadGraceSeconds = 5f;

    private GameSession(LaunchOptions options) => _options = options;

    /// <summary>Frame times in milliseconds, for the report.</summary>
    public List<double> FrameTimes { get; } = new();

    /// <summary>
    /// 0 while all is well; 2 for a replay file that cannot be read; 3 when a requested song (or a replay's) could
    /// not be loaded or the run was stopped at a limit; 4 when a replay's re-simulation differs from what it claims.
    /// </summary>
    public int ExitCode
    {
        get
        {
            if (_replayUnreadable) return 2;
            if (_startFailed || _stopReason is not null || _launcher is { LoadFailed: true } || _replayProblem is not null) return 3;
            if (_replay is { Ended: true, Failure: not null }) return 3;
            return _replay is { Ended: true, Matches: false } ? 4 : 0;
        }
    }


    /// <summary>Why the exit code is 3, on one line; null while it is 0.</summary>
    public string? FailureReason
    {
        get
        {
            if (_stopReason is not null) return _stopReason;
            if (_replayProblem is not null) return _replayProblem;
            if (_replay is { Ended: true } replay)
            {
                if (replay.Failure is { } why) return "the replay could not be played: " + why;
                if (!replay.Matches)
                    return string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"the replay claims a score of {replay.Replay.Header.result.score}; played again it scores {replay.Simulated?.score ?? 0}{(replay.Diverged ? " (its frames went out of step)" : string.Empty)}");
            }
            if (ExitCode == 0) return null;
            string song = _options.SongId is int id ? "song " + id.ToString(System.Globalization.CultureInfo.InvariantCulture) : "the song";
            if (LevelManager.Existing is { LastFailureMessage: { } message, LastFailure: { } failure })
                return message + " (" + failure.Detail + ")";
            return song + " could not be loaded";
        }
    }

    /// <summary>Ends the launch as a run that could not finish (exit code 3) with <paramref name="reason"/>.</summary>
    public void Stop(string reason) => _stopReason ??= reason;

    public static GameSession Start(Runtime runtime, LaunchOptions options, float planStep)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        var session = new GameSession(options);
        GameSceneBuilder.Register(runtime);
        // The launch, hub and loading scenes; --song runs go through the level loader.
        FlowScenes.Register(runtime);
        DeveloperTools.Install();
        FrameStaller.InstallFromSettings();
        ReplayRecorder.Install();
        // Before anything is written: the demo keeps the player's save as it is on disk.
        if (options.Autoplay && !runtime.Backend.IsHeadless) DemoMode.Begin(runtime);
        if (options.PlayerRuns is int runs) RecordDataManager.Instance?.Save(RecordDataManager.PlayGameCountKey, runs);
        GameServices.Launch(options);
        // The player's own music: the folder's first scan (files dropped on the hub import too).
        MusicLibrary.Launch();
        if (options.DropFiles.Count > 0) session.DropWhenTheSongListShows(runtime, options.DropFiles);

        session._launcher = RunLauncher.Instance!;
        if (!StoreRecovery.AskBeforeStart(runtime.Store, options.Headless, session.BeginFirstScene)) session.BeginFirstScene();
        if (options.ExitAfterResult)
        {
            GameDataManager.Instance.OnGameStateChanged += state =>
            {
                if (state != GameState.GameResult || session._quitDeadline is not null) return;
                session._quitDeadline = Time.realtimeSinceStartup + UploadGraceSeconds;
                // The report is of this run: a key pressed while the upload finishes may start another.
                if (options.ReportFile is not null)
                {
                    var (song, chart) = session.ReportedRun();
                    session._resultReport = RunReport.ToJson(song, chart, session.FrameTimes);
                }
            };
            runtime.AddFrameHook(FramePhase.EndOfFrame, session.QuitWhenUploaded);
        }
        if (options.Autoplay)
        {
            // Without an end after the result, autoplay is the demo: the bot goes on to the next song.
            var bot = GameProgram.AttachBot(runtime, planStep);
            bot.continueAfterResult = !options.ExitAfterResult;
        }
        DataFolderCheck.Report();
        return session;
    }

    // A stand-in for a file manager's drop, for checks in a window: once the song list shows.
    private void DropWhenTheSongListShows(Runtime runtime, IReadOnlyList<string> files)
    {
        bool dropped = false;
        runtime.AddFrameHook(FramePhase.EndOfFrame, () =>
        {
            if (dropped || UIRoot.Existing?.GetUI<SongListUI>(Consts.UIName.SongListUI) is not { } list || !list.gameObject.activeInHierarchy) return;
            dropped = true;
            runtime.InjectedInput.DropFiles(files.Select(Path.GetFullPath).ToArray());
        });
    }

    private void BeginFirstScene()
    {
        if (_options.ReplayFile is { } replayFile)
        {
            BeginReplay(replayFile);
            return;
        }
        if (_options.SongId is int songId)
        {
            // The launch scene is skipped, so the leaderboard manager starts here, and the frame cap the
            // launch sets (a window without vsync would otherwise draw as fast as it can).
            Application.targetFrameRate = 60;
            RankManager.Instance.Init();
            if (!_launcher!.FollowLevelLoad(songId, _options.Practice)) _startFailed = true;
        }
        else SceneManager.LoadScene(LaunchSceneBuilder.SceneName);
    }

    private void BeginReplay(string file)
    {
        Application.targetFrameRate = 60;
        RankManager.Instance.Init();
        var opening = ReplayOpener.Open(file);
        if (!opening.Ok)
        {
            _replayUnreadable = opening.Replay is null;
            _replayProblem = opening.Problem;
            Debug.LogError("[Replay] " + opening.Problem);
            // In a window the player reads why in the hub.
            if (!Headless)
            {
                SceneManager.LoadScene(LaunchSceneBuilder.SceneName);
                ShowInHub(opening.Problem!);
                _replayUnreadable = false;
                _replayProblem = null;
            }
            return;
        }
        _replay = ReplayPlayer.Play(opening.Replay!, opening.SongId);
        _replay.viewerMayLeave = !Headless;
        _replay.Finished += player =>
        {
            if (_options.ReportFile is not null)
                _resultReport = RunReport.ToJson(opening.SongId, player.Replay.Header.chartId, FrameTimes, ReplayCheck.Of(player));
            // A re-simulation ends with its verdict; watching in a window stays on the result.
            if (Headless) Application.Quit();
        };
    }

    private static bool Headless => Runtime.Current.Backend.IsHeadless;

    // Says why once the launch has reached the hub (a tip shown earlier would go with the launch screen).
    private static void ShowInHub(string message)
    {
        bool shown = false;
        // The hook stays (idle once shown): taking it out while the frame runs its hooks would skip the next one.
        Runtime.Current.AddFrameHook(FramePhase.EndOfFrame, () =>
        {
            if (shown || SceneManager.GetActiveScene().name != MainSceneBuilder.SceneName || LevelManager.Existing is { IsLoading: true } || UIRoot.Existing is not { } ui) return;
            shown = true;
            ui.ShowTips(message, LevelManager.FailureTipsSeconds);
        });
    }

    // The result's save and the board refresh it triggers go out before the program ends.
    private void QuitWhenUploaded()
    {
        if (_quitDeadline is not { } deadline) return;
        int pending = VelloroApiClient.Existing?.PendingRequests ?? 0;
        if (pending == 0 || Time.realtimeSinceStartup >= deadline) Application.Quit();
    }

    /// <summary>
    /// Writes the report when one was asked for: the requested song, else the last run the launch
    /// reached (the tutorial or a song from the list); song and chart are 0 when no run started.
    /// </summary>
    public void Finish()
    {
        if (_options.ReportFile is not { } report) return;
        if (_resultReport is not null)
        {
            RunReport.WriteText(report, _resultReport);
            return;
        }
        var (songId, chartId) = ReportedRun();
        RunReport.Write(report, songId, chartId, FrameTimes, _replay is null ? null : ReplayCheck.Of(_replay));
    }

    private (int songId, int chartId) ReportedRun()
    {
        if (_options.SongId is int id && _launcher is not null) return (id, _launcher.chartId);
        if (LevelManager.Existing is { } levels) return (levels.LastRunSongID, levels.LastRunChartID);
        return (0, 0);
    }
}
