/*
 * Shows one song of the not-enough-coins pop-up and lets the player start it or hear its preview.
 * SetData fills the widgets and keeps the song in mData, which the button handlers read later.
 * OnEnable attaches the button and audio listeners and OnDisable removes them, so enabling the
 * cell repeatedly does not stack them. For a song that is not local, starting the preview also
 * runs a mask coroutine, and _maskRoutine marks the time in which that coroutine controls the
 * buttons.
 */
using System.Collections;
using System.Globalization;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>One unlocked song of the not-enough pop-up: play at once, or preview it.</summary>
public sealed class NotEnoughCellView : RecyclingCellView
{
    /// <summary>
    /// Null until SetData has run; the handlers return early or do nothing while it is.
    /// </summary>
    public SongData? mData;
    public Button? previewStartButton;
    public Button? previewPauseButton;
    public GameObject? previewBg;
    public Button? playButton;
    public Text? songNameText;
    public Text? artistText;
    public Image? coverImage;
    public Image? waitDownloadMask;

    /// <summary>
    /// Non-null while the download mask runs. OnEnable and OnPreviewChanged read it to leave the
    /// buttons alone.
    /// </summary>
    private Coroutine? _maskRoutine;
    // The audio service this cell listens to, kept so that leaving never asks for the service again.
    private AudioManager? _audio;

    public void SetData(SongData songData)
    {
        mData = songData;
        if (songNameText) songNameText!.text = songData.Name;
        if (artistText) artistText!.text = songData.Artist;
        // The cover is looked up by name in the head atlas; when none is found the image keeps the
        // sprite it has.
        var cover = UiText.Sprite(Consts.HeadAtlas, songData.Cover);
        if (cover is not null && coverImage) coverImage!.sprite = cover;
        if (waitDownloadMask) waitDownloadMask!.gameObject.SetActive(false);
        PreviewMask.Refresh(songData.Preview, previewStartButton, previewPauseButton);
    }

    protected override void OnEnable()
    {
        playButton?.onClick.AddListener(OnPlay);
        previewStartButton?.onClick.AddListener(OnPreviewStart);
        previewPauseButton?.onClick.AddListener(OnPreviewPause);
        // Without an audio manager at this moment _audio stays null, and the cell hears no preview
        // changes until it is enabled again.
        if (_audio is null && AudioManager.Instance is { } audio)
        {
            audio.OnPreviewChanged += OnPreviewChanged;
            _audio = audio;
        }
        // A preview may have started while the cell was not listening.
        if (mData is not null && _maskRoutine is null) PreviewMask.Refresh(mData.Preview, previewStartButton, previewPauseButton);
    }

    protected override void OnDisable()
    {
        playButton?.onClick.RemoveListener(OnPlay);
        previewStartButton?.onClick.RemoveListener(OnPreviewStart);
        previewPauseButton?.onClick.RemoveListener(OnPreviewPause);
        if (_audio is not null) _audio.OnPreviewChanged -= OnPreviewChanged;
        _audio = null;
        // Stopping the coroutine skips its closing steps, so the mask is hidden by hand below.
        StopMask();
        if (waitDownloadMask) waitDownloadMask!.gameObject.SetActive(false);
    }

    private void StopMask()
    {
        if (_maskRoutine is not null) StopCoroutine(_maskRoutine);
        // A stopped MaskRoutine never reaches its own last line, so the field has to be cleared
        // here.
        _maskRoutine = null;
    }

    private void OnPlay()
    {
        if (mData is null) return;
        // Held in a local so that the event after the screens close still names the song that was
        // started.
        var song = mData;
        if (LevelManager.Instance is { } levels)
        {
            levels.SongGenre = 0;
            levels.LoadLoadingLevel(song.Id, false);
        }
        var root = UIRoot.Instance;
        root?.CloseUI(Consts.UIName.SongListUI);
        root?.CloseUI(Consts.UIName.NotEnoughUI);
        UiText.Event("song_enter", ("id", song.Id.ToString(CultureInfo.InvariantCulture)), ("action", "more_coins"));
    }

    private void OnPreviewStart()
    {
        if (mData is null) return;
        PreviewMask.Play(mData.Preview, previewStartButton, previewPauseButton);
        // An earlier mask has to end first, or two coroutines would drive the same image and
        // buttons.
        StopMask();
        if (!mData.IsLocal) _maskRoutine = StartCoroutine(MaskRoutine(mData.Preview));
    }

    /// <summary>
    /// Waits for the whole of PreviewMask.Run, then hands the buttons back. At a download progress
    /// of 0.25 the mask is 0.75 full; at 1 it empties, stays 0.1 seconds more and is hidden.
    /// </summary>
    private IEnumerator MaskRoutine(string preview)
    {
        yield return PreviewMask.Run(preview, waitDownloadMask, previewStartButton, previewPauseButton, previewBg);
        _maskRoutine = null;
    }

    private void OnPreviewPause()
    {
        if (mData is not null) PreviewMask.Pause(mData.Preview, previewStartButton, previewPauseButton);
    }

    private void OnPreviewChanged(string preview)
    {
        // The download mask owns the buttons until it is done.
        if (mData is null || _maskRoutine is not null) return;
        PreviewMask.FollowChange(preview, mData.Preview, previewStartButton, previewPauseButton);
    }
}
