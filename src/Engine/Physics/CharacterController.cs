/*
 * Moves a capsule by script, without simulating forces: Move splits the motion into short steps
 * and after each one lets Resolve push the capsule out of the ground plane and of solid colliders.
 * Sliding comes from that push, since it removes just the overlapping part of a step. SimpleMove
 * sits on top of Move and adds a fall speed that it carries from call to call. BuildShape supplies
 * the world capsule that Move reads once at its start, and the flags gathered by Resolve become
 * the grounded state that SimpleMove relies on.
 */
using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// An upright capsule moved by code: it slides along solid colliders of the layers it touches and
/// never sinks below the ground plane y = 0. It blocks like any solid collider and takes part in
/// trigger contacts. Setting the transform's position moves it there at once.
/// </summary>
public sealed class CharacterController : Collider
{
    /// <summary>
    /// A capsule whose bottom is less than this above y = 0 counts as grounded, though it is lifted
    /// only when below 0.
    /// </summary>
    const float GroundSkin = 0.01f;
    /// <summary>
    /// With a radius of 0.5 a step is at most 0.25, so 64 steps cover 16 units; a longer motion
    /// gets longer steps.
    /// </summary>
    const int MaxSubsteps = 64;

    [SerializeField] float radiusValue = 0.5f;
    [SerializeField] float heightValue = 2f;

    /// <summary>
    /// Vertical speed, negative while falling; only SimpleMove reads or changes it.
    /// </summary>
    float fallSpeed;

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

    /// <summary>Touched the ground (or something below) during the last move.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>
    /// Union of the contacts from all steps of the last move; a call on an inactive controller
    /// leaves it as it was.
    /// </summary>
    public CollisionFlags collisionFlags { get; private set; }

    public CharacterController() => neverTrigger = true;

    /// <summary>
    /// Only the centre goes through the full transform, so the capsule stays upright when the
    /// object is tilted. Radius 0.5 and height 2 at scale 1 give half = 0.5: the axis runs 0.5 down
    /// and up from the centre, and the round ends bring the total to 2. A height below twice the
    /// radius gives half = 0, a sphere.
    /// </summary>
    internal override string? BuildShape(out Shape s)
    {
        s = default;
        // Written as a negated comparison so that NaN is refused too.
        if (!(radiusValue > 0f)) return Describe("has the radius " + radiusValue + ": it must be greater than 0");
        if (!(heightValue > 0f)) return Describe("has the height " + heightValue + ": it must be greater than 0");
        var t = transform;
        var sc = AbsScale(t);
        float r = radiusValue * MathF.Max(sc.X, sc.Z);
        float half = MathF.Max(0f, heightValue * sc.Y * 0.5f - r);
        var c = t.TransformPoint(center);
        s = Shape.Round(c - Vector3.UnitY * half, c + Vector3.UnitY * half, r);
        return Finite(s) ? null : Describe("is at a position that is not a number");
    }

