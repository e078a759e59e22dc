/*
 * Checks that the bot presses space while the run waits in Ready and stops once it is Playing.
 * With autoStart off the run stays in Ready, and bot.press is replaced by a recorder, so the
 * presses start nothing and the test changes the state by hand.
 */
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Play;

public sealed class AutoplayStartTests
{
    [Fact]
    public void TheBotPressesSpaceWhileTheRunWaitsForItsStartAndNotOnceItPlays()
    {
        using var w = new PlayWorld(20f, [(5f, BlockType.Normal, 0)]);
        RunLauncher.Instance!.autoStart = false;
        w.Start();
        var bot = GameProgram.AttachBot(w.Host);
        var presses = new List<(KeyCode key, GameState state)>();
        bot.press = key => presses.Add((key, w.Data.GameState));

        w.Host.RunSeconds(1.2f);
        Assert.Equal(GameState.Ready, w.Data.GameState);
        Assert.InRange(presses.Count, 2, 3); // one every half second
        Assert.All(presses, p => Assert.Equal((KeyCode.Space, GameState.Ready), p));

        w.Data.GameState = GameState.Playing;
        presses.Clear();
        w.Host.RunSeconds(1.2f);
        Assert.Empty(presses);
    }
}
