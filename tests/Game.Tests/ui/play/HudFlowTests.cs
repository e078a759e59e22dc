/*
 * Drives the play HUD through a whole run: ready, playing, paused, counting in, the end of the
 * song and the way back to the hub. Taps, keys or direct changes to the run's data cause a change,
 * the host steps some frames, and the tests read the HUD, the music source and the saved records.
 * Time.timeScale stops the game clock during a pause, while the count-in, the button's bobbing and
 * the end fade go on in unscaled time.
 */
using System.Numerics;
using Tamborin.Engine;
using Tamborin.UI.Play;
using Tamborin.UI.Widgets;

namespace Tamborin.Game.Tests.UI.Play;

public sealed class HudFlowTests
{
    /// <summary>
    /// Marks both guide steps as done so that the HUD is not hidden behind the guide. It returns
    /// the same world, so callers can wrap the constructor in one using declaration, and it has to
    /// run before Start.
    /// </summary>
    private static ScreenWorld GuideDone(ScreenWorld w)
    {
        w.Store.Save(GamePlayUI.GuideStepKey, "1", true);
        w.Store.Save(GamePlayUI.GuideStepKey, "2", true);
        return w;
    }

    [Fact]
    public void A_tap_starts_the_run_and_the_pause_screen_freezes_and_resumes_it()
    {
        using var w = GuideDone(new ScreenWorld(30f, []));
        var hud = w.Start();
        Assert.Equal(GameState.Ready, w.Data.GameState);
        Assert.True(hud.gameReadyRoot!.activeSelf);
        Assert.False(hud.gamePlayRoot!.activeSelf);
        Assert.Equal("Test Song", hud.songNameText!.text);
        Assert.Equal("", hud.beforeScoreText!.text);
        // The song is recorded as last played on entering the ready screen, before any tap.
        Assert.Equal(ScreenWorld.SongId, w.Store.GetInt(GamePlayUI.LastPlayGameKey, 0));
        Assert.True(DesktopToolkit.Current.BannerVisible);
        Assert.True(w.Sponsor.sponsorStrip!.activeSelf);

        w.Tap(hud.startButton!);
        Assert.Equal(GameState.Playing, w.Data.GameState);
        Assert.True(hud.gamePlayRoot.activeSelf);
        Assert.False(hud.gameReadyRoot.activeSelf);
        Assert.False(hud.downUIRoot!.activeSelf);
        Assert.True(AudioManager.Instance!.bgmSource!.isPlaying);
        Assert.Equal("Pause", hud.pauseButton!.GetComponentInChildren<Text>()!.text);
        Assert.Single(w.Events("newuser_song_enter"));

        w.Host.RunSeconds(1f);
        w.Tap(hud.pauseButton);
        Assert.Equal(GameState.Paused, w.Data.GameState);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(AudioManager.Instance.bgmSource.isPlaying);
        Assert.Equal("Continue", hud.pauseButton.GetComponentInChildren<Text>()!.text);
        var pause = w.Pause!;
        Assert.True(pause.IsVisible);
        // The music position is the run's clock; it is kept here to prove that neither the pause
        // nor the count-in moves it.
        float music = w.MusicTime;

        // Touches on the dimmed game do nothing while paused; the game clock stands still.
        w.TapScreen();
        w.Host.RunSeconds(1f);
        Assert.Equal(GameState.Paused, w.Data.GameState);
        Assert.Equal(music, w.MusicTime, 3);

        w.Tap(pause.musicToggle!);
        // The default of true makes this fail if the switch saved nothing. The same goes for the
        // vibration switch below.
        Assert.False(w.Store.GetBool(RecordDataManager.MusicOnKey, true));
        // Only the word of the switch's state shows, once the pill has faded.
        w.Host.RunSeconds(0.3f);
        Assert.Equal((0f, 1f), SwitchWords(pause.musicToggle!));
        Assert.Equal((1f, 0f), SwitchWords(pause.vibrateToggle!));
        Assert.True(AudioManager.Instance.sfxSource!.mute);
        w.Tap(pause.vibrateToggle!);
        Assert.False(w.Store.GetBool(RecordDataManager.VibrateOnKey, true));

        // Resume counts 3-2-1 on unscaled time with the run still paused, then play goes on from where it stood.
        w.Tap(pause.resumeButton!);
        Assert.True(pause.CountingIn);
        Assert.False(pause.menuRoot!.activeSelf);
        Assert.Equal("3", pause.countText!.text);
        // The waits add up to 1.1, 2.1 and 3.1 s, each 0.1 s past a change of the count, so frame
        // rounding cannot decide the result.
        w.Host.RunSeconds(1.1f);
        Assert.Equal("2", pause.countText.text);
        Assert.Equal(GameState.Paused, w.Data.GameState);
        Assert.False(AudioManager.Instance.bgmSource.isPlaying);
        Assert.Equal(music, w.MusicTime, 3);
        w.Host.RunSeconds(1f);
        Assert.Equal("1", pause.countText.text);
        w.Host.RunSeconds(1f);
        Assert.Equal(GameState.Playing, w.Data.GameState);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(AudioManager.Instance.bgmSource.isPlaying);
        Assert.Null(w.Pause);
        Assert.Equal("Pause", hud.pauseButton.GetComponentInChildren<Text>()!.text);
        // The count takes 3 s of the 3.1 s, so about 0.1 s of music has played since the pause.
        Assert.InRange(w.MusicTime, music, music + 0.2f);

        // A second pause opens a fresh screen with the saved switches.
        w.Tap(hud.pauseButton);
        Assert.False(w.Pause!.musicToggle!.isOn);
        // No wait for a fade here: a fresh screen shows the saved state from the start.
        Assert.Equal((0f, 1f), SwitchWords(w.Pause.musicToggle!));
        // The close button resumes through the same count-in as the resume button.
        w.Tap(w.Pause.closeButton!);
        Assert.True(w.Pause!.CountingIn);
        w.Host.RunSeconds(3.1f);
        Assert.Equal(GameState.Playing, w.Data.GameState);
    }

