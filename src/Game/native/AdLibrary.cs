/*
 * Forwards advertisement calls to the toolkit of the running runtime, looked up again on each call
 * so that no reference to an old one is kept. Both loaded checks read the same flag.
 */
namespace Tamborin;

/// <summary>The toolkit's advertisement calls, answered by the desktop toolkit.</summary>
public sealed class AdLibrary
{
    private static DesktopToolkit Toolkit => DesktopToolkit.Current;

    public bool isFullAdLoaded() => Toolkit.IsAdLoaded;

    public void doShowFullAd(string revenueValueList) => Toolkit.ShowAd(SponsorCardKind.Interstitial, string.Empty, revenueValueList);

    public bool isRewardedAdLoaded() => Toolkit.IsAdLoaded;

    public void showRewardedAd(string placement, string revenueValueList) => Toolkit.ShowAd(SponsorCardKind.Rewarded, placement, revenueValueList);

    public void setBannerVisible(bool visible) => Toolkit.SetBannerVisible(visible);
}
