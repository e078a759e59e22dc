/*
 * Checks how a VertexPath answers questions about position, rotation and nearest distance. Each
 * path is sampled from a Bezier path that PathFixtures or the test supplies, then queried by
 * distance, by fraction of its length, or by a point in space. Distances outside the path are
 * placed by an EndOfPathInstruction, and input that cannot be placed must throw. Exact equality is
 * used where two queries should run the same arithmetic, and a small tolerance where sampling or
 * rounding can differ.
 */
using System.Numerics;

namespace Tamborin.Engine.Tests.Paths;

public class VertexPathQueryTests
{
    /// <summary>
    /// Static, so the sampling runs once and the tests share the result, which works because they
    /// just query it. The path runs along +Z from 0 to 200, so a point's Z equals the distance
    /// travelled and expected values can be read straight off the rows.
    /// </summary>
    private static readonly VertexPath _straight = new(PathFixtures.Straight200(20f, 150f));

    /// <summary>
    /// Stop clamps to 0..200, infinities included. Loop wraps by the length: 450 - 2 * 200 = 50,
    /// and -10 + 200 = 190. Reverse bounces with a period of twice the length: 210 is 10 past the
    /// end and comes back to 190, while 410 - 400 = 10 is travelling forward again.
    /// </summary>
    [Theory]
    [InlineData(EndOfPathInstruction.Stop, -5f, 0f)]
    [InlineData(EndOfPathInstruction.Stop, -1e6f, 0f)]
    [InlineData(EndOfPathInstruction.Stop, 210f, 200f)]
    [InlineData(EndOfPathInstruction.Stop, float.PositiveInfinity, 200f)]
    [InlineData(EndOfPathInstruction.Stop, float.NegativeInfinity, 0f)]
    [InlineData(EndOfPathInstruction.Stop, 200f, 200f)]
    [InlineData(EndOfPathInstruction.Loop, 210f, 10f)]
    [InlineData(EndOfPathInstruction.Loop, -10f, 190f)]
    [InlineData(EndOfPathInstruction.Loop, 450f, 50f)]
    [InlineData(EndOfPathInstruction.Reverse, 210f, 190f)]
    [InlineData(EndOfPathInstruction.Reverse, -10f, 10f)]
    [InlineData(EndOfPathInstruction.Reverse, 410f, 10f)]
    public void EndOfPathInstructionPlacesOutOfRangeDistances(EndOfPathInstruction rule, float distance, float expectedZ)
    {
        var p = _straight.GetPointAtDistance(distance, rule);
        // A NaN in Z makes this comparison false, so it fails the test instead of slipping
        // through.
        Assert.True(MathF.Abs(p.Z - expectedZ) < 0.001f, $"{rule} {distance}: {p}");
    }

    [Fact]
    public void QueriesClampUnlessToldOtherwise()
    {
        // 250 tells the rules apart: Stop gives 200, Loop would give 50 and Reverse 150, so this
        // pins Stop as the default for distance queries. The next check does the same for time,
        // where 1 must mean the far end and not wrap to the start.
        Assert.Equal(_straight.GetPointAtDistance(250f, EndOfPathInstruction.Stop), _straight.GetPointAtDistance(250f));
        Assert.Equal(_straight.GetPointAtDistance(200f, EndOfPathInstruction.Stop), _straight.GetPointAtTime(1f));
    }

    [Fact]
    public void StopAtTheEndsGivesTheEndFrames()
    {
        var path = new VertexPath(PathFixtures.RoadPiece(40f, 5f));
        var start = path.GetRotationAtDistance(-50f, EndOfPathInstruction.Stop);
        var end = path.GetRotationAtDistance(path.length + 50f, EndOfPathInstruction.Stop);

        // A quaternion and its negation describe the same rotation, so the absolute dot product is
        // compared: a value near 1 means equal orientation whatever the sign.
        Assert.True(MathF.Abs(Quaternion.Dot(start, path.GetRotationAtDistance(0f, EndOfPathInstruction.Stop))) > 0.99999f);
        Assert.True(MathF.Abs(Quaternion.Dot(end, path.GetRotationAtDistance(path.length, EndOfPathInstruction.Stop))) > 0.99999f);
        Assert.Equal(path.Points[^1], path.GetPointAtDistance(1e9f, EndOfPathInstruction.Stop));
    }

