using System.Numerics;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>Keeps the ground plane 3.5 units under a moving target, without tilting.</summary>
public sealed class MoveGround : Behaviour
{
    public const float Drop = 3.5f;

    public Transform? target;

    protected override void Update()
    {
        if (target is null) return;
        transform.position = target.position - new Vector3(0f, Drop, 0f);
        transform.localRotation = Quaternion.Identity;
    }
}
