/*
 * Checks that GameFolderLock lets one holder at a time use a data folder, with disposal of the
 * lock as the release.
 */
namespace Tamborin.Game.Tests.Flow;

public sealed class GameFolderLockTests
{
    [Fact]
    public void A_second_game_on_a_data_folder_is_refused_until_the_first_lets_go()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tamborin-lock-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block form matters: first is disposed at its closing brace, before the folder is
            // asked for again.
            using (var first = GameFolderLock.TryAcquire(dir))
            {
                Assert.NotNull(first);
                Assert.Null(GameFolderLock.TryAcquire(dir));
                // Another folder is another game's.
                using var other = GameFolderLock.TryAcquire(dir + "-other");
                Assert.NotNull(other);
            }
            // Scoped to the try block, so this lock is released before the finally deletes the
            // folder.
            using var again = GameFolderLock.TryAcquire(dir);
            Assert.NotNull(again);
        }
        finally
        {
            Directory.Delete(dir, true);
            if (Directory.Exists(dir + "-other")) Directory.Delete(dir + "-other", true);
        }
    }
}
