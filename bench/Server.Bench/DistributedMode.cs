using Npgsql;

namespace Tamborin.Server.Bench;

/// <summary>
/// The load run on two server instances sharing one PostgreSQL database and one Redis server, the requests
/// spread over both as a balancer in front of them would. The seeded players stay in the database given
/// (its search path) for the next run; boards, nonces and counters go under the key prefix "bench:".
/// </summary>
public static class DistributedMode
{
    public const int Instances = 2;

    public static void Configure(ServerOptions options, LoadSettings settings)
    {
        options.Store = "Postgres";
        options.Postgres = settings.Postgres!;
        options.Boards = "Redis";
        options.Redis = settings.Redis!;
        options.RedisKeyPrefix = "bench:";
    }

    /// <summary>The bench's players in the order they were made.</summary>
    public static List<(string Id, string Uuid)> ReadPlayers(string postgres)
    {
        using var connection = new NpgsqlConnection(postgres);
        connection.Open();
        using var exists = new NpgsqlCommand("SELECT to_regclass('players') IS NOT NULL;", connection);
        if (exists.ExecuteScalar() is not true)
            return [];
        using var command = new NpgsqlCommand("SELECT id, owner_uuid FROM players WHERE owner_uuid LIKE 'bench-%' ORDER BY seq;", connection);
        using var reader = command.ExecuteReader();
        var players = new List<(string, string)>();
        while (reader.Read())
            players.Add((reader.GetString(0), reader.GetString(1)));
        return players;
    }
}
