/*
 * Builds one long winding path in Setup, then times the construction of a VertexPath and three
 * kinds of lookup on it. The lookups share _path and _distances, so their figures differ by the
 * kind of query and not by its input. Each returns a sum of its results, which keeps the work from
 * being dropped as unused. Their times are per query, through OperationsPerInvoke, while
 * Build200Anchors is timed per whole build.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Tamborin.Engine.Bench;

/// <summary>
/// Sampling a 200-anchor road-like path, and 10,000 queries over it (the per-frame load of a few hundred
/// objects riding a road for a few dozen frames). Point queries are the baseline.
/// </summary>
[MemoryDiagnoser]
public class PathBench
{
    private const int Queries = 10_000;
    private BezierPath _bezier = null!;
    private VertexPath _path = null!;
    private float[] _distances = null!;

    [GlobalSetup]
    public void Setup()
    {
        var anchors = new List<Vector3>();
        for (int i = 0; i < 200; i++)
            anchors.Add(new Vector3(60f * MathF.Sin(i * 0.37f), 12f * MathF.Sin(i * 0.11f), i * 47f));
        _bezier = new BezierPath(anchors);
        _path = new VertexPath(_bezier);
        // The fixed seed gives the same sequence of distances on every run, so runs can be
        // compared.
        var random = new Random(7);
        _distances = new float[Queries];
        for (int i = 0; i < Queries; i++) _distances[i] = (float)random.NextDouble() * _path.length;
    }

    [Benchmark]
    public VertexPath Build200Anchors() => new(_bezier);

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries)]
    public Vector3 PointQueries()
    {
        var sum = Vector3.Zero;
        foreach (float d in _distances) sum += _path.GetPointAtDistance(d, EndOfPathInstruction.Stop);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public Quaternion RotationQueries()
    {
        var sum = Quaternion.Identity;
        // Adding quaternions doesn't combine rotations; the sum just uses each result.
        foreach (float d in _distances) sum += _path.GetRotationAtDistance(d, EndOfPathInstruction.Stop);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public Vector3 PoseQueries()
    {
        var sum = Vector3.Zero;
        foreach (float d in _distances)
        {
            _path.GetPoseAtDistance(d, EndOfPathInstruction.Stop, out var p, out var r);
            // Both outputs go into the sum, so neither is left unused.
            sum += p + new Vector3(r.X, r.Y, r.Z);
        }
        return sum;
    }
}
