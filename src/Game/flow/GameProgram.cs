using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Tamborin.Engine;
using Debug = Tamborin.Engine.Debug;

namespace Tamborin;

/// <summary>Starts the game for the parsed command line, in a window or headless, through one start path.</summary>
public static class GameProgram
{
    /// <summary>A headless run without --quit-after stops after this much game time, whatever happens.</summary>
    public const float HeadlessSafetyLimit = 3600f;

    /// <summary>... or after this much real time.</summary>
    public static readonly TimeSpan HeadlessRealTimeLimit = TimeSpan.FromMinutes(15);

    // Set from a signal handler's thread; the frame loop turns it into a normal quit.
    private static volatile bool _stopSignalled;

    public static int Run(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Ctrl+C and a stop signal end the game the way closing the window does, so the save store is written.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        var dataDir = options.DataDir is null ? new RuntimeOptions().DataPath : Path.GetFullPath(options.DataDir);
        string? unwritable = null;
        if (DataFolderCheck.Problem(dataDir) is { } problem)
        {
            if (options.DataDir is not null)
            {
                Console.Error.WriteLine("Tamborin: --data-dir " + options.DataDir + ": " + problem);
                return 2;
            }
            // The default folder: play on, and say that nothing will be kept.
            Console.Error.WriteLine("[Launch] The data folder " + dataDir + " " + problem + ": progress will not be saved");
            unwritable = problem;
        }
        using var folderLock = unwritable is null ? GameFolderLock.TryAcquire(dataDir) : null;
        if (folderLock is null && unwritable is null)
        {
            Console.Error.WriteLine(GameFolderLock.InUseMessage(dataDir));
            return 2;
        }
        int replayWidth = 0, replayHeight = 0;
        if (options.ReplayFile is { } replayFile)
        {
            // A file that is no replay is a bad argument, refused before anything starts.
            try
            {
                var header = ReplayOpener.Read(replayFile).Header;
                (replayWidth, replayHeight) = (header.screenWidth, header.screenHeight);
            }
            catch (ReplayFormatException e)
            {
                Console.Error.WriteLine("Tamborin: --replay " + replayFile + ": " + e.Message);
                return 2;
            }
        }
        using var fileLog = new RollingFileLogSink(dataDir);
        var console = new ConsoleLogSink();
        Debug.AddSink(console);
        Debug.AddSink(fileLog);
        try
        {
            Debug.Log("[Launch] Tamborin " + (options.Headless ? "headless" : "window") + ", data folder " + dataDir);
            var launch = new Launch(GameSettings.Read(Path.Combine(dataDir, GameSettings.FileName), Environment.GetCommandLineArgs().Skip(1).ToArray()), unwritable);
            return options.Headless ? RunHeadless(options, dataDir, replayWidth, replayHeight, launch) : RunWindow(options, dataDir, launch);
        }
        catch (SettingsException e)
        {
            Debug.LogError("[Launch] " + e.Message);
            return 2;
        }
        finally
        {
            Debug.RemoveSink(fileLog);
            Debug.RemoveSink(console);
        }
    }

