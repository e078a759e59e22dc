using System.Diagnostics;

namespace Tamborin.Engine;

/// <summary>
/// Runs a runtime without a window: fixed steps as fast as the machine allows (or paced in real time),
/// with injected input. Every test of timed behaviour uses it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataPath;

    /// <summary>Creates the host and its runtime (which becomes current).</summary>
    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        options ??= new HeadlessHostOptions();
        FixedStep = options.FixedStep;
        Realtime = options.Realtime;
        var dataPath = options.DataPath;
        if (dataPath is null)
        {
            dataPath = Path.Combine(Path.GetTempPath(), "tamborin-headless-" + Guid.NewGuid().ToString("N"));
            _ownsDataPath = true;
        }
        Backend = new HeadlessBackend(options.ScreenWidth, options.ScreenHeight);
        Runtime = new Runtime(Backend, new RuntimeOptions
        {
            DataPath = dataPath,
            AssetRoot = options.AssetRoot,
            RethrowExceptions = options.RethrowExceptions,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            Language = options.Language,
            Version = options.Version,
        });
    }

    /// <summary>The runtime.</summary>
    public Runtime Runtime { get; }
    /// <summary>The backend (its queue is the injected input).</summary>
    public HeadlessBackend Backend { get; }
    /// <summary>Injected input.</summary>
    public QueuedInputSource Input => Backend.Queue;
    /// <summary>Seconds per frame.</summary>
    public float FixedStep { get; set; }
    /// <summary>Sleeps so frames take their real length.</summary>
    public bool Realtime { get; set; }

    /// <summary>Runs frames.</summary>
    public void Step(int frames = 1)
    {
        var watch = Realtime ? Stopwatch.StartNew() : null;
        for (int i = 0; i < frames; i++)
        {
            Runtime.Tick(FixedStep);
            if (watch is not null)
            {
                var due = TimeSpan.FromSeconds((i + 1) * (double)FixedStep);
                var wait = due - watch.Elapsed;
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            }
        }
    }

    /// <summary>Runs frames until the given unscaled seconds have passed.</summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FixedStep - 1e-4f));

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        int limit = (int)MathF.Ceiling(maxSeconds / FixedStep);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Step();
            if (Runtime.QuitRequested) return condition();
        }
        return condition();
    }

    /// <summary>Shuts the runtime down and removes a temporary data folder.</summary>
    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownsDataPath)
        {
            try { Directory.Delete(Runtime.Options.DataPath, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
