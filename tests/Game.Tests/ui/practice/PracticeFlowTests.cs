using System.Globalization;
using Tamborin.Engine;
using Tamborin.UI.Play;
using Tamborin.UI.Practice;
using Tamborin.UI.Result;

namespace Tamborin.Game.Tests.UI.Practice;

/// <summary>Practice as a player reaches it: the set-up screen, a practice run, its result, and the pause menu's way in.</summary>
public sealed class PracticeFlowTests
{
    private const float SongSeconds = 40f;

    // A block a second, an obstacle on the centre line every 5 s, a teleport door at 12 s; the scenery turns
    // to mountains at 24 s, so the timeline has three sections.
    private static ScreenWorld World()
    {
        var notes = new List<(float, BlockType, int)>();
        for (int t = 2; t < 38; t++) notes.Add((t + 0.5f, BlockType.Normal, 60));
        for (int t = 5; t < 38; t += 5) notes.Add((t, BlockType.ZhangAi, 0));
        notes.Add((12f, BlockType.ChuanSongMen, -255));
        var w = new ScreenWorld(SongSeconds, notes);
        w.World.Table("track" + ScreenWorld.SongId, "time,type,grade,decor\n0,,,0\n12000,L1,,0\n24000,R1,,3\n");
        w.Store.Save(GamePlayUI.GuideStepKey, "1", true);
        w.Store.Save(GamePlayUI.GuideStepKey, "2", true);
        return w;
    }

    private static SongData Song => SongDataEntity.Instance.GetSongDataById(ScreenWorld.SongId)!;

    private static bool InRun(ScreenWorld w) => w.Host.RunUntil(
        () => GameMainScene.HasInstance && w.Hud is { IsVisible: true } && LevelManager.Instance?.IsLoading == false, 15f);

    private static PracticeDriver Driver => EngineObject.FindObjectOfType<PracticeDriver>()!;

    // Practice starts, loops and leaves runs only by the run state's allowed moves.
    private static void NoRefusedMoves(ScreenWorld w) =>
        Assert.False(w.World.Log.Contains("Illegal run state change refused"), string.Join("\n", w.World.Log.Entries.Select(e => e.Message)));

    [Fact]
    public void The_set_up_shows_the_sections_and_moves_the_start_and_the_loop_as_the_player_picks()
    {
        using var w = World();
        var ui = PracticeUI.Open(Song)!;
        w.Host.Step(2);
        Assert.Equal(["1. Intro", "2. Open road", "3. Mountains"], ui.Layout!.Sections.Select(s => s.Name));
        Assert.Equal((0f, 1f, false), (ui.From, ui.Speed, ui.Loop));

        // A tap on the timeline at 60 % (24 s): the start of the third section.
        w.Host.Input.Click(ScreenWorld.CentreOf(ui.timelineBar!) with { X = ScreenWorld.CentreOf(ui.timelineBar!).X + 0.1f * ((RectTransform)ui.timelineBar!.transform).rect.width * Scale(ui) });
        w.Host.Step(3);
        Assert.Equal(0.6f, ui.From, 2);
        Assert.Equal("3. Mountains", ui.sectionText!.text);
        Assert.Equal("Start 0:24 / 0:40", ui.startText!.text);

        // Back goes to the section before; back again to the song's start; on, to the door at 12 s.
        w.Tap(ui.previousButton!);
        Assert.Equal(0.3f, ui.From, 3);
        w.Tap(ui.previousButton!);
        w.Tap(ui.nextButton!);
        Assert.Equal(0.3f, ui.From, 3);

        // The loop runs to the section's end; a pick near its end moves the end, a pick near the start the start.
        w.Tap(ui.loopToggle!);
        Assert.True(ui.Loop);
        Assert.Equal(0.6f, ui.LoopTo, 3);
        Assert.True(ui.loopEndMarker!.gameObject.activeSelf);
        ui.Pick(0.5f);
        Assert.Equal((0.3f, 0.5f), (ui.From, ui.LoopTo));
        ui.Pick(0.35f);
        Assert.Equal((0.35f, 0.5f), (ui.From, ui.LoopTo));
        Assert.Equal("Loop 0:14 - 0:20", ui.loopText!.text);

        w.Tap(ui.speedButtons[1]!);
        Assert.Equal(new PracticeOptions(0.35f, 0.75f, 0.5f), ui.Options);
    }

