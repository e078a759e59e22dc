/*
 * Checks the command line that plays a replay file again and judges its score. A run is recorded
 * in one world, and Verify encodes it to a file, replays it headless in a second world and returns
 * the exit code, the report's replay section and the error text. Tests alter the recorded header
 * between those steps to provoke a mismatch or an unknown song. The exit code is 0 for a match, 4
 * for a different score and 3 for a song that is not installed.
 */
using System.Text.Json;

namespace Tamborin.Game.Tests.Replay;

// The game's recorded run, not this folder's namespace.
using Replay = Tamborin.Replay;

/// <summary>
/// Verify redirects Console.Error, which the whole process shares, so tests that touch the console
/// belong to one collection and do not run side by side.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed class ReplayCommandLineTests
{
    private static (int code, JsonElement? replay, string errors) Verify(Replay replay)
    {
        string folder = Path.Combine(Path.GetTempPath(), "tamborin-replay-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string file = Path.Combine(folder, "run" + ReplayCodec.Extension);
            string report = Path.Combine(folder, "r.json");
            File.WriteAllBytes(file, ReplayCodec.Encode(replay));
            using var w = ReplayRuns.NewWorld();
            var errors = new StringWriter();
            var before = Console.Error;
            Console.SetError(errors);
            int code;
            try
            {
                code = GameProgram.RunHeadless(w.Host, LaunchOptions.Parse(["--offline", "--replay", file, "--report", report]));
            }
            finally { Console.SetError(before); }
            // The report is read whatever the exit code, so it has to be written even when no
            // replay could be played; its replay section is then missing and the verdict is null.
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            // The element is cloned because it would become unusable once the document is disposed
            // on return.
            return (code, doc.RootElement.TryGetProperty("replay", out var verdict) ? verdict.Clone() : null, errors.ToString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_headless_replay_reports_the_recorded_and_simulated_scores_and_exits_4_only_when_they_differ()
    {
        Replay recorded;
        // The recording world is disposed before Verify opens its own, so the two do not overlap.
        using (var w = ReplayRuns.NewWorld()) recorded = ReplayRuns.Record(w, 7);
        int score = recorded.Header.result.score;

        var (code, verdict, _) = Verify(recorded);
        Assert.Equal(0, code);
        var replay = verdict!.Value;
        Assert.Equal((score, score, true), (replay.GetProperty("recordedScore").GetInt32(), replay.GetProperty("simulatedScore").GetInt32(), replay.GetProperty("matches").GetBoolean()));

        // Only the claimed score is raised by 1000. The recorded frames stay as they were, so
        // playing them again still gives the first score and the two disagree.
        recorded.Header.result.score = score + 1000;
        var (tamperedCode, tamperedVerdict, errors) = Verify(recorded);
        Assert.Equal(4, tamperedCode);
        var tampered = tamperedVerdict!.Value;
        Assert.Equal((score + 1000, score, false), (tampered.GetProperty("recordedScore").GetInt32(), tampered.GetProperty("simulatedScore").GetInt32(), tampered.GetProperty("matches").GetBoolean()));
        Assert.Contains($"the replay claims a score of {score + 1000}; played again it scores {score}", errors);
    }

    [Fact]
    public void A_replay_of_a_song_this_install_lacks_exits_3_naming_the_song()
    {
        Replay recorded;
        using (var w = ReplayRuns.NewWorld()) recorded = ReplayRuns.Record(w, 8, pause: false);
        // The header is pointed at a song the second world does not have; the message must take
        // the name from the replay itself, as there is no local song to ask.
        recorded.Header.songId = 7777;
        recorded.Header.chartId = 7777;
        recorded.Header.songName = "Midnight Harbor";
        recorded.Header.contentHash = "another";
        var (code, verdict, errors) = Verify(recorded);
        Assert.Equal(3, code);
        Assert.Null(verdict);
        Assert.Contains("This replay is of \"Midnight Harbor\" by Tests, which is not in your songs.", errors);
    }
}
