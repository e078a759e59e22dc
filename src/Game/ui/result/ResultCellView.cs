/*
 * Shows one suggested song in a reusable list cell and turns presses on its buttons into actions.
 * SetData binds the cell to a song; until then mData is null and the press handlers do nothing.
 * OnEnable attaches the button handlers and the preview event, and OnDisable detaches them and
 * ends a running download mask. Playing, unlocking and favourites go through SongActions. Preview
 * buttons follow AudioManager, whose change event lets a cell drop its pause button when another
 * song's preview starts.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.UI.Result;

/// <summary>One suggested song on the result screen: play it, unlock it by advertisement, favourite it, preview it.</summary>
public sealed class ResultCellView : RecyclingCellView
{
    /// <summary>
    /// Places for both hearts. For a locked song they stand 65.4 units further left, at the same
    /// height.
    /// </summary>
    public static readonly Vector2 FavouriteUnlockedPos = new(-53.9f, -50.7f);
    public static readonly Vector2 FavouriteLockedPos = new(-119.3f, -50.7f);

    public SongData? mData;
    public Button? playButton;
    public Button? playAdButton;
    public Button? favoriteOnButton;
    public Button? favoriteOffButton;
    public Button? previewStartButton;
    public Button? previewPauseButton;
    public GameObject? previewBg;
    public Text? songNameText;
    public Text? artistText;
    public Image? coverImage;
    public Image?[] starOnImages = new Image?[3];
    public GameObject? starRoot;
    public GameObject? lockFlagObj;
    public GameObject? tagContainer;
    public GameObject? newTagObj;
    public GameObject? hotTagObj;
    /// <summary>
    /// The running download mask, or null when there is none. OnPreviewStart, OnDisable and
    /// DownloadMask itself reset it, so no more than one mask is tracked.
    /// </summary>
    public Coroutine? maskCoroutine;
    public Image? waitDownloadMask;

    /// <summary>
    /// True while this cell is subscribed to the preview event. It prevents a second subscription
    /// and tells OnDisable whether there is one to remove.
    /// </summary>
    private bool _listening;

    public void SetData(SongData data, int index)
    {
        mData = data;
        if (songNameText is not null) songNameText.text = data.Name;
        if (artistText is not null) artistText.text = data.Artist;

        if (tagContainer is not null)
        {
            // Tag 1 marks a hot song, tag 2 a new one.
            bool hot = data.Tag == 1, fresh = data.Tag == 2;
            tagContainer.SetActive(hot || fresh);
            hotTagObj?.SetActive(hot);
            newTagObj?.SetActive(fresh);
        }

        if (coverImage is not null && SpriteManager.Instance?.GetSprite(Consts.HeadAtlas, data.Cover) is { } sprite)
            coverImage.sprite = sprite;

        bool unlocked = data.IsUnlock;
        // A locked song counts as 0 stars whatever is stored. With 2 stars, indexes 0 and 1 light
        // up and index 2 stays off.
        int stars = unlocked ? data.Star : 0;
        for (int i = 0; i < starOnImages.Length; i++)
            if (starOnImages[i] is { } star) star.enabled = i < stars;

        playButton?.gameObject.SetActive(unlocked);
        starRoot?.SetActive(unlocked);
        playAdButton?.gameObject.SetActive(!unlocked);
        lockFlagObj?.SetActive(!unlocked);
        bool favourite = data.IsFavorite();
        favoriteOnButton?.gameObject.SetActive(favourite);
        favoriteOffButton?.gameObject.SetActive(!favourite);
        // Both hearts get the same position, so switching between them does not make the heart
        // jump.
        var favPos = unlocked ? FavouriteUnlockedPos : FavouriteLockedPos;
        if (favoriteOnButton?.transform is RectTransform on) on.anchoredPosition = favPos;
        if (favoriteOffButton?.transform is RectTransform off) off.anchoredPosition = favPos;

        waitDownloadMask?.gameObject.SetActive(false);
        previewBg?.SetActive(true);
        RefreshPreviewButtons();
    }

    /// <summary>
    /// An empty name never matches. Otherwise a song without a preview name would look as if it
    /// were playing whenever no preview is.
    /// </summary>
    private bool PreviewIsThis(string? name) => mData is not null && !string.IsNullOrEmpty(name) && name == mData.Preview;

    private void RefreshPreviewButtons()
    {
        var audio = AudioManager.Instance;
        // Both tests are needed: the source must be playing and the current preview must be this
        // song's. With no audio manager the result is false and the start button shows.
        bool playing = audio?.previewSource is { isPlaying: true } && PreviewIsThis(audio.GetCurrentPreviewName());
        previewPauseButton?.gameObject.SetActive(playing);
        previewStartButton?.gameObject.SetActive(!playing);
    }

    protected override void OnEnable()
    {
        playButton?.onClick.AddListener(OnPlay);
        playAdButton?.onClick.AddListener(OnPlayAd);
        favoriteOnButton?.onClick.AddListener(OnFavouriteOn);
        favoriteOffButton?.onClick.AddListener(OnFavouriteOff);
        previewStartButton?.onClick.AddListener(OnPreviewStart);
        previewPauseButton?.onClick.AddListener(OnPreviewPause);
        // If there is no audio manager at this moment the flag stays false, and the next OnEnable
        // tries again.
        if (AudioManager.Instance is { } audio && !_listening)
        {
            audio.OnPreviewChanged += OnPreviewChanged;
            _listening = true;
        }
    }

    protected override void OnDisable()
    {
        // Clears every listener added in code, including any that other code attached to these
        // buttons.
        playButton?.onClick.RemoveAllListeners();
        playAdButton?.onClick.RemoveAllListeners();
        favoriteOnButton?.onClick.RemoveAllListeners();
        favoriteOffButton?.onClick.RemoveAllListeners();
        previewStartButton?.onClick.RemoveAllListeners();
        previewPauseButton?.onClick.RemoveAllListeners();
        if (_listening && AudioManager.Existing is { } audio) audio.OnPreviewChanged -= OnPreviewChanged;
        // Reset even when no manager is left to unsubscribe from, so that a later OnEnable can
        // subscribe afresh.
        _listening = false;
        // A stopped coroutine never reaches its own clean-up, so the field and the mask are reset
        // here.
        if (maskCoroutine is not null) StopCoroutine(maskCoroutine);
        maskCoroutine = null;
        waitDownloadMask?.gameObject.SetActive(false);
    }

    /// <summary>
    /// The id of the song just played, as text; "0" when no song data is set.
    /// </summary>
    private static string FinishedSongId => (GameDataManager.Instance.songData?.Id ?? 0).ToString(CultureInfo.InvariantCulture);

    private static int PlayCount => RecordDataManager.Instance?.GetInt(RecordDataManager.PlayGameCountKey, 0) ?? 0;

    private void OnPlay()
    {
        if (mData is null) return;
        var song = mData;
        // Read before Play is called, because starting a song could replace the current song data
        // and the log would then name the new song as the finished one.
        string finished = FinishedSongId;
        SongActions.Play(song, Consts.UIName.ResultUI);
        LogChoice(song, finished);
    }

    /// <summary>
    /// Records which song was picked from the list. The last event is sent only when the play count
    /// is above 0 and pairs both songs: after finishing 12 and picking 30 it carries id 12 and
    /// action 30.
    /// </summary>
    private static void LogChoice(SongData song, string finished)
    {
        string id = song.Id.ToString(CultureInfo.InvariantCulture);
        RecordDataManager.Instance?.LogEventOnce("newuser_song_end_click", [new KeyValue("action", id)]);
        var analytics = AnalyticsUtil.Instance;
        analytics?.LogEventWithParam("song_enter", [new KeyValue("id", id), new KeyValue("action", "song_end_list")]);
        if (PlayCount > 0) analytics?.LogEventWithParam("song_end_click", [new KeyValue("id", finished), new KeyValue("action", id)]);
    }

    private void OnPlayAd()
    {
        if (mData is null) return;
        var song = mData;
        string finished = FinishedSongId;
        // The callback uses the local song, not mData, since the cell may be bound to another song
        // before the unlock completes. LogChoice below does not wait for the callback, so it
        // records the press itself.
        SongActions.TryUnlockByAd(song, () => OnUnlocked(song));
        LogChoice(song, finished);
    }

    /// <summary>
    /// Runs once the unlock has gone through: starts the song, then logs the unlock and the entry.
    /// It is static and works only on the song passed in, so the cell's current state does not
    /// matter.
    /// </summary>
    private static void OnUnlocked(SongData song)
    {
        SongActions.Play(song, Consts.UIName.ResultUI);
        string id = song.Id.ToString(CultureInfo.InvariantCulture);
        var analytics = AnalyticsUtil.Instance;
        analytics?.LogEventWithParam("song_unlock", [new KeyValue("id", id), new KeyValue("type", "ads"), new KeyValue("action", "song_end_list")]);
        analytics?.LogEventWithParam("song_enter", [new KeyValue("id", id), new KeyValue("action", "song_end_list")]);
    }

    /// <summary>
    /// Named after the button, not the result: pressing the lit heart removes the favourite, hence
    /// false. OnFavouriteOff is the reverse.
    /// </summary>
    private void OnFavouriteOn()
    {
        if (mData is not null) SongActions.SetFavourite(mData, false, favoriteOnButton, favoriteOffButton);
    }

    private void OnFavouriteOff()
    {
        if (mData is not null) SongActions.SetFavourite(mData, true, favoriteOnButton, favoriteOffButton);
    }

    private void OnPreviewStart()
    {
        if (mData is null) return;
        AudioManager.Instance?.StartPreview(mData.Preview);
        // Swaps the buttons at once instead of waiting for the preview event.
        previewPauseButton?.gameObject.SetActive(true);
        previewStartButton?.gameObject.SetActive(false);
        // Ends an earlier mask first, or two coroutines would write to the same image.
        if (maskCoroutine is not null) StopCoroutine(maskCoroutine);
        maskCoroutine = null;
        // Only a song that is not local needs a download, so a local one gets no mask.
        if (!mData.IsLocal) maskCoroutine = StartCoroutine(DownloadMask(mData.Preview));
    }

    // The pause button of a cell has no action of its own.
    /// <summary>Stops this song's preview, as the song list's pause does; the finished run's music stays held.</summary>
    private void OnPreviewPause()
    {
        var audio = AudioManager.Instance;
        // Checks the name first, so a press here cannot stop a preview that belongs to another
        // song.
        if (audio is null || mData is null || !PreviewIsThis(audio.GetCurrentPreviewName())) return;
        audio.StopPreview();
        // Stopping a preview lets the music it held go on: here that would be the run that just ended.
        audio.PauseBGM();
        previewPauseButton?.gameObject.SetActive(false);
        previewStartButton?.gameObject.SetActive(true);
    }

    /// <summary>
    /// Called with the name of the current preview. A cell whose song does not match goes back to
    /// its start button, as does every bound cell when the name is empty.
    /// </summary>
    private void OnPreviewChanged(string previewName)
    {
        if (mData is null) return;
        bool mine = PreviewIsThis(previewName);
        previewPauseButton?.gameObject.SetActive(mine);
        previewStartButton?.gameObject.SetActive(!mine);
    }

    /// <summary>
    /// Covers the song's picture while its preview downloads. Both preview buttons are hidden
    /// meanwhile, so the preview cannot be started or paused from this cell until the mask is done.
    /// </summary>
    private IEnumerator DownloadMask(string previewName)
    {
        previewStartButton?.gameObject.SetActive(false);
        previewPauseButton?.gameObject.SetActive(false);
        previewBg?.SetActive(false);
        if (waitDownloadMask is not null)
        {
            waitDownloadMask.gameObject.SetActive(true);
            waitDownloadMask.fillAmount = 1f;
        }
        while (true)
        {
            // Without a resource manager the progress counts as 1, so the loop ends at once
            // instead of running forever. The mask shows the part still missing: progress 0.25
            // gives a fill of 0.75.
            float progress = Math.Clamp(ResourceManager.Instance?.GetAudioDownloadProgress(previewName) ?? 1f, 0f, 1f);
            if (waitDownloadMask is not null) waitDownloadMask.fillAmount = 1f - progress;
            if (progress >= 1f) break;
            // Waits for the next frame before asking again.
            yield return null;
        }
        if (waitDownloadMask is not null) waitDownloadMask.fillAmount = 0f;
        // Besides keeping the end of the mask briefly on screen, this wait ensures at least one
        // pause even when the file is already there. The caller can therefore store the coroutine
        // before the last line here sets the field to null.
        yield return new WaitForSeconds(0.1f);
        waitDownloadMask?.gameObject.SetActive(false);
        // Asks the audio manager again rather than assuming the preview still plays, as it may
        // have stopped or changed during the download.
        RefreshPreviewButtons();
        previewBg?.SetActive(true);
        maskCoroutine = null;
    }
}
