using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// An open chain of cubic Bezier segments in 3D, stored as one list of points in which anchors and
/// control points alternate: anchor, control, control, anchor, control, control, anchor, …
/// Point 3·i is anchor i; segment i uses points 3·i … 3·i + 3. Every path has at least one segment.
/// Sample it into a <see cref="VertexPath"/> to ask for points and rotations at a distance.
/// </summary>
public sealed class BezierPath
{
    /// <summary>Length of the path a parameterless constructor makes, along +Z from the origin.</summary>
    public const float DefaultLength = 10f;

    /// <summary>Automatic control points lie this fraction of the distance to the neighbouring anchor away.</summary>
    private const float AutoControlFraction = 0.3f;

    private readonly List<Vector3> _points = new();

    /// <summary>A straight one-segment path from the origin along +Z, controls at thirds (uniform speed).</summary>
    public BezierPath() : this(Vector3.Zero)
    {
    }

    /// <summary>A straight one-segment path from <paramref name="start"/> along +Z of <see cref="DefaultLength"/>.</summary>
    public BezierPath(Vector3 start)
    {
        RequireFinite(start, nameof(start));
        var step = new Vector3(0f, 0f, DefaultLength / 3f);
        _points.Add(start);
        _points.Add(start + step);
        _points.Add(start + 2f * step);
        _points.Add(start + 3f * step);
    }

    /// <summary>
    /// A smooth path through the given anchors (at least two); control points are placed automatically
    /// along each anchor's smoothed direction, so the curve has no kinks at the anchors.
    /// </summary>
    public BezierPath(IEnumerable<Vector3> anchors)
    {
        ArgumentNullException.ThrowIfNull(anchors);
        var list = anchors.ToList();
        if (list.Count < 2) throw new ArgumentException("A path needs at least two anchors.", nameof(anchors));
        foreach (var a in list) RequireFinite(a, nameof(anchors));
        _points.Add(list[0]);
        for (int i = 1; i < list.Count; i++)
        {
            _points.Add(Vector3.Zero);
            _points.Add(Vector3.Zero);
            _points.Add(list[i]);
        }
        PlaceAutomaticControls();
    }

    /// <summary>Number of points (anchors and controls): 3 × <see cref="NumSegments"/> + 1.</summary>
    public int NumPoints => _points.Count;

    /// <summary>Number of cubic segments.</summary>
    public int NumSegments => (_points.Count - 1) / 3;

    /// <summary>Number of anchors: <see cref="NumSegments"/> + 1.</summary>
    public int NumAnchorPoints => NumSegments + 1;

    /// <summary>Open paths only: the last anchor does not join the first.</summary>
    public bool IsClosed => false;

    /// <summary>Counts changes; a holder of a sampled <see cref="VertexPath"/> re-samples when it moves on.</summary>
    public int Version { get; private set; }

    /// <summary>True when point index <paramref name="i"/> is an anchor (every third point from 0).</summary>
    public static bool IsAnchorPoint(int i) => i % 3 == 0;

    /// <summary>Point <paramref name="i"/> (anchor or control).</summary>
    public Vector3 GetPoint(int i)
    {
        CheckIndex(i);
        return _points[i];
    }

    /// <summary>Sets point <paramref name="i"/> exactly, leaving every other point where it is.</summary>
    public void SetPoint(int i, Vector3 position)
    {
        CheckIndex(i);
        RequireFinite(position, nameof(position));
        _points[i] = position;
        Version++;
    }

    /// <summary>
    /// Moves point <paramref name="i"/>; moving an anchor carries its neighbouring control points along
    /// by the same offset, so the curve's shape near it is kept (what dragging an anchor should do).
    /// </summary>
    public void MovePoint(int i, Vector3 position)
    {
        CheckIndex(i);
        RequireFinite(position, nameof(position));
        var delta = position - _points[i];
        _points[i] = position;
        if (IsAnchorPoint(i))
        {
            if (i > 0) _points[i - 1] += delta;
            if (i < _points.Count - 1) _points[i + 1] += delta;
        }
        Version++;
    }

    /// <summary>
    /// Appends a segment ending at <paramref name="anchor"/>. Its first control mirrors the previous
    /// segment's last control (a smooth join); its second lies a third of the way back to the old end.
    /// </summary>
    public void AddSegmentToEnd(Vector3 anchor)
    {
        RequireFinite(anchor, nameof(anchor));
        int last = _points.Count - 1;
        var end = _points[last];
        float reach = Vector3.Distance(end, anchor) / 3f;
        var outward = end - _points[last - 1];
        var c0 = outward.LengthSquared() > 1e-12f && reach > 0f
            ? end + Vector3.Normalize(outward) * reach
            : end + (anchor - end) / 3f;
        _points.Add(c0);
        _points.Add(anchor + (end - anchor) / 3f);
        _points.Add(anchor);
        Version++;
    }

    /// <summary>The four points of segment <paramref name="segmentIndex"/>: anchor, control, control, anchor.</summary>
    public Vector3[] GetPointsInSegment(int segmentIndex)
    {
        var result = new Vector3[4];
        CopyPointsInSegment(segmentIndex, result);
        return result;
    }

    /// <summary>Copies the four points of a segment into <paramref name="destination"/> (length at least 4).</summary>
    public void CopyPointsInSegment(int segmentIndex, Span<Vector3> destination)
    {
        if ((uint)segmentIndex >= (uint)NumSegments)
            throw new ArgumentOutOfRangeException(nameof(segmentIndex), segmentIndex, $"The path has {NumSegments} segment(s).");
        if (destination.Length < 4) throw new ArgumentException("Needs room for four points.", nameof(destination));
        int b = segmentIndex * 3;
        destination[0] = _points[b];
        destination[1] = _points[b + 1];
        destination[2] = _points[b + 2];
        destination[3] = _points[b + 3];
    }

    /// <summary>Re-places every control point from the anchors, as the anchor-list constructor does.</summary>
    public void AutoSetAllControlPoints()
    {
        PlaceAutomaticControls();
        Version++;
    }

    private void PlaceAutomaticControls()
    {
        int anchors = NumAnchorPoints;
        for (int a = 0; a < anchors; a++)
        {
            int i = a * 3;
            var p = _points[i];
            // Direction through the anchor: from the previous neighbour towards the next, each side weighted equally.
            var dir = Vector3.Zero;
            float backLen = 0f, foreLen = 0f;
            if (a > 0)
            {
                var back = _points[i - 3] - p;
                backLen = back.Length();
                if (backLen > 0f) dir -= back / backLen;
            }
            if (a < anchors - 1)
            {
                var fore = _points[i + 3] - p;
                foreLen = fore.Length();
                if (foreLen > 0f) dir += fore / foreLen;
            }
            if (dir.LengthSquared() > 1e-12f) dir = Vector3.Normalize(dir);
            if (a > 0) _points[i - 1] = p - dir * (backLen * AutoControlFraction);
            if (a < anchors - 1) _points[i + 1] = p + dir * (foreLen * AutoControlFraction);
        }
        // Ends have one neighbour only: aim the end controls at the next control in, so the curve starts straight.
        int n = _points.Count;
        _points[1] = (_points[0] + _points[2]) * 0.5f;
        _points[n - 2] = (_points[n - 1] + _points[n - 3]) * 0.5f;
    }

    private void CheckIndex(int i)
    {
        if ((uint)i >= (uint)_points.Count)
            throw new ArgumentOutOfRangeException(nameof(i), i, $"The path has {_points.Count} points.");
    }

    private static void RequireFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"Point {v} is not finite.", name);
    }
}
