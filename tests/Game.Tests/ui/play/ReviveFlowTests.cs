/*
 * Drives the revive screen of a run: losing the last heart, reviving for free or by a sponsor
 * card, giving up, and letting the countdown end. Each test gets a world already in play from
 * Playing, empties the hearts with LoseAllHearts and then reads the open screen from w.Revive.
 * From GameState.Revive the run goes either to ReviveSuccess, where one more press brings back
 * Playing, or to GameResult. Time.timeScale is 0 while the screen is open, so its countdown has to
 * run on time that ignores the scale.
 */
using Tamborin.Engine;
using Tamborin.UI;
using Tamborin.UI.Play;

namespace Tamborin.Game.Tests.UI.Play;

public sealed class ReviveFlowTests
{
    /// <summary>
    /// Saves both guide steps before Start, so that the tap on the start button leads straight to
    /// Playing, which the assertion confirms before any test builds on it. The default of two
    /// earlier runs makes the player a known one; with 0 the revive events go out under their
    /// newuser names. The caller owns the returned world and must dispose it.
    /// </summary>
    private static (ScreenWorld w, GamePlayUI hud) Playing(int playerRuns = 2, float seconds = 60f)
    {
        var w = new ScreenWorld(seconds, [], playerRuns);
        w.Store.Save(GamePlayUI.GuideStepKey, "1", true);
        w.Store.Save(GamePlayUI.GuideStepKey, "2", true);
        var hud = w.Start();
        w.Tap(hud.startButton!);
        Assert.Equal(GameState.Playing, w.Data.GameState);
        w.Host.RunSeconds(1f);
        return (w, hud);
    }