    [Theory]
    [InlineData(EndOfPathInstruction.Stop)]
    [InlineData(EndOfPathInstruction.Loop)]
    [InlineData(EndOfPathInstruction.Reverse)]
    public void NotANumberIsRefused(EndOfPathInstruction rule)
    {
        // NaN compares false with everything, so a clamp built on comparisons can let it through.
        // Both the distance and the time entry points must therefore throw, even under Stop, which
        // accepts infinities.
        Assert.Throws<ArgumentOutOfRangeException>(() => _straight.GetPointAtDistance(float.NaN, rule));
        Assert.Throws<ArgumentOutOfRangeException>(() => _straight.GetRotationAtTime(float.NaN, rule));
    }

    /// <summary>
    /// Stop can clamp infinity to an end, but the remainder of infinity is NaN, so a wrapping rule
    /// has no position to return.
    /// </summary>
    [Theory]
    [InlineData(EndOfPathInstruction.Loop)]
    [InlineData(EndOfPathInstruction.Reverse)]
    public void InfiniteDistanceOnARepeatingRuleIsRefused(EndOfPathInstruction rule) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => _straight.GetPointAtDistance(float.PositiveInfinity, rule));

    /// <summary>
    /// The distance is within the path, so no rule is needed to place it; the undefined value must
    /// be rejected all the same.
    /// </summary>
    [Fact]
    public void UnknownRuleIsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => _straight.GetPointAtDistance(1f, (EndOfPathInstruction)42));

    [Fact]
    public void PoseMatchesSeparateQueries()
    {
        var path = new VertexPath(PathFixtures.Climbing());
        // Starts 10 before the path, and the last step lands at least 2.7 past its end (10 - 7.3),
        // so both clamped ends are compared as well as the inside.
        for (float d = -10f; d < path.length + 10f; d += 7.3f)
        {
            path.GetPoseAtDistance(d, EndOfPathInstruction.Stop, out var point, out var rotation);
            Assert.Equal(path.GetPointAtDistance(d, EndOfPathInstruction.Stop), point);
            Assert.Equal(path.GetRotationAtDistance(d, EndOfPathInstruction.Stop), rotation);
        }
    }

    [Fact]
    public void TimeIsTheFractionOfTheLength()
    {
        var path = new VertexPath(PathFixtures.FlatS());
        // The expected distance is formed as length * time, and the equality is exact, so the time
        // query has to reach the same distance without extra rounding.
        Assert.Equal(path.GetPointAtDistance(path.length * 0.37f, EndOfPathInstruction.Stop), path.GetPointAtTime(0.37f, EndOfPathInstruction.Stop));
        Assert.Equal(path.GetPointAtDistance(path.length, EndOfPathInstruction.Stop), path.GetPointAtTime(1f, EndOfPathInstruction.Stop));
    }

    [Fact]
    public void EndsAreTheAnchors()
    {
        var bezier = PathFixtures.RoadPiece(-40f, -5f);
        var path = new VertexPath(bezier);
        Assert.Equal(bezier.GetPoint(0), path.GetPointAtDistance(0f, EndOfPathInstruction.Stop));
        // Points 0 and 3 are the end anchors of the single cubic segment. The start must match
        // exactly, the end within a small tolerance.
        Assert.True(Vector3.Distance(bezier.GetPoint(3), path.GetPointAtDistance(path.length, EndOfPathInstruction.Stop)) < 1e-4f);
    }

    [Fact]
    public void ClosestDistanceFindsThePointBesideThePath()
    {
        var path = new VertexPath(PathFixtures.FlatS());
        foreach (float d in new[] { 0f, 13f, 77.7f, 150f, path.length })
        {
            // The normal is perpendicular to the path, so stepping 3 units along it should leave
            // the starting point as the nearest one. That holds only while the bends are wider
            // than 3 units and no other stretch comes closer.
            var beside = path.GetPointAtDistance(d, EndOfPathInstruction.Stop) + path.GetNormalAtDistance(d, EndOfPathInstruction.Stop) * 3f;
            Assert.True(MathF.Abs(path.GetClosestDistanceAlongPath(beside) - d) < 0.01f, $"at {d}");
        }
        // A point 50 units behind the start has no perpendicular foot on the path, so the answer
        // must be the start itself, at the origin.
        Assert.True(Vector3.Distance(path.GetClosestPointOnPath(new Vector3(0, 0, -50)), Vector3.Zero) < 1e-4f);
    }

    [Fact]
    public void ManyAnchorPathPassesThroughEveryAnchorInOrder()
    {
        // Z rises by 40 per anchor while X swings within 20 and Y within 3, so the curve bends but
        // does not double back, and the anchors have one clear order along it.
        var anchors = Enumerable.Range(0, 200).Select(i => new Vector3(20f * MathF.Sin(i * 0.5f), 3f * MathF.Cos(i * 0.2f), i * 40f)).ToList();
        var bezier = new BezierPath(anchors);
        var path = new VertexPath(bezier);

        Assert.Equal(199, bezier.NumSegments);
        // Below zero so that the first anchor, at distance 0, passes the strict comparison.
        float previous = -1f;
        foreach (var a in anchors)
        {
            float d = path.GetClosestDistanceAlongPath(a);
            Assert.True(d > previous, "anchors out of order along the path");
            // Closes the round trip: the distance found for the anchor must lead back to the
            // anchor, not merely increase.
            Assert.True(Vector3.Distance(path.GetPointAtDistance(d, EndOfPathInstruction.Stop), a) < 0.01f);
            previous = d;
        }
        Assert.True(Vector3.Distance(path.GetPointAtDistance(path.length, EndOfPathInstruction.Stop), anchors[^1]) < 0.001f);
    }

    [Fact]
    public void PathOfOnePointAnswersThatPoint()
    {
        var spot = new Vector3(1, 2, 3);
        // Four equal control points give a path of zero length. Wrapping 5 by a length of 0 would
        // yield NaN, so the repeating rules need a path of their own through this case.
        var path = new VertexPath(PathFixtures.Segment(spot, spot, spot, spot));

        Assert.Equal(0f, path.length);
        foreach (var rule in new[] { EndOfPathInstruction.Stop, EndOfPathInstruction.Loop, EndOfPathInstruction.Reverse })
        {
            Assert.Equal(spot, path.GetPointAtDistance(5f, rule));
            var r = path.GetRotationAtDistance(5f, rule);
            Assert.False(float.IsNaN(r.X) || float.IsNaN(r.W));
        }
    }

    [Fact]
    public void SampledPathIsASnapshot()
    {
        var bezier = PathFixtures.Straight200(60f, 150f);
        var path = new VertexPath(bezier);
        // Taken before the edit, because SetPoint changes the Bezier path's version.
        int version = bezier.Version;

        bezier.SetPoint(3, new Vector3(0, 0, 400));

        // The sampled path keeps the version it was built from, so a mismatch with the Bezier path
        // shows that it is out of date. Its length stays 200 until a new VertexPath is made, which
        // then measures 400.
        Assert.Equal(version, path.BezierVersion);
        Assert.NotEqual(version, bezier.Version);
        Assert.True(MathF.Abs(path.length - 200f) < 0.001f);
        Assert.True(MathF.Abs(new VertexPath(bezier).length - 400f) < 0.001f);
    }

    /// <summary>
    /// Each row breaks one argument and leaves the other usable, so a throw can be traced to the
    /// spacing (first three rows) or the angle (last two).
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(-1f, 0.5f)]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(1f, float.PositiveInfinity)]
    public void BadSamplingSettingsAreRefused(float spacing, float angle) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new VertexPath(new BezierPath(), spacing, angle));
}