    [Fact]
    public void The_start_button_bobs_on_unscaled_time_and_the_desktop_keys_start_pause_and_resume()
    {
        using var w = GuideDone(new ScreenWorld(30f, []));
        var hud = w.Start();
        var rest = hud.startButtonOriginalPos;
        Time.timeScale = 0f;
        w.Host.RunSeconds(0.4f);
        // The sine swings 50 units either way at 2 radians a second, a full cycle in about 3.14 s.
        // Time is read after the last frame, so it matches the one the button used.
        Assert.Equal(rest.X + 50f * MathF.Sin(Time.unscaledTime * 2f), hud.startButtonRect!.anchoredPosition.X, 2);
        // Rules out a button that stands still while the sine happens to be near zero.
        Assert.NotEqual(rest.X, hud.startButtonRect.anchoredPosition.X);
        // The time scale is global, so it has to go back to 1 before the run can be played.
        Time.timeScale = 1f;

        w.Host.Input.Tap(KeyCode.Space);
        w.Host.Step(3);
        Assert.Equal(GameState.Playing, w.Data.GameState);
        w.Host.Input.Tap(KeyCode.Escape);
        w.Host.Step(3);
        Assert.Equal(GameState.Paused, w.Data.GameState);
        Assert.NotNull(w.Pause);
        w.Host.Input.Tap(KeyCode.P);
        w.Host.Step(3);
        Assert.True(w.Pause!.CountingIn);
        // Esc during the count-in goes back to the menu; Enter resumes again.
        w.Host.Input.Tap(KeyCode.Escape);
        w.Host.Step(3);
        Assert.False(w.Pause!.CountingIn);
        Assert.True(w.Pause.menuRoot!.activeSelf);
        w.Host.Input.Tap(KeyCode.Return);
        w.Host.Step(3);
        Assert.True(w.Pause!.CountingIn);
        // The count starts over after a return to the menu, so the full 3 s are needed again.
        w.Host.RunSeconds(3.1f);
        Assert.Equal(GameState.Playing, w.Data.GameState);
        Assert.Null(w.Pause);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Stars_light_by_progress_in_order_even_when_progress_jumps_and_are_never_taken_back(int playerRuns)
    {
        using var w = GuideDone(new ScreenWorld(30f, [], playerRuns));
        var hud = w.Start();
        // Progress is fed in directly, so no song has to play: 0.3 is enough for the first star
        // and 0.5 is not enough for the second.
        hud.RefreshProgressUI(0.3f);
        Assert.Equal(1, w.Data.Stars);
        Assert.Equal([true, false, false], hud.starOnImages.Select(s => s!.enabled));
        hud.RefreshProgressUI(0.5f);
        Assert.Equal(1, w.Data.Stars);
        var order = new List<int>();
        // Attached after the first star, so the list holds only the stars won by the jump to 1,
        // which must be reported one at a time.
        w.Data.OnStarsChanged += order.Add;
        hud.RefreshProgressUI(1f);
        Assert.Equal([2, 3], order);
        Assert.Equal([true, true, true], hud.starOnImages.Select(s => s!.enabled));
        // The bar follows progress back down to 0.1 while the stars stay at 3.
        hud.RefreshProgressUI(0.1f);
        Assert.Equal(3, w.Data.Stars);
        Assert.Equal(0.1f, hud.progressBar!.value, 3);
        w.Host.RunSeconds(0.35f);
        Assert.Equal(1f, hud.starOnImages[2]!.transform.localScale.X, 3);

        var starEvents = w.Analytics().Select(e => e.name).Where(n => n.StartsWith("newuser_star_", StringComparison.Ordinal)).ToList();
        // Each star is reported once, and only for a player without earlier runs.
        Assert.Equal(playerRuns == 0 ? ["newuser_star_1", "newuser_star_2", "newuser_star_3"] : [], starEvents);
    }

    [Fact]
    public void At_the_end_of_the_song_the_music_fades_once_plays_out_silent_to_its_end_then_gets_its_volume_back()
    {
        // The fade starts in the last 1% of the song. For 150 s that is 1.5 s, enough for the 1.3
        // s stepped below to end before the music does; for 30 s it would be only 0.3 s.
        using var w = GuideDone(new ScreenWorld(150f, []));
        var hud = w.Start();
        w.Tap(hud.startButton!);
        w.Data.Score = 321;
        var bgm = AudioManager.Instance!.bgmSource!;
        w.Host.Step(2);
        bgm.time = 148f;
        Assert.True(w.Host.RunUntil(() => hud.endFadeStarted, 10f));
        Assert.InRange(hud.progressBar!.value, 0.99f, 1f);
        Assert.Equal(3, w.Data.Stars);
        Assert.True(hud.goldRoot!.activeSelf);
        // The score is saved by the time the fade starts, not when the music ends.
        Assert.Equal(321, w.Store.GetInt(GamePlayUI.LastScoreKey, 0));
        // Game time frozen or not, the fade runs on unscaled time.
        Time.timeScale = 0f;
        w.Host.RunSeconds(0.6f);
        Assert.InRange(bgm.volume, 0.05f, 0.95f);
        Time.timeScale = 1f;
        w.Host.RunSeconds(0.7f);
        // Faded out, the music is not held: its position, the run's clock, goes on to the real end.
        Assert.True(bgm.isPlaying);
        Assert.Equal(0f, bgm.volume, 3);
        double last = 0;
        Assert.True(w.Host.RunUntil(() =>
        {
            // Noted only while the source plays, because the wait ends on a frame where it has
            // already stopped. At 60 frames a second the last reading is within 0.1 s of the end.
            if (bgm.isPlaying) last = bgm.timeAsDouble;
            return !bgm.isPlaying;
        }, 3f));
        Assert.InRange(last, 149.9, 150.0);
        // The volume comes back only after the source has stopped, so the faded song is not heard
        // again.
        w.Host.Step();
        Assert.Equal(1f, bgm.volume, 3);
    }

    [Fact]
    public void A_new_combo_restarts_the_pop_up_and_a_reset_leaves_it_to_fade()
    {
        using var w = GuideDone(new ScreenWorld(30f, []));
        var hud = w.Start();
        w.Tap(hud.startButton!);
        w.Data.Combo = 5;
        w.Host.Step(3);
        Assert.True(hud.comboRoot!.activeSelf);
        Assert.Equal("x5", hud.comboText!.text);
        w.Data.Combo = 6;
        // Checked without a step in between: setting the combo changes the text, puts the scale
        // back to 0 and the alpha to 1 at once.
        Assert.Equal("x6", hud.comboText.text);
        Assert.Equal(0f, hud.comboRoot.transform.localScale.X);
        Assert.Equal(1f, hud.comborootCanvasGroup!.alpha);
        w.Host.RunSeconds(0.15f);
        Assert.Equal(1f, hud.comboRoot.transform.localScale.X, 2);
        // A combo of 0 does not show "x0"; the old text stays until the pop-up has faded.
        w.Data.Combo = 0;
        Assert.Equal("x6", hud.comboText.text);
        Assert.True(hud.comboRoot.activeSelf);
        w.Host.RunSeconds(0.5f);
        Assert.False(hud.comboRoot.activeSelf);
    }

    [Fact]
    public void Health_hearts_follow_the_run_and_the_back_button_leaves_for_the_hub()
    {
        using var w = GuideDone(new ScreenWorld(30f, []));
        var hud = w.Start();
        // Five heart slots exist and a run with three hearts shows the first three. A hit then
        // darkens the last lit one.
        Assert.Equal([true, true, true, false, false], hud.healthBgImages.Select(h => h!.gameObject.activeSelf));
        w.Tap(hud.startButton!);
        w.Contact("block_1");
        Assert.Equal([true, true, false], hud.healthOnImages.Take(3).Select(h => h!.enabled));
        // Setting the state is enough to open the pause screen, without the button. Ready, set
        // below, brings back the ready screen in the same way.
        w.Data.GameState = GameState.Paused;
        w.Host.Step(2);
        w.Tap(w.Pause!.resumeButton!);
        w.Host.RunSeconds(3.1f);
        w.Data.GameState = GameState.Ready;
        w.Host.Step(2);
        Assert.True(hud.gameReadyRoot!.activeSelf);
        // A press on Back is not taken as the tap that starts play.
        w.Tap(hud.backButton!);
        Assert.Equal(GameState.Ready, w.Data.GameState);
        Assert.True(w.Host.RunUntil(() => SceneManager.GetActiveScene().name == MainSceneBuilder.SceneName, 10f));
    }

    // Drawn alpha of the switch's "ON" and "OFF" words.
    private static (float on, float off) SwitchWords(Toggle toggle)
    {
        // Reads the drawn colour, not the switch's state, so after a tap the caller must let the
        // fade finish or both words may be partly visible.
        var labels = toggle.GetComponent<SwitchLabels>()!;
        return (labels.onLabel!.drawColor.a, labels.offLabel!.drawColor.a);
    }
}
