using System.Diagnostics;
using Tamborin.Engine;
using Debug = Tamborin.Engine.Debug;

namespace Tamborin;

/// <summary>Starts the game for the parsed command line.</summary>
public static class GameProgram
{
    /// <summary>A headless run without --quit-after stops after this much game time, whatever happens.</summary>
    public const float HeadlessSafetyLimit = 3600f;

    public static int Run(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Console.WriteLine("[Launch] Tamborin " + (options.Headless ? "headless" : "window"));
        if (!options.Headless)
        {
            Console.Error.WriteLine("[Launch] the window host is not part of this build yet; run with --headless");
            return 1;
        }
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            AssetRoot = ResourceRegistry.FindAssetRoot(),
            DataPath = options.DataDir is null ? null : Path.GetFullPath(options.DataDir),
            Realtime = options.Realtime,
        });
        Debug.AddSink(new ConsoleLogSink());
        return RunHeadless(host, options);
    }

    /// <summary>The headless loop: fixed 1/60 s steps until the game quits or a limit is reached.</summary>
    public static int RunHeadless(HeadlessHost host, LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        var runtime = host.Runtime;
        GameSceneBuilder.Register(runtime);
        UIPrefabs.Register(runtime.Resources);
        if (options.PlayerRuns is int runs) RecordDataManager.Instance?.Save(RecordDataManager.PlayGameCountKey, runs);

        var launcher = RunLauncher.Instance!;
        int exit = 0;
        if (options.SongId is int songId)
        {
            if (!launcher.StartSong(songId)) exit = 3;
            else
            {
                if (options.Autoplay) AttachBot(host);
                if (options.ExitAfterResult) launcher.ResultReached += Application.Quit;
            }
        }
        else Console.WriteLine("[Launch] no --song given: nothing to play headless");

        var frames = new List<double>();
        var watch = new Stopwatch();
        float limit = options.QuitAfterSeconds ?? HeadlessSafetyLimit;
        while (exit == 0 && options.SongId is not null && !runtime.QuitRequested && Time.time < limit)
        {
            watch.Restart();
            host.Step();
            frames.Add(watch.Elapsed.TotalMilliseconds);
        }
        if (options.QuitAfterSeconds is null && Time.time >= limit)
            Console.Error.WriteLine("[Launch] stopped at the safety limit of " + HeadlessSafetyLimit + " s of game time");

        if (options.ReportFile is { } report && options.SongId is int id)
            RunReport.Write(report, id, launcher.chartId, frames);
        return exit;
    }

    /// <summary>The autoplay bot steers with the stick through the headless input queue.</summary>
    public static AutoplayBot AttachBot(HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var go = new GameObject("AutoplayBot");
        EngineObject.DontDestroyOnLoad(go);
        var bot = go.AddComponent<AutoplayBot>();
        bot.planStep = host.FixedStep;
        var queue = host.Input;
        bot.steer = queue.SetAxis;
        return bot;
    }
}
