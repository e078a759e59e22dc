namespace Tamborin;

/// <summary>The server's clock as it answers it.</summary>
public sealed class ServerTimeDto
{
    public string? datetime;
    public string? timezone;
    public long unixTimeSecond;
    public long unixTimeMilliseconds;
    /// <summary>When the server turns its weekly board (UTC ms); 0 from a server that does not say.</summary>
    public long nextWeekStartMs;
}
