namespace Tamborin.Server.Hosting;

/// <summary>
/// The lifetime of a server hosted inside another program: it leaves Ctrl+C and the stop signals to that
/// program, which stops the server when it ends. (The console lifetime would take the signals, stop only the
/// server and keep the program running without it.)
/// </summary>
internal sealed class EmbeddedHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
