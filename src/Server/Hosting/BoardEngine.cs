namespace Tamborin.Server.Hosting;

/// <summary>Where boards are ranked and nonces and rate limits kept (Server:Boards).</summary>
internal enum BoardEngine
{
    Local,
    Redis,
}
