/*
 * Plays through the hub's song list in a headless world: tabs, rows, unlocking by coins or sponsor
 * card, previews, keyboard focus and the banner. A test sets coins or stars before OpenHub when
 * the rows should start from them, then presses buttons and compares the visible rows, the song
 * records, the audio and the analytics text. Starting a song sets LevelManager's current song and
 * leads to GameScene, which takes several frames to load. The coin tests meet at the price: the
 * exact amount buys the song, and one coin less leads to the not-enough screen.
 */
using Tamborin.Engine;
using Tamborin.Game.Tests.Online;
using Tamborin.UI;
using Tamborin.UI.Hub;
using Tamborin.UI.NotEnough;
using Tamborin.UI.Settings;
using Tamborin.UI.SongList;

namespace Tamborin.Game.Tests.UI.SongList;

/// <summary>
/// The catalogue has four songs: FreeNew is 1001, FreeHot 1002, CoinLocked 1003 and SponsorOnly
/// 1004. These numbers reappear in the preview names and in the analytics texts.
/// </summary>
public class SongListTests
{
    /// <summary>
    /// Moves from the song list to the rank and fixing pages and back. Pages are hidden and shown
    /// again rather than rebuilt, and that is what keeps the chosen tab and its filter.
    /// </summary>
    [Fact]
    public void HubTabsHideAndShowTheSamePagesAndTheSongListKeepsItsTab()
    {
        using var w = new HubWorld();
        var hub = w.OpenHub();
        Assert.True(w.Visible(Consts.UIName.SongListUI));
        var songs = w.Get<SongListUI>(Consts.UIName.SongListUI)!;
        // On opening, the four songs are listed in catalogue order, locked ones included.
        Assert.Equal([HubWorld.FreeNew, HubWorld.FreeHot, HubWorld.CoinLocked, HubWorld.SponsorOnly], w.ListedSongs());

        w.Press(songs.tagToggles[(int)SongListEnum.Hot]);
        Assert.Equal(SongListEnum.Hot, songs.CurrentTab);
        Assert.Equal([HubWorld.FreeHot], w.ListedSongs());
        // Index 1 is the Hot tab, which takes the selected colour, while the label at index 0 goes
        // back to the normal one.
        Assert.Equal(songs.selectedColor, songs.tagLabelTexts[1].color);
        Assert.Equal(songs.normalColor, songs.tagLabelTexts[0].color);

        w.Press(hub.rankToggle!);
        Assert.Equal(PivotUI.Tab.Rank, hub.Current);
        Assert.True(w.Visible(Consts.UIName.RankUI));
        Assert.False(w.Visible(Consts.UIName.SongListUI));

        w.Press(hub.leftToggle!);
        Assert.True(w.Visible(Consts.UIName.FixingUI));
        Assert.False(w.Visible(Consts.UIName.RankUI));

        w.Press(hub.songToggle!);
        // Being the same object proves that the list was hidden and not closed; a new one would
        // pass the visibility check as well.
        Assert.Same(songs, w.Get<SongListUI>(Consts.UIName.SongListUI));
        Assert.True(w.Visible(Consts.UIName.SongListUI));
        Assert.False(w.Visible(Consts.UIName.FixingUI));
        Assert.Equal(SongListEnum.Hot, songs.CurrentTab);
        Assert.True(songs.tagToggles[1].isOn);
        Assert.Equal([HubWorld.FreeHot], w.ListedSongs());
    }

