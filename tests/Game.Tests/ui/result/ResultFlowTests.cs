/*
 * Plays short runs to their end and checks the result screen: its figures, stars, rewards, song
 * list, buttons, keys and recorded events. Finish takes each run from the start button through the
 * final door to the result screen, where a sponsor card stops game time. A test either has Finish
 * close that card or keeps it open to look at what waits behind it. The world supplies the store,
 * the event log and the host that moves frames, so saved values have to be set before Finish and
 * timings are measured in host time.
 */
using System.Globalization;
using Tamborin.Engine;
using Tamborin.UI;
using Tamborin.UI.Play;
using Tamborin.UI.Result;

namespace Tamborin.Game.Tests.UI.Result;

public sealed class ResultFlowTests
{
    /// <summary>
    /// Length given to the world's song. Finishing after this much music earns three stars in these
    /// tests, and finishing at 0 earns none.
    /// </summary>
    private const float SongSeconds = 6f;

    /// <summary>Plays until the music has passed <paramref name="musicSeconds"/>, then touches the final door and waits for the result screen.</summary>
    private static ResultUI Finish(ScreenWorld w, float musicSeconds, bool closeSponsor = true)
    {
        // Both guide steps are stored as done before the game starts, so that the run begins
        // without them.
        w.Store.Save(GamePlayUI.GuideStepKey, "1", true);
        w.Store.Save(GamePlayUI.GuideStepKey, "2", true);
        var hud = w.Start();
        w.Tap(hud.startButton!);
        // Music that has stopped also ends the wait, because when the full length is asked for the
        // source may finish before the reported time gets there. The limit of 20 s turns a stuck
        // run into a failure.
        if (musicSeconds > 0f) Assert.True(w.Host.RunUntil(() => w.MusicTime >= musicSeconds || !AudioManager.Instance!.bgmSource!.isPlaying, 20f));
        // The score is set by hand just before the door ends the run, so the result doesn't depend
        // on what was hit on the way. Tests compare against this 500.
        w.Data.Score = 500;
        w.Contact("Door");
        Assert.Equal(GameState.GameToResult, w.Data.GameState);
        Assert.True(w.Host.RunUntil(() => w.Result is not null, 5f));
        var result = w.Result!;
        // The interstitial on the way in: a sponsor card that holds game time.
        var card = w.Sponsor.Card;
        Assert.NotNull(card);
        Assert.Equal(SponsorCardKind.Interstitial, card!.Kind);
        Assert.Equal("gameover;game_over;5001", card.RevenueValueList);
        // With the time scale at 0, whatever runs on game time waits behind the card. Callers that
        // pass closeSponsor as false take over in this held state.
        Assert.Equal(0f, Time.timeScale);
        if (closeSponsor)
        {
            w.Tap(w.Sponsor.closeButton!);
            Assert.Equal(1f, Time.timeScale);
        }
        return result;
    }

    [Theory]
    [InlineData(400, true, "BEST 500")]
    [InlineData(900, false, "BEST 900")]
    public void The_figures_under_the_stars_show_score_best_combo_hits_and_accuracy(int storedBest, bool newBest, string best)
    {
        using var w = new ScreenWorld(SongSeconds, []);
        // Stored before the run because the result compares the new 500 with it: 400 is beaten and
        // replaced, while 900 stays the best and leaves the badge off.
        w.Store.Save(SongData.SongScoreKey, "5001", storedBest);
        var stats = PlayStats.Instance;
        var result = Finish(w, 0f, closeSponsor: false);
        Assert.Equal(ResultUI.ClearedHeading, result.headingText!.text);
        Assert.Equal("500", result.scoreText!.text);
        Assert.Equal(best, result.bestText!.text);
        Assert.Equal(newBest, result.newBestBadge!.activeSelf);
        // Combo, hits and misses are compared with the live statistics and not with fixed numbers,
        // so the test checks that the screen passes them on in the right places.
        Assert.Equal(stats.maxCombo.ToString(CultureInfo.InvariantCulture), result.comboText!.text);
        Assert.Equal($"{stats.hits} / {stats.misses}", result.hitsText!.text);
        Assert.Equal("0.0%", result.accuracyText!.text);
    }

