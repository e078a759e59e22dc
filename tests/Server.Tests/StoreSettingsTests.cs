/*
 * Checks that contradictory or incomplete store settings stop the server at its start with a
 * message naming the setting at fault. Each case goes through TestServer.StartAsync, whose
 * configure callback overrides the defaults before the server starts.
 */
namespace Tamborin.Server.Tests;

public class StoreSettingsTests
{
    /// <summary>
    /// The store "1" is there because .NET enum parsing also accepts numbers as text, so the name
    /// has to be checked more strictly than that. The last row names a Redis address but is refused
    /// for its store, as shared boards need Postgres.
    /// </summary>
    [Theory]
    [InlineData("Mongo", "Local", "", "", "Server:Store: \"Mongo\" is not one of Sqlite, Postgres")]
    [InlineData("1", "Local", "", "", "Server:Store: \"1\" is not one of")]
    [InlineData("Sqlite", "Memcached", "", "", "Server:Boards: \"Memcached\" is not one of Local, Redis")]
    [InlineData("Postgres", "Local", "", "", "Server:Store=Postgres needs Server:Postgres")]
    [InlineData("Postgres", "Redis", "Host=127.0.0.1", "", "Server:Boards=Redis needs Server:Redis")]
    [InlineData("Sqlite", "Redis", "", "127.0.0.1:1", "Server:Boards=Redis needs Server:Store=Postgres")]
    public async Task AStoreOrBoardSettingThatCannotWorkStopsTheStartWithWhatIsMissing(string store, string boards, string postgres,
        string redis, string message)
    {
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => TestServer.StartAsync(o =>
        {
            o.Store = store;
            o.Boards = boards;
            o.Postgres = postgres;
            o.Redis = redis;
        }));
        // Compares only a part of the message, so the wording around it may change.
        Assert.Contains(message, failure.Message);
    }

    [Fact]
    public async Task SeveralInstancesNeedASecretSetInTheirSettings()
    {
        // Meets every need that the cases above check, so that the secret is what remains to
        // complain about. It has to be overridden here because TestServer sets one by default.
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => TestServer.StartAsync(o =>
        {
            (o.Store, o.Boards, o.Postgres, o.Redis, o.AppSecret) = ("Postgres", "Redis", "Host=127.0.0.1", "127.0.0.1:1", "");
        }));
        Assert.Contains("set Server:AppSecret", failure.Message);
    }
}
