/*
 * Measures a Bezier path by summing the chords between closely spaced curve parameters, then finds
 * the point at a given arc length. The constructor fills a table of segment, parameter and running
 * length, in rising order of length. PointAtArcLength searches that table, interpolates the
 * parameter and evaluates the cubic again, so its result lies on the curve and not on a chord.
 */
using System.Numerics;

namespace Tamborin.Engine.Tests.Paths;

/// <summary>Brute-force arc-length table of a Bezier path in double precision, the yardstick for the sampled path.</summary>
internal sealed class ReferenceCurve
{
    private readonly List<(int Segment, double T, double S)> _table = new();
    private readonly List<Vector3[]> _segments = new();

    public ReferenceCurve(BezierPath path, int stepsPerSegment = 200_000)
    {
        double s = 0;
        for (int seg = 0; seg < path.NumSegments; seg++)
        {
            var p = path.GetPointsInSegment(seg);
            _segments.Add(p);
            var prev = Eval(p, 0);
            // Later segments add no row for t = 0, because their start is the last row of the
            // segment before.
            if (seg == 0) _table.Add((0, 0, 0));
            for (int k = 1; k <= stepsPerSegment; k++)
            {
                double t = (double)k / stepsPerSegment;
                var cur = Eval(p, t);
                s += Dist(prev, cur);
                prev = cur;
                _table.Add((seg, t, s));
            }
        }
        Length = s;
    }

    public double Length { get; }

    public Vector3 PointAtArcLength(double s)
    {
        // Narrows to two adjacent rows around s. A distance at or past the end leaves the last two
        // rows.
        int lo = 0, hi = _table.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (_table[mid].S <= s) lo = mid; else hi = mid;
        }
        var a = _table[lo];
        var b = _table[hi];
        // Rows at 10 and 12 with s = 10.5 give a weight of 0.25. Rows of equal length give 0,
        // which avoids dividing by zero.
        double w = b.S > a.S ? (s - a.S) / (b.S - a.S) : 0;
        // Both ends of one table step lie in one segment unless b starts a new one at t = 1/steps.
        double ta = a.Segment == b.Segment ? a.T : 0;
        var (x, y, z) = Eval(_segments[b.Segment], ta + (b.T - ta) * w);
        return new Vector3((float)x, (float)y, (float)z);
    }

    private static (double X, double Y, double Z) Eval(Vector3[] p, double t)
    {
        double u = 1 - t, b0 = u * u * u, b1 = 3 * u * u * t, b2 = 3 * u * t * t, b3 = t * t * t;
        return (
            b0 * p[0].X + b1 * p[1].X + b2 * p[2].X + b3 * p[3].X,
            b0 * p[0].Y + b1 * p[1].Y + b2 * p[2].Y + b3 * p[3].Y,
            b0 * p[0].Z + b1 * p[1].Z + b2 * p[2].Z + b3 * p[3].Z);
    }

    private static double Dist((double X, double Y, double Z) a, (double X, double Y, double Z) b)
    {
        double dx = b.X - a.X, dy = b.Y - a.Y, dz = b.Z - a.Z;
        return Math.Sqrt(dx * dx + dy * dy + dz * dz);
    }
}
