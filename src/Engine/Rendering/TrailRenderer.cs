using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// A ribbon behind a moving object: the transform's position is sampled once a frame (after LateUpdate)
/// whenever it moved at least <see cref="minVertexDistance"/>; points older than <see cref="time"/> seconds
/// drop off. The backend draws the points as a camera-facing ribbon whose width and colour run from the newest
/// point (start) to the oldest (end).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private List<(Vector3 position, double born)> _points = new();
    private double _now;

    /// <summary>Seconds a point lives.</summary>
    public float time { get; set; } = 5f;
    /// <summary>Width at the newest point.</summary>
    public float startWidth { get; set; } = 1f;
    /// <summary>Width at the oldest point.</summary>
    public float endWidth { get; set; } = 1f;
    /// <summary>Colour at the newest point.</summary>
    public Color startColor { get; set; } = Color.white;
    /// <summary>Colour at the oldest point.</summary>
    public Color endColor { get; set; } = Color.white;
    /// <summary>Shortest move that adds a point.</summary>
    public float minVertexDistance { get; set; } = 0.1f;
    /// <summary>False: no new points are added (existing ones still age out).</summary>
    public bool emitting { get; set; } = true;
    /// <summary>True: points age on unscaled time.</summary>
    public bool useUnscaledTime { get; set; }

    /// <summary>Number of points, oldest first.</summary>
    public int positionCount => _points.Count;

    /// <summary>One point's world position (0 = oldest).</summary>
    public Vector3 GetPosition(int index) => _points[index].position;

    /// <summary>One point's age in seconds (0 = oldest).</summary>
    public float GetAge(int index) => (float)(_now - _points[index].born);

    /// <summary>Copies the points (oldest first) into a buffer; returns how many were copied.</summary>
    public int GetPositions(Vector3[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(buffer.Length, _points.Count);
        for (int i = 0; i < n; i++) buffer[i] = _points[i].position;
        return n;
    }

    /// <summary>Width at a fraction of the trail from newest (0) to oldest (1).</summary>
    public float WidthAt(float t) => Mathf.Lerp(startWidth, endWidth, t);

    /// <summary>Colour at a fraction of the trail from newest (0) to oldest (1).</summary>
    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    /// <summary>Removes every point.</summary>
    public void Clear() => _points.Clear();

    internal void Sample(FrameClock clock)
    {
        _now = useUnscaledTime ? clock.UnscaledTime : clock.Time;
        int expired = 0;
        while (expired < _points.Count && _now - _points[expired].born > time) expired++;
        if (expired > 0) _points.RemoveRange(0, expired);
        if (!emitting) return;
        var p = transform.position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].position, p) >= minVertexDistance) _points.Add((p, _now));
    }

    /// <inheritdoc />
    public override Bounds bounds
    {
        get
        {
            var b = new Bounds(transform.position, default);
            foreach (var (position, _) in _points) b.Encapsulate(position);
            return b;
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        base.OnEnable();
        Runtime.Current.RenderWorld.Add(this);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        base.OnDisable();
        Runtime.Current.RenderWorld.Remove(this);
    }

    /// <inheritdoc />
    protected internal override void OnCloned()
    {
        base.OnCloned();
        _points = new List<(Vector3 position, double born)>();
    }
}
