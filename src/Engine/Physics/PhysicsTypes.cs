using System.Numerics;

namespace Kestrune.Engine;

/// <summary>How a force given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons over the next fixed step (uses the mass).</summary>
    Force = 0,

    /// <summary>An acceleration over the next fixed step (ignores the mass).</summary>
    Acceleration = 5,

    /// <summary>An instant change of momentum (uses the mass).</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity (ignores the mass).</summary>
    VelocityChange = 2,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>The default: triggers are reported.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>Where a character controller touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>One hit of a ray, sphere or box cast.</summary>
public struct RaycastHit
{
    /// <summary>Contact point in the world (the cast's origin for a shape touched at the start).</summary>
    public Vector3 point;

    /// <summary>Surface normal of the hit collider (against the cast direction for a shape touched at the start).</summary>
    public Vector3 normal;

    /// <summary>How far the cast travelled; 0 for a shape touched at the start.</summary>
    public float distance;

    /// <summary>The collider hit (set on every reported hit).</summary>
    public Collider collider;

    public readonly Transform transform => collider.transform;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
}
