/*
 * Turns the toolkit's named messages into method calls. DesktopToolkit finds this component and
 * calls OnToolkitMessage, whose switch picks the handler. Lifecycle handlers pass straight on to
 * AdAndroidUtil, while advertisement, time scale and configuration results go through Defer, which
 * runs them from a coroutine. AdAndroidUtil must set the callback fields before the close report
 * arrives.
 */
using System.Collections;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// Receives the toolkit's reports by name. Results handed to game code (advertisement closed, reward,
/// native advertisement shown or hidden, remote configuration fetched) run one frame later.
/// </summary>
public sealed class ReceiveJavaCall : MonoSingleton<ReceiveJavaCall>
{
    /// <summary>
    /// Not cleared after a close; it stays until the next ShowFullAd replaces it.
    /// </summary>
    public Action? callback_FullAdClose;
    public Action<bool>? callback_VideoAdClose;
    public bool isBannerLoadSuccess;

    /// <summary>Delivers a report by its name, as the platform's message delivery does.</summary>
    public void OnToolkitMessage(string method, string arg)
    {
        // The toolkit sends these names as plain strings, so renaming a handler here also changes
        // the message it answers to, and the old name would fall to the default warning.
        switch (method)
        {
            case nameof(InitLauncher): InitLauncher(); break;
            case nameof(OnActivityPause): OnActivityPause(); break;
            case nameof(OnActivityResume): OnActivityResume(); break;
            case nameof(OnActivityDestroy): OnActivityDestroy(); break;
            case nameof(OnActivityStop): OnActivityStop(); break;
            case nameof(OnActivityStart): OnActivityStart(); break;
            case nameof(BannerLoaded): BannerLoaded(); break;
            case nameof(FullAdClose): FullAdClose(arg); break;
            case nameof(VideoAdClose): VideoAdClose(arg); break;
            case nameof(OnNativeShow): OnNativeShow(); break;
            case nameof(OnNativeHide): OnNativeHide(); break;
            case nameof(OnFetchRemoteConfig): OnFetchRemoteConfig(); break;
            default: Debug.LogWarning("[ReceiveJavaCall] 未知消息: " + method); break;
        }
    }

    public void InitLauncher()
    {
        Debug.Log("ReceiveJavaCall.InitLauncher");
        AdAndroidUtil.Instance?.InitLauncher();
    }

    public void OnActivityPause()
    {
        Debug.Log("ReceiveJavaCall.OnActivityPause");
        AdAndroidUtil.Instance?.OnActivityPause();
    }

    public void OnActivityResume()
    {
        Debug.Log("ReceiveJavaCall.OnActivityResume");
        AdAndroidUtil.Instance?.OnActivityResume();
    }

    public void OnActivityDestroy()
    {
        Debug.Log("ReceiveJavaCall.OnActivityDestroy");
        // Delivered while the application quits: reach the live bridge without creating one.
        AdAndroidUtil.Existing?.OnActivityDestroy();
    }

    /// <summary>
    /// Arrives on focus loss and also while quitting, hence Existing here too.
    /// </summary>
    public void OnActivityStop()
    {
        Debug.Log("ReceiveJavaCall.OnActivityStop");
        AdAndroidUtil.Existing?.OnActivityStop();
    }

    public void OnActivityStart()
    {
        Debug.Log("ReceiveJavaCall.OnActivityStart");
        AdAndroidUtil.Instance?.OnActivityStart();
    }

    /// <summary>
    /// The toolkit sends this at its start only when the provider is Simulated.
    /// </summary>
    public void BannerLoaded() => isBannerLoadSuccess = true;

    /// <summary>
    /// The field is read now, not a frame later, so a show requested in between cannot swap the
    /// callback; null starts no coroutine.
    /// </summary>
    public void FullAdClose(string p) => Defer(callback_FullAdClose);

    public void VideoAdClose(string haveReward)
    {
        Debug.Log("VideoAdClose: " + haveReward);
        // Copied to a local because the lambda runs later, when the field may already hold the
        // next advertisement's callback.
        var callback = callback_VideoAdClose;
        if (callback is null) return;
        // "1" gives true; "0" or any other text gives false.
        var rewarded = haveReward == "1";
        Defer(() => callback(rewarded));
    }

    public void OnNativeShow() => Defer(() =>
    {
        Time.timeScale = 0f;
        Debug.Log("ReceiveJavaCall.OnNativeShow");
    });

    public void OnNativeHide() => Defer(() =>
    {
        // Sets a fixed 1 and does not restore the scale from before OnNativeShow.
        Time.timeScale = 1f;
        Debug.Log("ReceiveJavaCall.OnNativeHide");
    });

    public void OnFetchRemoteConfig()
    {
        Debug.Log("ReceiveJavaCall.OnFetchRemoteConfig");
        // The message also comes when the fetch fails or no address is set, so Ready runs with the
        // local values instead of waiting for a server.
        Defer(() => ABTestManager.Instance.Ready());
    }

    private void Defer(Action? action)
    {
        if (action is null) return;
        StartCoroutine(NextFrame(action));
    }

    private static IEnumerator NextFrame(Action action)
    {
        // The single yield makes the delay: a close delivered in frame 10 runs its callback in
        // frame 11.
        yield return null;
        action();
    }
}
