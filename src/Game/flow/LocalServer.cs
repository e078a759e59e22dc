using Tamborin.Engine;
using Tamborin.Server;

namespace Tamborin;

/// <summary>
/// The game server hosted inside the game on a loopback port, for installs that configure no server:
/// it serves the song content (and the player API) from the data folder. Started at most once per runtime (the
/// game has one); the runtime shutting down stops it.
/// </summary>
public static class LocalServer
{
    /// <summary>The start in progress or done; null until <see cref="EnsureStarted"/> is called.</summary>
    public static Task<RunningServer>? Starting
    {
        get
        {
            var slot = Here;
            lock (slot.Gate) return slot.Starting;
        }
    }

    private static Slot Here => RuntimeServices.Current.GetOrAdd(static () => new Slot());

    /// <summary>The server's origin once it listens, e.g. http://127.0.0.1:49152; null before or after a failed start.</summary>
#pragma warning disable RS0030 // read only once the task has completed: it never blocks
    public static Uri? BaseUrl => Starting is { IsCompletedSuccessfully: true } t ? t.Result.BaseUrl : null;
#pragma warning restore RS0030

    /// <summary>
    /// Starts the server in the background (once); later calls return the same start. Its remote
    /// configuration is the game's own values file in the data folder, so the refresh from this server
    /// gives back what the player's file holds instead of replacing it with nothing.
    /// </summary>
    public static Task<RunningServer> EnsureStarted(string dataFolder, string contentFolder, string? remoteConfigFile = null)
    {
        var slot = Here;
        lock (slot.Gate)
        {
            if (slot.Starting is { IsFaulted: false, IsCanceled: false } started) return started;
            Debug.Log("[LocalServer] Starting the in-process server");
            var options = new ServerOptions
            {
                DataFolder = ServerDataFolder(dataFolder),
                ContentFolder = contentFolder,
                RemoteConfigFile = Path.Combine(dataFolder, remoteConfigFile ?? GameSettings.Bind<ToolkitSettings>(ToolkitSettings.Section).RemoteConfigFile),
            };
            var starting = Task.Run(() => ServerHost.StartAsync(options));
            starting.ContinueWith(t => Debug.LogError("[LocalServer] Start failed: " + t.Exception?.GetBaseException().Message),
                TaskContinuationOptions.OnlyOnFaulted);
            slot.Starting = starting;
            return starting;
        }
    }

    /// <summary>
    /// The server's data folder: "server" in the game's data folder, or, when that cannot be written (the
    /// player was told at start), a throwaway copy of it, so boards and downloads still work and no write fails.
    /// </summary>
    public static string ServerDataFolder(string dataFolder)
    {
        var own = Path.Combine(dataFolder, "server");
        if (DataFolderCheck.Unwritable is null) return own;
        var copy = Path.Combine(Path.GetTempPath(), "tamborin-server-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(copy);
            if (Directory.Exists(own))
                foreach (var file in Directory.GetFiles(own))
                    File.Copy(file, Path.Combine(copy, Path.GetFileName(file)), overwrite: true);
            Debug.LogWarning("[LocalServer] The data folder cannot be written: the server runs on a copy in " + copy + " that is not kept");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[LocalServer] Cannot copy the server's data: " + e.Message);
        }
        return copy;
    }

    /// <summary>The packaged song content: the "content" folder beside the assets folder.</summary>
    public static string DefaultContentFolder(string assetRoot) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(assetRoot).TrimEnd(Path.DirectorySeparatorChar)) ?? assetRoot, "content");

    /// <summary>Stops the server if it runs; the next <see cref="EnsureStarted"/> starts a new one.</summary>
    public static Task StopAsync() => Here.StopAsync();

    private static async Task Stop(Task<RunningServer> starting)
    {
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

    // The runtime's server: stopped (in the background) when the runtime shuts down.
    private sealed class Slot : IDisposable
    {
        public readonly object Gate = new();
        public Task<RunningServer>? Starting;

        public Task StopAsync()
        {
            Task<RunningServer>? starting;
            lock (Gate)
            {
                starting = Starting;
                Starting = null;
            }
            return starting is null ? Task.CompletedTask : Stop(starting);
        }

        public void Dispose() => _ = StopAsync();
    }
}