    /// <summary>
    /// Calls SwitchToTag directly, so the filters are tested without the toggles. SongGenre is read
    /// at the start and at the end, since it has to outlast the tab that set it.
    /// </summary>
    [Fact]
    public void TheTabsFilterTheCatalogueAndTheGenreTabLeadsTheResultSuggestions()
    {
        using var w = new HubWorld();
        w.OpenHub();
        var songs = w.Get<SongListUI>(Consts.UIName.SongListUI)!;
        Assert.Equal(0, LevelManager.Instance!.SongGenre);
        songs.SwitchToTag((int)SongListEnum.New);
        Assert.Equal([HubWorld.FreeNew], w.ListedSongs());
        songs.SwitchToTag((int)SongListEnum.Genre1);
        Assert.Equal([HubWorld.FreeHot], w.ListedSongs());
        songs.SwitchToTag((int)SongListEnum.All);
        // The value is still 3 although the current tab is All. It was 0 when the hub first
        // opened, so going back to All does not clear it.
        Assert.Equal(3, LevelManager.Instance.SongGenre);
        Assert.Equal(SongListEnum.All, SongListScrollView.songUIIndex);
    }

    /// <summary>
    /// Compares the badges, stars and buttons of rows in different states: free and new, free and
    /// hot, locked with a price, and locked for sponsors.
    /// </summary>
    [Fact]
    public void RowsShowTheHotBadgeForTagOneAndTheNewBadgeForTagTwoWithTheirUnlockButtons()
    {
        using var w = new HubWorld();
        // Stars are set before the hub opens so that the rows are built with them. The locked song
        // gets 3 on purpose: its star list must stay hidden because of the lock, not for lack of
        // stars.
        SongDataEntity.Instance.GetSongDataById(HubWorld.FreeNew)!.Star = 2;
        SongDataEntity.Instance.GetSongDataById(HubWorld.CoinLocked)!.Star = 3;
        w.OpenHub();
        // Best stars: two lit of three; a locked song shows none.
        Assert.Equal(2, w.Cell(HubWorld.FreeNew).starOnImages.Count(i => i.gameObject.activeInHierarchy));
        // The row holds three star images whatever the score; the score decides how many of them
        // are active.
        Assert.Equal(3, w.Cell(HubWorld.FreeNew).starOnImages.Count);
        Assert.False(w.Cell(HubWorld.CoinLocked).starListRoot!.activeSelf);
        var hot = w.Cell(HubWorld.FreeHot);
        Assert.True(hot.hotTagObj!.activeSelf);
        Assert.False(hot.newTagObj!.activeSelf);
        var fresh = w.Cell(HubWorld.FreeNew);
        Assert.True(fresh.newTagObj!.activeSelf);
        Assert.False(fresh.hotTagObj!.activeSelf);
        // This song carries neither of the two badges, so the container around them is hidden too.
        Assert.False(w.Cell(HubWorld.CoinLocked).tagContainer!.activeSelf);

        // Free: play and a favourite switch; coin-locked: coins and sponsor; price 0: sponsor only.
        Assert.True(fresh.playButton!.gameObject.activeSelf);
        Assert.True(fresh.favoriteOffButton!.gameObject.activeSelf);
        var locked = w.Cell(HubWorld.CoinLocked);
        // The order is play, coins, sponsor, favourite. A locked song offers the two ways to
        // unlock it and neither play nor the favourite switch.
        Assert.Equal((false, true, true, false), (locked.playButton!.gameObject.activeSelf, locked.goldButton!.gameObject.activeSelf,
            locked.playAdButton!.gameObject.activeSelf, locked.favoriteOffButton!.gameObject.activeSelf));
        Assert.Equal("100", locked.goldText!.text);
        Assert.True(locked.lockFlagObj!.activeSelf);
        var sponsor = w.Cell(HubWorld.SponsorOnly);
        Assert.Equal((false, true), (sponsor.goldButton!.gameObject.activeSelf, sponsor.playAdButton!.gameObject.activeSelf));
    }

    /// <summary>
    /// The height depends on the position in the list: the last of the four rows gets 30 units more
    /// than the others, 185 instead of 155.
    /// </summary>
    [Fact]
    public void RowsAre155UnitsHighAndTheLast185()
    {
        using var w = new HubWorld();
        w.OpenHub();
        var list = w.Get<SongListUI>(Consts.UIName.SongListUI)!.songListScrollView!;
        // The scroll view is asked for each index directly, so rows that are outside the visible
        // area are measured as well.
        var sizes = Enumerable.Range(0, 4).Select(i => list.GetCellViewSize(list.scroller!, i)).ToArray();
        Assert.Equal([155f, 155f, 155f, 185f], sizes);
    }

