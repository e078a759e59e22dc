/*
 * Pins down how LaunchOptions.Parse turns command-line arguments into options. Valid lines are
 * checked field by field, and bad ones must end in a FormatException with a message. Some rules
 * concern a single value, such as a number's range, while others concern options together, such as
 * a replay excluding a song. Deployment settings share the same command line and must pass through
 * without an error or a lost neighbour.
 */
using Tamborin;

namespace Tamborin.Game.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void ParsesEveryOption()
    {
        var o = LaunchOptions.Parse(["--data-dir", "d", "--headless", "--realtime", "--song", "1001", "--autoplay",
            "--quit-after", "12.5", "--exit-after-result", "--screenshot", "a.png", "--screenshot-at", "3",
            "--player-runs", "4", "--server", "http://127.0.0.1:5000", "--offline", "--report", "r.json"]);
        Assert.Equal("d", o.DataDir);
        Assert.True(o.Headless && o.Realtime && o.Autoplay && o.ExitAfterResult && o.Offline);
        Assert.Equal(1001, o.SongId);
        Assert.Equal(12.5f, o.QuitAfterSeconds);
        Assert.Equal("a.png", o.ScreenshotFile);
        Assert.Equal(3f, o.ScreenshotAtSeconds);
        Assert.Equal(4, o.PlayerRuns);
        Assert.Equal("http://127.0.0.1:5000", o.ServerUrl);
        Assert.Equal("r.json", o.ReportFile);
    }

    [Fact]
    public void ParsesTheReplayToPlay()
    {
        var o = LaunchOptions.Parse(["--headless", "--replay", "runs/best.tmbreplay", "--report", "r.json"]);
        Assert.Equal("runs/best.tmbreplay", o.ReplayFile);
        Assert.Null(o.SongId);
    }

    /// <summary>
    /// Repeating the option adds to the list in order. An option name is not accepted as a file, so
    /// "--drop --headless" fails and does not swallow the second option.
    /// </summary>
    [Fact]
    public void DropsEveryFileGivenInOrderAndNeedsAFileEachTime()
    {
        Assert.Equal(["a.ogg", "b c.mp3"], LaunchOptions.Parse(["--drop", "a.ogg", "--drop", "b c.mp3"]).DropFiles);
        Assert.Empty(LaunchOptions.Parse([]).DropFiles);
        Assert.Throws<FormatException>(() => LaunchOptions.Parse(["--drop", "--headless"]));
    }

    [Fact]
    public void LeavesDeploymentSettingsToTheSettingsLoader()
    {
        // A setting may carry its value as the next argument or after an equals sign. Both forms
        // have to be skipped whole: a URL left behind would be read as an argument of its own, and
        // --headless and --song must still be seen.
        var o = LaunchOptions.Parse(["--Server:Url", "http://127.0.0.1:1", "--headless", "--Ads:Enabled=false", "--song", "3"]);
        Assert.True(o.Headless);
        Assert.Equal(3, o.SongId);
    }

    /// <summary>
    /// The cases fall into missing or malformed values, unknown options, options that lack the one
    /// they depend on (--screenshot-at without --screenshot, practice without a song), and pairs
    /// that exclude each other. NaN has its own case because it compares false with everything, so
    /// a check for "too small or too large" would let it through. A loop must end after its start
    /// and before 1.
    /// </summary>
    [Theory]
    [InlineData("--song")]
    [InlineData("--song", "abc")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--player-runs", "x")]
    [InlineData("--server", "ftp://x")]
    [InlineData("--bogus")]
    [InlineData("--realtime")]
    [InlineData("--screenshot-at", "2")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--replay")]
    [InlineData("--replay", "r.tmbreplay", "--song", "1001")]
    [InlineData("--replay", "r.tmbreplay", "--autoplay")]
    [InlineData("--practice-from", "0.5")]
    [InlineData("--song", "1", "--practice-from", "half")]
    [InlineData("--song", "1", "--practice-from", "0.99")]
    [InlineData("--song", "1", "--practice-from", "-0.1")]
    [InlineData("--song", "1", "--practice-speed", "0.1")]
    [InlineData("--song", "1", "--practice-speed", "1.5")]
    [InlineData("--song", "1", "--practice-speed", "NaN")]
    [InlineData("--song", "1", "--practice-from", "0.5", "--practice-loop-to", "0.4")]
    [InlineData("--song", "1", "--practice-from", "0.5", "--practice-loop-to", "1")]
    public void RejectsBadInputWithAReadableError(params string[] args)
    {
        var e = Assert.Throws<FormatException>(() => LaunchOptions.Parse(args));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    /// <summary>
    /// Each option left out gets its own default: start 0, speed 1 and no loop end. With none of
    /// them given, Practice is null and not a set of defaults, so a normal run can be told from
    /// practice at full speed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--practice-from", "0.5", "--practice-speed", "0.75" }, 0.5f, 0.75f, null)]
    [InlineData(new[] { "--practice-speed", "0.5" }, 0f, 0.5f, null)]
    [InlineData(new[] { "--practice-from", "0.25", "--practice-loop-to", "0.4" }, 0.25f, 1f, 0.4f)]
    public void PracticeStartsFromTheSongItsSpeedDefaultingToFull(string[] practice, float from, float speed, float? loopTo)
    {
        var o = LaunchOptions.Parse(["--song", "1002", .. practice]);
        Assert.Equal(new PracticeOptions(from, speed, loopTo), o.Practice);
        Assert.Null(LaunchOptions.Parse(["--song", "1002"]).Practice);
    }
}