    [Fact]
    public void Keys_alone_reach_every_control_of_the_set_up_and_Esc_closes_it()
    {
        using var w = World();
        var keys = new KeyWalker(w.Host);
        PracticeUI.Open(Song);
        w.Host.Step(2);
        keys.Key(KeyCode.Escape);
        Assert.Null(w.Ui.GetUI<PracticeUI>(Consts.UIName.PracticeUI));

        var ui = PracticeUI.Open(Song)!;
        w.Host.Step(2);
        // The section arrows, the three speeds, the loop switch, Start and the cross.
        Assert.Equal(8, keys.PressEach(ui).Count);
    }

    [Fact]
    public void A_song_whose_chart_is_not_downloaded_yet_says_so_instead_of_opening_an_empty_timeline()
    {
        using var w = new ScreenWorld(SongSeconds, [(2f, BlockType.Normal, 0)], extraSongs: "6001,9,Remote,Far,cover,track5001,audition_6001,0,0,1,0,0,0,0\n");
        Assert.Null(PracticeUI.Open(SongDataEntity.Instance.GetSongDataById(6001)!));
        w.Host.Step(2);
        Assert.Null(w.Ui.GetUI<PracticeUI>(Consts.UIName.PracticeUI));
        Assert.NotNull(PracticeUI.Open(Song));
    }

    // Screen pixels per reference unit of the pop-up canvas.
    private static float Scale(PracticeUI ui) => ui.GetComponentInParent<Canvas>()!.transform.lossyScale.X;

    [Fact]
    public void A_practice_run_starts_at_its_point_at_its_speed_keeps_every_heart_its_result_counts_for_nothing_and_replays_as_practice()
    {
        using var w = World();
        int coins = w.Store.Coin, plays = w.Store.GetInt(RecordDataManager.PlayGameCountKey, 0);
        var ui = PracticeUI.Open(Song, 0.5f)!;
        w.Host.Step(2);
        w.Tap(ui.speedButtons[0]!);
        w.Tap(ui.startButton!);
        Assert.True(InRun(w));
        Assert.Equal(new PracticeOptions(0.5f, 0.5f), LevelManager.Instance!.Practice);
        Assert.Null(w.Ui.GetUI<PracticeUI>(Consts.UIName.PracticeUI));

        // Before play the car already stands at 20 s, and only blocks from there on are on the road.
        var spawner = BlockGenerator.Instance!;
        Assert.Equal(20f, CarController.Instance!.internalTimer, 3);
        Assert.NotEmpty(spawner.activeBlocks);
        Assert.All(spawner.activeBlocks, b => Assert.True(b.noteTime >= 20f, b.noteTime.ToString(CultureInfo.InvariantCulture)));
        Assert.Equal("PRACTICE  50%", Driver.badge!.text);

        w.Tap(w.Hud!.startButton!);
        w.Host.RunSeconds(2f);
        Assert.Equal(0.5f, AudioManager.Instance!.bgmSource!.pitch);
        Assert.InRange(w.Data.SongClock.Time, 20.9, 21.1);

        int hit = PlayStats.Instance.obstaclesHit;
        w.Contact("block_1");
        Assert.Equal((w.Data.MaxHp, hit + 1), (w.Data.Hp, PlayStats.Instance.obstaclesHit));

        Assert.True(w.Host.RunUntil(() => w.Result is not null, 90f), $"{w.Data.GameState} {w.Data.SongClock.Time} {AudioManager.Instance!.bgmSource!.isPlaying} {CarController.Instance!.internalTimer}");
        var result = w.Result!;
        Assert.Equal(ResultUI.PracticeHeading, result.headingText!.text);
        Assert.Equal(0, result.gainedGold);
        Assert.False(result.newBestBadge!.activeSelf);
        Assert.Equal((coins, plays, 0), (w.Store.Coin, w.Store.GetInt(RecordDataManager.PlayGameCountKey, 0), w.Store.GetInt(SongData.SongScoreKey, ScreenWorld.SongId.ToString(CultureInfo.InvariantCulture), 0)));
        Assert.Equal(0, Song.Star);

        // Replay from the result is the same practice again; the next song is an ordinary run at normal speed.
        // (A sponsor card may stand over the result: the buttons are pressed as their keys would.)
        result.replayButton!.onClick.Invoke();
        Assert.True(InRun(w));
        Assert.Equal(new PracticeOptions(0.5f, 0.5f), LevelManager.Instance!.Practice);
        Assert.Equal(20f, CarController.Instance!.internalTimer, 3);
        w.Hud!.StartGame();
        Assert.True(w.Host.RunUntil(() => w.Result is not null, 90f), w.Data.GameState + " at " + w.Data.SongClock.Time.ToString(CultureInfo.InvariantCulture));
        w.Result!.nextButton!.onClick.Invoke();
        Assert.True(InRun(w));
        Assert.Null(LevelManager.Instance.Practice);
        Assert.Null(EngineObject.FindObjectOfType<PracticeDriver>());
        Assert.Equal(1f, AudioManager.Instance.bgmSource.pitch);
        Assert.Equal(0f, CarController.Instance!.internalTimer);
        NoRefusedMoves(w);
    }