    /// <summary>
    /// Reaches the Play button with arrow keys alone and starts the song with Enter. The test then
    /// follows the change of scene, because the same arrow keys steer the car there.
    /// </summary>
    [Fact]
    public void TheKeyboardWalksTheHubAndEnterPlaysTheFocusedSongAndTheGameSceneLeavesTheArrowsToTheCar()
    {
        using var w = new HubWorld();
        w.OpenHub();
        var nav = UiSystem.Current.navigation;
        Assert.True(nav.enabled);
        var play = w.Cell(HubWorld.FreeNew).playButton!;
        // From the first focus, walk down until the first row's Play button holds it.
        for (int i = 0; i < 8 && !ReferenceEquals(nav.focused, play); i++)
        {
            // The walk has at most eight rounds, so a broken focus order ends in the failed check
            // after the loop and not in an endless one.
            w.Host.Input.Tap(KeyCode.DownArrow);
            w.Host.Step(2);
            // Going down may land on another control of the same row. One step to the right then
            // moves towards Play before the loop looks at the focus again.
            if (nav.focused is not null && nav.focused.transform.IsChildOf(w.Cell(HubWorld.FreeNew).transform) && !ReferenceEquals(nav.focused, play))
            {
                w.Host.Input.Tap(KeyCode.RightArrow);
                w.Host.Step(2);
            }
        }
        Assert.Same(play, nav.focused);
        // Enter acts on the focused button, so the current song changes without a pointer press.
        w.Host.Input.Tap(KeyCode.Return);
        w.Host.Step(2);
        Assert.Equal(HubWorld.FreeNew, LevelManager.Instance!.CurrentSongID);
        Assert.True(w.World.StepUntil(() => SceneManager.GetActiveScene().name == "GameScene"));
        // With navigation off in the game scene, arrow keys no longer move the interface focus.
        Assert.False(nav.enabled);
    }

    /// <summary>
    /// The lower limit for buying: coins equal to the price are enough and leave exactly 0. The
    /// purchase also starts the song, so the song list is gone straight after the press.
    /// </summary>
    [Fact]
    public void BuyingWithExactlyThePriceLeavesNoCoinsUnlocksAndStartsTheSong()
    {
        using var w = new HubWorld();
        w.Records.Coin = HubWorld.Price;
        w.OpenHub();
        w.Press(w.Cell(HubWorld.CoinLocked).goldButton!);
        Assert.Equal(0, w.Records.Coin);
        Assert.True(SongDataEntity.Instance.GetSongDataById(HubWorld.CoinLocked)!.IsUnlock);
        Assert.Equal(HubWorld.CoinLocked, LevelManager.Instance!.CurrentSongID);
        Assert.Null(w.Get<SongListUI>(Consts.UIName.SongListUI));
        string events = w.Analytics();
        // The unlock is logged with the way it was paid, and the start follows as an event of its
        // own. Both carry "all" as the action, whereas a start from the not-enough screen carries
        // "more_coins".
        Assert.Contains("\"name\":\"song_unlock\",\"params\":{\"id\":\"1003\",\"type\":\"coin\",\"action\":\"all\"}", events);
        Assert.Contains("\"name\":\"song_enter\",\"params\":{\"id\":\"1003\",\"action\":\"all\"}", events);
        Assert.True(w.World.StepUntil(() => SceneManager.GetActiveScene().name == "GameScene"));
    }

