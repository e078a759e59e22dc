/*
 * Tests which runs the replay library keeps, how it lists, exports and reopens them, and which
 * runs leave no replay at all. The library tests add small made-up replays from Run and read them
 * back through ForSong. The recording tests play a real run to its result, in demo mode or as
 * practice, through a shared helper. That helper installs the recorder before the run starts, so
 * finding nothing is a real result.
 */
using System.Globalization;
using Tamborin.Game.Tests.UI;

namespace Tamborin.Game.Tests.Replay;

// The game's recorded run, not this folder's namespace.
using Replay = Tamborin.Replay;

public sealed class ReplayLibraryTests
{
    /// <summary>
    /// The minute goes into the recording time, which lets a test decide which runs count as the
    /// latest. A single frame is enough, since these tests look only at the header.
    /// </summary>
    private static Replay Run(int songId, int score, int minute)
    {
        var header = new ReplayHeader
        {
            songId = songId, chartId = songId, songName = "S", screenWidth = 540, screenHeight = 960, maxHp = 3,
            recordedUtc = new DateTime(2026, 12, 30, 8, minute, 0, DateTimeKind.Utc).ToString("o", CultureInfo.InvariantCulture),
            result = new ReplayOutcome { score = score },
        };
        return new Replay(header, [new ReplayFrame(1f / 60f, false, null, 0, [])]);
    }

    [Fact]
    public void Each_song_keeps_its_best_run_and_its_last_ten()
    {
        using var world = new TestWorld();
        // Minute 3 is the best; the runs after it are all worse.
        int[] scores = [10, 20, 30, 900, 40, 50, 60, 70, 80, 90, 100, 110, 120, 130];
        for (int i = 0; i < scores.Length; i++) Assert.NotNull(ReplayLibrary.Add(Run(ScreenWorld.SongId, scores[i], i)));
        // A very low score for another song must be kept, because the limits apply per song.
        ReplayLibrary.Add(Run(ScreenWorld.HotSong, 5, 0));

        var kept = ReplayLibrary.ForSong(ScreenWorld.SongId);
        Assert.Equal(ReplayLibrary.KeptRecent + 1, kept.Count);
        // Of the 14 runs, minutes 4 to 13 are the last ten and come newest first, from 130 down to
        // 40. The 900 from minute 3 is older but stays as the best, while 10, 20 and 30 are
        // dropped.
        Assert.Equal([130, 120, 110, 100, 90, 80, 70, 60, 50, 40, 900], kept.Select(e => e.Header.result.score));
        Assert.Equal(900, ReplayLibrary.Best(kept)!.Header.result.score);
        Assert.Single(ReplayLibrary.ForSong(ScreenWorld.HotSong));
    }

    [Fact]
    public void An_exported_replay_opens_again_and_a_damaged_file_in_the_folder_is_passed_over()
    {
        using var world = new TestWorld();
        ReplayLibrary.Add(Run(ScreenWorld.SongId, 77, 1));
        // The file has the replay extension but unreadable content, so listing must skip it
        // instead of throwing or counting it.
        File.WriteAllText(Path.Combine(ReplayLibrary.Folder, "song5001-broken" + ReplayCodec.Extension), "not a replay");
        var entry = Assert.Single(ReplayLibrary.ForSong(ScreenWorld.SongId));
        string exported = ReplayLibrary.Export(entry, Path.Combine(world.Root, "out"));
        Assert.Equal(77, ReplayOpener.Read(exported).Header.result.score);
        // The exported name starts with the song name and the score.
        Assert.StartsWith("S-77-", Path.GetFileName(exported), StringComparison.Ordinal);
    }

    [Fact]
    public void The_demos_runs_are_not_recorded()
    {
        using var w = ReplayRuns.NewWorld();
        // Demo mode is switched on before the run is started, so the recorder sees it from the
        // beginning.
        DemoMode.Begin(w.Runtime);
        PlayToTheResultLeavingNoReplay(w, () => ReplayRuns.StartThroughLoader(w, ScreenWorld.SongId));
    }

    // Starts a run, lets it play to its result untouched, and finds no replay of it.
    private static void PlayToTheResultLeavingNoReplay(ScreenWorld w, Action start)
    {
        ReplayRecorder.Install();
        start();
        Assert.True(w.Host.RunUntil(() => w.Hud is { isInitialized: true }, 10f));
        w.Tap(w.Hud!.startButton!);
        Assert.True(w.Host.RunUntil(() => w.Data.GameState == GameState.GameResult, 60f));
        w.Host.Step(2);
        // Both places are checked: the recorder's last replay in memory and the library's stored
        // entries.
        Assert.Null(ReplayRecorder.LastReplay);
        Assert.Empty(ReplayLibrary.ForSong(ScreenWorld.SongId));
    }

    [Fact]
    public void A_practice_run_is_not_recorded_and_its_result_offers_no_replay()
    {
        using var w = ReplayRuns.NewWorld();
        PlayToTheResultLeavingNoReplay(w, () => LevelManager.Instance!.LoadPracticeLevel(ScreenWorld.SongId, new PracticeOptions(0.5f, 1f)));
        // With no replay kept there is nothing to watch, so the button must be hidden.
        Assert.False(w.Result!.watchButton!.gameObject.activeSelf);
    }
}