    private static void OnStopSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _stopSignalled = true;
    }

    // What the launch found before the runtime existed; the runtime keeps it from its start on.
    private sealed record Launch(Settings Settings, string? Unwritable)
    {
        public void HandOver()
        {
            GameSettings.Current = Settings;
            DataFolderCheck.Unwritable = Unwritable;
        }
    }

    private static int RunHeadless(LaunchOptions options, string dataDir, int screenWidth, int screenHeight, Launch launch)
    {
        var hostOptions = new HeadlessHostOptions
        {
            AssetRoot = ResourceRegistry.FindAssetRoot(),
            DataPath = dataDir,
            Realtime = options.Realtime,
            RethrowExceptions = false,
        };
        // A replay is played on a screen of the size it was recorded on: its pointer positions then mean the same.
        if (screenWidth > 0 && screenHeight > 0) (hostOptions.ScreenWidth, hostOptions.ScreenHeight) = (screenWidth, screenHeight);
        using var host = new HeadlessHost(hostOptions);
        launch.HandOver();
        // Downloads take real time: the level loader's time limit must not run out in fast simulated steps.
        var wallClock = Stopwatch.StartNew();
        host.Runtime.Clock.RealtimeSource = () => wallClock.Elapsed.TotalSeconds;
        return RunHeadless(host, options);
    }

    /// <summary>The headless loop: fixed 1/60 s steps until the game quits or a limit is reached.</summary>
    /// <remarks>
    /// Limits count unscaled time: a pause, the revive offer or a sponsor card stops scaled time and must not
    /// stop the clock of the limit. While the level loader waits on a download or a file the steps are paced
    /// to real time, so simulated seconds cannot race past the limit while the network takes real ones.
    /// </remarks>
    public static int RunHeadless(HeadlessHost host, LaunchOptions options) => RunHeadless(host, options, HeadlessRealTimeLimit);

    /// <summary>The headless loop with its own real-time limit (tests use a short one).</summary>
    public static int RunHeadless(HeadlessHost host, LaunchOptions options, TimeSpan realTimeLimit)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        var wall = Stopwatch.StartNew();
        var session = GameSession.Start(host.Runtime, options, host.FixedStep);
        if (options.ScreenshotFile is not null) Debug.LogWarning("[Launch] --screenshot needs a window; headless runs draw nothing");
        bool runs = options.SongId is not null || options.ReplayFile is not null;
        if (!runs && options.QuitAfterSeconds is null)
            Console.WriteLine("[Launch] headless without --song, --replay or --quit-after: nothing to run");
        float limit = options.QuitAfterSeconds ?? HeadlessSafetyLimit;
        var pace = TimeSpan.FromSeconds(host.FixedStep > 0f ? host.FixedStep : 1f / 60f);
        var watch = new Stopwatch();
        while (session.ExitCode == 0 && (runs || options.QuitAfterSeconds is not null) &&
               !host.Runtime.QuitRequested && !_stopSignalled && Time.unscaledTime < limit)
        {
            if (wall.Elapsed >= realTimeLimit)
            {
                session.Stop(string.Format(CultureInfo.InvariantCulture, "stopped at the safety limit of {0:0} minutes of real time", realTimeLimit.TotalMinutes));
                break;
            }
            // While the loader waits on real time (a download) the loop steps at real speed: not frames worth timing.
            var levels = LevelManager.Existing;
            bool loading = levels is { IsLoading: true };
            // So does an import of the player's music: it runs in real time on its own thread.
            if (levels is { WaitingForContent: true } || MusicImports.Current is { Working: true } || MusicLibrary.Current is { Scanning: true }) Thread.Sleep(pace);
            watch.Restart();
            host.Step();
            if (!loading) session.FrameTimes.Add(watch.Elapsed.TotalMilliseconds);
        }
        if (options.QuitAfterSeconds is null && Time.unscaledTime >= limit)
            session.Stop("stopped at the safety limit of " + HeadlessSafetyLimit.ToString(CultureInfo.InvariantCulture) + " s of game time");
        session.Finish();
        if (session.FailureReason is { } reason) Console.Error.WriteLine("[Launch] " + reason);
        return session.ExitCode;
    }

    private static int RunWindow(LaunchOptions options, string dataDir, Launch launch)
    {
        if (!DisplayCheck.HasDisplay) return NoDisplay();
        DesktopHost host;
        try
        {
            host = new DesktopHost(new DesktopHostOptions
            {
                FitToScreen = true,
                PlacementKeys = WindowStoreKeys.Placement,
                // The player's choice from the settings (Auto until one is made).
                RenderQuality = null,
                IconFile = Path.Combine(ResourceRegistry.FindAssetRoot(), "icon.png"),
                Runtime = new RuntimeOptions { DataPath = dataDir, AssetRoot = ResourceRegistry.FindAssetRoot(), Version = "1.0.0" },
            });
        }
        catch (InvalidOperationException e)
        {
            // The window library refused to start (it reports why in its own log).
            Debug.LogError("[Launch] " + e.Message);
            return NoDisplay();
        }
        using var owned = host;
        launch.HandOver();
        // 0: the bot follows the window's real frame length.
        var session = GameSession.Start(host.Runtime, options, 0f);
        var runtime = host.Runtime;
        var watch = Stopwatch.StartNew();
        bool captured = false;
        float? failedAt = null;
        runtime.AddFrameHook(FramePhase.EndOfFrame, () =>
        {
            session.FrameTimes.Add(watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            if (options.ScreenshotFile is { } shot && !captured && Time.unscaledTime >= (options.ScreenshotAtSeconds ?? 0f))
            {
                captured = true;
                if (ScreenCapture.CaptureScreenshot(shot)) Debug.Log("[Launch] screenshot " + Path.GetFullPath(shot));
            }
            if (options.QuitAfterSeconds is float quit && Time.unscaledTime >= quit) Application.Quit();
            // A run that could not load leaves its message on screen a moment before the window closes.
            if (session.ExitCode != 0) failedAt ??= Time.realtimeSinceStartup;
            if (failedAt is float failed && Time.realtimeSinceStartup - failed >= LevelManager.FailureTipsSeconds) Application.Quit();
            if (_stopSignalled) Application.Quit();
        });
        host.Run();
        session.Finish();
        if (session.FailureReason is { } reason) Console.Error.WriteLine("[Launch] " + reason);
        return session.ExitCode;
    }

    private static int NoDisplay()
    {
        Console.Error.WriteLine("Tamborin: " + DisplayCheck.NoDisplayMessage);
        return 2;
    }

    /// <summary>The autoplay bot steers with the stick through the runtime's injected input, as a pad would.</summary>
    public static AutoplayBot AttachBot(HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return AttachBot(host.Runtime, host.FixedStep);
    }

    /// <summary>Adds the bot to a running game; it lives across scene loads. A plan step of 0 or less follows the frame length.</summary>
    public static AutoplayBot AttachBot(Runtime runtime, float planStep)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var go = new GameObject("AutoplayBot");
        EngineObject.DontDestroyOnLoad(go);
        var bot = go.AddComponent<AutoplayBot>();
        bot.followFrameTime = planStep <= 0f;
        bot.planStep = planStep > 0f ? planStep : 1f / 60f;
        bot.steer = runtime.InjectedInput.SetAxis;
        bot.press = runtime.InjectedInput.Tap;
        return bot;
    }
}