    /// <summary>
    /// Digits past the first decimal are cut off: 0.9999 is 99.99 percent, which rounding would
    /// show as 100.0%, but it must read 99.9%. Only a full 1.0 gives 100.0%.
    /// </summary>
    [Theory]
    [InlineData(1.0, "100.0%")]
    [InlineData(0.93249, "93.2%")]
    [InlineData(0.9999, "99.9%")]
    [InlineData(0.0, "0.0%")]
    public void Accuracy_shows_as_a_percentage_never_rounded_up_to_a_full_score(double accuracy, string shown) =>
        Assert.Equal(shown, ResultUI.FormatAccuracy(accuracy));

    [Fact]
    public void A_zero_star_run_reveals_nothing_awards_nothing_and_shows_plus_zero_twice()
    {
        using var w = new ScreenWorld(SongSeconds, []);
        int coins = w.Store.Coin;
        var result = Finish(w, 0f);
        Assert.Null(w.Hud);
        Assert.Equal("Test Song - Tests", result.songNameText!.text);
        Assert.Equal(0, result.starCount);
        Assert.Equal(("+0", "+0"), (result.goldText!.text, result.rankText!.text));
        // Three seconds is well past the time in which a three-star run would have revealed its
        // stars, so finding them off means that nothing was started.
        w.Host.RunSeconds(3f);
        Assert.All(result.starOnImages, s => Assert.False(s!.enabled));
        Assert.False(result.flyRoot!.IsPlaying);
        Assert.Equal(coins, w.Store.Coin);
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), result.resourceUI!.coinText!.text);
        Assert.Equal(500, w.Store.GetInt(SongData.SongScoreKey, "5001", 0));
        Assert.Equal(3, w.Store.GetInt(RecordDataManager.PlayGameCountKey, 0));
        Assert.False(DesktopToolkit.Current.BannerVisible);
        Assert.Equal(ScreenWorld.Args("id", "5001", "star", "0"), Assert.Single(w.Events("song_end_enter")));
        Assert.Single(w.Events("newuser_song_end_enter"));
    }

    [Fact]
    public void A_three_star_run_reveals_the_stars_in_turn_saves_the_reward_at_once_and_counts_it_up_after_the_coins_fly()
    {
        using var w = new ScreenWorld(SongSeconds, []);
        var result = Finish(w, SongSeconds, closeSponsor: false);
        Assert.Equal(3, result.starCount);
        // The coins picked up on the road are in the balance already; the reward is saved before any animation,
        // while the counter still shows the balance without it.
        int before = PlayStats.Instance.coins;
        Assert.True(before > 0);
        Assert.Equal(before + ScreenWorld.Coins3, w.Store.Coin);
        Assert.Equal(before.ToString(CultureInfo.InvariantCulture), result.resourceUI!.coinText!.text);
        Assert.Equal("+" + ScreenWorld.Coins3, result.goldText!.text);
        Assert.Equal("+10", result.rankText!.text);
        Assert.Equal(3, w.Store.GetInt(SongData.SongStarKey, "5001", 0));
        Assert.Equal(3, w.Store.Star);
        Assert.Equal("3", result.resourceUI.starText!.text);

        // The sponsor card holds the star sequence: nothing is revealed until it closes.
        w.Host.RunSeconds(1f);
        Assert.All(result.starOnImages, s => Assert.False(s!.enabled));
        // No frames run after the tap, so the star timings below are counted from the moment the
        // card closes.
        w.Tap(w.Sponsor.closeButton!, framesAfter: 0);
        // Emptied so that only the sounds of this star sequence are counted.
        w.World.Log.Clear();
        // Stars follow 0.2 s apart, so the checks at 0.21, 0.41 and 0.61 s each fall just after
        // one more has lit.
        w.Host.RunSeconds(0.21f);
        Assert.Equal([true, false, false], result.starOnImages.Select(s => s!.enabled));
        w.Host.RunSeconds(0.2f);
        Assert.Equal([true, true, false], result.starOnImages.Select(s => s!.enabled));
        w.Host.RunSeconds(0.2f);
        Assert.Equal([true, true, true], result.starOnImages.Select(s => s!.enabled));
        Assert.True(result.starEffects[2]!.activeSelf);
        var sounds = w.World.Log.Entries.Select(e => e.Message).Where(m => m.Contains("game_end_star_", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, sounds.Count);
        for (int i = 0; i < 3; i++) Assert.EndsWith("game_end_star_" + (i + 1), sounds[i]);

        Assert.True(result.flyRoot!.IsPlaying);
        // Eight coins: a 4 s burst, then the count-up starts 1.5 s into the flight and takes 0.6 s.
        w.Host.RunSeconds(4f + 1.4f);
        Assert.Equal(before.ToString(CultureInfo.InvariantCulture), result.resourceUI.coinText.text);
        w.Host.RunSeconds(0.2f);
        Assert.False(result.CountUpDone);
        w.Host.RunSeconds(0.6f);
        Assert.True(result.CountUpDone);
        Assert.Equal((before + ScreenWorld.Coins3).ToString(CultureInfo.InvariantCulture), result.resourceUI.coinText.text);
    }

    /// <summary>
    /// Each key closes the card on its own. The result screen must still be there afterwards, since
    /// the same press must not also act on it.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.JoystickButton0)]
    public void The_interstitial_closes_by_key_or_pad_and_gives_game_time_back(KeyCode key)
    {
        using var w = new ScreenWorld(SongSeconds, []);
        Finish(w, 0f, closeSponsor: false);
        w.Host.Input.Tap(key);
        w.Host.Step(2);
        Assert.Null(w.Sponsor.Card);
        Assert.False(w.Sponsor.cardRoot!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.NotNull(w.Result);
    }

    /// <summary>
    /// The card is closed with Return first, and Return is also one of the result's own keys, so
    /// the check between the two taps shows that the first press isn't used twice.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Return, "next")]
    [InlineData(KeyCode.JoystickButton0, "next")]
    [InlineData(KeyCode.R, "replay")]
    [InlineData(KeyCode.Escape, "home")]
    public void Keys_go_on_as_the_buttons_do_once_the_sponsor_card_has_let_go(KeyCode key, string action)
    {
        using var w = new ScreenWorld(SongSeconds, []);
        Finish(w, 0f, closeSponsor: false);
        // The key that closes the card does only that.
        w.Host.Input.Tap(KeyCode.Return);
        w.Host.Step(2);
        Assert.Null(w.Sponsor.Card);
        Assert.NotNull(w.Result);
        w.Host.Input.Tap(key);
        w.Host.Step(2);
        Assert.Null(w.Result);
        // The recorded action has its own wording: "next" is logged as "continue" and "replay" as
        // "restart".
        string expected = action switch { "next" => "continue", "replay" => "restart", _ => "home" };
        Assert.Equal(expected, Assert.Single(w.Events("song_end_click"))["action"]);
    }

    [Fact]
    public void The_demo_bot_goes_on_to_the_next_song_after_the_result_has_had_its_moment()
    {
        using var w = new ScreenWorld(SongSeconds, []);
        Finish(w, 0f, closeSponsor: false);
        // The bot is attached only after Finish, so it plays no part in the run and begins with
        // the card already open.
        var bot = GameProgram.AttachBot(w.Host);
        bot.continueAfterResult = true;
        // The card first (its countdown, then Enter), then the result's own time on screen.
        Assert.True(w.Host.RunUntil(() => w.Sponsor.Card is null, 10f));
        // One second short of the linger time the result must still be open. After that the bot
        // has up to 10 s to reach the next song's game screen.
        w.Host.RunSeconds(AutoplayBot.ResultLingerSeconds - 1f);
        Assert.NotNull(w.Result);
        Assert.True(w.Host.RunUntil(() => w.Hud is not null && w.Data.songData?.Id == ScreenWorld.HotSong, 10f));
        Assert.Equal("continue", Assert.Single(w.Events("song_end_click"))["action"]);
    }

    [Fact]
    public void Quitting_on_the_result_screen_reaches_the_live_managers_without_asking_for_new_ones()
    {
        using var w = new ScreenWorld(SongSeconds, []);
        Finish(w, 0f);
        // Lets the song list finish sliding in, so that shutdown is tested on a settled screen.
        w.Host.RunSeconds(ResultUI.ListSlideSeconds + 0.1f);
        // Clears earlier messages, so that a singleton message found below can only come from the
        // shutdown.
        w.World.Log.Clear();
        w.Runtime.Dispose();
        Assert.DoesNotContain(w.World.Log.Entries, e => e.Message.Contains("[MonoSingleton]", StringComparison.Ordinal));
        // The toolkit's last reports still reach the bridge that is there.
        Assert.True(w.World.Log.Contains("AdAndroidUtil.OnActivityDestroy"));
    }

    [Fact]
    public void The_autoplay_bot_sits_through_the_interstitial_countdown_then_closes_it_with_enter()
    {
        using var w = new ScreenWorld(SongSeconds, []);
        Finish(w, 0f, closeSponsor: false);
        var bot = GameProgram.AttachBot(w.Host);
        var card = w.Sponsor.Card!;
        var presses = new List<KeyCode>();
        // Keeps the bot's own press action before replacing it. The wrapper records the key and
        // then calls the kept one, so the presses still take effect.
        var press = bot.press!;
        bot.press = key => { presses.Add(key); press(key); };
        // Half-way through the countdown the same card must be open with no key tried. Afterwards
        // exactly one Return is allowed, so repeated pressing until the card gives way would fail.
        w.Host.RunSeconds(card.Duration * 0.5f);
        Assert.Same(card, w.Sponsor.Card);
        Assert.Empty(presses);
        Assert.True(w.Host.RunUntil(() => w.Sponsor.Card is null, card.Duration + 2f));
        Assert.Equal(KeyCode.Return, Assert.Single(presses));
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Replay loads the played song again, next loads the suggestion that the result screen has
    /// already stored, and home goes to the main scene. Home returns early because no game screen
    /// or song_enter event follows it.
    /// </summary>
    [Theory]
    [InlineData("replay")]
    [InlineData("home")]
    [InlineData("next")]
    public void The_three_buttons_load_their_way_on_and_record_their_events(string which)
    {
        using var w = new ScreenWorld(SongSeconds, []);
        var result = Finish(w, 0f);
        // The next song is fixed before any button is pressed, and the next button must lead to
        // this same one.
        Assert.Equal(ScreenWorld.HotSong, w.Data.ResultToNextSongData!.Id);
        var button = which switch { "replay" => result.replayButton!, "home" => result.homeButton!, _ => result.nextButton! };
        w.Tap(button);
        Assert.Null(w.Result);
        if (which == "home")
        {
            Assert.True(w.Host.RunUntil(() => SceneManager.GetActiveScene().name == MainSceneBuilder.SceneName, 10f));
            Assert.Equal(ScreenWorld.Args("id", "5001", "action", "home"), Assert.Single(w.Events("song_end_click")));
            Assert.Equal(ScreenWorld.Args("action", "home"), Assert.Single(w.Events("newuser_song_end_click")));
            return;
        }
        int expected = which == "replay" ? ScreenWorld.SongId : ScreenWorld.HotSong;
        Assert.True(w.Host.RunUntil(() => w.Hud is not null && SceneManager.GetActiveScene().name == GameSceneBuilder.SceneName, 10f));
        Assert.Equal(expected, w.Data.songData!.Id);
        Assert.Equal(GameState.Ready, w.Data.GameState);
        // Both events are recorded once each. The click names the finished song in either case,
        // while song_enter names the song being entered, so for "next" the two ids differ.
        var enter = Assert.Single(w.Events("song_enter"));
        var click = Assert.Single(w.Events("song_end_click"));
        if (which == "replay")
        {
            Assert.Equal(ScreenWorld.Args("id", "5001", "action", "song_end_restart"), enter);
            Assert.Equal(ScreenWorld.Args("id", "5001", "action", "restart"), click);
            Assert.Equal(ScreenWorld.Args("action", "restart"), Assert.Single(w.Events("newuser_song_end_click")));
        }
        else
        {
            Assert.Equal(ScreenWorld.Args("id", "5002", "action", "song_end_list"), enter);
            Assert.Equal(ScreenWorld.Args("id", "5001", "action", "continue"), click);
        }
    }

    [Fact]
    public void A_cells_pause_button_stops_its_preview_and_leaves_the_finished_runs_music_held()
    {
        using var w = new ScreenWorld(SongSeconds, []);
        // Gives the suggested song a preview to play: 20000 samples at 1000 a second make 20 s,
        // long enough not to run out before the pause is tapped.
        w.Runtime.Resources.RegisterAsset("Audios/audition_" + ScreenWorld.HotSong, AudioClip.Create("preview", 20000, 1, 1000));
        var result = Finish(w, 0f);
        w.Host.RunSeconds(ResultUI.ListSlideSeconds + 0.1f);
        var cell = result.resultScrollView!.scroller!.ActiveCellViews.Cast<ResultCellView>().Single(c => c.mData!.Id == ScreenWorld.HotSong);
        var audio = AudioManager.Instance!;
        w.Tap(cell.previewStartButton!);
        Assert.True(audio.previewSource!.isPlaying);
        Assert.True(cell.previewPauseButton!.gameObject.activeSelf);
        w.Tap(cell.previewPauseButton!);
        // Both sources are checked because stopping the preview must not let the finished run's
        // music start again.
        Assert.False(audio.previewSource.isPlaying);
        Assert.False(audio.bgmSource!.isPlaying);
        Assert.True(cell.previewStartButton!.gameObject.activeSelf);
        Assert.False(cell.previewPauseButton.gameObject.activeSelf);
    }

    [Fact]
    public void The_cells_show_hot_for_tag_one_new_for_tag_two_and_unlock_a_locked_song_by_a_sponsor_card()
    {
        using var w = new ScreenWorld(SongSeconds, []);
        var result = Finish(w, 0f);
        w.Host.RunSeconds(ResultUI.ListSlideSeconds + 0.1f);
        // Keyed by song id, which also fails the test if one song fills two cells, since
        // ToDictionary throws on a duplicate key.
        var cells = result.resultScrollView!.scroller!.ActiveCellViews.Cast<ResultCellView>().ToDictionary(c => c.mData!.Id);
        Assert.Equal((true, false), (cells[ScreenWorld.HotSong].hotTagObj!.activeSelf, cells[ScreenWorld.HotSong].newTagObj!.activeSelf));
        Assert.Equal((false, true), (cells[ScreenWorld.NewSong].hotTagObj!.activeSelf, cells[ScreenWorld.NewSong].newTagObj!.activeSelf));
        Assert.False(cells[ScreenWorld.SongId].tagContainer!.activeSelf);
        // Stars shown are the song's own best: none yet for the suggestions, the played song's for its cell.
        Assert.All(cells.Values, c => Assert.Equal(0, c.starOnImages.Count(s => s!.enabled)));
        // Each cell drives its own images, not the template's or another cell's.
        Assert.All(cells.Values, c => Assert.All(c.starOnImages, s => Assert.True(s!.transform.IsChildOf(c.transform))));
        // Finds the images by name in each cell's hierarchy and not through its fields, so a star
        // left lit under the cell would show even if the field pointed elsewhere.
        Assert.All(cells.Values, c => Assert.All(c.GetComponentsInChildren<Image>().Where(i => i.name.StartsWith("StarOn", StringComparison.Ordinal)), i => Assert.False(i.enabled)));
        var locked = cells[ScreenWorld.LockedSong];
        Assert.True(locked.playAdButton!.gameObject.activeSelf);
        Assert.False(locked.playButton!.gameObject.activeSelf);
        Assert.True(locked.lockFlagObj!.activeSelf);
        Assert.Equal(ResultCellView.FavouriteLockedPos, ((RectTransform)locked.favoriteOffButton!.transform).anchoredPosition);

        // Marking a favourite has to work while the song is still locked, and must not need the
        // sponsor card.
        w.Tap(locked.favoriteOffButton);
        Assert.True(SongDataEntity.Instance.GetSongDataById(ScreenWorld.LockedSong)!.IsFavorite());
        Assert.True(locked.favoriteOnButton!.gameObject.activeSelf);

        w.Tap(locked.playAdButton);
        var card = w.Sponsor.Card!;
        Assert.Equal(SongActions.AdPlacement, card.Placement);
        Assert.Equal("home;unlock_song;5004", card.RevenueValueList);
        // The choice is recorded at once, reward or not.
        Assert.Equal(ScreenWorld.Args("id", "5004", "action", "song_end_list"), Assert.Single(w.Events("song_enter")));
        // The card runs its full duration before it is closed, so the reward counts. The unlock,
        // its event and the start of the song are then checked in turn.
        w.Host.RunSeconds(card.Duration + 0.1f);
        w.Tap(w.Sponsor.closeButton!, framesAfter: 4);
        Assert.True(SongDataEntity.Instance.GetSongDataById(ScreenWorld.LockedSong)!.IsUnlock);
        Assert.Equal(ScreenWorld.Args("id", "5004", "type", "ads", "action", "song_end_list"), Assert.Single(w.Events("song_unlock")));
        Assert.True(w.Host.RunUntil(() => w.Hud is not null, 10f));
        Assert.Equal(ScreenWorld.LockedSong, w.Data.songData!.Id);
    }
}
