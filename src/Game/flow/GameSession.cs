using Tamborin.Engine;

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

    /// <summary>With --exit-after-result, how long the result's leaderboard save may take before the program quits anyway.</summary>
    public const float UploadGraceSeconds = 5f;

    private GameSession(LaunchOptions options) => _options = options;

    /// <summary>Frame times in milliseconds, for the report.</summary>
    public List<double> FrameTimes { get; } = new();

    /// <summary>0 while all is well; 3 when a requested song could not be loaded or the run was stopped at a limit.</summary>
    public int ExitCode => _startFailed || _stopReason is not null || _launcher is { LoadFailed: true } ? 3 : 0;

    /// <summary>Why the exit code is 3, on one line; null while it is 0.</summary>
    public string? FailureReason
    {
        get
        {
            if (_stopReason is not null) return _stopReason;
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
        RunReport.Write(report, songId, chartId, FrameTimes);
    }

    private (int songId, int chartId) ReportedRun()
    {
        if (_options.SongId is int id && _launcher is not null) return (id, _launcher.chartId);
        if (LevelManager.Existing is { } levels) return (levels.LastRunSongID, levels.LastRunChartID);
        return (0, 0);
    }
}
