namespace Tamborin;

/// <summary>The server's clock as it answers it.</summary>
public sealed class ServerTimeDto
{
    public string? datetime;
    public string? timezone;
    public long unixTimeSecond;
    public long unixTimeMilliseconds;
}