    /// <summary>Moves by <paramref name="motion"/>, sliding along what blocks it.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!isActiveAndEnabled || world is null || slot < 0)
        {
            Debug.LogWarning("CharacterController.Move called on an inactive controller ('" + gameObject.name + "').", this);
            return CollisionFlags.None;
        }
        // An unusable motion becomes zero instead of returning, so overlaps are still resolved and
        // the flags renewed.
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) motion = Vector3.Zero;
        var w = world;
        w.Sync();
        if (!shapeValid)
        {
            collisionFlags = CollisionFlags.None;
            isGrounded = false;
            return CollisionFlags.None;
        }
        var t = transform;
        var pos = t.position;
        // the capsule relative to the transform's position
        var lowOff = shape.p0 - pos;
        // Both offsets hold for the whole move, because it changes the position but not rotation
        // or scale.
        var highOff = shape.p1 - pos;
        float r = shape.radius;
        float len = motion.Length();
        // Steps of at most half a radius keep the capsule from jumping over thin colliders: length
        // 1 with radius 0.5 gives 4 steps. Zero length still gives one step, so contacts are
        // checked when standing still.
        int n = r > 1e-4f ? (int)Math.Clamp(MathF.Ceiling(len / (r * 0.5f)), 1f, MaxSubsteps) : 1;
        var step = motion / n;
        var flags = CollisionFlags.None;
        for (int k = 0; k < n; k++)
        {
            pos += step;
            Resolve(w, ref pos, lowOff, highOff, r, ref flags);
        }
        t.position = pos;
        w.Refresh(this, true);
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    /// <summary>Walks at <paramref name="speed"/> (its height is ignored) with gravity; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.deltaTime;
        // While grounded the speed restarts from 0, so one frame of gravity remains. With gravity
        // -10 and dt 0.02 that is a move of -0.004, enough to press on the ground and keep the
        // contact.
        if (isGrounded) fallSpeed = 0f;
        fallSpeed += Physics.gravity.Y * dt;
        Move(new Vector3(speed.X * dt, fallSpeed * dt, speed.Z * dt));
        if (isGrounded) fallSpeed = 0f;
        return isGrounded;
    }

    /// <summary>
    /// Leaving one collider can push the capsule into another, so up to four passes run, ending
    /// early once a pass pushes nothing.
    /// </summary>
    void Resolve(PhysicsWorld w, ref Vector3 pos, Vector3 lowOff, Vector3 highOff, float r, ref CollisionFlags flags)
    {
        var cand = w.moveCandidates;
        uint row = w.layerRows[Layer];
        var self = transform;
        for (int iter = 0; iter < 4; iter++)
        {
            var a = pos + lowOff;
            var b = pos + highOff;
            float bottom = MathF.Min(a.Y, b.Y) - r;
            if (bottom < GroundSkin)
            {
                if (bottom < 0f)
                {
                    pos.Y -= bottom;
                    a.Y -= bottom;
                    b.Y -= bottom;
                }
                flags |= CollisionFlags.Below;
            }
            var grow = new Vector3(r);
            w.GatherBox(Vector3.Min(a, b) - grow, Vector3.Max(a, b) + grow, cand, (int)row);
            bool pushed = false;
            for (int i = 0; i < cand.Count; i++)
            {
                var o = cand[i];
                if (ReferenceEquals(o, this) || !o.shapeValid || o.IsTriggerShape) continue;
                if ((row & (1u << o.Layer)) == 0) continue;
                var ot = o.transform;
                // Colliders above or below in the same hierarchy are skipped, or a carried object
                // would push its carrier.
                if (ot.IsChildOf(self) || self.IsChildOf(ot)) continue;
                if (!Push(a, b, r, o.shape, out var push)) continue;
                // The ends move along with the position, so the next candidate is tested against
                // the corrected capsule.
                pos += push;
                a += push;
                b += push;
                pushed = true;
                // The vertical part of the unit push sorts the contact: above 0.7, a slope of up
                // to about 45 degrees, counts as ground.
                float ny = push.Y / push.Length();
                if (ny > 0.7f) flags |= CollisionFlags.Below;
                else if (ny < -0.7f) flags |= CollisionFlags.Above;
                else flags |= CollisionFlags.Sides;
            }
            if (!pushed) break;
        }
    }

    /// <summary>The smallest move that takes the capsule a-b (radius r) out of a shape.</summary>
    static bool Push(Vector3 a, Vector3 b, float r, in Shape s, out Vector3 push)
    {
        push = default;
        if (s.kind == ShapeKind.Round)
        {
            float rr = r + s.radius;
            float sq = Geometry.SegmentSegmentSq(a, b, s.p0, s.p1, out var c1, out var c2);
            if (sq >= rr * rr) return false;
            float d = MathF.Sqrt(sq);
            // From the other shape towards this one; when the axes meet there is no such
            // direction, so a level one away from its centre is used.
            var dir = d > 1e-6f ? (c1 - c2) / d : Flat(c1 - s.center);
            push = dir * (rr - d);
            return true;
        }
        float bsq = Geometry.SegmentBoxSq(a, b, s, out var onSeg, out var onBox);
        if (bsq >= r * r) return false;
        if (bsq > 1e-10f)
        {
            float d = MathF.Sqrt(bsq);
            push = (onSeg - onBox) / d * (r - d);
            return true;
        }
        // the axis is inside the box: leave through the nearest face
        float best = float.MaxValue;
        // Compares the way out through both faces on each box axis. With the box spanning -1 to 1
        // and the capsule 0.2 to 1.2, outPlus is 0.8 and outMinus 2.2, so it leaves by 0.8 on the
        // plus side.
        for (int i = 0; i < 3; i++)
        {
            var axis = i == 0 ? s.ax : i == 1 ? s.ay : s.az;
            float e = s.half[i];
            float c = Vector3.Dot(s.center, axis);
            float pa = Vector3.Dot(a, axis), pb = Vector3.Dot(b, axis);
            float lo = MathF.Min(pa, pb) - r, hi = MathF.Max(pa, pb) + r;
            float outPlus = c + e - lo;
            float outMinus = hi - (c - e);
            if (outPlus < best) { best = outPlus; push = axis * outPlus; }
            if (outMinus < best) { best = outMinus; push = -axis * outMinus; }
        }
        return best < float.MaxValue;
    }

    /// <summary>
    /// Falls back to the x axis when v has almost no level part, since normalizing it would divide
    /// by nearly zero.
    /// </summary>
    static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() > 1e-12f ? Vector3.Normalize(f) : Vector3.UnitX;
    }
}
