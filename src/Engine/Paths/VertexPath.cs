using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// A <see cref="BezierPath"/> sampled for fast queries by distance along it. Vertices are placed
/// adaptively (bounded spacing and turning angle) and carry their exact arc length, so a query finds its
/// interval by binary search and then evaluates the curve itself: points lie on the true curve and equal
/// steps in distance are equal steps in arc length. Normals form a rotation-minimising frame (double
/// reflection), so they never flip at an inflection or twist about the tangent.
/// </summary>
/// <remarks>
/// The frame at a distance: the direction is the unit tangent in the direction of travel (from the first
/// anchor to the last); the normal is perpendicular to it and starts out as the horizontal vector to the
/// right of travel (world up × direction), then is carried along without twist. For a road that starts
/// level this normal lies across the road, pointing right. The path is immutable once sampled: it copies
/// the Bezier points, so later edits of the Bezier path need a new vertex path.
/// Queries are in the path's own space; a holder that sits on a transform applies the transform.
/// Queries allocate nothing and, the path being immutable, may run on any thread. Without an explicit
/// <see cref="EndOfPathInstruction"/> a query clamps to the ends (<see cref="EndOfPathInstruction.Stop"/>).
/// </remarks>
public sealed class VertexPath
{
    /// <summary>Default longest distance between two vertices, in world units.</summary>
    public const float DefaultMaxSpacing = 1f;

    /// <summary>Default largest turn of the tangent between two vertices, in degrees.</summary>
    public const float DefaultMaxAngleError = 0.5f;

    // Queries invert a linear speed model over each interval. The position error grows with the interval's
    // length times the speed's deviation from linear, so that product (per unit length) is bounded: about
    // 0.1 mm on the road's curves whatever the spacing.
    private const float SpeedTolerance = 1e-3f;
    private const int InitialSplits = 8;
    private const int MaxDepth = 18;

    // Five-point Gauss-Legendre nodes and weights on [-1, 1]: exact for the arc length to far below a millimetre.
    private static readonly double[] _gaussNodes = { 0.0, -0.5384693101056831, 0.5384693101056831, -0.9061798459386640, 0.9061798459386640 };
    private static readonly double[] _gaussWeights = { 0.5688888888888889, 0.4786286704993665, 0.4786286704993665, 0.2369268850561891, 0.2369268850561891 };

    private readonly Vector3[] _control;
    private readonly Vector3[] _points;
    private readonly Vector3[] _tangents;
    private readonly Vector3[] _normals;
    private readonly float[] _cumulative;
    private readonly Interval[] _intervals;

    /// <summary>Samples <paramref name="bezierPath"/>.</summary>
    /// <param name="bezierPath">The curve to sample.</param>
    /// <param name="maxSpacing">Longest distance between vertices (world units, &gt; 0).</param>
    /// <param name="maxAngleError">Largest turn of the tangent between vertices (degrees, &gt; 0).</param>
    public VertexPath(BezierPath bezierPath, float maxSpacing = DefaultMaxSpacing, float maxAngleError = DefaultMaxAngleError)
    {
        ArgumentNullException.ThrowIfNull(bezierPath);
        if (!(maxSpacing > 0f) || !float.IsFinite(maxSpacing))
            throw new ArgumentOutOfRangeException(nameof(maxSpacing), maxSpacing, "Spacing must be a positive number.");
        if (!(maxAngleError > 0f) || !float.IsFinite(maxAngleError))
            throw new ArgumentOutOfRangeException(nameof(maxAngleError), maxAngleError, "Angle error must be a positive number of degrees.");

        BezierVersion = bezierPath.Version;
        int segments = bezierPath.NumSegments;
        _control = new Vector3[segments * 4];
        for (int s = 0; s < segments; s++) bezierPath.CopyPointsInSegment(s, _control.AsSpan(s * 4, 4));

        var builder = new Builder(_control, maxSpacing, MathF.Cos(maxAngleError * Mathf.Deg2Rad));
        builder.Run(segments);
        _points = builder.Points.ToArray();
        _tangents = builder.Tangents.ToArray();
        _cumulative = builder.Cumulative.ToArray();
        _intervals = builder.Intervals.ToArray();
        _normals = new Vector3[_points.Length];
        ComputeRotationMinimisingNormals();
        length = _cumulative[^1];
    }

