/*
 * Turns a capsule's radius, height, axis choice and centre, together with the transform, into a
 * world-space round shape. The setters store through SetShape, which asks for a rebuild only when
 * a value changes and does no range check. BuildShape does the checking, so a bad setting is
 * accepted at first and comes back as a text describing the problem when the shape is built.
 */
using System.Numerics;

namespace Kestrune.Engine;

/// <summary>A capsule along a local axis (<see cref="direction"/> 0 = x, 1 = y, 2 = z); <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] float radiusValue = 0.5f;
    [SerializeField] float heightValue = 2f;
    [SerializeField] int directionValue = 1;

    public float radius
    {
        get => radiusValue;
        set => SetShape(ref radiusValue, value);
    }

    public float height
    {
        get => heightValue;
        set => SetShape(ref heightValue, value);
    }

    public int direction
    {
        get => directionValue;
        set => SetShape(ref directionValue, value);
    }

    internal override string? BuildShape(out Shape s)
    {
        s = default;
        // The negated comparison makes NaN fail as well; testing for radiusValue <= 0 would let it
        // through.
        if (!(radiusValue > 0f)) return Describe("has the radius " + radiusValue + ": it must be greater than 0");
        if (!(heightValue >= 0f)) return Describe("has the height " + heightValue + ": it must not be negative");
        if (directionValue < 0 || directionValue > 2) return Describe("has the direction " + directionValue + ": it must be 0 (x), 1 (y) or 2 (z)");
        var t = transform;
        var sc = AbsScale(t);
        float along = directionValue == 0 ? sc.X : directionValue == 2 ? sc.Z : sc.Y;
        float across = directionValue == 0 ? MathF.Max(sc.Y, sc.Z) : directionValue == 2 ? MathF.Max(sc.X, sc.Y) : MathF.Max(sc.X, sc.Z);
        float r = radiusValue * across;
        // Half the length of the core segment, without the caps: height 2, radius 0.5 and scale 1
        // give 1 - 0.5 = 0.5. A height below the diameter gives 0, which leaves a sphere.
        float half = MathF.Max(0f, heightValue * along * 0.5f - r);
        var axis = Vector3.Transform(Axis(directionValue), t.rotation);
        var c = t.TransformPoint(center);
        s = Shape.Round(c - axis * half, c + axis * half, r);
        return Finite(s) ? null : Describe("is at a position that is not a number");
    }

    // named axes, not an indexed write into a vector (optimised code has been seen to write the wrong component)
    static Vector3 Axis(int direction) => direction == 0 ? Vector3.UnitX : direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
}
