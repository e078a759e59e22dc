/*
 * Checks the frame that VertexPath attaches to each distance: a direction, a normal perpendicular
 * to it, and a rotation that maps +Z to the direction and +Y to the normal. On flat roads the
 * normal must point right of travel, which is up × forward. On 3D curves it must follow the
 * tangent without twisting, which is tested against a frame carried step by step. Further cases
 * cover a vertical start and a sharp corner, where such a frame is hardest to keep.
 */
using System.Numerics;

namespace Tamborin.Engine.Tests.Paths;

public class VertexPathFrameTests
{
    /// <summary>
    /// Atan2 of the cross and dot products stays accurate for tiny angles, where an arccosine loses
    /// precision, and it doesn't need unit vectors. The result runs from 0 to 180.
    /// </summary>
    private static float AngleDeg(Vector3 a, Vector3 b) =>
        MathF.Atan2(Vector3.Cross(a, b).Length(), Vector3.Dot(a, b)) * Mathf.Rad2Deg;

    [Fact]
    public void FlatSCurveNormalStaysHorizontalAndPointsRightThroughTheInflection()
    {
        var path = new VertexPath(PathFixtures.FlatS());
        var previous = path.GetNormalAtDistance(0f, EndOfPathInstruction.Stop);
        for (int k = 0; k <= 1000; k++)
        {
            float d = path.length * k / 1000f;
            var n = path.GetNormalAtDistance(d, EndOfPathInstruction.Stop);
            var dir = path.GetDirectionAtDistance(d, EndOfPathInstruction.Stop);
            Assert.True(MathF.Abs(n.Y) < 1e-4f, $"normal leaves the plane at {d}: {n}");
            // Right of travel in a left-handed frame is up × forward; a flip at the inflection would make this -1.
            Assert.True(Vector3.Dot(n, Vector3.Cross(Vector3.UnitY, dir)) > 0.9999f, $"normal not to the right at {d}: {n}, dir {dir}");
            // Neighbouring samples are a thousandth of the length apart, so a sudden flip shows up
            // as a large angle while ordinary turning stays below 2°.
            Assert.True(AngleDeg(previous, n) < 2f, $"normal jumps at {d}");
            previous = n;
        }
    }

