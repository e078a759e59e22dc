using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Tamborin.Server;
using Tamborin.Server.Bench;
using Tamborin.Server.Storage;

// Load run against the in-process server on loopback, signed as the game signs (a fresh nonce and
// signature for every request): the unsigned clock (the ceiling of request handling here), the first
// page of the all-time board, random deep pages (1 to 1,000), the window around a random player and
// saves, each at every connection count given. Prints a markdown table with the machine's load. Usage:
//   dotnet run -c Release --project bench/Server.Bench -- --players 100000 --seconds 5 --connections 1,16,64
//     [--kinds clock,page1,deep,around,save] [--folder DIR: keep the seeded database there for the next run]
//     [--postgres CONNECTION --redis CONFIGURATION: two instances on PostgreSQL and Redis instead of one on SQLite]
var settings = LoadSettings.Parse(args);
var secret = Guid.NewGuid().ToString("D");
var keep = settings.Folder is not null;
var folder = settings.Folder is { } given ? Path.GetFullPath(given) : Path.Combine(Path.GetTempPath(), "tamborin-load-" + Guid.NewGuid().ToString("N"));
var options = new ServerOptions { DataFolder = folder, AppSecret = secret, RateLimitPermits = 0, TimeZone = "UTC" };
var distributed = settings.Postgres is not null;
if (distributed)
    DistributedMode.Configure(options, settings);
Console.WriteLine($"[Bench] {Environment.ProcessorCount} cores, load {Load()}, data in {(distributed ? "PostgreSQL and Redis, two instances" : folder)}");

var server = await ServerHost.StartAsync(options);
RunningServer? second = null;
try
{
    var ids = Players();
    if (ids.Count < settings.Players)
    {
        Console.WriteLine($"[Bench] seeding {settings.Players - ids.Count} players ...");
        var seedWatch = Stopwatch.StartNew();
        await SeedAsync(server.Services.GetRequiredService<IGameStore>(), ids.Count, settings.Players);
        Console.WriteLine($"[Bench] seeded in {seedWatch.Elapsed.TotalSeconds:F1} s");
        // Measured on a server that starts on the full database, as a deployed one does.
        await server.DisposeAsync();
        var startWatch = Stopwatch.StartNew();
        server = await ServerHost.StartAsync(options);
        Console.WriteLine($"[Bench] restarted on {settings.Players} players in {startWatch.Elapsed.TotalSeconds:F1} s");
        ids = Players();
    }
    if (distributed)
        second = await ServerHost.StartAsync(options);
    Uri[] instances = second is null ? [server.BaseUrl] : [server.BaseUrl, second.BaseUrl];
    var players = ids.Take(settings.Players).ToArray();
    GC.Collect();
    Console.WriteLine($"[Bench] {players.Length} players; managed heap {GC.GetTotalMemory(true) / 1_048_576} MB, working set {Environment.WorkingSet / 1_048_576} MB");
    var lastPage = Math.Max(1, Math.Min(1_000, players.Length / 100));

    var requests = new Dictionary<string, Func<HttpRequestMessage>>
    {
        ["clock"] = () => new HttpRequestMessage(HttpMethod.Get, "/api/system/time"),
        ["page1"] = () => Signed(HttpMethod.Get, "/api/tamborin/standardLeaderboard/getRecords?leaderboardCode=tamborin&page=1&pageSize=100", null),
        ["deep"] = () => Signed(HttpMethod.Get,
            $"/api/tamborin/standardLeaderboard/getRecords?leaderboardCode=tamborin&page={Random.Shared.Next(1, lastPage + 1)}&pageSize=100", null),
        ["around"] = () => Signed(HttpMethod.Post, "/api/tamborin/standardLeaderboard/getAroundRecords",
            JsonSerializer.Serialize(new { leaderboardCode = "tamborin", userId = players[Random.Shared.Next(players.Length)].Id })),
        ["save"] = SaveOne,
    };

    Console.WriteLine();
    Console.WriteLine("| players | request | connections | req/s | p50 ms | p99 ms | failures | CPU µs/req | GC pause ms (collections of gen 0/1/2) | load (1 min) |");
    Console.WriteLine("|---:|---|---:|---:|---:|---:|---:|---:|---:|---:|");
    foreach (var kind in settings.Kinds)
    {
        foreach (var connections in settings.Connections)
        {
            // The collector's pauses stop the server and the load alike: the time it held the process in the cell.
            // CPU per answered request (server and load together): steadier than the rates on a busy machine.
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var paused = GC.GetTotalPauseDuration();
            int[] collections = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
            var log = await RunCellAsync(instances, requests[kind], connections, TimeSpan.FromSeconds(settings.Seconds));
            var cpuPerRequest = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMicroseconds / Math.Max(1, log.Count);
            var gc = string.Create(CultureInfo.InvariantCulture,
                $"{cpuPerRequest:F0} | {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:F0} ({GC.CollectionCount(0) - collections[0]}/{GC.CollectionCount(1) - collections[1]}/{GC.CollectionCount(2) - collections[2]})");
            Console.WriteLine(log.Row(players.Length.ToString("N0", CultureInfo.InvariantCulture), kind, connections,
                TimeSpan.FromSeconds(settings.Seconds), gc, Load()));
        }
    }

    GC.Collect();
    Console.WriteLine();
    Console.WriteLine($"[Bench] after the load: managed heap {GC.GetTotalMemory(true) / 1_048_576} MB, working set {Environment.WorkingSet / 1_048_576} MB");

    HttpRequestMessage SaveOne()
    {
        var (id, uuid) = players[Random.Shared.Next(players.Length)];
        var body = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["userId"] = id, ["username"] = "P" + uuid[6..], ["displayName"] = "P" + uuid[6..], ["avatarData"] = "Tamborin_Rank_HeadIcon2",
            ["uuid"] = uuid, ["requestId"] = Guid.NewGuid().ToString("D"),
            ["metadata"] = new Dictionary<string, int> { ["score"] = Random.Shared.Next(0, 100_000), ["scoreweek"] = Random.Shared.Next(0, 500) },
        });
        return Signed(HttpMethod.Post, "/api/tamborin/player/save", body);
    }
}
finally
{
    await server.DisposeAsync();
    if (second is not null)
        await second.DisposeAsync();
    if (!keep)
    {
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

List<(string Id, string Uuid)> Players() => distributed ? DistributedMode.ReadPlayers(settings.Postgres!) : ReadPlayers(folder);

HttpRequestMessage Signed(HttpMethod method, string pathWithQuery, string? body)
{
    var timestamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
    var nonce = Guid.NewGuid().ToString("D");
    var minified = (body ?? "").Replace(" ", "", StringComparison.Ordinal);
    var inner = Convert.ToBase64String(Encoding.UTF8.GetBytes("tamborin" + timestamp + nonce + pathWithQuery + minified + secret));
    var signature = Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes(inner)));
    var request = new HttpRequestMessage(method, pathWithQuery);
    if (body is not null)
        request.Content = new StringContent(body, Encoding.UTF8, "application/json");
    request.Headers.TryAddWithoutValidation("X-Signature", signature);
    request.Headers.TryAddWithoutValidation("X-Timestamp", timestamp);
    request.Headers.TryAddWithoutValidation("X-Nonce", nonce);
    return request;
}

