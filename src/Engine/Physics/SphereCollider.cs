/*
 * Turns the local centre and radius into a world-space round shape, or returns a message saying
 * why it cannot.
 */
using System.Numerics;

namespace Kestrune.Engine;

/// <summary>A sphere of <see cref="radius"/> around <see cref="Collider.center"/>, grown by the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set => SetShape(ref radiusValue, value);
    }

    internal override string? BuildShape(out Shape s)
    {
        var t = transform;
        // The negated test also refuses NaN, which `radiusValue <= 0f` would let through.
        if (!(radiusValue > 0f))
        {
            s = default;
            return Describe("has the radius " + radiusValue + ": it must be greater than 0");
        }
        var sc = AbsScale(t);
        var c = t.TransformPoint(center);
        // Both end points coincide, so the shape is a sphere; radius 0.5 at scale (1, 3, 2) gives
        // 1.5.
        s = Shape.Round(c, c, radiusValue * MathF.Max(sc.X, MathF.Max(sc.Y, sc.Z)));
        return Finite(s) ? null : Describe("is at a position that is not a number");
    }
}
