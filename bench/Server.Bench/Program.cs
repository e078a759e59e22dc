using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Tamborin.Server;
using Tamborin.Server.Bench;
using Tamborin.Server.Storage;

// Load run against the in-process server on loopback: the first page of the all-time board is
// read while players save at the same time. Usage:
//   dotnet run -c Release --project bench/Server.Bench -- --players 100000 --seconds 10 --readers 8 --writers 2
var settings = LoadSettings.Parse(args);
var secret = Guid.NewGuid().ToString("D");
var folder = Path.Combine(Path.GetTempPath(), "tamborin-load-" + Guid.NewGuid().ToString("N"));
var options = new ServerOptions { DataFolder = folder, AppSecret = secret, RateLimitPermits = 0, TimeZone = "UTC" };

var server = await ServerHost.StartAsync(options);
try
{
    Console.WriteLine($"[Bench] seeding {settings.Players} players ...");
    var seedWatch = Stopwatch.StartNew();
    var store = server.Services.GetRequiredService<IGameStore>();
    var ids = new string[settings.Players];
    var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    const int chunk = 5_000;
    for (var start = 0; start < settings.Players; start += chunk)
    {
        var saves = Enumerable.Range(start, Math.Min(chunk, settings.Players - start)).Select(async i =>
        {
            var profile = new PlayerProfile("P" + i, null, "P" + i, "Tamborin_Rank_HeadIcon1", "English", null, "+00:00", null, "1.0", null, null);
            var outcome = await store.SavePlayerAsync(new PlayerSave(null, "bench-" + i, profile,
                [new BoardScore("tamborin", 0, Random.Shared.Next(0, 100_000))], now), CancellationToken.None);
            ids[i] = outcome.UserId!;
        });
        await Task.WhenAll(saves);
    }
    Console.WriteLine($"[Bench] seeded in {seedWatch.Elapsed.TotalSeconds:F1} s");

    using var http = new HttpClient { BaseAddress = server.BaseUrl, Timeout = TimeSpan.FromSeconds(30) };
    var reads = new LatencyLog("getRecords");
    var writes = new LatencyLog("save");
    var budget = settings.MaxRequests;
    using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(settings.Seconds));

    async Task Worker(LatencyLog log, Func<HttpRequestMessage> make)
    {
        var watch = new Stopwatch();
        while (!stop.IsCancellationRequested && Interlocked.Decrement(ref budget) >= 0)
        {
            using var request = make();
            watch.Restart();
            bool ok;
            try
            {
                using var response = await http.SendAsync(request, stop.Token);
                await response.Content.ReadAsByteArrayAsync(stop.Token);
                ok = response.IsSuccessStatusCode;
            }
            catch (OperationCanceledException)
            {
                break;
            }
            log.Add(watch.Elapsed.TotalMilliseconds, ok);
        }
    }

    HttpRequestMessage ReadFirstPage() =>
        Signed(HttpMethod.Get, "/api/tamborin/standardLeaderboard/getRecords?leaderboardCode=tamborin&page=1&pageSize=100", null);

    HttpRequestMessage SaveOne()
    {
        var i = Random.Shared.Next(settings.Players);
        var body = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["userId"] = ids[i], ["username"] = "P" + i, ["displayName"] = "P" + i, ["avatarData"] = "Tamborin_Rank_HeadIcon2",
            ["uuid"] = "bench-" + i, ["requestId"] = Guid.NewGuid().ToString("D"),
            ["metadata"] = new Dictionary<string, int> { ["score"] = Random.Shared.Next(0, 100_000), ["scoreweek"] = Random.Shared.Next(0, 500) },
        });
        return Signed(HttpMethod.Post, "/api/tamborin/player/save", body);
    }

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

    Console.WriteLine($"[Bench] load: {settings.Readers} readers, {settings.Writers} writers, {settings.Seconds} s, at most {settings.MaxRequests} requests");
    var runWatch = Stopwatch.StartNew();
    var workers = Enumerable.Range(0, settings.Readers).Select(_ => Worker(reads, ReadFirstPage))
        .Concat(Enumerable.Range(0, settings.Writers).Select(_ => Worker(writes, SaveOne)));
    await Task.WhenAll(workers);
    var elapsed = runWatch.Elapsed;

    Console.WriteLine($"[Bench] {elapsed.TotalSeconds:F1} s on {Environment.ProcessorCount} cores, {settings.Players} players");
    Console.WriteLine(reads.Report(elapsed));
    Console.WriteLine(writes.Report(elapsed));
}
finally
{
    await server.DisposeAsync();
    try
    {
        Directory.Delete(folder, recursive: true);
    }
    catch (IOException)
    {
    }
}
