/*
 * Covers how hits are judged and how the judgements become an accuracy. HitJudge is first checked
 * alone with plain numbers, then through whole runs in a PlayWorld, where contacts raise
 * OnJudgement and fill PlayStats, and finally through the JSON that RunReport builds from a
 * finished run.
 */
using System.Text.Json;

namespace Tamborin.Game.Tests.Play;

public sealed class JudgementTests
{
    private const float Half = 0.7f; // a score block's half-width

    /// <summary>
    /// Only the gap between the two centres counts, measured against the half-width. The last row
    /// has a gap of 1.25, well over the half-width, and is still Good: any touch earns at least
    /// that.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, Judgement.Perfect)]
    [InlineData(0.24f, 0f, Judgement.Perfect)]   // 0.34 of the half-width
    [InlineData(-1.0f, -1.2f, Judgement.Perfect)]
    [InlineData(0.26f, 0f, Judgement.Great)]     // 0.37
    [InlineData(0f, -0.59f, Judgement.Great)]    // 0.84
    [InlineData(0.61f, 0f, Judgement.Good)]      // 0.87
    [InlineData(2f, 0.75f, Judgement.Good)]      // touching at the edge
    public void The_sideways_distance_at_contact_gives_the_judgement(float carX, float blockX, Judgement expected) =>
        Assert.Equal(expected, HitJudge.Judge(carX, blockX, Half));

    /// <summary>
    /// The weights are 1, 0.7 and 0.4, divided by all score blocks: one of each out of four gives
    /// 2.1 / 4 = 0.525. Zero blocks gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0, 10, 1.0)]
    [InlineData(0, 10, 0, 10, 0.7)]
    [InlineData(0, 0, 10, 10, 0.4)]
    [InlineData(1, 1, 1, 4, 0.525)]   // one missed
    [InlineData(0, 0, 0, 0, 0.0)]     // a chart without score blocks
    public void Accuracy_weighs_the_judgements_over_the_charts_score_blocks(int perfect, int great, int good, int blocks, double expected) =>
        Assert.Equal(expected, HitJudge.Accuracy(perfect, great, good, blocks), 6);

    [Fact]
    public void A_run_judges_each_block_by_where_the_car_met_it_and_scores_as_before()
    {
        // The car stays on the centre line: a block there is Perfect, 0.45 units off Great, 0.72 off Good,
        // and the one far right is missed.
        using var w = new PlayWorld(20f, [(3f, BlockType.Normal, 0), (5f, BlockType.Normal, 25), (7f, BlockType.Normal, -40), (9f, BlockType.Normal, 250)]);
        var seen = new List<Judgement>();
        w.Data.OnJudgement += seen.Add;
        w.Start();
        w.RunUntilMusic(10f);
        Assert.Equal([Judgement.Perfect, Judgement.Great, Judgement.Good], seen);
        var stats = PlayStats.Instance;
        Assert.Equal((1, 1, 1, 3, 1), (stats.perfect, stats.great, stats.good, stats.hits, stats.misses));
        Assert.Equal(0.525, stats.Accuracy(), 6);
        // Three hits at 10 each: the judgement affects accuracy but not the score.
        Assert.Equal(30, w.Data.Score);
    }

    [Fact]
    public void A_report_gives_the_accuracy_and_judgements_that_add_up_to_the_hits()
    {
        using var w = new PlayWorld(20f, [(3f, BlockType.Normal, 0), (5f, BlockType.Normal, 60), (7f, BlockType.Normal, -100), (9f, BlockType.ZhangAi, 0)]);
        w.Start();
        GameProgram.AttachBot(w.Host);
        Assert.True(w.Host.RunUntil(() => w.Data.GameState == GameState.GameResult, 35f));
        using var report = JsonDocument.Parse(RunReport.ToJson(PlayWorld.SongId, PlayWorld.SongId, []));
        var root = report.RootElement;
        var judged = root.GetProperty("judgements");
        int sum = judged.GetProperty("perfect").GetInt32() + judged.GetProperty("great").GetInt32() + judged.GetProperty("good").GetInt32();
        // The obstacle is no score block, so three hits are a full chart, and accuracy cannot fall
        // below the 0.4 of all Good.
        Assert.Equal(3, root.GetProperty("hits").GetInt32());
        Assert.Equal(3, sum);
        double accuracy = root.GetProperty("accuracy").GetDouble();
        Assert.InRange(accuracy, 0.4, 1.0);
        // The report rounds to four decimals, so the live value is rounded likewise before
        // comparing.
        Assert.Equal(Math.Round(PlayStats.Instance.Accuracy(), 4), accuracy);
    }
}
