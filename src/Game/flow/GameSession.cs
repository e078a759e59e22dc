using Tamborin.Engine;

namespace Tamborin;

/// <summary>One launch of the game on a running runtime: scenes registered, the first scene or song started, the report at the end.</summary>
public sealed class GameSession
{
    private readonly LaunchOptions _options;
    private RunLauncher? _launcher;
    private bool _startFailed;

    private GameSession(LaunchOptions options) => _options = options;

    /// <summary>Frame times in milliseconds, for the report.</summary>
    public List<double> FrameTimes { get; } = new();

    /// <summary>0 while all is well; 3 when a requested song could not be loaded.</summary>
    public int ExitCode => _startFailed || _launcher is { LoadFailed: true } ? 3 : 0;

    public static GameSession Start(Runtime runtime, LaunchOptions options, float planStep)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        var session = new GameSession(options);
        GameSceneBuilder.Register(runtime);
        // The launch, hub and loading scenes; --song runs go through the level loader.
        FlowScenes.Register(runtime);
        DeveloperTools.Install();
        if (options.PlayerRuns is int runs) RecordDataManager.Instance?.Save(RecordDataManager.PlayGameCountKey, runs);

        session._launcher = RunLauncher.Instance!;
        if (options.SongId is int songId)
        {
            if (!session._launcher.FollowLevelLoad(songId)) session._startFailed = true;
            else if (options.ExitAfterResult) session._launcher.ResultReached += Application.Quit;
        }
        else SceneManager.LoadScene(LaunchSceneBuilder.SceneName);
        if (options.Autoplay) GameProgram.AttachBot(runtime, planStep);
        return session;
    }

    /// <summary>Writes the report when one was asked for.</summary>
    public void Finish()
    {
        if (_options.ReportFile is { } report && _options.SongId is int id && _launcher is not null)
            RunReport.Write(report, id, _launcher.chartId, FrameTimes);
    }
}
