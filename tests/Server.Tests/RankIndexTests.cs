using Tamborin.Server.Boards;

namespace Tamborin.Server.Tests;

public class RankIndexTests
{
    /// <summary>The reference: every key in a plain sorted list, ranks and positions by counting.</summary>
    private static void AssertSameAsSortedList(RankIndex index, SortedSet<BoardKey> reference, Random random)
    {
        var all = reference.ToList();
        Assert.Equal(all.Count, index.Count);
        Assert.Equal(all, index.ToList());
        for (var probe = 0; probe < 50 && all.Count > 0; probe++)
        {
            var position = random.Next(all.Count);
            Assert.Equal(all[position], index.KeyAt(position));
            Assert.Equal(position + 1, index.RankOf(all[position]));
        }
        // A key that is not there ranks where it would stand.
        for (var probe = 0; probe < 20; probe++)
        {
            var absent = RandomKey(random, seqFrom: 1_000_000);
            Assert.Equal(all.Count(k => k < absent) + 1, index.RankOf(absent));
        }
    }

    /// <summary>Few scores and few times, so most keys tie on score and many on time as well.</summary>
    private static BoardKey RandomKey(Random random, long seqFrom = 0) =>
        new(random.Next(0, 12), random.Next(0, 4), seqFrom + random.Next(0, 3_000));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomAddsRemovesAndMovesGiveTheSameOrderAsASortedList(int seed)
    {
        var random = new Random(seed);
        var index = new RankIndex();
        var reference = new SortedSet<BoardKey>();
        // Grows well past several block splits, then shrinks through merges to nothing and grows again.
        var phases = new[] { (Ops: 6_000, AddShare: 0.8), (Ops: 6_000, AddShare: 0.2), (Ops: 3_000, AddShare: 0.7) };
        foreach (var (ops, addShare) in phases)
        {
            for (var op = 0; op < ops; op++)
            {
                var roll = random.NextDouble();
                if (roll < addShare || reference.Count == 0)
                {
                    var key = RandomKey(random);
                    Assert.Equal(reference.Add(key), index.Add(key));
                }
                else
                {
                    // Half the removals miss (an absent key), half take a key that is there.
                    var key = roll < (1 + addShare) / 2 ? RandomKey(random) : reference.ElementAt(random.Next(reference.Count));
                    Assert.Equal(reference.Remove(key), index.Remove(key));
                }
                if (op % 500 == 0)
                    AssertSameAsSortedList(index, reference, random);
            }
            AssertSameAsSortedList(index, reference, random);
        }
        while (reference.Count > 0)
        {
            var key = reference.Min;
            reference.Remove(key);
            Assert.True(index.Remove(key));
        }
        AssertSameAsSortedList(index, reference, random);
    }

    [Fact]
    public void ABoardBuiltFromItsRowsRanksAsOneBuiltKeyByKey()
    {
        var random = new Random(7);
        var keys = new SortedSet<BoardKey>();
        while (keys.Count < 5_000)
            keys.Add(RandomKey(random));
        var built = RankIndex.FromSorted(keys);
        AssertSameAsSortedList(built, keys, random);

        // Changes after the build land where they belong.
        var moved = keys.ElementAt(1_234);
        Assert.True(built.Remove(moved));
        keys.Remove(moved);
        var to = moved with { Score = 99 };
        Assert.True(built.Add(to));
        keys.Add(to);
        Assert.Equal(1, built.RankOf(to));
        AssertSameAsSortedList(built, keys, random);
    }

    [Fact]
    public void RowsOutOfBoardOrderAreRefused()
    {
        BoardKey[] rows = [new(5, 0, 1), new(7, 0, 2)];
        Assert.Throws<InvalidOperationException>(() => RankIndex.FromSorted(rows));
        BoardKey[] twice = [new(5, 0, 1), new(5, 0, 1)];
        Assert.Throws<InvalidOperationException>(() => RankIndex.FromSorted(twice));
    }

    [Fact]
    public void TiesOrderByTimeReachedThenByPlayer()
    {
        BoardKey[] expected = [new(9, 50, 3), new(7, 10, 8), new(7, 20, 1), new(7, 20, 2), new(0, 0, 4)];
        var index = new RankIndex();
        foreach (var key in expected.Reverse())
            index.Add(key);
        Assert.Equal(expected, index.ToList());
        Assert.Equal(3, index.RankOf(new BoardKey(7, 20, 1)));
        Assert.False(index.Add(new BoardKey(7, 20, 1)));
    }

    [Fact]
    public void OnlyTheNewestWeeksOfABoardStayHeld()
    {
        var rankings = new BoardRankings();
        BoardRanking Empty() => new(new RankIndex());
        rankings.Hold("tamborin", 0, Empty());
        foreach (var week in new long[] { 100, 200, 300, 400 })
            rankings.Hold("tamborin_w", week, Empty());

        Assert.Equal([("tamborin", 0L), ("tamborin_w", 200L), ("tamborin_w", 300L), ("tamborin_w", 400L)],
            rankings.Held.Order());

        // An old week read again is held for its reader; the next newer week held pushes it out again.
        rankings.Hold("tamborin_w", 100, Empty());
        Assert.Contains(("tamborin_w", 100L), rankings.Held);
        rankings.Hold("tamborin_w", 500, Empty());
        Assert.Equal([("tamborin", 0L), ("tamborin_w", 300L), ("tamborin_w", 400L), ("tamborin_w", 500L)],
            rankings.Held.Order());
    }
}
