/*
 * Records a run in one world, then plays it in a fresh one and compares the simulated figures with
 * the recorded ones. The first world is disposed before the second opens, because both are reached
 * through shared instances such as PlayStats; whatever is compared later is taken out beforehand.
 * The other tests change the claimed score, the chart hash or the song, and check how the player
 * reports it and that the viewer's store is left usable.
 */
using Tamborin.Engine;
using Tamborin.Game.Tests.UI;
using Tamborin.UI;
using Tamborin.UI.Play;

namespace Tamborin.Game.Tests.Replay;

// The game's recorded run, not this folder's namespace.
using Replay = Tamborin.Replay;

public sealed class ReplayRoundTripTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_run_played_with_random_input_replays_to_the_same_score_combo_hits_misses_and_judgements(int seed)
    {
        // Declared outside the using block because they outlive the first world; ToList copies the
        // states, so the second run cannot change them.
        Replay recorded;
        ReplayOutcome played;
        List<GameState> states;
        using (var w = ReplayRuns.NewWorld())
        {
            recorded = ReplayRuns.Record(w, seed);
            played = ReplayOutcome.OfCurrentRun();
            states = PlayStats.Instance.states.ToList();
        }
        // The run is worth replaying: it hit and missed blocks and was paused once.
        Assert.True(played.hits > 0 && played.misses > 0, $"hits {played.hits}, misses {played.misses}");
        Assert.Contains(GameState.Paused, states);
        Assert.Equal(played.score, recorded.Header.result.score);

        // Through the file, into a new game.
        var replay = ReplayCodec.Decode(ReplayCodec.Encode(recorded));
        using var again = ReplayRuns.NewWorld();
        // The viewer's own settings differ: the arrows pause and the free revive is gone. The replay keeps to the player's.
        PlayerKeys.Save(KeyBindings.Parse(
            "SteerLeft=J,A,JoystickDpadLeft;SteerRight=L,D,JoystickDpadRight;Pause=Escape,LeftArrow,JoystickButton7;GoOn=Return,Space,JoystickButton0", out bool valid));
        Assert.True(valid);
        again.Store.Save(ReviveUI.FirstReviveKey, true);
        var player = ReplayRuns.Play(again, replay);
        // Checked first, so that a replay that failed to start shows its reason here instead of a
        // null Simulated below.
        Assert.Null(player.Failure);
        Assert.False(player.Diverged);
        var s = player.Simulated!;
        Assert.Equal((played.score, played.maxCombo, played.hits, played.misses), (s.score, s.maxCombo, s.hits, s.misses));
        Assert.Equal((played.perfect, played.great, played.good, played.obstaclesHit), (s.perfect, s.great, s.good, s.obstaclesHit));
        Assert.Equal(GameState.GameResult.ToString(), s.finalState);
        Assert.True(player.Matches);
        // Compares the whole sequence of states, so the pause must come back at the same place in
        // the order, not just the final result.
        Assert.Equal(states, PlayStats.Instance.states);
        // The viewer's store is theirs again.
        Assert.True(again.Store.GetBool(ReviveUI.FirstReviveKey, false));
        Assert.Equal(KeyCode.J, PlayerKeys.Current.Get(PlayerAction.SteerLeft, 0));
    }

    [Fact]
    public void A_replay_whose_claimed_score_was_edited_is_found_out_by_playing_it_again()
    {
        Replay recorded;
        using (var w = ReplayRuns.NewWorld()) recorded = ReplayRuns.Record(w, 4, pause: false);
        var tampered = ReplayCodec.Decode(ReplayCodec.Encode(recorded));
        // Only the claim in the header changes; the recorded input stays. Had the run scored 3000,
        // the file would claim 3500 while the simulation still gives 3000, so Matches is false.
        tampered.Header.result.score += 500;
        using var again = ReplayRuns.NewWorld();
        var player = ReplayRuns.Play(again, ReplayCodec.Decode(ReplayCodec.Encode(tampered)));
        Assert.Equal(recorded.Header.result.score, player.Simulated!.score);
        Assert.False(player.Matches);
    }

    [Fact]
    public void A_replay_of_another_chart_than_the_loaded_songs_is_stopped_before_its_first_frame_and_says_why()
    {
        Replay recorded;
        using (var w = ReplayRuns.NewWorld()) recorded = ReplayRuns.Record(w, 6, pause: false);
        recorded.Header.contentHash = "0000";
        using var again = ReplayRuns.NewWorld();
        var player = ReplayRuns.Play(again, recorded);
        Assert.Equal("Your copy of \"Test Song\" by Tests has another chart than the one this replay was played on.", player.Failure);
        Assert.Null(player.Simulated);
        Assert.False(player.Matches);
        // A refused replay must not leave the store in memory-only mode, or the viewer's later
        // progress would not reach the disk.
        Assert.False(again.Runtime.Store.InMemoryOnly);
    }

    [Fact]
    public void A_replay_whose_song_cannot_be_loaded_ends_with_the_loaders_reason_and_leaves_the_store_as_it_was()
    {
        Replay recorded;
        using (var w = ReplayRuns.NewWorld()) recorded = ReplayRuns.Record(w, 6, pause: false);
        using var again = new ScreenWorld(ReplayRuns.SongSeconds, ReplayRuns.Chart(),
            extraSongs: "6001,9,Far Song,Band,cover,track5001,audition,0,0,1,0,0,0,0\n");
        int coins = again.Store.Coin;
        // Calls the player directly because ReplayRuns.Play is bound to the test song's id, and
        // this test needs song 6001, whose load fails.
        var player = ReplayPlayer.Play(recorded, 6001, id => ReplayRuns.StartThroughLoader(again, id));
        Assert.True(again.Host.RunUntil(() => player.Ended, 60f));
        Assert.NotNull(player.Failure);
        Assert.Contains("Far Song", player.Failure, StringComparison.Ordinal);
        Assert.False(again.Runtime.Store.InMemoryOnly);
        Assert.Equal(coins, again.Store.Coin);
    }
}
