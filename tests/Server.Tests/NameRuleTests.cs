/*
 * Checks the forbidden-word rule for player names through the save endpoint. WithTables writes a
 * small set of tables and points the server at them, so the first test knows each word and pool
 * part in play. The second test runs on the default tables and writes a player straight into the
 * store, to get a forbidden name that a save request would refuse.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Tamborin.Server.Storage;

namespace Tamborin.Server.Tests;

public class NameRuleTests
{
    private const string SavePath = "/api/tamborin/player/save";

    /// <summary>A tables folder with one forbidden word (behind a byte-order mark, as some editors save it) and a two-part name pool.</summary>
    private static Action<ServerOptions> WithTables(string root) => options =>
    {
        var folder = Path.Combine(root, "tables");
        Directory.CreateDirectory(folder);
        // The mark sits directly before the header; a reader that kept it would see a first column
        // not named "word".
        File.WriteAllText(Path.Combine(folder, "badwords.csv"), "\uFEFFword,id\nfox,1\n");
        // Only the row with id 1 may supply a first part, which makes "SwiftFox" a pool name and
        // "SlyFox" not one.
        File.WriteAllText(Path.Combine(folder, "player_name_1.csv"), "id,name\n1,Swift\n0,Sly\n");
        File.WriteAllText(Path.Combine(folder, "player_name_2.csv"), "id,name\n1,Fox\n");
        options.TablesFolder = folder;
    };

    /// <summary>
    /// SwiftFox and SlyFox both contain "fox", and only the pool tells them apart. FOXY shows that
    /// letter case does not matter.
    /// </summary>
    [Theory]
    [InlineData("SwiftFox", HttpStatusCode.OK)] // the pool makes it: never refused
    [InlineData("SlyFox", HttpStatusCode.BadRequest)] // id 0 is not a pool row
    [InlineData("FOXY", HttpStatusCode.BadRequest)]
    [InlineData("Idiot", HttpStatusCode.OK)] // only this folder's table counts
    public async Task ANewNameIsJudgedByTheConfiguredTablesAndThePool(string name, HttpStatusCode expected)
    {
        var root = Path.Combine(Path.GetTempPath(), "tamborin-names-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = await TestServer.StartAsync(WithTables(root));
            using var response = await server.PostAsync(SavePath, TestServer.SaveBody(name, "device-a"));
            Assert.Equal(expected, response.StatusCode);
            // Checks the reason too, so a 400 for some other fault in the body does not pass.
            if (expected != HttpStatusCode.OK)
                Assert.Contains("forbidden word", (await TestServer.ReadJsonAsync(response)).GetProperty("message").GetString(), StringComparison.Ordinal);
        }
        finally
        {
            // The server is declared inside the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task ANameAlreadyStoredIsKeptButNotChangedToAnotherForbiddenOne()
    {
        await using var server = await TestServer.StartAsync();
        // Stored before the word was forbidden (straight into the store, past the rule).
        var store = server.Server.Services.GetRequiredService<IGameStore>();
        var profile = new PlayerProfile("DumbCat", null, "DumbCat", null, null, null, null, null, null, null, null);
        var id = (await store.SavePlayerAsync(new PlayerSave(null, "device-a", profile, [], 0), CancellationToken.None)).UserId!;

        // Passes because the name equals the one this player already has, so the score can still
        // be saved.
        var kept = await server.SaveAsync("DumbCat", "device-a", score: 3, userId: id);
        using var changed = await server.PostAsync(SavePath, TestServer.SaveBody("DumbDog", "device-a", userId: id));
        // The exception belongs to the stored player, not to the name: a new player asking for the
        // same "DumbCat" is refused.
        using var otherPlayer = await server.PostAsync(SavePath, TestServer.SaveBody("DumbCat", "device-b"));

        Assert.Equal(id, kept);
        Assert.Equal(HttpStatusCode.BadRequest, changed.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, otherPlayer.StatusCode);
        Assert.Equal("DumbCat", (await server.GetPlayerAsync(id)).GetProperty("displayName").GetString());
    }
}
