using Microsoft.Data.Sqlite;

namespace Tamborin.Server.Storage;

/// <summary>
/// Copies the write-ahead log back into the database file from a connection of its own, once a second.
/// Left to itself the writer would do it inside a commit every thousand pages, and every save waiting
/// for that commit would wait for the copy too. A passive checkpoint never blocks the writer or readers.
/// </summary>
internal sealed class WalCheckpointer : IAsyncDisposable
{
    private static readonly TimeSpan _interval = TimeSpan.FromSeconds(1);

    private readonly SqliteConnection _connection;
    private readonly ILogger _logger;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public WalCheckpointer(string connectionString, ILogger logger)
    {
        _connection = new SqliteConnection(connectionString);
        _connection.Open();
        _logger = logger;
        _loop = Task.Run(RunAsync);
    }

    private async Task RunAsync()
    {
        using var timer = new PeriodicTimer(_interval);
        using var checkpoint = _connection.CreateCommand();
        checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token))
            {
                try
                {
                    checkpoint.ExecuteNonQuery();
                }
                catch (SqliteException ex)
                {
                    // The log keeps every committed write; the next tick tries again.
                    _logger.LogWarning("[Storage] checkpoint failed: {Message}", ex.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _loop;
        await _connection.DisposeAsync();
        _stop.Dispose();
    }
}
