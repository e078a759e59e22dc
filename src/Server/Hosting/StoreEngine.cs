namespace Tamborin.Server.Hosting;

/// <summary>Where players and scores are kept (Server:Store).</summary>
internal enum StoreEngine
{
    Sqlite,
    Postgres,
}
