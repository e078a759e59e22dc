/*
 * Shows one song in a recycled list row and acts on its buttons. The list calls SetData for each
 * row it shows, which repaints the row from the song and keeps the song in mData. Handlers are
 * attached while the row is enabled and read mData at the moment of the press, so a reused row
 * acts on the song it shows now. Preview presses go through a CellPreview helper, while play,
 * unlock and favourite presses go through SongActions.
 */
using System.Globalization;
using Tamborin.Engine;
using Tamborin.UI.NotEnough;
using Tamborin.UI.Practice;

namespace Tamborin.UI.SongList;

/// <summary>
/// One song of the song list: cover, name, artist, badge, best stars, and the play, practice, unlock, favourite
/// and preview buttons. Unlocking by coins or by a sponsor card starts the song at once.
/// </summary>
public sealed class SongListCellView : RecyclingCellView
{
    /// <summary>
    /// The template builder names the lit star images with this prefix and FindStarImages looks
    /// them up by it, so both sides must use this constant.
    /// </summary>
    public const string StarOnPrefix = "StarOn";

    /// <summary>
    /// Null until the first SetData, which is why the handlers check it before use.
    /// </summary>
    public SongData? mData;
    public GameObject? starListRoot;
    public GameObject? lockFlagObj;
    public Button? goldButton;
    public Button? playButton;
    /// <summary>Opens the practice set-up for the song (unlocked songs only).</summary>
    public Button? practiceButton;
    public Button? playAdButton;
    public Button? favoriteOnButton;
    public Button? favoriteOffButton;
    public Button? previewStartButton;
    public Button? previewPauseButton;
    public GameObject? previewBg;
    public Text? songNameText;
    public Text? artistText;
    public Text? goldText;
    public Image? coverImage;
    public List<Image> starOnImages = new();
    public Image? waitDownloadMask;
    public GameObject? tagContainer;
    public GameObject? newTagObj;
    public GameObject? hotTagObj;
    /// <summary>
    /// The tab word sent as "action" with the analytics events. It is taken when the row is filled,
    /// not when it is pressed.
    /// </summary>
    public string uplogStr = string.Empty;
    /// <summary>Shown on songs the player imported: delete and chart again, each asked through the confirm dialog.</summary>
    public GameObject? ownSongButtons;
    public Button? deleteButton;
    public Button? reanalyseButton;

    private CellPreview? _preview;

