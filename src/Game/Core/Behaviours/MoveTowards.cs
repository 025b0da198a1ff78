using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Follows a target point at up to 20 units per second, after each frame's updates.</summary>
public class MoveTowards : Behaviour
{
    public const float Speed = 20f;

    public Transform? target;
    public Vector3 offset;

    protected override void LateUpdate()
    {
        if (!Alive(target)) return;
        transform.position = Vec3.MoveTowards(transform.position, target!.position + offset, Speed * Time.deltaTime);
    }
}
