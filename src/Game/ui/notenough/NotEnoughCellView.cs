/*
 * Shows one song in a row, with buttons to play it or preview it. SetData stores the song and
 * refreshes the row, while OnEnable and OnDisable attach and release the play listener and the
 * preview controls. Both buttons work from the song held in mData.
 */
using System.Globalization;
using Tamborin.Engine;
using Tamborin.UI.SongList;

namespace Tamborin.UI.NotEnough;

/// <summary>One unlocked song of the not-enough pop-up: play at once, or preview it.</summary>
public sealed class NotEnoughCellView : RecyclingCellView
{
    public SongData? mData;
    public Button? previewStartButton;
    public Button? previewPauseButton;
    public GameObject? previewBg;
    public Button? playButton;
    public Text? songNameText;
    public Text? artistText;
    public Image? coverImage;
    public Image? waitDownloadMask;

    private CellPreview? _preview;

    public void SetData(SongData songData)
    {
        mData = songData;
        if (songNameText) songNameText!.text = songData.Name;
        if (artistText) artistText!.text = songData.Artist;
        var cover = UiText.Sprite(Consts.HeadAtlas, songData.Cover);
        if (cover is not null && coverImage) coverImage!.sprite = cover;
        // A row can be reused for another song, so a mask left from the earlier one is hidden.
        if (waitDownloadMask) waitDownloadMask!.gameObject.SetActive(false);
        PreviewMask.Refresh(songData.Preview, previewStartButton, previewPauseButton);
    }

    protected override void OnEnable()
    {
        playButton?.onClick.AddListener(OnPlay);
        Preview.Enable(previewStartButton, previewPauseButton, waitDownloadMask, previewBg);
    }

    protected override void OnDisable()
    {
        playButton?.onClick.RemoveListener(OnPlay);
        Preview.Disable();
    }

    /// <summary>
    /// Created on first use and then kept. It gets a function that reads mData, not the song
    /// itself, so it follows later SetData calls.
    /// </summary>
    private CellPreview Preview => _preview ??= new CellPreview(this, () => mData);

    private void OnPlay()
    {
        // The row can be enabled before it has a song; a press then does nothing.
        if (mData is null) return;
        // The local keeps the played song and the logged song the same even if the row is given
        // another one meanwhile.
        var song = mData;
        if (LevelManager.Instance is { } levels) levels.SongGenre = 0;
        SongActions.Play(song, Consts.UIName.SongListUI, Consts.UIName.NotEnoughUI);
        UiText.Event("song_enter", ("id", song.Id.ToString(CultureInfo.InvariantCulture)), ("action", "more_coins"));
    }

}
