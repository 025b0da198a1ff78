/*
 * Turns the box's size and its transform into a world-space shape, or into a message saying why
 * there is none.
 */
using System.Numerics;

namespace Kestrune.Engine;

/// <summary>An oriented box: <see cref="size"/> in local units around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 sizeValue = Vector3.One;

    public Vector3 size
    {
        get => sizeValue;
        set => SetShape(ref sizeValue, value);
    }

    internal override string? BuildShape(out Shape s)
    {
        var t = transform;
        var sz = sizeValue;
        // Negated so that a NaN side is refused too.
        if (!(sz.X > 0f && sz.Y > 0f && sz.Z > 0f))
        {
            s = default;
            return Describe("has the size " + sz + ": every side must be greater than 0");
        }
        // Halved after scaling: a side of 2 at scale 3 is passed as 3.
        s = Shape.Box(t.TransformPoint(center), t.rotation, sz * AbsScale(t) * 0.5f);
        return Finite(s) ? null : Describe("is at a position that is not a number");
    }
}
