/*
 * Checks how the server starts, stops and keeps its state in three forms: started directly through
 * ServerHost, through the TestServer helper, and as the standalone program through
 * WebApplicationFactory. Two tests start a second server on the first one's data folder to show
 * that the secret and the players persist. Order matters there: the first server is stopped before
 * the second opens the folder. Tests that make their own temporary folder delete it in a finally
 * block, once the servers using it have been disposed.
 */
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Tamborin.Server.Hosting;

namespace Tamborin.Server.Tests;

public class HostingTests
{
    [Fact]
    public async Task WithoutAConfiguredSecretAPerInstallationSecretIsMadeOnceAndKept()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tamborin-secret-" + Guid.NewGuid().ToString("N"));
        // No AppSecret is given, so the server has to make one itself.
        var options = new ServerOptions { DataFolder = folder, RateLimitPermits = 0 };
        try
        {
            string first;
            // The block ends by stopping this server, so the secret read below comes from the file
            // and not from a running instance.
            await using (var server = await ServerHost.StartAsync(options))
            {
                first = server.AppSecret;
                // The secret has the form of a GUID in lower-case hex with dashes.
                Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", first);
                // By default the server listens on the loopback address.
                Assert.Equal("127.0.0.1", server.BaseUrl.Host);
            }
            var file = Path.Combine(folder, "app_secret");
            Assert.Equal(first, (await File.ReadAllTextAsync(file)).Trim());
            // On Unix the file may be read and written by its owner alone. GetUnixFileMode is not
            // supported on Windows, hence the check.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

            // Declared inside the try, so it is disposed before the finally block deletes the
            // folder.
            await using var again = await ServerHost.StartAsync(options);
            Assert.Equal(first, again.AppSecret);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task AServerHostedInsideTheGameLeavesCtrlCAndStopSignalsToTheGame()
    {
        await using var server = await TestServer.StartAsync();
        // The console lifetime would take the process's signals and stop only the server.
        Assert.IsType<EmbeddedHostLifetime>(server.Server.Services.GetRequiredService<IHostLifetime>());
    }

    [Fact]
    public async Task PlayersSurviveARestart()
    {
        await using var first = await TestServer.StartAsync();
        var id = await first.SaveAsync("Alice", "dev-a", score: 3);
        var data = Path.Combine(first.Root, "data");
        // Releases the data folder before the second server opens it. The helper itself is
        // disposed at the end of the test, after the second server.
        await first.Server.StopAsync();

        await using var second = await ServerHost.StartAsync(new ServerOptions { DataFolder = data, AppSecret = TestServer.Secret, TimeZone = "UTC" });
        using var http = new HttpClient { BaseAddress = second.BaseUrl };
        // This server was started without a manual clock, so the request is signed with the real
        // time.
        using var response = await TestServer.SendAsync(http, DateTimeOffset.UtcNow,
            new SignedRequest(HttpMethod.Get, "/api/tamborin/player/getById/" + id));
        var json = await TestServer.ReadJsonAsync(response);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("Alice", json.GetProperty("data").GetProperty("displayName").GetString());
        Assert.Equal(3, json.GetProperty("data").GetProperty("metadata").GetProperty("score").GetInt64());
    }

    [Fact]
    public async Task StandaloneProgramReadsItsSettingsAndVerifiesSignatures()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tamborin-waf-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Runs the real Program in memory, with the settings passed as configuration keys
            // under "Server:".
            await using (var factory = new WebApplicationFactory<Program>().WithWebHostBuilder(web =>
            {
                web.UseSetting("Server:DataFolder", folder);
                web.UseSetting("Server:AppSecret", TestServer.Secret);
                web.UseSetting("Server:TimeZone", "UTC");
            }))
            {
                using var client = factory.CreateClient();
                var path = "/api/tamborin/standardLeaderboard/getRecords?leaderboardCode=tamborin&page=1&pageSize=5";
                var timestamp = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
                var nonce = Guid.NewGuid().ToString("D");
                var request = new HttpRequestMessage(HttpMethod.Get, path);
                // The path is signed with its query string exactly as it is sent; a difference
                // between the two would make the signature wrong.
                request.Headers.TryAddWithoutValidation("X-Signature", TestSigner.Sign("tamborin", timestamp, nonce, path, "", TestServer.Secret));
                request.Headers.TryAddWithoutValidation("X-Timestamp", timestamp);
                request.Headers.TryAddWithoutValidation("X-Nonce", nonce);

                using var response = await client.SendAsync(request);

                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
                var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
                // The requested page size comes back in the answer, so the query was read and not
                // replaced by a default.
                Assert.Equal(5, json.GetProperty("data").GetProperty("pageSize").GetInt32());
            }
            // The database file in this folder proves that the DataFolder setting was used.
            Assert.True(File.Exists(Path.Combine(folder, "tamborin.db")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
