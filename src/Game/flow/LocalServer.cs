using Tamborin.Engine;
using Tamborin.Server;

namespace Tamborin;

/// <summary>
/// The game server hosted inside the game on a loopback port, for installs that configure no server:
/// it serves the song content (and the player API) from the data folder. Started at most once per process.
/// </summary>
public static class LocalServer
{
    private static readonly object _gate = new();
    private static Task<RunningServer>? _starting;

    /// <summary>The start in progress or done; null until <see cref="EnsureStarted"/> is called.</summary>
    public static Task<RunningServer>? Starting
    {
        get { lock (_gate) return _starting; }
    }

    /// <summary>The server's origin once it listens, e.g. http://127.0.0.1:49152; null before or after a failed start.</summary>
    public static Uri? BaseUrl => Starting is { IsCompletedSuccessfully: true } t ? t.Result.BaseUrl : null;

    /// <summary>Starts the server in the background (once); later calls return the same start.</summary>
    public static Task<RunningServer> EnsureStarted(string dataFolder, string contentFolder)
    {
        lock (_gate)
        {
            if (_starting is { IsFaulted: false, IsCanceled: false }) return _starting;
            Debug.Log("[LocalServer] Starting the in-process server");
            var options = new ServerOptions
            {
                DataFolder = Path.Combine(dataFolder, "server"),
                ContentFolder = contentFolder,
            };
            _starting = Task.Run(() => ServerHost.StartAsync(options));
            _starting.ContinueWith(t => Debug.LogError("[LocalServer] Start failed: " + t.Exception?.GetBaseException().Message),
                TaskContinuationOptions.OnlyOnFaulted);
            return _starting;
        }
    }

    /// <summary>The packaged song content: the "content" folder beside the assets folder.</summary>
    public static string DefaultContentFolder(string assetRoot) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(assetRoot).TrimEnd(Path.DirectorySeparatorChar)) ?? assetRoot, "content");

    /// <summary>Stops the server if it runs; the next <see cref="EnsureStarted"/> starts a new one.</summary>
    public static async Task StopAsync()
    {
        Task<RunningServer>? starting;
        lock (_gate)
        {
            starting = _starting;
            _starting = null;
        }
        if (starting is null) return;
        try
        {
            var server = await starting.ConfigureAwait(false);
            await server.DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A server that never started has nothing to stop.
        }
    }
}
