using System.Numerics;

namespace Tamborin.Engine;

/// <summary>
/// Finds beginning overlaps between live colliders once a frame, after Update. Only pairs where at least one
/// side has a listener (a behaviour overriding OnTriggerEnter on the collider's object or a parent) are tested,
/// so hundreds of blocks cost one pass against the car, not a pass against each other. Both sides' listeners
/// hear about the contact once, when it begins; separating and touching again fires again.
/// </summary>
internal sealed class TriggerSystem
{
    private static readonly Dictionary<Type, bool> _listens = new();
    private readonly List<Collider> _colliders = new();
    private readonly HashSet<(Collider, Collider)> _touching = new();
    private readonly HashSet<(Collider, Collider)> _seen = new();
    private readonly List<Collider> _withListeners = new();
    private readonly List<(Collider, Collider)> _began = new();
    private readonly List<Behaviour> _scratch = new();
    private readonly List<(Collider, Collider)> _leaving = new();
    // The copy a delivery walks, handed back when it is done (a nested delivery makes its own).
    private List<Behaviour>? _spare;

    public int Count => _colliders.Count;

    public void Register(Collider c)
    {
        if (!_colliders.Contains(c)) _colliders.Add(c);
    }

    public void Unregister(Collider c)
    {
        if (!_colliders.Remove(c)) return;
        // Pooled blocks leave many times a second: walk the pairs into a kept list instead of a capturing filter.
        _leaving.Clear();
        foreach (var pair in _touching)
            if (ReferenceEquals(pair.Item1, c) || ReferenceEquals(pair.Item2, c)) _leaving.Add(pair);
        foreach (var pair in _leaving) _touching.Remove(pair);
        _leaving.Clear();
    }

    public void Step()
    {
        if (_colliders.Count < 2) return;
        _withListeners.Clear();
        foreach (var c in _colliders)
            if (HasListener(c)) _withListeners.Add(c);
        if (_withListeners.Count == 0)
        {
            _touching.Clear();
            return;
        }

        _seen.Clear();
        _began.Clear();
        foreach (var a in _withListeners)
        {
            var boxA = a.WorldBox();
            foreach (var b in _colliders)
            {
                if (ReferenceEquals(a, b)) continue;
                var key = Key(a, b);
                if (_seen.Contains(key)) continue;
                if (!Overlaps(a, boxA, b)) continue;
                _seen.Add(key);
                if (!_touching.Contains(key)) _began.Add(key);
            }
        }
        _touching.Clear();
        // Not UnionWith: through its IEnumerable parameter the set's enumerator is boxed on every frame with a contact.
        foreach (var pair in _seen) _touching.Add(pair);
        foreach (var (a, b) in _began)
        {
            Deliver(a, b);
            Deliver(b, a);
        }
    }

    private static (Collider, Collider) Key(Collider a, Collider b) =>
        System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(a) <= System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b) ? (a, b) : (b, a);

    private void Deliver(Collider self, Collider other)
    {
        if (!self.isActiveAndEnabled || !other.isActiveAndEnabled) return;
        _scratch.Clear();
        for (var t = self.transform; t is not null; t = t.parent)
            foreach (var comp in t.gameObject.ComponentArray())
                if (comp is Behaviour { isActiveAndEnabled: true } b && Listens(b.GetType())) _scratch.Add(b);
        // A listener may start another contact's delivery (which reuses _scratch): walk a copy, kept between calls.
        var listeners = _scratch.Count == 0 ? null : TakeCopy();
        if (listeners is null) return;
        try
        {
            foreach (var b in listeners) b.InvokeTriggerEnter(other);
        }
        finally
        {
            listeners.Clear();
            _spare = listeners;
        }
    }

    private List<Behaviour> TakeCopy()
    {
        var copy = _spare ?? new List<Behaviour>();
        _spare = null;
        copy.AddRange(_scratch);
        return copy;
    }

    private static bool HasListener(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
            foreach (var comp in t.gameObject.ComponentArray())
                if (comp is Behaviour { isActiveAndEnabled: true } b && Listens(b.GetType())) return true;
        return false;
    }

    private static bool Listens(Type type)
    {
        lock (_listens)
        {
            if (_listens.TryGetValue(type, out var v)) return v;
            var m = type.GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                System.Reflection.BindingFlags.NonPublic, [typeof(Collider)]);
            v = m is not null && m.DeclaringType != typeof(Behaviour);
            _listens[type] = v;
            return v;
        }
    }

    private static bool Overlaps(Collider a, OrientedBox boxA, Collider b)
    {
        if (a is SphereCollider sa && b is SphereCollider sb)
        {
            float r = sa.WorldRadius + sb.WorldRadius;
            return Vector3.DistanceSquared(sa.WorldCenter, sb.WorldCenter) <= r * r;
        }
        if (a is SphereCollider s1) return SphereBox(s1.WorldCenter, s1.WorldRadius, b.WorldBox());
        if (b is SphereCollider s2) return SphereBox(s2.WorldCenter, s2.WorldRadius, boxA);
        return BoxBox(boxA, b.WorldBox());
    }

    private static bool SphereBox(Vector3 center, float radius, OrientedBox box)
    {
        var local = Vector3.Transform(center - box.Center, Quaternion.Inverse(box.Rotation));
        var closest = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return Vector3.DistanceSquared(local, closest) <= radius * radius;
    }

    /// <summary>Separating-axis test of two oriented boxes (the 3 + 3 face axes and 9 edge cross products).</summary>
    internal static bool BoxBox(OrientedBox a, OrientedBox b)
    {
        var d = b.Center - a.Center;
        float reach = a.HalfExtents.Length() + b.HalfExtents.Length();
        if (d.LengthSquared() > reach * reach) return false;

        Span<Vector3> axA = [Vector3.Transform(Vector3.UnitX, a.Rotation), Vector3.Transform(Vector3.UnitY, a.Rotation), Vector3.Transform(Vector3.UnitZ, a.Rotation)];
        Span<Vector3> axB = [Vector3.Transform(Vector3.UnitX, b.Rotation), Vector3.Transform(Vector3.UnitY, b.Rotation), Vector3.Transform(Vector3.UnitZ, b.Rotation)];
        Span<float> ea = [a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z];
        Span<float> eb = [b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z];

        for (int i = 0; i < 3; i++)
        {
            if (Separated(axA[i], d, axA, axB, ea, eb)) return false;
            if (Separated(axB[i], d, axA, axB, ea, eb)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axA[i], axB[j]);
                if (axis.LengthSquared() < 1e-10f) continue; // parallel edges: covered by the face axes
                if (Separated(axis, d, axA, axB, ea, eb)) return false;
            }
        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 d, ReadOnlySpan<Vector3> axA, ReadOnlySpan<Vector3> axB, ReadOnlySpan<float> ea, ReadOnlySpan<float> eb)
    {
        float ra = 0f, rb = 0f;
        for (int k = 0; k < 3; k++)
        {
            ra += ea[k] * MathF.Abs(Vector3.Dot(axA[k], axis));
            rb += eb[k] * MathF.Abs(Vector3.Dot(axB[k], axis));
        }
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }
}