    /// <summary>
    /// One coin short of the price: the coins stay untouched and the song stays locked. The screen
    /// that opens offers the unlocked songs of the current list instead.
    /// </summary>
    [Fact]
    public void TooFewCoinsOpenTheNotEnoughScreenAndContinueStartsAnUnlockedSong()
    {
        using var w = new HubWorld();
        w.Records.Coin = HubWorld.Price - 1;
        w.OpenHub();
        w.Press(w.Cell(HubWorld.CoinLocked).goldButton!);
        Assert.Equal(HubWorld.Price - 1, w.Records.Coin);
        Assert.False(SongDataEntity.Instance.GetSongDataById(HubWorld.CoinLocked)!.IsUnlock);
        var pop = w.Get<NotEnoughUI>(Consts.UIName.NotEnoughUI);
        Assert.NotNull(pop);
        Assert.Contains("\"type\":\"more_coins\"", w.Analytics());
        // The list needs a few frames to build its rows before the active cells can be counted.
        w.Host.Step(3);
        // Only the shown, unlocked songs are offered.
        Assert.Equal([HubWorld.FreeNew, HubWorld.FreeHot], pop.list!._data.Select(s => s.Id));
        Assert.Equal(2, pop.list.scroller!.ActiveCellViewCount);

        int offered = -1;
        // Replaces the picker to make the choice predictable. It receives the number of songs on
        // offer and returns 1, the second of them, which is FreeHot. Since offered starts at -1,
        // the 2 checked below also proves that the picker was called.
        NotEnoughUI.PickIndex = count => { offered = count; return 1; };
        w.Press(pop.continueBtn!);
        Assert.Equal(2, offered);
        Assert.Equal(HubWorld.FreeHot, LevelManager.Instance!.CurrentSongID);
        // Continuing closes both the pop-up and the song list underneath before the game starts.
        Assert.Null(w.Get<NotEnoughUI>(Consts.UIName.NotEnoughUI));
        Assert.Null(w.Get<SongListUI>(Consts.UIName.SongListUI));
        Assert.Contains("\"name\":\"song_enter\",\"params\":{\"id\":\"1002\",\"action\":\"more_coins\"}", w.Analytics());
    }

    /// <summary>
    /// The pop-up plays previews through the same audio manager as the list, so closing it has to
    /// bring back the song that was playing before.
    /// </summary>
    [Fact]
    public void ClosingTheNotEnoughScreenRestartsThePreviewThatPlayedBefore()
    {
        using var w = new HubWorld();
        w.OpenHub();
        var audio = AudioManager.Instance!;
        // The list opens on the preview of the song with the smallest SortId.
        Assert.Equal("audition_1001", audio.GetCurrentPreviewName());
        // The world's starting coins do not cover the price, so this press opens the pop-up
        // instead of buying.
        w.Press(w.Cell(HubWorld.CoinLocked).goldButton!);
        var pop = w.Get<NotEnoughUI>(Consts.UIName.NotEnoughUI)!;
        w.Host.Step(3);
        // The row is found by its song id among the live cells, so the test does not depend on
        // where the list places it.
        var other = pop.list!.scroller!.ActiveCellViews.OfType<NotEnoughCellView>().Single(c => c.mData!.Id == HubWorld.FreeHot);
        w.Press(other.previewStartButton!);
        Assert.Equal("audition_1002", audio.GetCurrentPreviewName());
        Assert.True(other.previewPauseButton!.gameObject.activeSelf);
        w.Press(pop.closeBtn!);
        Assert.Null(w.Get<NotEnoughUI>(Consts.UIName.NotEnoughUI));
        Assert.Equal("audition_1001", audio.GetCurrentPreviewName());
        // The name alone could be left over from a stopped preview, so playback is checked as
        // well.
        Assert.True(audio.previewSource!.isPlaying);
    }

