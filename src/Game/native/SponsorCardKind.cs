/*
 * Tells SponsorCard.Close whether a finished countdown pays out: only Rewarded does.
 */
namespace Tamborin;

public enum SponsorCardKind
{
    Interstitial = 0,
    Rewarded = 1,
}
