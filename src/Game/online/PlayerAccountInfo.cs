/*
 * Pairs a provider with the user's id there, as listed in PlayerInfoData.accounts; either may be
 * null.
 */
namespace Tamborin;

public sealed class PlayerAccountInfo
{
    public string? provider;
    public string? providerUserId;
}
