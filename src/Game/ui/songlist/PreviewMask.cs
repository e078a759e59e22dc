using System.Collections;
using Tamborin.Engine;

namespace Tamborin.UI.SongList;

/// <summary>
/// The preview buttons of a song cell: what start and pause do, which of them shows, and the radial mask that
/// covers them while a preview that is not packaged downloads.
/// </summary>
internal static class PreviewMask
{
    public const string FailedTipsText = "The preview could not be fetched: ";
    public const float FailedTipsSeconds = 2.5f;

    public static bool IsPlaying(string preview)
    {
        var audio = AudioManager.Existing;
        if (audio?.previewSource is not { isPlaying: true }) return false;
        return !string.IsNullOrEmpty(preview) && audio.GetCurrentPreviewName() == preview;
    }

    public static void ShowButtons(Button? start, Button? pause, bool playing)
    {
        if (pause) pause!.gameObject.SetActive(playing);
        if (start) start!.gameObject.SetActive(!playing);
    }

    /// <summary>Shows pause when this preview is the one playing, start otherwise.</summary>
    public static void Refresh(string preview, Button? start, Button? pause) => ShowButtons(start, pause, IsPlaying(preview));

    /// <summary>Starts this preview and shows pause.</summary>
    public static void Play(string preview, Button? start, Button? pause)
    {
        AudioManager.Instance?.StartPreview(preview);
        ShowButtons(start, pause, true);
    }

    // A pause button is expected to pause: it stops this song's preview, never another song's.
    public static void Pause(string preview, Button? start, Button? pause)
    {
        if (AudioManager.Instance is { } audio && audio.GetCurrentPreviewName() == preview) audio.StopPreview();
        ShowButtons(start, pause, false);
    }

    /// <summary>Follows the audio service's preview change: pause shows only on the cell whose preview now plays.</summary>
    public static void FollowChange(string playing, string preview, Button? start, Button? pause) =>
        ShowButtons(start, pause, !string.IsNullOrEmpty(playing) && playing == preview);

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
            if (AudioManager.Existing?.LastPreviewFailure is { } failed && failed.preview == preview)
            {
                // The mask ends and the start button is back to try again; the toast says why.
                if (mask) mask!.gameObject.SetActive(false);
                ShowButtons(start, pause, false);
                if (background) background!.SetActive(true);
                UIRoot.Instance?.ShowTips(FailedTipsText + failed.reason, FailedTipsSeconds);
                yield break;
            }
            yield return null;
        }
        if (mask) mask!.fillAmount = 0f;
        yield return new WaitForSeconds(0.1f);
        if (mask) mask!.gameObject.SetActive(false);
        Refresh(preview, start, pause);
        if (background) background!.SetActive(true);
    }
}
