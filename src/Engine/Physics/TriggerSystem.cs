namespace Tamborin.Engine;

/// <summary>Finds beginning overlaps between registered colliders once a frame (after Update).</summary>
internal sealed class TriggerSystem
{
    private readonly List<Collider> _colliders = new();

    public void Register(Collider c)
    {
        if (!_colliders.Contains(c)) _colliders.Add(c);
    }

    public void Unregister(Collider c) => _colliders.Remove(c);

    public void Step()
    {
    }
}
