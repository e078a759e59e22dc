/*
 * Checks that VertexPath turns a distance into the point at that true arc length. Straight
 * segments need no reference, because z itself is the distance travelled. Curved ones are compared
 * with ReferenceCurve, which integrates the same Bezier path densely in double precision. Both the
 * total length and the points along the way are tested, on single segments, on coarse sampling
 * settings and on a long chain of segments.
 */
using System.Numerics;

namespace Tamborin.Engine.Tests.Paths;

public class VertexPathArcLengthTests
{
    /// <summary>
    /// One path unit counts as a metre here, which is also why the messages multiply errors by
    /// 1000.
    /// </summary>
    private const float Millimetre = 0.001f;

    [Theory]
    [InlineData(66.6667f, 133.3333f)] // uniform speed
    [InlineData(20f, 150f)]           // uneven: speed varies along the segment
    [InlineData(0f, 200f)]            // controls on the anchors: speed vanishes at both ends
    [InlineData(60f, 150f)]           // the game's road piece shape when it runs straight
    public void StraightSegmentAdvancesByEqualArcLength(float c0, float c1)
    {
        var path = new VertexPath(PathFixtures.Straight200(c0, c1));

        Assert.InRange(path.length, 200f - Millimetre, 200f + Millimetre);
        // Steps of 2.5 are exact in float, so the loop lands on 200 itself and tests the end point
        // too.
        for (float d = 0f; d <= 200f; d += 2.5f)
        {
            var p = path.GetPointAtDistance(d, EndOfPathInstruction.Stop);
            // The segment runs from the origin along +Z, so the point at distance d must have z =
            // d however unevenly the controls space the parameter.
            Assert.True(MathF.Abs(p.Z - d) < Millimetre, $"at {d}: z = {p.Z}");
            Assert.True(MathF.Abs(p.X) < Millimetre && MathF.Abs(p.Y) < Millimetre, $"at {d}: off the line {p}");
        }
    }

    public static TheoryData<string> CurvedCases => new() { "right40", "left10up", "downAfterFlat", "flatS", "controlOnAnchor", "climbing" };

    /// <summary>
    /// Builds a fresh path from the case name, so the theory data stays plain strings that identify
    /// a failing case. A name added to CurvedCases needs an arm here, or its tests throw.
    /// </summary>
    private static BezierPath Curved(string name) => name switch
    {
        "right40" => PathFixtures.RoadPiece(40f, 0f),
        "left10up" => PathFixtures.RoadPiece(-10f, 5f),
        "downAfterFlat" => PathFixtures.RoadPiece(-40f, -8f),
        "flatS" => PathFixtures.FlatS(),
        "controlOnAnchor" => PathFixtures.Segment(Vector3.Zero, Vector3.Zero, new Vector3(150, 0, 50), new Vector3(150, 0, 200)),
        "climbing" => PathFixtures.Climbing(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(CurvedCases))]
    public void CurvedLengthMatchesDenseIntegration(string name)
    {
        var bezier = Curved(name);
        var reference = new ReferenceCurve(bezier);
        var path = new VertexPath(bezier);

        Assert.True(Math.Abs(path.length - reference.Length) < Millimetre, $"length {path.length} vs {reference.Length}");
    }

    [Theory]
    [MemberData(nameof(CurvedCases))]
    public void CurvedPointsLieAtTheirArcLength(string name)
    {
        var bezier = Curved(name);
        var reference = new ReferenceCurve(bezier);
        var path = new VertexPath(bezier);

        // Keeps the largest error over all 401 samples, so a failure reports how far off the path
        // gets and not just the first miss.
        float worst = 0f;
        for (int k = 0; k <= 400; k++)
        {
            double d = reference.Length * k / 400.0;
            var expected = reference.PointAtArcLength(d);
            var actual = path.GetPointAtDistance((float)d, EndOfPathInstruction.Stop);
            worst = MathF.Max(worst, Vector3.Distance(expected, actual));
        }
        Assert.True(worst < Millimetre, $"worst position error {worst * 1000f:F3} mm");
    }

    [Fact]
    public void CoarseSettingsStillKeepPointsOnTheCurve()
    {
        // Spacing only bounds vertex density; points come from the curve itself, so even coarse sampling is exact in position.
        var bezier = PathFixtures.RoadPiece(40f, 5f);
        var reference = new ReferenceCurve(bezier);
        // Vertices may lie up to 50 units apart on a piece about 200 units long, so a point placed
        // on the chord between vertices would miss the millimetre limit on this bend.
        var path = new VertexPath(bezier, maxSpacing: 50f, maxAngleError: 20f);

        Assert.True(Math.Abs(path.length - reference.Length) < Millimetre);
        float worst = 0f;
        for (int k = 0; k <= 100; k++)
        {
            double d = reference.Length * k / 100.0;
            worst = MathF.Max(worst, Vector3.Distance(reference.PointAtArcLength(d), path.GetPointAtDistance((float)d, EndOfPathInstruction.Stop)));
        }
        Assert.True(worst < Millimetre, $"worst position error {worst * 1000f:F3} mm over {path.NumPoints} vertices");
    }

    [Fact]
    public void ManySegmentPathMatchesDenseIntegrationEverywhere()
    {
        var anchors = new List<Vector3>();
        // Forty anchors make 39 segments, swaying by up to 30 sideways and 8 in height while z
        // advances 47 each time.
        for (int i = 0; i < 40; i++)
            anchors.Add(new Vector3(30f * MathF.Sin(i * 0.7f), 8f * MathF.Sin(i * 0.3f), i * 47f));
        var bezier = new BezierPath(anchors);
        // At 20,000 steps the table holds about 780,000 rows; the default of 200,000 would make it
        // ten times larger.
        var reference = new ReferenceCurve(bezier, stepsPerSegment: 20_000);
        var path = new VertexPath(bezier);

        // The limit here is 5 mm. Between 1024 and 2048 units neighbouring float values are
        // already about 0.12 mm apart, so rounding takes a larger share than on a short piece.
        Assert.True(Math.Abs(path.length - reference.Length) < 0.005, $"length {path.length} vs {reference.Length}");
        for (int k = 0; k <= 500; k++)
        {
            double d = reference.Length * k / 500.0;
            var error = Vector3.Distance(reference.PointAtArcLength(d), path.GetPointAtDistance((float)d, EndOfPathInstruction.Stop));
            Assert.True(error < 0.005f, $"at {d}: {error * 1000f:F2} mm");
        }
    }
}