    /// <summary>Total arc length of the path.</summary>
    public float length { get; }

    /// <summary>The <see cref="BezierPath.Version"/> this path was sampled from.</summary>
    public int BezierVersion { get; }

    /// <summary>Number of vertices (at least two).</summary>
    public int NumPoints => _points.Length;

    /// <summary>Vertex positions, first anchor to last.</summary>
    public ReadOnlySpan<Vector3> Points => _points;

    /// <summary>Unit tangents (direction of travel) at the vertices.</summary>
    public ReadOnlySpan<Vector3> Tangents => _tangents;

    /// <summary>Unit rotation-minimising normals at the vertices.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;

    /// <summary>Arc length from the start to each vertex (non-decreasing; the last equals <see cref="length"/>).</summary>
    public ReadOnlySpan<float> CumulativeLengthAtEachVertex => _cumulative;

    /// <summary>Point at distance <paramref name="distance"/> along the path.</summary>
    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop)
    {
        int i = Locate(distance, endOfPathInstruction, out _, out float t);
        ref readonly var iv = ref _intervals[i];
        int b = iv.Segment * 4;
        return CubicBezier.EvaluatePoint(_control[b], _control[b + 1], _control[b + 2], _control[b + 3], t);
    }

    /// <summary>Unit direction of travel at distance <paramref name="distance"/>.</summary>
    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop)
    {
        int i = Locate(distance, endOfPathInstruction, out float f, out float t);
        return DirectionAt(i, f, t);
    }

    /// <summary>Unit path normal at distance <paramref name="distance"/>: perpendicular to the direction, without twist.</summary>
    public Vector3 GetNormalAtDistance(float distance, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop)
    {
        int i = Locate(distance, endOfPathInstruction, out float f, out float t);
        return NormalAt(i, f, DirectionAt(i, f, t));
    }

    /// <summary>
    /// Rotation of the path frame at distance <paramref name="distance"/>: its forward axis (local +Z) is the
    /// direction of travel and its up axis (local +Y) is the path normal, which for a road that starts level
    /// lies across the road pointing right; its local +X then points down out of the road surface. Follow it
    /// with a +90° roll about forward for an upright frame (X across to the right, Y up).
    /// </summary>
    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop)
    {
        int i = Locate(distance, endOfPathInstruction, out float f, out float t);
        var dir = DirectionAt(i, f, t);
        return Mathf.LookRotation(dir, NormalAt(i, f, dir));
    }

    /// <summary>Point and rotation (as <see cref="GetRotationAtDistance"/>) at one distance, with one search.</summary>
    public void GetPoseAtDistance(float distance, EndOfPathInstruction endOfPathInstruction, out Vector3 point, out Quaternion rotation)
    {
        int i = Locate(distance, endOfPathInstruction, out float f, out float t);
        ref readonly var iv = ref _intervals[i];
        int b = iv.Segment * 4;
        point = CubicBezier.EvaluatePoint(_control[b], _control[b + 1], _control[b + 2], _control[b + 3], t);
        var dir = DirectionAt(i, f, t);
        rotation = Mathf.LookRotation(dir, NormalAt(i, f, dir));
    }

    /// <summary>Point at fraction <paramref name="t"/> of the length (0 start, 1 end).</summary>
    public Vector3 GetPointAtTime(float t, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop) =>
        GetPointAtDistance(TimeToDistance(t), endOfPathInstruction);

    /// <summary>Direction at fraction <paramref name="t"/> of the length.</summary>
    public Vector3 GetDirectionAtTime(float t, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop) =>
        GetDirectionAtDistance(TimeToDistance(t), endOfPathInstruction);

    /// <summary>Normal at fraction <paramref name="t"/> of the length.</summary>
    public Vector3 GetNormalAtTime(float t, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop) =>
        GetNormalAtDistance(TimeToDistance(t), endOfPathInstruction);

    /// <summary>Rotation (as <see cref="GetRotationAtDistance"/>) at fraction <paramref name="t"/> of the length.</summary>
    public Quaternion GetRotationAtTime(float t, EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop) =>
        GetRotationAtDistance(TimeToDistance(t), endOfPathInstruction);

    /// <summary>Distance along the path of the path point nearest to <paramref name="point"/> (linear in the vertex count).</summary>
    public float GetClosestDistanceAlongPath(Vector3 point)
    {
        RequireFinite(point);
        float bestDistSq = float.PositiveInfinity, best = 0f;
        for (int i = 0; i < _points.Length - 1; i++)
        {
            var a = _points[i];
            var ab = _points[i + 1] - a;
            float abSq = ab.LengthSquared();
            float w = abSq > 0f ? Mathf.Clamp01(Vector3.Dot(point - a, ab) / abSq) : 0f;
            float dSq = Vector3.DistanceSquared(point, a + ab * w);
            if (dSq < bestDistSq)
            {
                bestDistSq = dSq;
                best = _cumulative[i] + w * (_cumulative[i + 1] - _cumulative[i]);
            }
        }
        return best;
    }

    /// <summary>The path point nearest to <paramref name="point"/>.</summary>
    public Vector3 GetClosestPointOnPath(Vector3 point) =>
        GetPointAtDistance(GetClosestDistanceAlongPath(point), EndOfPathInstruction.Stop);

    /// <summary>Fraction of the length (0..1) at the path point nearest to <paramref name="point"/>.</summary>
    public float GetClosestTimeOnPath(Vector3 point) =>
        length > 0f ? GetClosestDistanceAlongPath(point) / length : 0f;

    private float TimeToDistance(float t)
    {
        if (float.IsNaN(t)) throw new ArgumentOutOfRangeException(nameof(t), t, "Time along the path is not a number.");
        return t * length;
    }

    /// <summary>Resolves the distance, finds its interval, its fraction f of the interval's length and the curve parameter t.</summary>
    private int Locate(float distance, EndOfPathInstruction instruction, out float f, out float t)
    {
        float d = Resolve(distance, instruction);
        var cum = _cumulative;
        // Last vertex whose distance is <= d, kept below the final vertex so an interval follows it.
        int lo = 0, hi = cum.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (cum[mid] <= d) lo = mid;
            else hi = mid - 1;
        }
        float span = cum[lo + 1] - cum[lo];
        f = span > 0f ? Mathf.Clamp01((d - cum[lo]) / span) : 0f;
        ref readonly var iv = ref _intervals[lo];
        t = iv.T0 + (iv.T1 - iv.T0) * InvertLinearSpeed(f, iv.V0, iv.V1);
        return lo;
    }

    private float Resolve(float distance, EndOfPathInstruction instruction)
    {
        if (float.IsNaN(distance)) throw new ArgumentOutOfRangeException(nameof(distance), distance, "Distance along the path is not a number.");
        float len = length;
        switch (instruction)
        {
            case EndOfPathInstruction.Stop:
                return Mathf.Clamp(distance, 0f, len);
            case EndOfPathInstruction.Loop:
            case EndOfPathInstruction.Reverse:
                if (float.IsInfinity(distance))
                    throw new ArgumentOutOfRangeException(nameof(distance), distance, "An infinite distance has no place on a looping path.");
                if (len <= 0f) return 0f;
                return instruction == EndOfPathInstruction.Loop ? Mathf.Repeat(distance, len) : Mathf.PingPong(distance, len);
            default:
                throw new ArgumentOutOfRangeException(nameof(instruction), instruction, "Unknown end-of-path instruction.");
        }
    }

    /// <summary>
    /// Parameter fraction u whose arc length is fraction f of the interval, with speed modelled as linear
    /// from v0 to v1 across it: f = (v0·u + (v1 − v0)·u²/2) / ((v0 + v1)/2).
    /// </summary>
    private static float InvertLinearSpeed(float f, float v0, float v1)
    {
        float a = 0.5f * (v1 - v0), c = 0.5f * f * (v0 + v1);
        float disc = v0 * v0 + 4f * a * c;
        float denom = v0 + MathF.Sqrt(MathF.Max(disc, 0f));
        return denom > 1e-20f ? Mathf.Clamp01(2f * c / denom) : f;
    }

    private Vector3 DirectionAt(int i, float f, float t)
    {
        ref readonly var iv = ref _intervals[i];
        int b = iv.Segment * 4;
        var d = CubicBezier.EvaluateDerivative(_control[b], _control[b + 1], _control[b + 2], _control[b + 3], t);
        float lenSq = d.LengthSquared();
        if (lenSq > iv.MinSpeedSq) return d / MathF.Sqrt(lenSq);
        // Speed vanishes where a control sits on its anchor: blend the vertices' tangents instead.
        var blend = Vector3.Lerp(_tangents[i], _tangents[i + 1], f);
        return blend.LengthSquared() > 1e-12f ? Vector3.Normalize(blend) : _tangents[i];
    }

    private Vector3 NormalAt(int i, float f, Vector3 direction)
    {
        var n = Vector3.Lerp(_normals[i], _normals[i + 1], f);
        n -= Vector3.Dot(n, direction) * direction;
        float lenSq = n.LengthSquared();
        return lenSq > 1e-12f ? n / MathF.Sqrt(lenSq) : _normals[i];
    }

    private void ComputeRotationMinimisingNormals()
    {
        var t0 = _tangents[0];
        // Start level: the horizontal vector to the right of travel (left-handed: up × forward).
        var n0 = Vector3.Cross(Vector3.UnitY, t0);
        if (n0.LengthSquared() < 1e-8f) n0 = Vector3.UnitX - Vector3.Dot(Vector3.UnitX, t0) * t0; // travel straight up or down
        _normals[0] = Vector3.Normalize(n0);

        for (int i = 0; i < _points.Length - 1; i++)
        {
            Vector3 r0 = _normals[i], ta = _tangents[i], tb = _tangents[i + 1];
            var v1 = _points[i + 1] - _points[i];
            float c1 = v1.LengthSquared();
            Vector3 r1;
            if (c1 > 1e-12f)
            {
                // Double reflection: mirror the frame in the plane between the two points, then in the plane
                // that brings the mirrored tangent onto the next tangent.
                var rL = r0 - (2f / c1) * Vector3.Dot(v1, r0) * v1;
                var tL = ta - (2f / c1) * Vector3.Dot(v1, ta) * v1;
                var v2 = tb - tL;
                float c2 = v2.LengthSquared();
                r1 = c2 > 1e-14f ? rL - (2f / c2) * Vector3.Dot(v2, rL) * v2 : rL;
            }
            else
            {
                // Coincident vertices (a kink between segments): turn the frame the shortest way.
                var axis = Vector3.Cross(ta, tb);
                float sin = axis.Length();
                float cos = Vector3.Dot(ta, tb);
                r1 = sin > 1e-7f ? Vector3.Transform(r0, Quaternion.CreateFromAxisAngle(axis / sin, MathF.Atan2(sin, cos))) : r0;
            }
            r1 -= Vector3.Dot(r1, tb) * tb;
            _normals[i + 1] = r1.LengthSquared() > 1e-12f ? Vector3.Normalize(r1) : r0;
        }
    }

    private static void RequireFinite(Vector3 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"Point {v} is not finite.", nameof(v));
    }

    /// <summary>The stretch between vertex i and i + 1: its segment, curve parameters and speeds at both ends.</summary>
    private readonly record struct Interval(int Segment, float T0, float T1, float V0, float V1, float MinSpeedSq);

    /// <summary>Adaptive sampling of the segments into vertices with exact cumulative arc length.</summary>
    private sealed class Builder
    {
        private readonly Vector3[] _control;
        private readonly float _maxSpacing;
        private readonly float _minCos;
        private double _distance;
        private Vector3 _a0, _c0, _c1, _a1;
        private int _segment;
        private float _scale;
        private Vector3 _lastTangent = Vector3.UnitZ;

        public Builder(Vector3[] control, float maxSpacing, float minCos)
        {
            _control = control;
            _maxSpacing = maxSpacing;
            _minCos = minCos;
        }

        public List<Vector3> Points { get; } = new();
        public List<Vector3> Tangents { get; } = new();
        public List<float> Cumulative { get; } = new();
        public List<Interval> Intervals { get; } = new();

        public void Run(int segments)
        {
            for (int s = 0; s < segments; s++)
            {
                _segment = s;
                _a0 = _control[s * 4];
                _c0 = _control[s * 4 + 1];
                _c1 = _control[s * 4 + 2];
                _a1 = _control[s * 4 + 3];
                _scale = MathF.Max(MathF.Max(Vector3.Distance(_a0, _c0), Vector3.Distance(_a0, _c1)), Vector3.Distance(_a0, _a1));

                var startTangent = Tangent(0f);
                if (s == 0)
                {
                    Add(_a0, startTangent);
                }
                else if (Vector3.Dot(startTangent, Tangents[^1]) < _minCos)
                {
                    // A kink at the joint: a second vertex at the same place carries the new direction.
                    Add(_a0, startTangent);
                    Intervals.Add(new Interval(s, 0f, 0f, 0f, 0f, 0f));
                }

                float step = 1f / InitialSplits;
                for (int k = 0; k < InitialSplits; k++)
                {
                    float ta = k * step, tb = k == InitialSplits - 1 ? 1f : (k + 1) * step;
                    Subdivide(ta, tb, 0);
                }
            }
        }

        private void Subdivide(float ta, float tb, int depth)
        {
            float tm = 0.5f * (ta + tb);
            float va = Speed(ta), vb = Speed(tb), vm = Speed(tm);
            double len = ArcLength(ta, tb);
            bool fine = len <= _maxSpacing
                && Vector3.Dot(Tangent(ta), Tangent(tb)) >= _minCos
                && MathF.Abs(vm - 0.5f * (va + vb)) * MathF.Max((float)len, 1f) <= SpeedTolerance * MathF.Max(MathF.Max(va, vb), 1e-6f * _scale);
            if (!fine && depth < MaxDepth)
            {
                Subdivide(ta, tm, depth + 1);
                Subdivide(tm, tb, depth + 1);
                return;
            }
            _distance += len;
            float minSpeed = 1e-6f * _scale;
            Intervals.Add(new Interval(_segment, ta, tb, va, vb, minSpeed * minSpeed));
            Add(CubicBezier.EvaluatePoint(_a0, _c0, _c1, _a1, tb), Tangent(tb));
        }

        private void Add(Vector3 point, Vector3 tangent)
        {
            Points.Add(point);
            Tangents.Add(tangent);
            Cumulative.Add((float)_distance);
            _lastTangent = tangent;
        }

        private float Speed(float t) => CubicBezier.EvaluateDerivative(_a0, _c0, _c1, _a1, t).Length();

        private double ArcLength(float ta, float tb)
        {
            double half = 0.5 * (tb - ta), mid = 0.5 * (ta + tb), sum = 0.0;
            for (int i = 0; i < _gaussNodes.Length; i++)
                sum += _gaussWeights[i] * Speed((float)(mid + half * _gaussNodes[i]));
            return sum * half;
        }

        /// <summary>Unit tangent; where the derivative vanishes (a control on its anchor) the nearby chord gives it.</summary>
        private Vector3 Tangent(float t)
        {
            var d = CubicBezier.EvaluateDerivative(_a0, _c0, _c1, _a1, t);
            if (d.LengthSquared() > 1e-12f * _scale * _scale) return Vector3.Normalize(d);
            const float h = 1e-3f;
            var chord = CubicBezier.EvaluatePoint(_a0, _c0, _c1, _a1, MathF.Min(t + h, 1f))
                - CubicBezier.EvaluatePoint(_a0, _c0, _c1, _a1, MathF.Max(t - h, 0f));
            if (chord.LengthSquared() > 1e-18f * _scale * _scale && chord.LengthSquared() > 0f) return Vector3.Normalize(chord);
            var whole = _a1 - _a0;
            return whole.LengthSquared() > 0f ? Vector3.Normalize(whole) : _lastTangent;
        }
    }
}