    [Fact]
    public void The_last_heart_opens_the_revive_screen_the_first_revive_is_free_and_later_ones_take_a_sponsor_card()
    {
        var (w, hud) = Playing();
        using var _ = w;
        w.Data.Score = 140;
        w.LoseAllHearts();
        Assert.Equal(GameState.Revive, w.Data.GameState);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(AudioManager.Instance!.bgmSource!.isPlaying);
        Assert.Equal(140, w.Store.GetInt(GamePlayUI.LastScoreKey, 0));
        Assert.True(w.World.Log.Contains("[GamePlayUI] Game Over! Final Score: 140"));
        var revive = w.Revive!;
        Assert.False(revive.reviveAdFlage!.activeSelf);
        Assert.False(revive.giveUpButton!.gameObject.activeSelf);
        Assert.Equal("+" + ScreenWorld.Coins1, revive.goldText!.text);
        Assert.Equal(ScreenWorld.Args("id", "5001", "star", "0"), Assert.Single(w.Events("song_revive_enter")));
        // The count starts at five seconds and is shown rounded up: after 1.05 s about 3.95 s are
        // left, which reads "4".
        w.Host.RunSeconds(1.05f);
        Assert.Equal("4", revive.clockText!.text);

        // Free: no sponsor card, health back to 3, waiting for the tap that resumes.
        w.Tap(revive.reviveButton!);
        Assert.Null(w.Sponsor.Card);
        Assert.True(w.Store.GetBool(ReviveUI.FirstReviveKey, false));
        Assert.Equal(3, w.Data.Hp);
        Assert.Equal(GameState.ReviveSuccess, w.Data.GameState);
        Assert.Null(w.Revive);
        Assert.True(hud.downUIRoot!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(ScreenWorld.Args("id", "5001", "star", "0", "action", "continue"), Assert.Single(w.Events("song_revive_click")));
        w.TapScreen();
        Assert.Equal(GameState.Playing, w.Data.GameState);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(AudioManager.Instance.bgmSource.isPlaying);

        // Past the revive protection, lose again: this time the revive costs a sponsor card.
        w.Host.RunSeconds(3.2f);
        w.LoseAllHearts();
        // The first screen is gone after its revive, so the second loss needs a fresh reference.
        revive = w.Revive!;
        Assert.True(revive.reviveAdFlage!.activeSelf);
        w.Tap(revive.reviveButton!);
        var card = w.Sponsor.Card!;
        Assert.Equal(SponsorCardKind.Rewarded, card.Kind);
        Assert.Equal(ReviveUI.RevivePlacement, card.Placement);
        Assert.Equal("game;game_relive;5001", card.RevenueValueList);
        Assert.True(w.Sponsor.cardRoot!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        // The time scale was already 0 before the card opened and the countdown ran all the same.
        // An unchanged Remaining therefore shows that the card itself holds the count.
        float left = revive.Remaining;
        w.Host.RunSeconds(1f);
        Assert.Equal(left, revive.Remaining);

        // Closed early: no reward, the countdown goes on from where it stopped.
        w.Tap(w.Sponsor.closeButton!, framesAfter: 4);
        Assert.Null(w.Sponsor.Card);
        Assert.False(w.Sponsor.cardRoot.activeSelf);
        Assert.Equal(GameState.Revive, w.Data.GameState);
        Assert.True(revive.isCounting);
        // The four frames stepped after the close press are enough for the resumed count to fall
        // below the held value.
        Assert.True(revive.Remaining < left);

        // Watched to the end: revived.
        w.Tap(revive.reviveButton!);
        // Here card is still the first card, closed early; only its Duration is used, to outlast
        // the second one. The state of the second card has to be read afresh from w.Sponsor.Card.
        w.Host.RunSeconds(card.Duration + 0.1f);
        Assert.True(w.Sponsor.Card!.CountdownDone);
        Assert.Equal("Reward earned! Close to continue", w.Sponsor.statusText!.text);
        w.Tap(w.Sponsor.closeButton!, framesAfter: 4);
        Assert.Equal(GameState.ReviveSuccess, w.Data.GameState);
        Assert.Equal(3, w.Data.Hp);
        Assert.Null(w.Revive);
        // One click event per screen, however often the player pressed.
        Assert.Equal(2, w.Events("song_revive_click").Count);
        Assert.Equal(2, w.Events("song_revive_enter").Count);
    }

    /// <summary>
    /// One key press could be read twice: by the card as its close and, with the run then in
    /// ReviveSuccess, as the press that resumes play. Stepping three frames after the Space gives
    /// such a leak time to show. FirstReviveKey is saved beforehand because the free revive would
    /// open no card.
    /// </summary>
    [Fact]
    public void The_space_that_closes_a_watched_card_revives_but_does_not_also_resume_the_run()
    {
        var (w, _) = Playing();
        using var __ = w;
        w.Store.Save(ReviveUI.FirstReviveKey, true);
        w.LoseAllHearts();
        w.Tap(w.Revive!.reviveButton!);
        var card = w.Sponsor.Card!;
        w.Host.RunSeconds(card.Duration + 0.1f);
        w.Host.Input.Tap(KeyCode.Space);
        w.Host.Step(3);
        Assert.Null(w.Sponsor.Card);
        Assert.Equal(GameState.ReviveSuccess, w.Data.GameState);
        // The next press is the player's own: play goes on.
        w.Host.Input.Tap(KeyCode.Space);
        w.Host.Step(3);
        Assert.Equal(GameState.Playing, w.Data.GameState);
    }

    [Fact]
    public void Without_input_the_countdown_shows_give_up_from_two_seconds_left_and_then_ends_the_run()
    {
        var (w, hud) = Playing();
        using var _ = w;
        w.Data.Score = 77;
        w.LoseAllHearts();
        var revive = w.Revive!;
        // The steps add up against the five-second count: at 2.9 s there are 2.1 s left and the
        // button is hidden; at 3.1 s there are 1.9 s left, so it shows and the clock reads "2". At
        // 3.4 s the screen must be fully opaque, and 5.4 s lies past the end.
        w.Host.RunSeconds(2.9f);
        Assert.False(revive.giveUpButton!.gameObject.activeSelf);
        w.Host.RunSeconds(0.2f);
        Assert.True(revive.giveUpButton.gameObject.activeSelf);
        Assert.Equal("2", revive.clockText!.text);
        w.Host.RunSeconds(0.3f);
        Assert.Equal(1f, revive.canvasGroup!.alpha, 3);
        w.Host.RunSeconds(2f);
        Assert.Equal(GameState.GameResult, w.Data.GameState);
        Assert.Null(w.Revive);
        Assert.Null(w.Hud);
        Assert.NotNull(w.Result);
        Assert.Equal(ScreenWorld.Args("id", "5001", "star", "0", "action", "giveup"), Assert.Single(w.Events("song_revive_click")));
        Assert.Equal(77, w.Store.GetInt(SongData.SongScoreKey, "5001", 0));
        // The two earlier runs given by Playing's default, plus this one: a run given up by
        // timeout still counts as played.
        Assert.Equal(3, w.Store.GetInt(RecordDataManager.PlayGameCountKey, 0));
        Assert.True(RunLauncher.Instance!.HasResult);
    }

    /// <summary>
    /// With no earlier runs the enter and click events carry the newuser names and leave out the
    /// song id, while the ordinary events stay empty. The 3.2 s wait is needed because the give-up
    /// button appears only when two seconds are left.
    /// </summary>
    [Fact]
    public void Give_up_ends_the_run_at_once_and_a_new_player_logs_the_once_only_events()
    {
        var (w, _) = Playing(playerRuns: 0);
        using var __ = w;
        w.LoseAllHearts();
        var revive = w.Revive!;
        w.Host.RunSeconds(3.2f);
        w.Tap(revive.giveUpButton!);
        Assert.Equal(GameState.GameResult, w.Data.GameState);
        Assert.Empty(w.Events("song_revive_enter"));
        Assert.Empty(w.Events("song_revive_click"));
        Assert.Equal(ScreenWorld.Args("star", "0"), Assert.Single(w.Events("newuser_revive_enter")));
        Assert.Equal(ScreenWorld.Args("star", "0", "action", "giveup"), Assert.Single(w.Events("newuser_revive_click")));
    }

    /// <summary>
    /// Marking the free revive as used makes the button ask for a card, and AdProvider.None means
    /// that none can come. The screen must not trap the player then: give up shows at once, well
    /// before its usual two seconds, and the count is not held.
    /// </summary>
    [Fact]
    public void Without_an_advertisement_a_later_revive_shows_the_tip_the_way_out_and_the_countdown_goes_on()
    {
        var (w, _) = Playing();
        using var __ = w;
        w.Store.Save(ReviveUI.FirstReviveKey, true);
        DesktopToolkit.Current.Settings.AdProvider = AdProvider.None;
        w.LoseAllHearts();
        var revive = w.Revive!;
        w.Tap(revive.reviveButton!);
        var tips = UIRoot.Instance!.tipsUI!;
        Assert.Equal("No video right now", tips.tipsText!.text);
        Assert.Equal(GameState.Revive, w.Data.GameState);
        Assert.True(revive.isCounting);
        Assert.True(revive.giveUpButton!.gameObject.activeSelf);
        float left = revive.Remaining;
        w.Host.RunSeconds(1.5f);
        Assert.True(revive.Remaining < left - 1f);
        // The tip goes on real time although the game is frozen.
        Assert.Equal(0f, Time.timeScale);
        w.Host.RunSeconds(ReviveUI.TipsSeconds + TipsUI.FadeSeconds);
        Assert.False(tips.gameObject.activeSelf);
        Assert.True(w.Host.RunUntil(() => w.Data.GameState == GameState.GameResult || w.Revive is null, revive.countdownTime + 2f));
    }

    /// <summary>
    /// Each row gives the song progress, the stars it lights and the badge for the star after them:
    /// 0.65 lights two, so the badge offers the third star's "+30". At full progress no star is
    /// left to earn and the badge is hidden, so the empty text of that row is not compared.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, "+10", true)]
    [InlineData(0.65f, 2, "+30", true)]
    [InlineData(1f, 3, "", false)]
    public void The_reward_badge_shows_the_coins_of_the_next_star(float progress, int litStars, string text, bool shown)
    {
        var (w, hud) = Playing();
        using var _ = w;
        hud.RefreshProgressUI(progress);
        w.Data.MaxHp = 5;
        w.LoseAllHearts();
        var revive = w.Revive!;
        revive.RefreshProgress(progress);
        Assert.Equal(litStars, w.Data.Stars);
        Assert.Equal(litStars, revive.starOnImages.Count(s => s!.enabled));
        Assert.Equal(shown, revive.goldText!.gameObject.activeSelf);
        if (shown) Assert.Equal(text, revive.goldText.text);
        if (shown)
        {
            // The star images count from 0, so the number of lit stars is also the index of the
            // next unlit one: with two lit, index 2 is the third star. With all three lit there is
            // no such slot, which is why this runs only when the badge is shown.
            var slot = (RectTransform)revive.starOnImages[w.Data.Stars]!.transform.parent!;
            Assert.Equal(slot.anchoredPosition.X, revive.goldBgRoot!.anchoredPosition.X);
        }
        // Revive when the maximum health is 5: health becomes 3.
        w.Tap(revive.reviveButton!);
        Assert.Equal(3, w.Data.Hp);
    }
}
