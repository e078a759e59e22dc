using System.Numerics;

namespace Tamborin.Engine;

/// <summary>A trigger volume on a transform; overlaps with other colliders raise OnTriggerEnter once as they begin.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>Triggers report overlaps (every collider here is a trigger volume; the flag is kept for the game's checks).</summary>
    public bool isTrigger { get; set; } = true;

    /// <summary>Centre in local space.</summary>
    public Vector3 center { get; set; }

    /// <inheritdoc />
    protected override void OnEnable() => Runtime.Current.Triggers.Register(this);

    /// <inheritdoc />
    protected override void OnDisable() => Runtime.Current.Triggers.Unregister(this);

    /// <summary>The world-space oriented box that bounds the collider (a sphere uses its bounding cube for the broad test).</summary>
    internal abstract OrientedBox WorldBox();
}
