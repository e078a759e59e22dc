using System.Collections;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>
/// The preview buttons of a song cell: which of start and pause shows, and the radial mask that covers them
/// while a preview that is not packaged downloads.
/// </summary>
internal static class PreviewMask
{
    public static bool IsPlaying(string preview)
    {
        var audio = AudioManager.HasInstance ? AudioManager.Instance : null;
        if (audio?.previewSource is not { isPlaying: true }) return false;
        return !string.IsNullOrEmpty(preview) && audio.GetCurrentPreviewName() == preview;
    }

    public static void ShowButtons(Button? start, Button? pause, bool playing)
    {
        if (pause) pause!.gameObject.SetActive(playing);
        if (start) start!.gameObject.SetActive(!playing);
    }

    /// <summary>Covers the preview buttons and empties the mask as the preview's music downloads.</summary>
    public static IEnumerator Run(string preview, Image? mask, Button? start, Button? pause, GameObject? background)
    {
        if (start) start!.gameObject.SetActive(false);
        if (pause) pause!.gameObject.SetActive(false);
        if (background) background!.SetActive(false);
        if (mask)
        {
            mask!.gameObject.SetActive(true);
            mask.fillAmount = 1f;
        }
        while (true)
        {
            float progress = ResourceManager.Instance?.GetAudioDownloadProgress(preview) ?? 0f;
            if (mask) mask!.fillAmount = 1f - Math.Clamp(progress, 0f, 1f);
            if (progress >= 1f) break;
            yield return null;
        }
        if (mask) mask!.fillAmount = 0f;
        yield return new WaitForSeconds(0.1f);
        if (mask) mask!.gameObject.SetActive(false);
        ShowButtons(start, pause, IsPlaying(preview));
        if (background) background!.SetActive(true);
    }
}