    [Theory]
    [InlineData("climbing")]
    [InlineData("roadUpRight")]
    public void NormalsDoNotTwistAboutTheTangent(string name)
    {
        // Any name other than "climbing" selects the road piece, so a new InlineData name needs
        // its own branch.
        var bezier = name == "climbing" ? PathFixtures.Climbing() : PathFixtures.RoadPiece(40f, 5f);
        var path = new VertexPath(bezier);
        const int steps = 4000;
        // Reference: carry the start normal by the smallest rotation from each tangent to the next; that frame has no twist.
        var carried = path.GetNormalAtDistance(0f, EndOfPathInstruction.Stop);
        var t0 = path.GetDirectionAtDistance(0f, EndOfPathInstruction.Stop);
        float worst = 0f;
        for (int k = 1; k <= steps; k++)
        {
            float d = path.length * k / steps;
            var n = path.GetNormalAtDistance(d, EndOfPathInstruction.Stop);
            var t1 = path.GetDirectionAtDistance(d, EndOfPathInstruction.Stop);
            Assert.True(MathF.Abs(Vector3.Dot(n, t1)) < 1e-4f, $"normal not perpendicular at {d}");
            Assert.InRange(n.Length(), 0.9999f, 1.0001f);
            var axis = Vector3.Cross(t0, t1);
            // Nearly parallel tangents have a cross product close to zero, and normalising it
            // would give a meaningless axis or NaN. The rotation is then skipped as negligible.
            if (axis.LengthSquared() > 1e-14f)
                carried = Vector3.Transform(carried, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Atan2(axis.Length(), Vector3.Dot(t0, t1))));
            // Removes the part along the new tangent and restores unit length, so rounding doesn't
            // build up over the 4000 steps.
            carried = Vector3.Normalize(carried - Vector3.Dot(carried, t1) * t1);
            worst = MathF.Max(worst, AngleDeg(carried, n));
            t0 = t1;
        }
        Assert.True(worst < 0.1f, $"normal drifts {worst}° from the twist-free frame");
    }

    [Fact]
    public void RotationForwardIsTheDirectionAndUpIsTheNormal()
    {
        var path = new VertexPath(PathFixtures.Climbing());
        for (int k = 0; k <= 200; k++)
        {
            float d = path.length * k / 200f;
            // The rotation and the two vectors come from separate queries, so this also holds
            // those queries to the same frame.
            var rot = path.GetRotationAtDistance(d, EndOfPathInstruction.Stop);
            Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, rot), path.GetDirectionAtDistance(d, EndOfPathInstruction.Stop)) < 1e-4f);
            Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, rot), path.GetNormalAtDistance(d, EndOfPathInstruction.Stop)) < 1e-4f);
        }
    }

    [Fact]
    public void LevelRoadFrameHasUpAcrossToTheRightAndStandsUprightAfterARoll()
    {
        var path = new VertexPath(PathFixtures.Straight200(60f, 150f));
        var rot = path.GetRotationAtDistance(100f, EndOfPathInstruction.Stop);

        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, rot), Vector3.UnitZ) < 1e-5f);
        // Travelling along +Z, up × forward is Y × Z = X, so the frame's up axis lies to the right
        // and not skywards.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, rot), Vector3.UnitX) < 1e-5f);

        // An object that stands on the road takes the road rotation followed by +90° of roll.
        var upright = rot * Mathf.Euler(0f, 0f, 90f);
        // The right-hand factor acts first: the roll takes X to Y, and the road rotation takes Y
        // to X, so X ends where it began. Likewise Y goes to -X and then back to Y.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitX, upright), Vector3.UnitX) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, upright), Vector3.UnitY) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, upright), Vector3.UnitZ) < 1e-5f);
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(-40f)]
    [InlineData(10f)]
    public void TurningRoadKeepsItsNormalToTheRightOfTheNewHeading(float yaw)
    {
        var path = new VertexPath(PathFixtures.RoadPiece(yaw, 0f));
        // The heading is read from the path because yaw aims the straight line from start to end,
        // not the final tangent. For a yaw of 40° the last control and anchor give a heading of
        // about 67°.
        var dir = path.GetDirectionAtDistance(path.length, EndOfPathInstruction.Stop);
        var n = path.GetNormalAtDistance(path.length, EndOfPathInstruction.Stop);

        Assert.True(Vector3.Distance(n, Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir))) < 1e-4f, $"normal {n} for heading {dir}");
    }

    [Fact]
    public void ClimbingRoadTiltsItsFrameButKeepsTheNormalLevel()
    {
        // A climb without a turn is a rotation about the right axis, so the normal stays exactly where it was.
        var path = new VertexPath(PathFixtures.RoadPiece(0f, 5f));
        for (int k = 0; k <= 50; k++)
        {
            float d = path.length * k / 50f;
            Assert.True(Vector3.Distance(path.GetNormalAtDistance(d, EndOfPathInstruction.Stop), Vector3.UnitX) < 1e-4f);
        }
        // Guards against a flat fixture passing the loop trivially. The last control and anchor
        // rise about 8.7 over 49.8 units of z, giving a direction Y of about 0.17.
        Assert.True(path.GetDirectionAtDistance(path.length, EndOfPathInstruction.Stop).Y > 0.05f);
    }

    [Fact]
    public void VerticalStartGetsAUsableFrame()
    {
        // The first control lies straight above the start, so the tangent there is +Y and up ×
        // forward is zero. No particular sideways direction is expected, only a unit normal
        // perpendicular to the tangent.
        var path = new VertexPath(PathFixtures.Segment(Vector3.Zero, new Vector3(0, 30, 0), new Vector3(0, 60, 30), new Vector3(0, 60, 90)));
        var n = path.GetNormalAtDistance(0f, EndOfPathInstruction.Stop);
        Assert.True(MathF.Abs(Vector3.Dot(n, Vector3.UnitY)) < 1e-4f);
        Assert.InRange(n.Length(), 0.9999f, 1.0001f);
    }

    [Fact]
    public void KinkBetweenSegmentsKeepsTheFramePerpendicular()
    {
        var bezier = PathFixtures.Straight200(60f, 150f);
        bezier.AddSegmentToEnd(new Vector3(100, 0, 200));
        // The joint is point 3 at (0, 0, 200), so a control at (30, 0, 200) makes the new segment
        // leave along +X, at a right angle to the first segment's +Z.
        bezier.SetPoint(4, new Vector3(30, 0, 200)); // first control of the new segment turns a sharp right corner
        var path = new VertexPath(bezier);

        for (int k = 0; k <= 400; k++)
        {
            float d = path.length * k / 400f;
            var n = path.GetNormalAtDistance(d, EndOfPathInstruction.Stop);
            var dir = path.GetDirectionAtDistance(d, EndOfPathInstruction.Stop);
            Assert.True(MathF.Abs(Vector3.Dot(n, dir)) < 1e-4f);
            // A limit of 0.999 allows about 2.6° from the exact right-hand direction on both sides
            // of the corner.
            Assert.True(Vector3.Dot(n, Vector3.Cross(Vector3.UnitY, dir)) > 0.999f, $"at {d}: {n}");
        }
    }
}
