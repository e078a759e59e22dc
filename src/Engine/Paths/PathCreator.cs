using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// A <see cref="BezierPath"/> on a game object. The curve is authored in the object's local space; queries
/// answer in world space through the object's transform. The sampled <see cref="VertexPath"/> is rebuilt
/// lazily whenever the Bezier path's <see cref="BezierPath.Version"/> or the sampling settings change.
/// </summary>
/// <remarks>
/// Distances are measured along the local curve: with a non-unit scale they are local units. Rotations have
/// forward along the travel and up along the across-road normal; with <see cref="PathFrame.RotationMinimising"/>
/// (the default) that is the vertex path's frame turned by the object's world rotation, with
/// <see cref="PathFrame.Level"/> the normal is kept horizontal in world space (see <see cref="frame"/>).
/// </remarks>
public sealed class PathCreator : Component
{
    private BezierPath _bezierPath = new();
    private VertexPath? _path;
    private float _maxSpacing = VertexPath.DefaultMaxSpacing;
    private float _maxAngleError = VertexPath.DefaultMaxAngleError;

    /// <summary>
    /// How rotations and normals turn about the direction of travel. <see cref="PathFrame.Level"/> answers in
    /// world space whatever the object's rotation, so it takes effect at once, without re-sampling.
    /// </summary>
    public PathFrame frame { get; set; } = PathFrame.RotationMinimising;

    /// <summary>The authored curve (local space). Assigning a new one re-samples on the next query.</summary>
    public BezierPath bezierPath
    {
        get => _bezierPath;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _bezierPath = value;
            _path = null;
        }
    }

    /// <summary>Longest distance between sampled vertices (local units, &gt; 0).</summary>
    public float maxSpacing
    {
        get => _maxSpacing;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Spacing must be a positive number.");
            _maxSpacing = value;
            _path = null;
        }
    }

    /// <summary>Largest turn of the tangent between sampled vertices (degrees, &gt; 0).</summary>
    public float maxAngleError
    {
        get => _maxAngleError;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Angle error must be a positive number of degrees.");
            _maxAngleError = value;
            _path = null;
        }
    }

    /// <summary>The sampled path in local space, re-sampled when the Bezier path has changed.</summary>
    public VertexPath path
    {
        get
        {
            if (_path is null || _path.BezierVersion != _bezierPath.Version)
                _path = new VertexPath(_bezierPath, _maxSpacing, _maxAngleError);
            return _path;
        }
    }

    /// <summary>Arc length of the curve (local units).</summary>
    public float length => path.length;

    /// <summary>Resets to a straight one-segment 3D path along local +Z (see <see cref="BezierPath()"/>).</summary>
    public void InitializeEditorData()
    {
        bezierPath = new BezierPath();
    }

    /// <summary>Samples the current curve now (queries would do it on first use).</summary>
    public void TriggerPathUpdate() => _ = path;

    /// <summary>World-space point at a distance along the curve.</summary>
    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop) =>
        transform.TransformPoint(path.GetPointAtDistance(distance, endOfPathInstruction));

    /// <summary>World-space rotation of the path frame at a distance (forward = travel, up = path normal).</summary>
    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop) =>
        ToWorld(path.GetRotationAtDistance(distance, endOfPathInstruction));

    /// <summary>World-space point and rotation at one distance, with one search.</summary>
    public void GetPoseAtDistance(float distance, EndOfPathInstruction endOfPathInstruction, out Vector3 point, out Quaternion rotation)
    {
        path.GetPoseAtDistance(distance, endOfPathInstruction, out var localPoint, out var localRotation);
        point = transform.TransformPoint(localPoint);
        rotation = ToWorld(localRotation);
    }

    /// <summary>World-space unit direction of travel at a distance.</summary>
    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop) =>
        Vector3.Normalize(transform.TransformDirection(path.GetDirectionAtDistance(distance, endOfPathInstruction)));

    /// <summary>World-space unit path normal at a distance.</summary>
    public Vector3 GetNormalAtDistance(float distance, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop) =>
        frame == PathFrame.Level
            ? Vector3.Transform(Vector3.UnitY, GetRotationAtDistance(distance, endOfPathInstruction))
            : Vector3.Normalize(transform.TransformDirection(path.GetNormalAtDistance(distance, endOfPathInstruction)));

    /// <summary>World-space point at fraction <paramref name="t"/> of the length.</summary>
    public Vector3 GetPointAtTime(float t, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop) =>
        transform.TransformPoint(path.GetPointAtTime(t, endOfPathInstruction));

    /// <summary>World-space rotation at fraction <paramref name="t"/> of the length.</summary>
    public Quaternion GetRotationAtTime(float t, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop) =>
        ToWorld(path.GetRotationAtTime(t, endOfPathInstruction));

    /// <summary>A local path frame in world space, levelled about its forward axis when <see cref="frame"/> asks.</summary>
    private Quaternion ToWorld(Quaternion local)
    {
        var world = Quaternion.Normalize(transform.rotation * local);
        if (frame != PathFrame.Level) return world;
        var forward = Vector3.Transform(Vector3.UnitZ, world);
        // Left-handed: world up × forward points to the right of travel.
        var right = Vector3.Cross(Vector3.UnitY, forward);
        // Travelling straight up or down there is no level direction: keep the frame as it is.
        if (right.LengthSquared() < 1e-8f) return world;
        return Mathf.LookRotation(forward, Vector3.Normalize(right));
    }

    /// <summary>A copy owns its own curve: copying the reference would let two objects bend one path.</summary>
    protected internal override void OnCloned()
    {
        var source = _bezierPath;
        var copy = new BezierPath(new[] { source.GetPoint(0), source.GetPoint(source.NumPoints - 1) });
        // Grow to the same number of segments, then copy every point exactly.
        while (copy.NumPoints < source.NumPoints) copy.AddSegmentToEnd(source.GetPoint(copy.NumPoints + 2));
        for (int i = 0; i < source.NumPoints; i++) copy.SetPoint(i, source.GetPoint(i));
        _bezierPath = copy;
        _path = null;
    }
}
