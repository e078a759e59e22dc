/*
 * Runs whole headless games inside the test process through GameProgram.RunHeadless and judges
 * them by exit code, by what reached standard error and by how much real or simulated time passed.
 * Each test builds a FlowWorld, prepares its settings or song server, and passes the host with
 * parsed launch options to the loop, which blocks until the run ends. Code 0 stands for a run that
 * reached its time, code 3 for one that failed or hit the limit. Tests that read standard error
 * swap Console.Error and put it back in a finally block.
 */
using Tamborin.Engine;

namespace Tamborin.Game.Tests.Flow;

[Collection(ConsoleCollection.Name)]
public sealed class HeadlessLoopTests
{
    [Fact]
    public void QuitAfterCountsTimeThatAPauseOrASponsorCardHasFrozen()
    {
        using var flow = new FlowWorld(playerRuns: 1);
        GameSettings.Load(null);
        int frames = 0;
        // The hook freezes scaled time in every frame, so a limit counted in scaled time would
        // never be reached. In that case the quit after 600 frames ends the loop, and the range
        // check below fails instead of the test hanging.
        flow.Host.Runtime.AddFrameHook(FramePhase.EndOfFrame, () =>
        {
            // Everything that waits on the player (pause, revive, a sponsor card) sets the time scale to zero.
            Time.timeScale = 0f;
            if (++frames > 600) Application.Quit();
        });
        int code = GameProgram.RunHeadless(flow.Host, LaunchOptions.Parse(["--offline", "--quit-after", "2"]));
        Assert.Equal(0, code);
        // Two seconds at about 60 frames a second make 120 frames; ten either way are allowed.
        Assert.InRange(frames, 110, 130);
    }

    [Fact]
    public void ASongThatCannotLoadEndsTheHeadlessRunWithCodeThreeAndTheReasonLongBeforeAnyTimeLimit()
    {
        using var flow = new FlowWorld(playerRuns: 1);
        flow.RealNetworkClock();
        // With the server gone before the run starts, the song can come neither from disk nor from
        // the network.
        flow.Server.Dispose();
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        int code;
        try
        {
            code = GameProgram.RunHeadless(flow.Host, LaunchOptions.Parse(["--song", FlowWorld.ServedSong.ToString(System.Globalization.CultureInfo.InvariantCulture), "--exit-after-result"]));
        }
        finally { Console.SetError(before); }
        Assert.Equal(3, code);
        Assert.True(watch.Elapsed.TotalSeconds < 5, $"{watch.Elapsed.TotalSeconds} s");
        Assert.Contains("\"Served\" could not be loaded: the song server cannot be reached.", errors.ToString());
        // Simulated time did not race on while the loader waited.
        Assert.True(Time.unscaledTime < 60f, $"{Time.unscaledTime} s of game time");
    }

    [Fact]
    public void TheRealTimeSafetyLimitStopsARunThatNeverEndsWithCodeThree()
    {
        using var flow = new FlowWorld(playerRuns: 1);
        GameSettings.Load(null);
        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        int code;
        try
        {
            // No --exit-after-result: the result screen would wait for the player for ever.
            code = GameProgram.RunHeadless(flow.Host, LaunchOptions.Parse(["--offline", "--song", FlowWorld.PackagedSong.ToString(System.Globalization.CultureInfo.InvariantCulture)]),
                TimeSpan.FromSeconds(1));
        }
        finally { Console.SetError(before); }
        Assert.Equal(3, code);
        Assert.Contains("safety limit", errors.ToString());
    }

    [Fact]
    public void ADownloadThatTakesSecondsOfRealTimeStillFinishesAndThePlayGoesOn()
    {
        using var flow = new FlowWorld(playerRuns: 1);
        flow.RealNetworkClock();
        var music = flow.Server.Files[$"/mp3/{FlowWorld.ServedSong}.mp3"];
        // The music trickles in over about four seconds: once more than the simulated limit allowed.
        flow.Server.Override = async (r, s) =>
        {
            // False leaves the request to the server's normal answer, so the chart and other files
            // arrive without delay.
            if (r.Method != "GET" || !r.Path.StartsWith("/mp3/", StringComparison.Ordinal)) return false;
            var answer = Online.LoopbackFileServer.Response(200, "OK", music, false);
            // Rounding the piece size up gives at most eight pieces: 100 bytes would go as seven
            // pieces of 13 and one of 9.
            for (int i = 0; i < answer.Length; i += answer.Length / 8 + 1)
            {
                await s.WriteAsync(answer.AsMemory(i, Math.Min(answer.Length / 8 + 1, answer.Length - i)));
                await s.FlushAsync();
                await Task.Delay(500);
            }
            return true;
        };
        var watch = System.Diagnostics.Stopwatch.StartNew();
        int code = GameProgram.RunHeadless(flow.Host, LaunchOptions.Parse(["--song", FlowWorld.ServedSong.ToString(System.Globalization.CultureInfo.InvariantCulture), "--quit-after", "60"]));
        Assert.Equal(0, code);
        // The eighth piece leaves after seven pauses of 500 ms, so the music cannot be complete
        // before 3.5 s.
        Assert.True(watch.Elapsed.TotalSeconds >= 3.5, $"{watch.Elapsed.TotalSeconds} s");
        Assert.Equal(music, File.ReadAllBytes(Path.Combine(flow.World.Data, "mp3", $"{FlowWorld.ServedSong}.mp3")));
        Assert.True(flow.Log.Contains("[LevelManager] game scene ready: song " + FlowWorld.ServedSong));
    }
}
