using Tamborin.Server.Storage;

namespace Tamborin.Server.Tests;

public class ShownPlayersTests
{
    private static PlayerShown Named(string name) =>
        new("id-" + name, new PlayerProfile(name, null, name, null, null, null, null, null, null, null, null));

    [Fact]
    public void ACopyReadBeforeASaveWasCommittedIsNotKept()
    {
        var shown = new ShownPlayers(100);
        var stamp = shown.Stamp;
        shown.Forget(7);
        shown.Offer(7, Named("Old"), stamp);
        Assert.Null(shown.Find(7));

        shown.Offer(7, Named("New"), shown.Stamp);
        Assert.Equal("New", shown.Find(7)!.Profile.Username);
        shown.Forget(7);
        Assert.Null(shown.Find(7));
    }

    [Fact]
    public void RecentlyReadPlayersOutliveTheOnesNobodyReads()
    {
        var shown = new ShownPlayers(10);
        for (var seq = 0; seq < 5; seq++)
            shown.Offer(seq, Named("P" + seq), shown.Stamp);
        // Player 0 is read again before four others come in: it moves on with the newer generation
        // while the ones nobody read since are dropped.
        Assert.NotNull(shown.Find(0));
        for (var seq = 5; seq < 9; seq++)
            shown.Offer(seq, Named("P" + seq), shown.Stamp);

        Assert.NotNull(shown.Find(0));
        Assert.Null(shown.Find(1));
        Assert.NotNull(shown.Find(8));
    }
}