// One worker per connection, each sending its next request when the last one is answered, the workers
// spread over the instances in turn; a short warm-up first, which is not counted.
static async Task<LatencyLog> RunCellAsync(Uri[] instances, Func<HttpRequestMessage> make, int connections, TimeSpan length)
{
    var clients = instances.Select(url => new HttpClient(
        new SocketsHttpHandler { MaxConnectionsPerServer = connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
    { BaseAddress = url, Timeout = TimeSpan.FromSeconds(30) }).ToArray();
    var log = new LatencyLog();
    var warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 2;
    var stopAt = warmUntil + (long)(length.TotalSeconds * Stopwatch.Frequency);

    async Task Worker(HttpClient http)
    {
        var mine = log.ForWorker();
        while (true)
        {
            var started = Stopwatch.GetTimestamp();
            if (started >= stopAt)
                return;
            using var request = make();
            bool ok;
            try
            {
                using var response = await http.SendAsync(request);
                await response.Content.ReadAsByteArrayAsync();
                ok = response.IsSuccessStatusCode;
            }
            catch (HttpRequestException)
            {
                ok = false;
            }
            if (started < warmUntil)
                continue;
            if (ok)
                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            else
                log.Failed();
        }
    }

    await Task.WhenAll(Enumerable.Range(0, connections).Select(i => Task.Run(() => Worker(clients[i % clients.Length]))));
    foreach (var client in clients)
        client.Dispose();
    return log;
}

// Players straight through the store (not over HTTP): 1,000,000 of them are made in well under a minute.
static async Task SeedAsync(IGameStore store, int from, int to)
{
    var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    const int chunk = 10_000;
    for (var start = from; start < to; start += chunk)
    {
        await Task.WhenAll(Enumerable.Range(start, Math.Min(chunk, to - start)).Select(i =>
        {
            var profile = new PlayerProfile("P" + i, null, "P" + i, "Tamborin_Rank_HeadIcon1", "English", null, "+00:00", null, "1.0", null, null);
            return store.SavePlayerAsync(new PlayerSave(null, "bench-" + i, profile,
                [new BoardScore("tamborin", 0, Random.Shared.Next(0, 100_000))], now), CancellationToken.None);
        }));
    }
}

// The bench's players in the order they were made (a kept folder brings its own).
static List<(string Id, string Uuid)> ReadPlayers(string folder)
{
    using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "tamborin.db")};Mode=ReadOnly;Pooling=False");
    connection.Open();
    using var command = connection.CreateCommand();
    command.CommandText = "SELECT id, owner_uuid FROM players WHERE owner_uuid LIKE 'bench-%' ORDER BY seq;";
    using var reader = command.ExecuteReader();
    var players = new List<(string, string)>();
    while (reader.Read())
        players.Add((reader.GetString(0), reader.GetString(1)));
    return players;
}

static string Load()
{
    try
    {
        return File.ReadAllText("/proc/loadavg").Split(' ')[0];
    }
    catch (IOException)
    {
        return "?";
    }
}
