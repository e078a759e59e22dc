namespace Tamborin.Server;

/// <summary>A server started by <see cref="ServerHost.StartAsync"/>; disposing it stops the server.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    internal RunningServer(WebApplication app, Uri baseUrl, string appSecret)
    {
        _app = app;
        BaseUrl = baseUrl;
        AppSecret = appSecret;
    }

    /// <summary>The loopback origin the server listens on, e.g. http://127.0.0.1:49152 (no trailing slash).</summary>
    public Uri BaseUrl { get; }

    /// <summary>The app secret the server verifies signatures with; the in-process client signs with it.</summary>
    public string AppSecret { get; }

    /// <summary>The server's services (for tests and diagnostics).</summary>
    public IServiceProvider Services => _app.Services;

    /// <summary>Stops the server and releases its database and data folder (another server may start on it).</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        await _app.StopAsync(cancellationToken);
        if (_app.Services.GetService<Storage.IGameStore>() is IAsyncDisposable store)
            await store.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