    /// <summary>
    /// Follows a sponsor card from the press to the payout. The song stays locked while the card is
    /// showing, and the reward comes after the countdown and the close.
    /// </summary>
    [Fact]
    public void ASponsorCardUnlocksTheSongAndStartsIt()
    {
        using var w = new HubWorld();
        w.OpenHub();
        SponsorCard? card = null;
        // The handler is attached before the press so that it catches the card at the moment it is
        // shown.
        DesktopToolkit.Current.SponsorCardShown += c => card = c;
        w.Press(w.Cell(HubWorld.SponsorOnly).playAdButton!);
        Assert.NotNull(card);
        Assert.False(SongDataEntity.Instance.GetSongDataById(HubWorld.SponsorOnly)!.IsUnlock);
        // The card counts down; closing it then pays out.
        Assert.True(w.Host.RunUntil(() => card!.CountdownDone, maxSeconds: 10f));
        // The overlay is pressed if it exists; without one the test goes straight on to wait for
        // the payout.
        var overlay = EngineObject.FindObjectOfType<SponsorCardOverlay>();
        if (overlay is not null) w.Press(overlay.closeButton!);
        // The payout may take some frames after the close, so the current song is awaited for up
        // to ten seconds of game time.
        Assert.True(w.Host.RunUntil(() => LevelManager.Instance!.CurrentSongID == HubWorld.SponsorOnly, maxSeconds: 10f));
        Assert.Equal("UnlockSong", card!.Placement);
        // The last part of the text is the id of the song to unlock, 1004.
        Assert.Equal("home;unlock_song;1004", card.RevenueValueList);
        Assert.True(SongDataEntity.Instance.GetSongDataById(HubWorld.SponsorOnly)!.IsUnlock);
        Assert.Contains("\"type\":\"ads\"", w.Analytics());
    }

    /// <summary>
    /// Starts with no favourites to see the hint, marks one song, and returns to the tab to see the
    /// hint replaced by that song's row.
    /// </summary>
    [Fact]
    public void AFavouriteShowsUnderTheFavoriteTabAndTheHintOnlyWhenThereIsNone()
    {
        using var w = new HubWorld();
        w.OpenHub();
        var songs = w.Get<SongListUI>(Consts.UIName.SongListUI)!;
        w.Press(songs.tagToggles[(int)SongListEnum.Favorite]);
        Assert.Empty(w.ListedSongs());
        Assert.True(songs.favoriteText!.activeSelf);
        Assert.True(songs.isFavouriteOnFlag!.activeSelf);

        // The favourites tab has no rows at this point, so the song has to be marked from the All
        // tab.
        w.Press(songs.tagToggles[(int)SongListEnum.All]);
        Assert.False(songs.isFavouriteOnFlag.activeSelf);
        var cell = w.Cell(HubWorld.FreeHot);
        w.Press(cell.favoriteOffButton!);
        Assert.True(SongDataEntity.Instance.GetSongDataById(HubWorld.FreeHot)!.IsFavorite());
        // The same row swaps its two buttons at once, without the list being rebuilt by a change
        // of tab.
        Assert.True(cell.favoriteOnButton!.gameObject.activeSelf);
        Assert.False(cell.favoriteOffButton!.gameObject.activeSelf);

        w.Press(songs.tagToggles[(int)SongListEnum.Favorite]);
        Assert.Equal([HubWorld.FreeHot], w.ListedSongs());
        Assert.False(songs.favoriteText.activeSelf);
    }

    /// <summary>
    /// Opening the list has already started this song's preview, so its row begins with the pause
    /// button. Pausing and starting again must change both the sound and the button.
    /// </summary>
    [Fact]
    public void ThePausePressStopsThePreview()
    {
        using var w = new HubWorld();
        w.OpenHub();
        var cell = w.Cell(HubWorld.FreeNew);
        var audio = AudioManager.Instance!;
        Assert.True(cell.previewPauseButton!.gameObject.activeSelf);
        w.Press(cell.previewPauseButton);
        Assert.False(audio.previewSource!.isPlaying);
        Assert.True(cell.previewStartButton!.gameObject.activeSelf);
        w.Press(cell.previewStartButton);
        Assert.Equal("audition_1001", audio.GetCurrentPreviewName());
        Assert.True(audio.previewSource.isPlaying, "playing");
        Assert.True(cell.previewPauseButton.gameObject.activeSelf);
    }

