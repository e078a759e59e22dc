/*
 * Checks the run's state rules in two ways: every pair of states on GameDataManager alone, then
 * whole runs driven by taps on the screens. For the pairs, EveryPair supplies the cases, _wayTo
 * leads to the starting state and _legal decides whether the next assignment should hold. A state
 * added to the enum also needs a way in _wayTo, or its cases fail on the lookup. The walks begin
 * with Playing() and require that no refusal was logged.
 */
using Tamborin.Engine;
using Tamborin.Game.Tests.UI;
using Tamborin.UI.Play;

namespace Tamborin.Game.Tests.Flow;

/// <summary>The run's state moves only along its table; anything else is logged and refused.</summary>
public sealed class GameStateTransitionsTests
{
    /// <summary>
    /// Only the common start of the message, so a search for it finds a refusal of any move.
    /// </summary>
    private const string Refused = "[GameDataManager] Illegal run state change refused";

    // The legal moves, written out here on their own (Ready is reachable from every state).
    private static readonly HashSet<(GameState, GameState)> _legal =
    [
        (GameState.Ready, GameState.Playing),
        (GameState.ReviveSuccess, GameState.Playing),
        (GameState.Playing, GameState.Paused),
        (GameState.Paused, GameState.Playing),
        (GameState.Playing, GameState.Revive),
        (GameState.Revive, GameState.ReviveSuccess),
        (GameState.Revive, GameState.GameResult),
        (GameState.Playing, GameState.GameToResult),
        (GameState.GameToResult, GameState.GameResult),
    ];

    // A legal way from Ready to each state.
    private static readonly Dictionary<GameState, GameState[]> _wayTo = new()
    {
        [GameState.Ready] = [],
        [GameState.Playing] = [GameState.Playing],
        [GameState.Paused] = [GameState.Playing, GameState.Paused],
        [GameState.Revive] = [GameState.Playing, GameState.Revive],
        [GameState.ReviveSuccess] = [GameState.Playing, GameState.Revive, GameState.ReviveSuccess],
        [GameState.GameToResult] = [GameState.Playing, GameState.GameToResult],
        [GameState.GameResult] = [GameState.Playing, GameState.GameToResult, GameState.GameResult],
    };

    /// <summary>
    /// Pairs of equal states are left out because assigning the current state is no move and raises
    /// nothing. Seven states give 7 × 6 = 42 cases.
    /// </summary>
    public static TheoryData<GameState, GameState> EveryPair()
    {
        var pairs = new TheoryData<GameState, GameState>();
        foreach (var from in Enum.GetValues<GameState>())
            foreach (var to in Enum.GetValues<GameState>())
                if (from != to) pairs.Add(from, to);
        return pairs;
    }

    [Theory]
    [MemberData(nameof(EveryPair))]
    public void A_move_happens_only_when_the_table_has_it(GameState from, GameState to)
    {
        using var world = new TestWorld();
        var data = GameDataManager.Instance;
        // For Ready the way is empty, which relies on a new world starting there.
        foreach (var step in _wayTo[from]) data.GameState = step;
        Assert.Equal(from, data.GameState);
        // Makes sure the way itself was legal, so a refusal found later can only come from the
        // move under test.
        Assert.False(world.Log.Contains(Refused));
        var heard = new List<GameState>();
        // Subscribed after the walk, so the list holds nothing but the tested move.
        data.OnGameStateChanged += heard.Add;

        data.GameState = to;

        // Paused to Ready is legal through the first half, Playing to Paused through the set, and
        // Paused to GameResult through neither.
        bool legal = to == GameState.Ready || _legal.Contains((from, to));
        Assert.Equal(legal, GameStateTransitions.IsAllowed(from, to));
        if (legal)
        {
            Assert.Equal(to, data.GameState);
            Assert.Equal([to], heard);
            Assert.False(world.Log.Contains(Refused));
        }
        else
        {
            // A refused move leaves the old state in place and raises no event, so listeners never
            // hear of a state that was not entered.
            Assert.Equal(from, data.GameState);
            Assert.Empty(heard);
            Assert.True(world.Log.Contains(Refused + ": " + from + " -> " + to, LogLevel.Error));
        }
    }

    // A returning player who has seen the guide, started from the HUD.
    private static ScreenWorld Playing(out GamePlayUI hud)
    {
        var w = new ScreenWorld(60f, []);
        // Both guide steps are stored as seen before Start, so that the guide does not get in the
        // way of the taps.
        w.Store.Save(GamePlayUI.GuideStepKey, "1", true);
        w.Store.Save(GamePlayUI.GuideStepKey, "2", true);
        hud = w.Start();
        w.Tap(hud.startButton!);
        return w;
    }

    [Fact]
    public void A_played_run_walks_start_pause_count_in_revive_resume_door_and_result_without_a_refusal()
    {
        using var w = Playing(out var hud);
        w.Host.RunSeconds(1f);
        w.Tap(hud.pauseButton!);
        w.Tap(w.Pause!.resumeButton!);
        // Resume does not return to play at once: the state stays Paused until the count-in has
        // run, hence the wait with a small margin below.
        Assert.Equal(GameState.Paused, w.Data.GameState);
        w.Host.RunSeconds(PauseUI.CountInSeconds + 0.1f);
        Assert.Equal(GameState.Playing, w.Data.GameState);
        w.LoseAllHearts();
        w.Tap(w.Revive!.reviveButton!);
        // After the revive the run waits in ReviveSuccess; this tap sends it back to Playing.
        w.TapScreen();
        w.Host.RunSeconds(1f);
        w.Contact("Door");
        // The door only leads to GameToResult, and the result screen follows after some time, so
        // the test runs on for up to 5 seconds.
        Assert.True(w.Host.RunUntil(() => w.Result is not null, 5f));

        Assert.Equal(
            [GameState.Ready, GameState.Playing, GameState.Paused, GameState.Playing, GameState.Revive, GameState.ReviveSuccess,
             GameState.Playing, GameState.GameToResult, GameState.GameResult],
            PlayStats.Instance.states);
        Assert.False(w.World.Log.Contains(Refused));
    }

    [Fact]
    public void Restart_from_the_pause_menu_and_giving_up_the_revive_are_moves_of_the_table()
    {
        using var w = Playing(out var hud);
        w.Tap(hud.pauseButton!);
        w.Pause!.Restart();
        // The old HUD may still be there for a while after Restart, so the wait asks for a
        // different HUD object and a finished load.
        Assert.True(w.Host.RunUntil(() => w.Hud is { } again && again != hud && !LevelManager.Instance!.IsLoading, 10f));
        Assert.Equal(GameState.Ready, w.Data.GameState);

        // Taken from w.Hud again, since the local hud belongs to the run that was left.
        w.Tap(w.Hud!.startButton!);
        w.LoseAllHearts();
        w.Revive!.GiveUp();
        // Giving up goes from Revive straight to GameResult, without the GameToResult step a door
        // brings.
        Assert.Equal(GameState.GameResult, w.Data.GameState);
        Assert.NotNull(w.Result);
        Assert.False(w.World.Log.Contains(Refused));
    }
}
