using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using StackExchange.Redis;

namespace Tamborin.Server.Tests;

/// <summary>
/// A redis-server process of one test's own on a free loopback port, that the test can stop and start again
/// on the same port: a real Redis restart, empty or from the last snapshot the test asked for.
/// </summary>
public sealed class OwnRedisServer : IAsyncDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tamborin-redis-" + Guid.NewGuid().ToString("N"));
    private Process? _process;

    private OwnRedisServer(int port)
    {
        Port = port;
        Directory.CreateDirectory(_folder);
    }

    public int Port { get; }

    public string Configuration => $"127.0.0.1:{Port}";

    public static async Task<OwnRedisServer> StartAsync()
    {
        var server = new OwnRedisServer(FreePort());
        await server.RestartAsync();
        return server;
    }

    /// <summary>Stops the server (if it runs) and starts an empty one on the same port.</summary>
    public async Task RestartAsync()
    {
        Stop();
        var start = new ProcessStartInfo("redis-server")
        {
            ArgumentList = { "--bind", "127.0.0.1", "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--save", "", "--appendonly", "no", "--dir", _folder },
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        try
        {
            _process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("redis-server is not on PATH (.ci/run installs it from Debian's redis-server)", ex);
        }
        _process.OutputDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            try
            {
                await using var probe = await ConnectionMultiplexer.ConnectAsync(Configuration + ",connectTimeout=500");
                await probe.GetDatabase().PingAsync();
                return;
            }
            catch (RedisConnectionException) when (DateTime.UtcNow < until)
            {
                await Task.Delay(50);
            }
        }
    }

    /// <summary>Writes the server's data to its folder now: the snapshot a restart starts from.</summary>
    public async Task SnapshotAsync()
    {
        await using var connection = await ConnectionMultiplexer.ConnectAsync(Configuration + ",allowAdmin=true");
        // A foreground save: the snapshot is on disk when the answer comes (the test server holds little).
        await connection.GetDatabase().ExecuteAsync("SAVE");
    }

    /// <summary>Kills the server; <see cref="RestartAsync"/> brings up an empty one on the same port.</summary>
    public void Stop()
    {
        if (_process is null)
            return;
        _process.Kill();
        _process.WaitForExit();
        _process.Dispose();
        _process = null;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public ValueTask DisposeAsync()
    {
        Stop();
        Directory.Delete(_folder, recursive: true);
        return ValueTask.CompletedTask;
    }
}