    /// <summary>
    /// The banner follows the screen on top: hidden in the hub, shown over the settings, hidden
    /// again on the way back, and shown once the hub is closed.
    /// </summary>
    [Fact]
    public void TheHubHidesTheBannerAndTheSettingsScreenShowsIt()
    {
        using var w = new HubWorld();
        var toolkit = DesktopToolkit.Current;
        // It is switched on first, because otherwise the hidden state after opening the hub would
        // prove nothing.
        toolkit.SetBannerVisible(true);
        var hub = w.OpenHub();
        Assert.False(toolkit.BannerVisible);
        w.Press(w.Get<SongListUI>(Consts.UIName.SongListUI)!.settingBtn!);
        Assert.True(toolkit.BannerVisible);
        w.Press(w.Get<SettingsUI>(Consts.UIName.SettingsUI)!.closeButton!);
        Assert.False(toolkit.BannerVisible);
        hub.Close();
        // Two frames pass between the hub's close and the check of the banner.
        w.Host.Step(2);
        Assert.True(toolkit.BannerVisible);
    }

    /// <summary>
    /// Opens the hub a second time while it is already there with the rank page showing. The
    /// existing hub must return to the song tab and reuse its list.
    /// </summary>
    [Fact]
    public void ShowingTheHubAgainStartsOnTheSongListWithoutASecondList()
    {
        using var w = new HubWorld();
        var hub = w.OpenHub();
        var songs = w.Get<SongListUI>(Consts.UIName.SongListUI)!;
        w.Press(hub.rankToggle!);
        // The result of OpenUI is not used; the checks below look at the earlier hub object, which
        // shows that it was reused.
        w.Root.OpenUI<PivotUI>(Consts.UIName.PivotUI, Consts.UICanvasType.Main);
        w.Host.Step(2);
        Assert.Equal(PivotUI.Tab.Song, hub.Current);
        Assert.True(hub.songToggle!.isOn);
        Assert.False(hub.rankToggle!.isOn);
        Assert.Same(songs, w.Get<SongListUI>(Consts.UIName.SongListUI));
        // The search includes inactive objects, so a hidden second list would be counted too.
        Assert.Single(w.Root.mainRoot!.GetComponentsInChildren<SongListUI>(true));
        Assert.False(w.Visible(Consts.UIName.RankUI));
    }

    /// <summary>
    /// Covers the wait for a preview that has to be fetched. While the file is missing, the mask
    /// takes the place of both preview buttons and their background.
    /// </summary>
    [Fact]
    public void APreviewThatIsNotPackagedCoversItsButtonsWithTheMaskUntilItsMusicIsOnDisk()
    {
        using var w = new HubWorld();
        w.OpenHub();
        // The song is marked as not packaged after the hub has opened, so the next press on its
        // preview finds no local music.
        SongDataEntity.Instance.GetSongDataById(HubWorld.FreeHot)!.IsLocalInt = 0;
        var cell = w.Cell(HubWorld.FreeHot);
        w.Press(cell.previewStartButton!);
        var mask = cell.waitDownloadMask!;
        Assert.True(mask.gameObject.activeSelf);
        Assert.Equal(1f, mask.fillAmount);
        Assert.False(cell.previewStartButton!.gameObject.activeSelf);
        Assert.False(cell.previewPauseButton!.gameObject.activeSelf);
        Assert.False(cell.previewBg!.activeSelf);

        string dir = Path.Combine(w.World.Data, ResourceManager.AudioFolder);
        Directory.CreateDirectory(dir);
        // The three bytes are no playable sound. The presence of the file in the data folder is
        // what ends the wait, so the test can play the part of a finished download.
        File.WriteAllBytes(Path.Combine(dir, "audition_1002.mp3"), [1, 2, 3]);
        w.Host.Step(2);
        // The mask goes in two stages: its fill drops to 0 once the file is found, and the object
        // itself is switched off a moment later. That is why another 0.2 seconds run before the
        // next check.
        Assert.Equal(0f, mask.fillAmount);
        w.Host.RunSeconds(0.2f);
        Assert.False(mask.gameObject.activeSelf);
        Assert.True(cell.previewBg.activeSelf);
        // The row ends on the pause button, not on the start button, because its preview was the
        // one asked for.
        Assert.True(cell.previewPauseButton.gameObject.activeSelf);
    }
}
