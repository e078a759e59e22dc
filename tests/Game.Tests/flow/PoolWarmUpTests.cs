/*
 * Checks how PoolWarmUp sizes object pools before a song. MostWithin is a sliding count: the
 * largest number of times that fit in one span of the given length. Needs applies such counts to a
 * chart and returns one number per pool tag, for blocks, the hit effect and coins.
 */
namespace Tamborin.Game.Tests.Flow;

public sealed class PoolWarmUpTests
{
    [Theory]
    [InlineData(new float[0], 1f, 0)]
    [InlineData(new[] { 5f }, 1f, 1)]
    [InlineData(new[] { 0f, 1f, 2f }, 1f, 2)] // both ends of a span count
    [InlineData(new[] { 0f, 0.5f, 0.9f, 3f, 3.1f }, 1f, 3)]
    [InlineData(new[] { 0f, 2f, 2.1f, 2.2f, 2.3f, 9f }, 0.25f, 3)]
    public void The_most_times_within_any_span(float[] times, float seconds, int expected) =>
        Assert.Equal(expected, PoolWarmUp.MostWithin([.. times], seconds));

    [Fact]
    public void Blocks_are_counted_by_type_over_their_time_out_and_sparks_over_theirs()
    {
        var notes = new List<NoteData>();
        // Six score blocks 0.5 s apart (all out together), obstacles far apart, no jump platform.
        for (int i = 0; i < 6; i++) notes.Add(new NoteData { time = 10f + i * 0.5f, type = BlockType.Normal });
        notes.Add(new NoteData { time = 1f, type = BlockType.ZhangAi });
        notes.Add(new NoteData { time = 30f, type = BlockType.ZhangAi });

        var needs = PoolWarmUp.Needs(notes);

        Assert.Equal(6, needs[BlockGenerator.PoolTagOf(BlockType.Normal)]);
        // The two obstacles are 29 s apart, so one pooled object serves both.
        Assert.Equal(1, needs[BlockGenerator.PoolTagOf(BlockType.ZhangAi)]);
        // A type the chart lacks gets no entry at all, not an entry of zero.
        Assert.False(needs.ContainsKey(BlockGenerator.PoolTagOf(BlockType.TiaoTai)));
        Assert.Equal(3, needs[CarBoxCollider.BlockHitEffect]); // 1 s holds three of them
        Assert.Equal(BlockGenerator.CoinRowTimes.Count * BlockGenerator.CoinsPerRow, needs[CarBoxCollider.CoinEffect]);
    }
}
