/*
 * Proves that a finished run is already on disk when the result screen reports it saved. The test
 * plays a song in a real headless game process, waits for the log line, kills the process and then
 * loads its store files into a TestWorld to read score and play count. The log line is the signal,
 * so it must not be printed before the save is done.
 */
using System.Diagnostics;

namespace Tamborin.Game.Tests.Records;

public sealed class ResultKillTests
{
    private const int Song = 1002;

    [Fact]
    public void AGameKilledRightAfterTheResultScreenOpensHasTheResultInItsStore()
    {
        string data = Path.Combine(Path.GetTempPath(), "tamborin-kill-" + Guid.NewGuid().ToString("N"));
        try
        {
            // No --exit-after-result: the result screen would stay until the player leaves it.
            var start = GameProcess.StartInfo(["--headless", "--autoplay", "--song", Song.ToString(System.Globalization.CultureInfo.InvariantCulture), "--player-runs", "1", "--offline", "--data-dir", data]);
            using var game = Process.Start(start)!;
            // Standard error is drained in the background, since a full pipe would block the game
            // while this thread reads standard output.
            _ = game.StandardError.ReadToEndAsync();
            string? line;
            var deadline = Stopwatch.StartNew();
            while ((line = game.StandardOutput.ReadLine()) is not null && !line.Contains("[ResultUI] result saved", StringComparison.Ordinal))
                Assert.True(deadline.Elapsed < TimeSpan.FromMinutes(2), "no result within two minutes");
            Assert.NotNull(line);
            // SIGKILL: no shutdown, no flush at quit.
            game.Kill(entireProcessTree: true);
            game.WaitForExit();

            using var world = new TestWorld();
            // Files beside prefs.txt that share its name are copied too, and the restart makes the
            // world read them.
            foreach (var file in Directory.GetFiles(data, "prefs.txt*"))
                File.Copy(file, Path.Combine(world.Data, Path.GetFileName(file)), overwrite: true);
            world.Restart();
            var store = RecordDataManager.Instance!;
            Assert.True(store.GetInt(SongData.SongScoreKey, Song.ToString(System.Globalization.CultureInfo.InvariantCulture), 0) > 0, line);
            // The game started with one earlier run, so this one makes two.
            Assert.Equal(2, store.GetInt(RecordDataManager.PlayGameCountKey, 0));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
