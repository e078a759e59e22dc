/*
 * Gives game code one place to ask for advertisements and passes lifecycle reports on to
 * JavaCallHost. Initialize creates both bridge objects; without them the checks answer false and
 * the calls do nothing. A show call first stores its callback on ReceiveJavaCall, then asks
 * AdLibrary for the card, and the result comes back later through that component.
 */
using Tamborin.Engine;

namespace Tamborin;

/// <summary>Advertisements, the banner and the toolkit's start-up and lifecycle handshake.</summary>
public sealed class AdAndroidUtil : MonoSingleton<AdAndroidUtil>
{
    public AdLibrary? androidJavaClass_AdLibrary;
    public JavaCallHost? androidJavaClass_JavaCallHost;

    protected override void Initialize()
    {
        androidJavaClass_AdLibrary = new AdLibrary();
        androidJavaClass_JavaCallHost = new JavaCallHost();
    }

    /// <summary>
    /// True exactly when the toolkit's provider is Simulated; a missing bridge counts as not
    /// loaded.
    /// </summary>
    public bool IsHaveFullAd() => androidJavaClass_AdLibrary?.isFullAdLoaded() ?? false;

    /// <summary>Shows an interstitial; the callback runs when it closes (not at the show request).</summary>
    public void ShowFullAd(Action? callback, string revenueValueList)
    {
        var receiver = ReceiveJavaCall.Instance;
        // There is one slot, so this replaces the callback of an earlier show, even with null.
        if (receiver is not null) receiver.callback_FullAdClose = callback;
        androidJavaClass_AdLibrary?.doShowFullAd(revenueValueList);
    }

    public bool IsHaveRewardedAd() => androidJavaClass_AdLibrary?.isRewardedAdLoaded() ?? false;

    /// <summary>
    /// The callback receives true only if the close report carries "1"; with no advertisement
    /// available it still runs, with false.
    /// </summary>
    public void ShowRewardedAd(string from, Action<bool>? callback, string revenueValueList)
    {
        // Written before the request, so the stored 1 does not depend on how the advertisement
        // ends.
        RecordDataManager.Instance?.Save(RecordDataManager.CanRequestRewardKey, 1);
        var receiver = ReceiveJavaCall.Instance;
        if (receiver is not null) receiver.callback_VideoAdClose = callback;
        androidJavaClass_AdLibrary?.showRewardedAd(from, revenueValueList);
    }

    public void UpdateBannerVisiable(bool isVisible) => androidJavaClass_AdLibrary?.setBannerVisible(isVisible);

    public void InitLauncher()
    {
        Debug.Log("AdAndroidUtil.InitLauncher");
        androidJavaClass_JavaCallHost?.InitLauncher();
    }

    public void OnActivityPause()
    {
        Debug.Log("AdAndroidUtil.OnActivityPause");
        androidJavaClass_JavaCallHost?.onPause();
    }

    public void OnActivityResume()
    {
        Debug.Log("AdAndroidUtil.OnActivityResume");
        androidJavaClass_JavaCallHost?.onResume();
    }

    public void OnActivityDestroy()
    {
        Debug.Log("AdAndroidUtil.OnActivityDestroy");
        androidJavaClass_JavaCallHost?.onDestroy();
    }

    /// <summary>
    /// Stop and start end here with a log line; JavaCallHost has no matching calls.
    /// </summary>
    public void OnActivityStop() => Debug.Log("AdAndroidUtil.OnActivityStop");

    public void OnActivityStart() => Debug.Log("AdAndroidUtil.OnActivityStart");
}