    [Fact]
    public void A_looped_passage_goes_back_to_its_start_with_its_blocks_laid_again_and_the_ones_it_took_away_not_missed()
    {
        using var w = World();
        LevelManager.Instance!.LoadPracticeLevel(ScreenWorld.SongId, new PracticeOptions(0.3f, 1f, 0.4f));
        Assert.True(InRun(w));
        w.Tap(w.Hud!.startButton!);
        double highest = 0;
        Assert.True(w.Host.RunUntil(() =>
        {
            highest = Math.Max(highest, w.Data.SongClock.Time);
            Assert.InRange(w.Data.SongClock.Time, 0.0, 16.1);
            return Driver.Loops == 2;
        }, 10f));
        Assert.InRange(highest, 15.9, 16.1);
        // The next frame's clock takes the music's new place as it is.
        w.Host.Step();
        Assert.InRange(w.Data.SongClock.Time, 11.9, 12.1);
        // Round again, the passage's blocks stand on the road from its start.
        var laid = BlockGenerator.Instance!.activeBlocks.Select(b => b.noteTime).ToList();
        Assert.Contains(12.5f, laid);
        Assert.All(laid, t => Assert.True(t >= 12f, t.ToString(CultureInfo.InvariantCulture)));
        Assert.Equal(GameState.Playing, w.Data.GameState);
        // The car on the centre line touches every block it passes; those a loop took away are not missed ones.
        Assert.True(PlayStats.Instance.hits >= 6, PlayStats.Instance.hits.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(0, PlayStats.Instance.misses);
        NoRefusedMoves(w);
    }

    [Theory]
    [InlineData(0.5f, 1)]  // after the door at 12 s (its number asks for scheme 1)
    [InlineData(0.25f, 0)] // before it
    public void A_practice_start_wears_the_colours_of_the_doors_before_it(float from, int scheme)
    {
        using var w = World();
        LevelManager.Instance!.LoadPracticeLevel(ScreenWorld.SongId, new PracticeOptions(from, 1f));
        Assert.True(InRun(w));
        Assert.Equal(scheme, SceneColorManager.Instance!.index);
    }

    [Fact]
    public void A_loop_back_across_a_door_puts_the_colours_of_its_start_back()
    {
        using var w = World();
        LevelManager.Instance!.LoadPracticeLevel(ScreenWorld.SongId, new PracticeOptions(0.25f, 1f, 0.4f));
        Assert.True(InRun(w));
        w.Tap(w.Hud!.startButton!);
        Assert.True(w.Host.RunUntil(() => w.Data.SongClock.Time > 13.0, 10f));
        Assert.Equal(1, SceneColorManager.Instance!.index);
        Assert.True(w.Host.RunUntil(() => Driver.Loops == 1, 10f));
        Assert.Equal(0, SceneColorManager.Instance.index);
        NoRefusedMoves(w);
    }

    [Fact]
    public void The_pause_menu_offers_practice_from_just_before_the_paused_point_and_starts_it()
    {
        using var w = World();
        LevelManager.Instance!.LoadLoadingLevel(ScreenWorld.SongId, false);
        Assert.True(InRun(w));
        w.Tap(w.Hud!.startButton!);
        w.Host.RunSeconds(10f);
        w.Host.Input.Tap(KeyCode.Escape);
        w.Host.Step(3);
        double paused = w.Data.SongClock.Time;
        w.Tap(w.Pause!.practiceButton!);
        var ui = w.Ui.GetUI<PracticeUI>(Consts.UIName.PracticeUI)!;
        Assert.Equal((paused - PauseUI.PracticeLeadSeconds) / SongSeconds, ui.From, 3);

        // Enter on the set-up is the set-up's, not the pause menu's resume.
        w.Host.Input.Tap(KeyCode.Return);
        w.Host.Step(3);
        Assert.Equal(GameState.Paused, w.Data.GameState);
        Assert.False(w.Pause!.CountingIn);

        w.Tap(ui.startButton!);
        Assert.True(InRun(w));
        Assert.Null(w.Pause);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(ui.From, LevelManager.Instance.Practice!.From);
        NoRefusedMoves(w);
    }
}
