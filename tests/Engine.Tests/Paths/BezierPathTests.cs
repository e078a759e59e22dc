/*
 * Checks how BezierPath lays out, edits and validates its points. The points form one list in
 * which anchors sit at multiples of three with two controls between neighbours, so n segments hold
 * 3n + 1 points. Tests reach points by index on that basis. SetPoint writes a single point, while
 * MovePoint on an anchor also shifts the controls beside it.
 */
using System.Numerics;

namespace Tamborin.Engine.Tests.Paths;

public class BezierPathTests
{
    [Fact]
    public void NewPathIsOneStraightSegmentAlongForward()
    {
        var path = new BezierPath();
        // One segment gives 3 * 1 + 1 = 4 points: anchors at 0 and 3, controls at 1 and 2.
        Assert.Equal(4, path.NumPoints);
        Assert.Equal(1, path.NumSegments);
        Assert.Equal(2, path.NumAnchorPoints);
        Assert.False(path.IsClosed);
        Assert.Equal(Vector3.Zero, path.GetPoint(0));
        Assert.Equal(new Vector3(0, 0, BezierPath.DefaultLength), path.GetPoint(3));
    }

    [Fact]
    public void ShapingLikeARoadPieceSetsOnlyTheNamedPoints()
    {
        // The road keeps its authored start and first control and sets the last two points.
        var path = new BezierPath();
        var start = path.GetPoint(0);
        path.SetPoint(1, new Vector3(0, 0, 60));
        path.SetPoint(2, new Vector3(30, 0, 150));
        path.SetPoint(3, new Vector3(100, 0, 200));

        // Point 3 is an anchor and was set after control 2, yet control 2 must still hold (30, 0,
        // 150): SetPoint carries no neighbours along.
        Assert.Equal(new[] { start, new Vector3(0, 0, 60), new Vector3(30, 0, 150), new Vector3(100, 0, 200) }, path.GetPointsInSegment(0));
    }

    [Fact]
    public void SegmentsShareTheirJoiningAnchor()
    {
        var path = new BezierPath();
        path.AddSegmentToEnd(new Vector3(10, 0, 30));
        path.AddSegmentToEnd(new Vector3(0, 5, 50));

        // Three segments give 3 * 3 + 1 = 10 points, which puts the last added anchor at index 9.
        Assert.Equal(10, path.NumPoints);
        Assert.Equal(3, path.NumSegments);
        Assert.Equal(path.GetPointsInSegment(0)[3], path.GetPointsInSegment(1)[0]);
        Assert.Equal(path.GetPointsInSegment(1)[3], path.GetPointsInSegment(2)[0]);
        Assert.Equal(new Vector3(0, 5, 50), path.GetPoint(9));
    }

    [Fact]
    public void AddedSegmentJoinsSmoothly()
    {
        var path = new BezierPath();
        path.AddSegmentToEnd(new Vector3(20, 0, 30));
        // Point 3 is the joint. The curve arrives along point 2 to point 3 and leaves along point
        // 3 to point 4; a dot product above 0.99999 allows about a quarter of a degree between
        // them.
        var into = Vector3.Normalize(path.GetPoint(3) - path.GetPoint(2));
        var outOf = Vector3.Normalize(path.GetPoint(4) - path.GetPoint(3));
        Assert.True(Vector3.Dot(into, outOf) > 0.99999f);
    }

    [Fact]
    public void AnchorConstructorMakesSmoothJoins()
    {
        var path = new BezierPath(new[] { Vector3.Zero, new Vector3(10, 0, 20), new Vector3(-5, 4, 40), new Vector3(0, 0, 60) });
        Assert.Equal(3, path.NumSegments);
        // Only inner anchors are checked, since an end anchor has a control on one side only. With
        // four anchors the loop visits points 3 and 6.
        for (int a = 1; a < path.NumAnchorPoints - 1; a++)
        {
            int i = a * 3;
            var into = Vector3.Normalize(path.GetPoint(i) - path.GetPoint(i - 1));
            var outOf = Vector3.Normalize(path.GetPoint(i + 1) - path.GetPoint(i));
            Assert.True(Vector3.Dot(into, outOf) > 0.99999f, $"kink at anchor {a}");
        }
    }

