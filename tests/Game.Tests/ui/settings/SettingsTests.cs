/*
 * Drives the settings screen through a headless game world and checks what its controls change in
 * the store, the audio, the platform and the analytics log. Tests that need the hub create a
 * HubWorld, reach the screen through OpenFromSongList, press controls and then read the result
 * back; PressInList does the scrolling for controls further down the list. Time moves on when a
 * test steps the host, so a check that depends on a later frame comes after a Step or StepUntil.
 * Values meant to be in force when the screen opens are saved or loaded before OpenFromSongList.
 * One test also runs a real local server, and two deal with the confirm dialog and the start
 * language without opening the settings.
 */
using Tamborin.Engine;
using Tamborin.Game.Tests.Online;
using Tamborin.Server;
using Tamborin.UI;
using Tamborin.UI.Calibration;
using Tamborin.UI.Confirm;
using Tamborin.UI.GM;
using Tamborin.UI.Settings;
using Tamborin.UI.SongList;
using Tamborin.UI.Widgets;
using static Tamborin.UI.Settings.SettingsUI.SecretKey;

namespace Tamborin.Game.Tests.UI.Settings;

public class SettingsTests
{
    /// <summary>
    /// Opens the hub first because the settings button belongs to the song list, then takes the
    /// same path as a player. The caller gets a screen that has already run two frames, so presses
    /// and value checks can follow directly. After a restart it must be called again, since the
    /// earlier screen object belongs to the previous run.
    /// </summary>
    private static SettingsUI OpenFromSongList(HubWorld w)
    {
        w.OpenHub();
        w.Press(w.Get<SongListUI>(Consts.UIName.SongListUI)!.settingBtn!);
        var settings = w.Get<SettingsUI>(Consts.UIName.SettingsUI);
        Assert.NotNull(settings);
        w.Host.Step(2);
        return settings;
    }

