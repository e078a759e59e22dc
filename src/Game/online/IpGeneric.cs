namespace Tamborin;

/// <summary>A geolocation answer as read; member names match without regard to case, others are ignored.</summary>
public sealed class IpGeneric
{
    public string? Ip;
    public string? Country;
    public string? Country_Code;
    public string? CountryCode;
    public string? Cc;
}