    // A copied cell must not share its template's image list (copies share list fields): read its own star root.
    private void FindStarImages()
    {
        // The true argument includes inactive objects. SetData switches unlit stars off, so
        // without it a reused row could not find them again to light them.
        starOnImages = starListRoot is null
            ? new List<Image>()
            : starListRoot.GetComponentsInChildren<Image>(true).Where(i => i.name.StartsWith(StarOnPrefix, StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// Rows are reused, so what the previous song switched on must be switched off here as well as
    /// the reverse. That is why both states of each flag and button are set.
    /// </summary>
    public void SetData(SongData data, int index)
    {
        mData = data;
        if (songNameText) songNameText!.text = data.Name;
        if (artistText) artistText!.text = data.Artist;
        if (goldText) goldText!.text = data.UnlockNum.ToString(CultureInfo.InvariantCulture);

        if (tagContainer)
        {
            // Tag 1 is a hot song, tag 2 a new one.
            bool tagged = data.Tag is 1 or 2;
            tagContainer!.SetActive(tagged);
            if (hotTagObj) hotTagObj!.SetActive(data.Tag == 1);
            if (newTagObj) newTagObj!.SetActive(data.Tag == 2);
        }

        var cover = UiText.Sprite(Consts.HeadAtlas, data.Cover);
        if (cover is not null && coverImage) coverImage!.sprite = cover;

        bool unlocked = data.IsUnlock;
        if (lockFlagObj) lockFlagObj!.SetActive(!unlocked);
        if (starListRoot) starListRoot!.SetActive(unlocked);
        // A locked song counts as zero stars. With Star at 2 on an unlocked song, images 0 and 1
        // are lit and image 2 goes dark.
        int stars = unlocked ? data.Star : 0;
        FindStarImages();
        for (int i = 0; i < starOnImages.Count; i++)
        {
            // The lit star's glyph sits under its image, so the object goes with it.
            starOnImages[i].enabled = i < stars;
            starOnImages[i].gameObject.SetActive(i < stars);
        }

        if (playButton) playButton!.gameObject.SetActive(unlocked);
        if (practiceButton) practiceButton!.gameObject.SetActive(unlocked);
        // A locked song can offer coins, a sponsor card, both or neither, as its two flags say.
        if (playAdButton) playAdButton!.gameObject.SetActive(!unlocked && data.CanAdUnlock);
        if (goldButton) goldButton!.gameObject.SetActive(!unlocked && data.CanGoldUnlock);
        ArrangeUnlockButtons(!unlocked && data.CanGoldUnlock, !unlocked && data.CanAdUnlock);
        // A locked song is never treated as a favourite here, and both hearts stay hidden for it.
        bool favourite = unlocked && data.IsFavorite();
        if (favoriteOnButton) favoriteOnButton!.gameObject.SetActive(unlocked && favourite);
        if (favoriteOffButton) favoriteOffButton!.gameObject.SetActive(unlocked && !favourite);

        // The tab comes from the value shared by the lists. Outside 0 to 4 the earlier word is
        // kept; tab 4, the favourites, falls to "all" in TabWord.
        if ((int)SongListScrollView.songUIIndex is >= 0 and <= 4) uplogStr = TabWord(SongListScrollView.songUIIndex);

        if (ownSongButtons) ownSongButtons!.SetActive(OwnSongActions.IsOwn(data));
        if (waitDownloadMask) waitDownloadMask!.gameObject.SetActive(false);
        if (previewBg) previewBg!.SetActive(true);
        // Asks the audio service what is playing, so a row scrolled back into view during its own
        // preview shows pause.
        PreviewMask.Refresh(data.Preview, previewStartButton, previewPauseButton);
    }

    // Both unlock ways stack in the action slot; a single one takes the whole slot.
    private void ArrangeUnlockButtons(bool gold, bool ad)
    {
        // With both, the coin button centres at +32 and the sponsor button at -32, each 58 high.
        // They span 3 to 61 and -61 to -3, leaving 6 units between them. A single button is
        // centred at full height, 84.
        bool both = gold && ad;
        Place(goldButton, both ? 32f : 0f, both);
        Place(playAdButton, both ? -32f : 0f, both);
    }

    /// <summary>
    /// Changes only the vertical position and the height; the horizontal place and the width stay
    /// as the template set them. A missing button is skipped.
    /// </summary>
    private static void Place(Button? button, float y, bool half)
    {
        if (button?.transform is not RectTransform rt) return;
        rt.anchoredPosition = new System.Numerics.Vector2(rt.anchoredPosition.X, y);
        rt.sizeDelta = new System.Numerics.Vector2(rt.sizeDelta.X, half ? 58f : 84f);
    }

    /// <summary>The analytics word of a tab.</summary>
    public static string TabWord(SongListEnum tab) => tab switch
    {
        SongListEnum.Hot => "hot",
        SongListEnum.New => "new",
        SongListEnum.Genre1 => "genere",
        _ => "all",
    };

    /// <summary>
    /// Each listener added here is removed in OnDisable. Without that pairing, a row switched off
    /// and on again would answer one press twice.
    /// </summary>
    protected override void OnEnable()
    {
        playButton?.onClick.AddListener(OnPlay);
        practiceButton?.onClick.AddListener(OnPractice);
        goldButton?.onClick.AddListener(OnGold);
        playAdButton?.onClick.AddListener(OnAd);
        favoriteOnButton?.onClick.AddListener(OnFavoriteOn);
        favoriteOffButton?.onClick.AddListener(OnFavoriteOff);
        deleteButton?.onClick.AddListener(OnDelete);
        reanalyseButton?.onClick.AddListener(OnReanalyse);
        Preview.Enable(previewStartButton, previewPauseButton, waitDownloadMask, previewBg);
    }

    protected override void OnDisable()
    {
        playButton?.onClick.RemoveListener(OnPlay);
        practiceButton?.onClick.RemoveListener(OnPractice);
        goldButton?.onClick.RemoveListener(OnGold);
        playAdButton?.onClick.RemoveListener(OnAd);
        favoriteOnButton?.onClick.RemoveListener(OnFavoriteOn);
        favoriteOffButton?.onClick.RemoveListener(OnFavoriteOff);
        deleteButton?.onClick.RemoveListener(OnDelete);
        reanalyseButton?.onClick.RemoveListener(OnReanalyse);
        Preview.Disable();
    }

    /// <summary>
    /// Made on first use and kept across disabling. The lambda reads mData when called, so one
    /// helper serves each song the row is given.
    /// </summary>
    private CellPreview Preview => _preview ??= new CellPreview(this, () => mData);

    private static void StartSong(SongData song) => SongActions.Play(song, Consts.UIName.SongListUI);

    /// <summary>
    /// Fails when mData is null, so callers check first. The invariant culture keeps the digits the
    /// same on every device.
    /// </summary>
    private string Id => mData!.Id.ToString(CultureInfo.InvariantCulture);

    private void OnPlay()
    {
        if (mData is null) return;
        // Song, id and tab word are copied first, so the event describes the pressed song even if
        // starting it changes this row.
        var song = mData;
        string id = Id, action = uplogStr;
        StartSong(song);
        UiText.Event("song_enter", ("id", id), ("action", action));
    }

    private void OnPractice()
    {
        if (mData is not { IsUnlock: true } song) return;
        PracticeUI.Open(song);
    }

    private void OnGold()
    {
        if (mData is null) return;
        var records = RecordDataManager.Instance;
        if (records is null) return;
        var song = mData;
        string id = Id, action = uplogStr;
        if (!SongActions.TryUnlockByCoins(song, records))
        {
            // A refusal for a song that is already unlocked is not a lack of coins, so it ends
            // without the dialog or an event.
            if (song.IsUnlock) return;
            UIRoot.Instance?.OpenUI<NotEnoughUI>(Consts.UIName.NotEnoughUI, Consts.UICanvasType.Pop);
            UiText.Event("song_unlock", ("id", id), ("type", "more_coins"), ("action", action));
            return;
        }
        StartSong(song);
        UiText.Event("song_unlock", ("id", id), ("type", "coin"), ("action", action));
        UiText.Event("song_enter", ("id", id), ("action", action));
    }

    private void OnAd()
    {
        if (mData is null) return;
        var song = mData;
        string id = Id, action = uplogStr;
        // The callback uses the copies above. If it runs after the row has been given another
        // song, it still starts and reports the one pressed.
        SongActions.TryUnlockByAd(song, () =>
        {
            StartSong(song);
            UiText.Event("song_unlock", ("id", id), ("type", "ads"), ("action", action));
            UiText.Event("song_enter", ("id", id), ("action", action));
        });
    }

    /// <summary>
    /// The "on" heart shows while the song is a favourite, so pressing it clears the mark;
    /// OnFavoriteOff does the reverse.
    /// </summary>
    private void OnFavoriteOn()
    {
        if (mData is not null) SongActions.SetFavourite(mData, false, favoriteOnButton, favoriteOffButton);
    }

    private void OnFavoriteOff()
    {
        if (mData is not null) SongActions.SetFavourite(mData, true, favoriteOnButton, favoriteOffButton);
    }


    private void OnDelete()
    {
        if (mData is not null) OwnSongActions.AskDelete(mData);
    }

    private void OnReanalyse()
    {
        if (mData is not null) OwnSongActions.AskReanalyse(mData);
    }

    /// <summary>Starts this song's preview and shows pause (true), or stops it and shows start (false).</summary>
    public void OnSelected(bool isOn)
    {
        var audio = AudioManager.Instance;
        if (isOn)
        {
            audio?.StopPreview();
            if (mData is not null) audio?.StartPreview(mData.Preview);
            PreviewMask.ShowButtons(previewStartButton, previewPauseButton, true);
        }
        else Deselect();
    }

    /// <summary>
    /// Stops whichever preview is playing. PreviewMask.Pause, by contrast, first checks that the
    /// preview belongs to this song.
    /// </summary>
    public void Deselect()
    {
        AudioManager.Instance?.StopPreview();
        PreviewMask.ShowButtons(previewStartButton, previewPauseButton, false);
    }
}