    /// <summary>
    /// Runs the whole chain: seven switch presses open the console, its robot row asks for
    /// confirmation, and the confirmed command travels over HTTP to a server started for this test.
    /// The tip and the log line at the end show that the answer came back to the game.
    /// </summary>
    [Fact]
    public async Task TheSecretSwitchSequenceOpensTheConsoleWhoseRobotCommandReachesTheServer()
    {
        // A fresh GUID gives the server an empty data folder of its own, so runs side by side do
        // not share accounts or boards.
        string dir = Path.Combine(Path.GetTempPath(), "tamborin-hub-gm-" + Guid.NewGuid().ToString("N"));
        using var w = new HubWorld();
        var server = await ServerHost.StartAsync(new ServerOptions { DataFolder = dir, TimeZone = "UTC" });
        try
        {
            // The client can be pointed at the server once StartAsync has returned, because the
            // base address and the secret are read from the running instance.
            VelloroApiClient.Instance!.Configure(new OnlineOptions(), server.BaseUrl.ToString(), server.AppSecret);
            var settings = OpenFromSongList(w);
            var song = w.Get<SongListUI>(Consts.UIName.SongListUI)!;
            // The song list's effects are off while the settings cover it; the last check of this
            // test sees them come back on after the close.
            Assert.False(song.uiEffect!.activeSelf);

            // Music ×2, Vibrate ×1, Music ×1, Vibrate ×3 (the default sequence).
            var presses = new[] { settings.musicToggle!, settings.musicToggle!, settings.vibrateToggle!, settings.musicToggle!,
                settings.vibrateToggle!, settings.vibrateToggle!, settings.vibrateToggle! };
            // The console must still be absent before each press, so the seventh press is the one
            // that opens it and no shorter prefix is enough.
            for (int i = 0; i < presses.Length; i++)
            {
                Assert.Null(w.Get<GMUI>(Consts.UIName.GMUI));
                w.Press(presses[i]);
            }
            var gm = w.Get<GMUI>(Consts.UIName.GMUI);
            Assert.NotNull(gm);
            Assert.Equal(1, settings.SecretUnlockCount);
            // The unlock puts the matcher back at step 0 with no presses counted, which lets the
            // sequence be entered again on the same screen.
            Assert.Equal((0, 0), (settings._secretStepIndex, settings._secretStepCount));
            Assert.True(w.Log.Contains("[SettingsUI] Secret unlocked!"));
            // Each change also changed the setting: music ×3 and vibration ×4 flips end off and on.
            Assert.False(w.Records.GetBool(RecordDataManager.MusicOnKey, true));
            // The second argument is the value returned when nothing is stored. For music that
            // fallback is true, so the False read just before proves that the flip was really
            // saved.
            Assert.True(w.Records.GetBool(RecordDataManager.VibrateOnKey, true));

            // Rows share the name GmCell and are filtered out, which leaves the section header and
            // the robot command's own entry in their display order.
            Assert.Equal(["Header_Account", "GM_AddRobot"], gm.content!.Cast<Transform>().Select(t => t.name).Where(n => n != "GmCell"));
            var row = gm._cells.Single();
            Assert.Equal("增加机器人", row.descText!.text);
            Assert.False(row.inputField!.gameObject.activeSelf);
            w.Press(row.confirmBtn!);
            // It changes the shared board: the confirm dialog asks first.
            var confirm = w.Get<ConfirmUI>(Consts.UIName.ConfirmUI);
            Assert.NotNull(confirm);
            // Nothing may have been created at this point: the row's button has just opened the
            // dialog, and the request waits for the right-hand button.
            Assert.False(w.Log.Contains("[GM_CreateRandomAccount] created."));
            w.Press(confirm!.rightBtn!);
            // The reply arrives asynchronously, so the world is stepped until the success tip
            // appears instead of for a fixed number of frames.
            Assert.True(w.World.StepUntil(() => w.Root.tipsUI!.tipsText!.text == "创建机器人成功"));
            Assert.True(w.Log.Contains("[GM_CreateRandomAccount] created."));

            // The console lies over the settings, so it is closed first; the settings' own close
            // button follows.
            w.Press(gm.closeButton!);
            Assert.Null(w.Get<GMUI>(Consts.UIName.GMUI));
            w.Press(settings.closeButton!);
            Assert.Null(w.Get<SettingsUI>(Consts.UIName.SettingsUI));
            Assert.True(song.uiEffect.activeSelf);
        }
        finally
        {
            // The server is stopped before its folder is deleted, as it may still hold files open.
            // A folder that cannot be removed is left behind and does not fail the test.
            await server.DisposeAsync();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Key lists with the number of unlocks expected under the default Music 2, Vibrate 1, Music 1,
    /// Vibrate 3. In the third list the fourth key is Vibrate where Music is due, so the first four
    /// are lost and the next seven unlock once. The fourth list is the full sequence twice, giving
    /// 2. In the last, a third Music in a row is one too many and resets the matcher, so the
    /// remaining keys no longer fit.
    /// </summary>
    public static TheoryData<SettingsUI.SecretKey[], int> Sequences => new()
    {
        { [Music, Music, Vibrate, Music, Vibrate, Vibrate, Vibrate], 1 },
        // A wrong switch sends the sequence back to its start and does not count as its first change.
        { [Music, Vibrate, Music, Vibrate, Music, Vibrate, Vibrate, Vibrate], 0 },
        { [Music, Music, Vibrate, Vibrate, Music, Music, Vibrate, Music, Vibrate, Vibrate, Vibrate], 1 },
        { [Music, Music, Vibrate, Music, Vibrate, Vibrate, Vibrate, Music, Music, Vibrate, Music, Vibrate, Vibrate, Vibrate], 2 },
        { [Music, Music, Music, Vibrate, Music, Vibrate, Vibrate, Vibrate], 0 },
    };

    /// <summary>
    /// Feeds the keys straight into the matcher instead of pressing switches, so the result depends
    /// on the order of keys alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void OnlyTheExactSequenceUnlocks(SettingsUI.SecretKey[] keys, int unlocks)
    {
        using var w = new HubWorld();
        var settings = OpenFromSongList(w);
        foreach (var key in keys) settings.SecretFeed(key);
        Assert.Equal(unlocks, settings.SecretUnlockCount);
    }

    /// <summary>
    /// Covers the text form of the sequence, a comma-separated list of key:count steps, and then an
    /// override that is used by a live screen.
    /// </summary>
    [Fact]
    public void TheSequenceIsASettingAndABrokenOneFallsBackToTheDefault()
    {
        // Two neighbouring steps may name the same key; they stay separate steps in the parsed
        // result and are not merged into Vibrate 2.
        Assert.True(MenuSettings.TryParse("Vibrate:1,Vibrate:1,Music:4,Music:1", out var steps));
        Assert.Equal([(Vibrate, 1), (Vibrate, 1), (Music, 4), (Music, 1)], steps);
        // Each text breaks one rule: it is empty, has three steps instead of four, has a count of
        // 0, names an unknown key, or has a count that is not a number. The text is passed as the
        // assertion message, so a failure shows which one was accepted.
        foreach (var bad in new[] { "", "Music:2,Vibrate:1,Music:1", "Music:0,Vibrate:1,Music:1,Vibrate:3", "Sound:2,Vibrate:1,Music:1,Vibrate:3", "Music:x,Vibrate:1,Music:1,Vibrate:3" })
            Assert.False(MenuSettings.TryParse(bad, out _), bad);

        using var w = new HubWorld();
        // The override is loaded before the screen opens. Its four single presses could not
        // satisfy the default sequence, which takes seven, so one unlock proves that the override
        // was used.
        GameSettings.Load(null, [$"--{MenuSettings.Section}:SecretSequence=Vibrate:1,Vibrate:1,Music:1,Music:1"]);
        var settings = OpenFromSongList(w);
        foreach (var key in new[] { Vibrate, Vibrate, Music, Music }) settings.SecretFeed(key);
        Assert.Equal(1, settings.SecretUnlockCount);
    }

    /// <summary>
    /// The stored value is off before the screen exists, so showing it moves the sound switch
    /// without a player's press. That move is logged once, but it must not count as a step of the
    /// secret sequence.
    /// </summary>
    [Fact]
    public void OpeningWithSoundOffRecordsOneEventAndLeavesTheSequenceAtItsStart()
    {
        using var w = new HubWorld();
        w.Records.Save(RecordDataManager.MusicOnKey, false);
        var settings = OpenFromSongList(w);
        Assert.False(settings.musicToggle!.isOn);
        Assert.True(settings.vibrateToggle!.isOn);
        // Music is the first key of the default sequence, so a change fed in while opening would
        // leave a count other than 0 here.
        Assert.Equal((0, 0), (settings._secretStepIndex, settings._secretStepCount));
        string events = w.Analytics();
        // The log holds one event per line, so counting matching lines counts events.
        Assert.Single(events.Split('\n'), l => l.Contains("\"setting_sound\"", StringComparison.Ordinal));
        Assert.Contains("\"name\":\"setting_sound\",\"params\":{\"action\":\"False\"}", events);
        Assert.DoesNotContain("setting_vibration", events);
        // The switch held in musicToggle mutes the effects source, which agrees with the "Effects"
        // label checked in the volume test.
        Assert.True(AudioManager.Instance!.sfxSource!.mute);
    }

    /// <summary>
    /// Checks the address handed to the platform rather than a real browser: first the packaged
    /// page, then a configured web address.
    /// </summary>
    [Fact]
    public void ThePrivacyButtonOpensThePackagedPageAsAFileAddress()
    {
        using var w = new HubWorld();
        var settings = OpenFromSongList(w);
        // The button sits further down the list, so it is scrolled into view and given two frames
        // before the press.
        settings.ScrollIntoView(settings.policyBtn!);
        w.Host.Step(2);
        w.Press(settings.policyBtn!);
        string url = Assert.Single(w.Host.Runtime.Platform.OpenedUrls);
        Assert.StartsWith("file://", url);
        Assert.EndsWith("/privacy.html", url);
        // Going through Uri escapes characters such as spaces in the asset path, so the comparison
        // also holds in folders whose names contain them.
        Assert.Equal(new Uri(Path.Combine(w.World.Assets, "privacy.html")).AbsoluteUri, url);

        // The screen stays open while the setting changes, so the second press shows that the
        // address is looked up at the time of the press.
        GameSettings.Load(null, [$"--{MenuSettings.Section}:PrivacyPolicyUrl=https://example.org/privacy"]);
        w.Press(settings.policyBtn!);
        Assert.Equal("https://example.org/privacy", w.Host.Runtime.Platform.OpenedUrls[^1]);
    }

    /// <summary>
    /// Switches from English to Chinese while the song list lies under the settings, then restarts
    /// to see that the choice was stored.
    /// </summary>
    [Fact]
    public void TheLanguageSwitchChangesTheTextsAndTheChoiceSurvivesARestart()
    {
        using var w = new HubWorld();
        var settings = OpenFromSongList(w);
        // The search includes inactive objects and keeps the Text itself, so the later check
        // proves that an existing label is updated in place.
        var title = w.Get<SongListUI>(Consts.UIName.SongListUI)!.GetComponentsInChildren<LanguageComponent>(true).First(l => l.key == "song_list").text!;
        Assert.Equal("Songs", title.text);
        Assert.Equal(SettingsUI.EnglishLabel, settings.languageLabel!.text);
        settings.ScrollIntoView(settings.languageToggle!);
        w.Host.Step(2);
        w.Press(settings.languageToggle!);
        Assert.Equal("CN", LanguageManager.GetLanguage());
        Assert.Equal("歌曲", title.text);
        Assert.Equal(SettingsUI.ChineseLabel, settings.languageLabel.text);

        w.Restart();
        // After the restart the language is back at EN until InitLanguage reads the store. Without
        // this check the final CN could be a value left in memory.
        Assert.Equal("EN", LanguageManager.curLanguage);
        LanguageManager.InitLanguage();
        Assert.Equal("CN", LanguageManager.GetLanguage());
    }

    /// <summary>
    /// Both zh-CN and zh-TW lead to CN, while French, which has no texts, falls back to EN just as
    /// en-US does.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", "CN")]
    [InlineData("zh-TW", "CN")]
    [InlineData("en-US", "EN")]
    [InlineData("fr-FR", "EN")]
    public void WithNothingStoredTheSystemLanguagePicksTheStartLanguage(string system, string expected)
    {
        using var world = new TestWorld(system);
        LanguageManager.InitLanguage();
        Assert.Equal(expected, LanguageManager.GetLanguage());
        // A stored column that the texts do not have is not used.
        Prefs.SetString(LanguageManager.LanguageKey, "FR");
        // Running the initialisation again with "FR" stored must give the same result as with an
        // empty store: the system language decides.
        LanguageManager.InitLanguage();
        Assert.Equal(expected, LanguageManager.GetLanguage());
    }

    /// <summary>
    /// The cross counts as the left-hand answer. The counters run on across two dialogs: the cross
    /// gives (1, 0), then the right button of a new dialog gives (1, 1).
    /// </summary>
    [Fact]
    public void TheConfirmDialogCrossRunsOnlyTheLeftAction()
    {
        using var w = new HubWorld();
        int left = 0, right = 0;
        ConfirmUI.Show("Title", "Message", "Yes", () => left++, () => right++);
        var dialog = w.Get<ConfirmUI>(Consts.UIName.ConfirmUI)!;
        w.Host.Step(2);
        Assert.Equal(("Title", "Message", "Yes"), (dialog.titleText!.text, dialog.messageText!.text, dialog.rightLabel!.text));
        // The dialog hangs under the guide root rather than the root of the screen that asked for
        // it.
        Assert.Same(w.Root.guideRoot, dialog.transform.parent);
        w.Press(dialog.closeX!);
        Assert.Equal((1, 0), (left, right));
        Assert.Null(w.Get<ConfirmUI>(Consts.UIName.ConfirmUI));

        ConfirmUI.Show("T", "M", "OK", () => left++, () => right++);
        w.Host.Step(2);
        w.Press(w.Get<ConfirmUI>(Consts.UIName.ConfirmUI)!.rightBtn!);
        Assert.Equal((1, 1), (left, right));
    }

    /// <summary>
    /// Presses a control inside the scrolling list. The two frames between scrolling and pressing
    /// let the new position take effect; controls outside the list, such as the close button, are
    /// pressed directly.
    /// </summary>
    private static void PressInList(HubWorld w, SettingsUI settings, Component control)
    {
        settings.ScrollIntoView(control);
        w.Host.Step(2);
        w.Press(control);
    }

    /// <summary>
    /// Walks one slot through capture, refusal, cancelling, restart and reset. The label, the
    /// stored text, the engine's key list and PlayerKeys are checked at different stages, because a
    /// binding has to reach each of them.
    /// </summary>
    [Fact]
    public void A_key_slot_takes_the_next_key_refuses_a_taken_one_with_a_tip_and_the_reset_brings_the_defaults_back()
    {
        using var w = new HubWorld();
        var settings = OpenFromSongList(w);
        // keySlots is indexed by action and then by slot, so left[0] is the first of the keys that
        // steer left.
        var left = settings.keySlots[(int)PlayerAction.SteerLeft];
        PressInList(w, settings, left[0]);
        Assert.True(settings.IsCapturingKey);
        Assert.Equal("Press a key...", left[0].GetComponentInChildren<Text>()!.text);
        w.Host.Input.Tap(KeyCode.J);
        w.Host.Step(2);
        Assert.False(settings.IsCapturingKey);
        Assert.Equal("J", left[0].GetComponentInChildren<Text>()!.text);
        // J replaces the first key and leaves A and the joystick key in their places, in the store
        // as well as in the engine's input list below.
        Assert.StartsWith("SteerLeft=J,A,JoystickDpadLeft;", w.Records.GetString(PlayerKeys.StoreKey, ""));
        Assert.Equal([KeyCode.J, KeyCode.A, KeyCode.JoystickDpadLeft], w.Host.Runtime.Input.HorizontalNegativeKeys);

        // A already steers left: refused, and the tip names the action that has it.
        var right = settings.keySlots[(int)PlayerAction.SteerRight];
        PressInList(w, settings, right[0]);
        w.Host.Input.Tap(KeyCode.A);
        w.Host.Step(2);
        Assert.Equal("A is already used for Steer left.", w.Root.tipsUI!.tipsText!.text);
        // A refused key leaves the slot's old binding and its label as they were.
        Assert.Equal("→", right[0].GetComponentInChildren<Text>()!.text);
        PressInList(w, settings, right[1]);
        w.Host.Input.Tap(KeyCode.F11);
        w.Host.Step(2);
        Assert.StartsWith("F11 is kept for the game", w.Root.tipsUI!.tipsText!.text);

        // A second press on a waiting slot stops waiting; the bindings survive a restart.
        PressInList(w, settings, right[1]);
        PressInList(w, settings, right[1]);
        // The first press starts waiting and the second stops it. Ending up idle also shows that
        // the refused F11 had already ended its own wait, or these two presses would have left the
        // slot waiting.
        Assert.False(settings.IsCapturingKey);
        w.Restart();
        // Reload reads the bindings from the store again, so J comes from what was saved and not
        // from memory.
        PlayerKeys.Reload();
        Assert.Equal(KeyCode.J, PlayerKeys.Current.Get(PlayerAction.SteerLeft, 0));

        settings = OpenFromSongList(w);
        PressInList(w, settings, settings.resetKeysButton!);
        Assert.Equal(KeyBindings.Defaults().Format(), PlayerKeys.Current.Format());
        // The reset writes the full default text to the store instead of leaving the old entry
        // there.
        Assert.Equal(KeyBindings.Defaults().Format(), w.Records.GetString(PlayerKeys.StoreKey, ""));
        Assert.Equal("←", settings.keySlots[(int)PlayerAction.SteerLeft][0].GetComponentInChildren<Text>()!.text);
    }

    /// <summary>
    /// Changes sound and display options and reads the effect without closing the screen, then
    /// reopens it to see that the rows show the chosen values.
    /// </summary>
    [Fact]
    public void The_volume_rows_the_fullscreen_and_the_reduce_flashes_switches_apply_at_once()
    {
        using var w = new HubWorld();
        // Headless the platform's fullscreen is a value the window host would apply.
        var platform = w.Host.Runtime.Platform;
        var settings = OpenFromSongList(w);
        var audio = AudioManager.Instance!;

        PressInList(w, settings, settings.musicVolume!.minusButton!);
        PressInList(w, settings, settings.musicVolume.minusButton!);
        Assert.Equal(80, AudioManager.MusicVolume);
        // The source takes a fraction, so 80 percent becomes 0.8, compared to three decimals.
        Assert.Equal(0.8f, audio.bgmSource!.volume, 3);
        Assert.Equal("80 %", settings.musicVolume.valueText!.text);
        // Setting the slider directly imitates a drag to 35. One press of plus then gives 40.
        settings.effectsVolume!.slider!.value = 35f;
        Assert.Equal(0.35f, audio.sfxSource!.volume, 3);
        PressInList(w, settings, settings.effectsVolume.plusButton!);
        Assert.Equal(40, AudioManager.EffectsVolume);

        Assert.True(settings.fullscreenToggle!.interactable);
        PressInList(w, settings, settings.fullscreenToggle);
        Assert.True(platform.FullScreen);
        // F11 outside the screen: the switch follows.
        platform.FullScreen = false;
        // No switch was pressed for this change, so the open screen has to notice it by itself
        // within these frames.
        w.Host.Step(5);
        Assert.False(settings.fullscreenToggle.isOn);

        Assert.False(FlashSettings.ReduceFlashes);
        PressInList(w, settings, settings.reduceFlashesToggle!);
        Assert.True(FlashSettings.ReduceFlashes);

        w.Press(settings.closeButton!);
        // The variable now holds the reopened screen, whose rows must have been filled from the
        // saved values.
        settings = OpenFromSongList(w);
        Assert.Equal((80, 40), (settings.musicVolume!.Value, settings.effectsVolume!.Value));
        Assert.True(settings.reduceFlashesToggle!.isOn);
        Assert.Equal("Effects", settings.musicToggle!.transform.parent!.Find("Label")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// Starts from a stored 20 ms, so the sign and unit in the label can be checked before the
    /// first press.
    /// </summary>
    [Fact]
    public void The_audio_offset_row_moves_the_offset_by_five_and_opens_the_calibration()
    {
        using var w = new HubWorld();
        w.Records.Save(AudioOffset.GlobalKey, 20);
        var settings = OpenFromSongList(w);
        var row = settings.audioOffset!;
        Assert.Equal("+20 ms", row.valueText!.text);
        PressInList(w, settings, row.plusButton!);
        PressInList(w, settings, row.plusButton!);
        PressInList(w, settings, row.minusButton!);
        // Two steps up and one down: 20 + 5 + 5 - 5 = 25.
        Assert.Equal(25, AudioOffset.GlobalMs);
        Assert.Equal("+25 ms", row.valueText.text);
        PressInList(w, settings, row.calibrateButton!);
        var calibration = w.Get<CalibrationUI>(Consts.UIName.CalibrationUI);
        Assert.NotNull(calibration);
        Assert.Equal(CalibrationUI.Phase.Listen, calibration!.Current);
    }

    /// <summary>
    /// The single button goes round in a circle, Auto to High to Low and back to Auto, so three
    /// presses end where they began.
    /// </summary>
    [Fact]
    public void The_render_quality_row_steps_auto_high_low_and_stores_each_choice()
    {
        using var w = new HubWorld();
        var settings = OpenFromSongList(w);
        var row = settings.renderQuality!;
        Assert.Equal(RenderQuality.Auto, RenderQualitySetting.Current);
        Assert.Equal("Auto", row.choiceText!.text);
        PressInList(w, settings, row.choiceButton!);
        Assert.Equal((RenderQuality.High, "High"), (RenderQualitySetting.Current, row.choiceText.text));
        PressInList(w, settings, row.choiceButton!);
        Assert.Equal((RenderQuality.Low, "Low"), (RenderQualitySetting.Current, row.choiceText.text));
        PressInList(w, settings, row.choiceButton!);
        Assert.Equal(RenderQuality.Auto, RenderQualitySetting.Current);
        // Returning to Auto stores the word itself, so the choice is kept as a value rather than
        // as a missing key.
        Assert.Equal("Auto", w.Host.Runtime.Store.GetString(RenderQualitySetting.StoreKey));
    }
}
