using System.Numerics;
using Tamborin.Engine;
using Tamborin.Game.Tests.UI;
using Tamborin.UI.Play;

namespace Tamborin.Game.Tests.Replay;

// The game's recorded run, not this folder's namespace.
using Replay = Tamborin.Replay;

/// <summary>
/// Records runs played with seeded random input (keys, stick, drags, a pause, an offset nudge) on the test
/// song, and plays replays back in a fresh game.
/// </summary>
internal static class ReplayRuns
{
    public const float SongSeconds = 14f;

    /// <summary>Blocks on both sides and in the middle, a few obstacles, a teleport door.</summary>
    public static List<(float, BlockType, int)> Chart()
    {
        var notes = new List<(float, BlockType, int)>();
        var random = new Random(5);
        for (float t = 1.5f; t < 12.5f; t += 0.4f)
            notes.Add((t, BlockType.Normal, random.Next(-120, 121)));
        for (float t = 2.7f; t < 12f; t += 2.9f) notes.Add((t, BlockType.ZhangAi, random.Next(-60, 61)));
        notes.Add((6.2f, BlockType.ChuanSongMen, -255));
        return notes;
    }

    public static ScreenWorld NewWorld()
    {
        var w = new ScreenWorld(SongSeconds, Chart());
        w.Store.Save(GamePlayUI.GuideStepKey, "1", true);
        w.Store.Save(GamePlayUI.GuideStepKey, "2", true);
        return w;
    }

    /// <summary>Starts the song as the song list does and waits for the HUD.</summary>
    public static bool StartThroughLoader(ScreenWorld w, int songId)
    {
        LevelManager.Instance!.LoadLoadingLevel(songId, isLaunch: false);
        return true;
    }

    /// <summary>Plays the song to its result with random input; the recorder's replay of it.</summary>
    public static Replay Record(ScreenWorld w, int seed, bool pause = true)
    {
        ReplayRecorder.Install();
        StartThroughLoader(w, ScreenWorld.SongId);
        Assert.True(w.Host.RunUntil(() => w.Hud is { isInitialized: true }, 10f));
        w.Tap(w.Hud!.startButton!);
        var random = new Random(seed);
        var input = w.Host.Input;
        bool dragging = false;
        int frame = 0;
        var held = new List<KeyCode>();
        Assert.True(w.Host.RunUntil(() =>
        {
            frame++;
            var state = w.Data.GameState;
            if (state == GameState.Playing)
            {
                double roll = random.NextDouble();
                if (roll < 0.08) input.SetAxis((float)(random.NextDouble() * 2 - 1));
                else if (roll < 0.11) input.SetAxis(0f);
                else if (roll < 0.13 && held.Count == 0)
                {
                    var key = random.Next(2) == 0 ? KeyCode.LeftArrow : KeyCode.RightArrow;
                    input.KeyDown(key);
                    held.Add(key);
                }
                else if (roll < 0.16 && held.Count > 0)
                {
                    input.KeyUp(held[0]);
                    held.Clear();
                }
                // Drags on the lower half of the screen, away from the HUD's buttons.
                var at = new Vector2((float)random.NextDouble() * Screen.width, Screen.height * (0.1f + 0.3f * (float)random.NextDouble()));
                if (!dragging && roll > 0.985)
                {
                    input.PointerDown(at);
                    dragging = true;
                }
                else if (dragging && roll > 0.9) input.PointerMove(at);
                else if (dragging && roll < 0.02)
                {
                    input.PointerUp(at);
                    dragging = false;
                }
                if (frame == 200) input.Tap(KeyCode.Equals);
                if (pause && frame == 300) input.Tap(KeyCode.P);
            }
            else if (state == GameState.Paused && w.Pause is { } menu && frame % 90 == 0 && menu.gameObject.activeInHierarchy)
                input.Tap(KeyCode.P);
            else if (state == GameState.Revive && w.Revive is { } revive && revive.reviveButton is { } button && button.gameObject.activeInHierarchy && frame % 30 == 0)
                w.Host.Input.Click(ScreenWorld.CentreOf(button));
            else if (state == GameState.ReviveSuccess && frame % 20 == 0) input.Tap(KeyCode.Space);
            return state == GameState.GameResult;
        }, 120f));
        w.Host.Step(2);
        var replay = ReplayRecorder.LastReplay;
        Assert.NotNull(replay);
        return replay!;
    }

    /// <summary>Plays the replay in <paramref name="w"/> until it ends.</summary>
    public static ReplayPlayer Play(ScreenWorld w, Replay replay)
    {
        var player = ReplayPlayer.Play(replay, ScreenWorld.SongId, id => StartThroughLoader(w, id));
        Assert.True(w.Host.RunUntil(() => player.Ended, 120f));
        return player;
    }
}