    [Fact]
    public void MovingAnAnchorCarriesItsControls()
    {
        var path = new BezierPath();
        path.AddSegmentToEnd(new Vector3(0, 0, 20));
        // Copies the positions first, because the move below changes the path they are compared
        // with.
        var before = Enumerable.Range(0, path.NumPoints).Select(path.GetPoint).ToArray();
        var delta = new Vector3(1, 2, 3);

        // MovePoint takes the new position, not an offset, hence before[3] + delta.
        path.MovePoint(3, before[3] + delta);

        Assert.Equal(before[2] + delta, path.GetPoint(2));
        Assert.Equal(before[3] + delta, path.GetPoint(3));
        Assert.Equal(before[4] + delta, path.GetPoint(4));
        // Controls 1 and 5 belong to anchors 0 and 6, so they must stay put.
        Assert.Equal(before[1], path.GetPoint(1));
        Assert.Equal(before[5], path.GetPoint(5));
    }

    [Fact]
    public void MovingAControlMovesOnlyIt()
    {
        var path = new BezierPath();
        path.MovePoint(1, new Vector3(5, 5, 5));
        Assert.Equal(new Vector3(5, 5, 5), path.GetPoint(1));
        Assert.Equal(Vector3.Zero, path.GetPoint(0));
    }

    [Fact]
    public void EveryChangeMovesTheVersionOn()
    {
        var path = new BezierPath();
        int v0 = path.Version;
        path.SetPoint(1, Vector3.One);
        int v1 = path.Version;
        path.MovePoint(0, Vector3.One);
        int v2 = path.Version;
        path.AddSegmentToEnd(new Vector3(0, 0, 30));
        int v3 = path.Version;
        path.AutoSetAllControlPoints();
        // The comparisons are strict, so each of the four calls has to raise Version by itself;
        // code that caches samples of the curve can then detect a change by comparing numbers.
        Assert.True(v0 < v1 && v1 < v2 && v2 < v3 && v3 < path.Version);
    }

    /// <summary>
    /// A new path has points 0 to 3, so -1 and 4 are the nearest indices outside it, and reading,
    /// setting and moving must all refuse them.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void PointIndexOutsideThePathIsRefused(int index)
    {
        var path = new BezierPath();
        Assert.Throws<ArgumentOutOfRangeException>(() => path.GetPoint(index));
        Assert.Throws<ArgumentOutOfRangeException>(() => path.SetPoint(index, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => path.MovePoint(index, Vector3.One));
    }

    /// <summary>
    /// The only segment of a new path has index 0, so 1 is the first index past the end.
    /// </summary>
    [Fact]
    public void SegmentIndexOutsideThePathIsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new BezierPath().GetPointsInSegment(1));

    [Fact]
    public void NonFinitePointsAreRefused()
    {
        var path = new BezierPath();
        Assert.Throws<ArgumentException>(() => path.SetPoint(2, new Vector3(float.NaN, 0, 0)));
        Assert.Throws<ArgumentException>(() => path.AddSegmentToEnd(new Vector3(0, float.PositiveInfinity, 0)));
        Assert.Throws<ArgumentException>(() => new BezierPath(new[] { Vector3.Zero, new Vector3(0, 0, float.NaN) }));
        // Point 2 still has its default place, two thirds along the path, so the refused SetPoint
        // must have left it unwritten.
        Assert.Equal(new Vector3(0, 0, 2 * BezierPath.DefaultLength / 3f), path.GetPoint(2));
    }

    [Fact]
    public void FewerThanTwoAnchorsAreRefused() =>
        Assert.Throws<ArgumentException>(() => new BezierPath(new[] { Vector3.Zero }));
}
