/*
 * Integrates one body's motion at a fixed step and settles it on the ground. Callers change the
 * velocities directly or add to force and torque accumulators, and those calls also wake the body.
 * Step spends the accumulators, applies damping, moves the transform, then lets Ground lift the
 * body out of the floor and slow it, and finally counts still time towards Sleep. OnEnable has to
 * run first, because it stores the world that the collider cache depends on; Ground and the
 * inertia code both read that cache.
 */
using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// A simple rigid body: gravity, drag, forces, impulses and torque, stepped at the fixed rate. It
/// rests on the plane y = 0 (and on Ground-layer boxes) with friction and a small bounce, and falls
/// asleep once it lies still. A kinematic body is moved only by its transform.
/// </summary>
public sealed class Rigidbody : Behaviour, ISlotted
{
    internal override void ExpectCopies(Runtime rt, int copies)
    {
        base.ExpectCopies(rt, copies);
        rt.GetSystem<PhysicsWorld>().ExpectBodies(copies);
    }

    const float Bounce = 0.2f;
    /// <summary>
    /// A rebound slower than this is cut to zero, so that a body on the ground does not keep
    /// hopping.
    /// </summary>
    const float RestSpeed = 1f;
    const float Friction = 0.6f;
    const float GroundSpin = 6f;
    const float SleepSpeed = 0.1f;
    const float SleepTime = 0.3f;

    [SerializeField] float massValue = 1f;
    [SerializeField] bool kinematic;

    public bool useGravity = true;

    /// <summary>Linear damping per second.</summary>
    public float drag;

    /// <summary>Angular damping per second.</summary>
    public float angularDrag = 0.05f;

    /// <summary>Spin limit in radians per second.</summary>
    public float maxAngularVelocity = 7f;

    Vector3 linear;
    Vector3 angular;
    /// <summary>
    /// These four gather input between steps: force and torque are still to be divided by mass or
    /// inertia, accel and angularAccel are not. Step zeroes them after use, so a lasting push must
    /// be added again for the next step.
    /// </summary>
    Vector3 force;
    Vector3 accel;
    Vector3 torque;
    Vector3 angularAccel;
    bool sleeping;
    float stillTime;

    // Owned by the physics world.
    internal int slot = -1;
    int ISlotted.Slot { get => slot; set => slot = value; }
    /// <summary>
    /// World step in which stepDelta was written. Step leaves both untouched for a kinematic or
    /// sleeping body, so stepDelta is current only while this matches the world's step index.
    /// </summary>
    internal int sweepStep = -1;
    internal Vector3 stepDelta;
    PhysicsWorld? world;
    readonly List<Collider> shapes = new(2);
    /// <summary>
    /// The cached list is rebuilt when this differs from the world's bodyStructure or when
    /// shapesStale is set.
    /// </summary>
    int shapesStamp = int.MinValue;
    bool shapesStale = true;

    /// <summary>A collider that may move with this body was switched on or off.</summary>
    internal void ShapesChanged() => shapesStale = true;

    public float mass
    {
        get => massValue;
        set
        {
            // Written as a negated comparison so that NaN, for which every comparison is false, is
            // rejected along with zero and negatives.
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Debug.LogError("Rigidbody on '" + gameObject.name + "': mass " + value + " is not usable; it must be greater than 0. The mass stays " + massValue + ".", this);
                return;
            }
            massValue = value;
        }
    }

    public bool isKinematic
    {
        get => kinematic;
        set
        {
            // Setting the same value again must not wake a sleeping body.
            if (kinematic == value) return;
            kinematic = value;
            WakeUp();
        }
    }

    public Vector3 velocity
    {
        get => linear;
        set
        {
            linear = Sane(value);
            WakeUp();
        }
    }

    /// <summary>Spin in radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => angular;
        set
        {
            // Not limited here; ClampSpin brings it within maxAngularVelocity in the next Step or
            // AddTorque.
            angular = Sane(value);
            WakeUp();
        }
    }

    /// <summary>
    /// One NaN or infinite component discards the whole vector, since a single one would spread
    /// through velocity into the position.
    /// </summary>
    static Vector3 Sane(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;

    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        f = Sane(f);
        // The first two modes wait for the next Step, the last two change the velocity at once. An
        // impulse of 10 on a mass of 2 adds 5 to the speed.
        switch (mode)
        {
            case ForceMode.Force: force += f; break;
            case ForceMode.Acceleration: accel += f; break;
            case ForceMode.Impulse: linear += f / massValue; break;
            case ForceMode.VelocityChange: linear += f; break;
        }
        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Torque about world axes; impulses change the spin through the body's inertia.</summary>
    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force)
    {
        t = Sane(t);
        switch (mode)
        {
            case ForceMode.Force: torque += t; break;
            case ForceMode.Acceleration: angularAccel += t; break;
            case ForceMode.Impulse: angular += InverseInertia(t); break;
            case ForceMode.VelocityChange: angular += t; break;
        }
        ClampSpin();
        WakeUp();
    }

    public bool IsSleeping() => sleeping;

    public void WakeUp()
    {
        sleeping = false;
        stillTime = 0f;
    }

    public void Sleep()
    {
        sleeping = true;
        linear = Vector3.Zero;
        angular = Vector3.Zero;
    }

    protected internal override void OnEnable()
    {
        world = PhysicsWorld.Of(Runtime.Current);
        world.AddBody(this);
    }

    protected internal override void OnDisable() => world?.RemoveBody(this);

    void ClampSpin()
    {
        // A negative limit counts as zero, which stops the spin. The square root below is reached
        // only when the squared spin exceeds the squared limit, so it is never zero.
        float max = MathF.Max(0f, maxAngularVelocity);
        float sq = angular.LengthSquared();
        if (sq > max * max) angular *= max / MathF.Sqrt(sq);
    }

    /// <summary>The colliders that move with this body.</summary>
    List<Collider> Shapes()
    {
        // Before the first OnEnable there is no world, and the list is returned empty.
        if (world is null || (shapesStamp == world.bodyStructure && !shapesStale)) return shapes;
        shapesStamp = world.bodyStructure;
        shapesStale = false;
        shapes.Clear();
        gameObject.GetComponentsInChildren(false, shapes);
        // Runs backwards so that RemoveAt does not shift entries still to be checked. Colliders
        // attached to another body, such as a child with its own Rigidbody, are dropped.
        for (int i = shapes.Count - 1; i >= 0; i--)
        {
            var c = shapes[i];
            if (!c.isActiveAndEnabled || !ReferenceEquals(c.attachedRigidbody, this)) shapes.RemoveAt(i);
        }
        return shapes;
    }

    /// <summary>Diagonal inertia of the first collider's box, in the body's own axes.</summary>
    Vector3 LocalInertia()
    {
        var list = Shapes();
        float m = massValue;
        // Without colliders the body counts as a unit cube: at mass 1 the inertia is 1/6 per axis,
        // so an angular impulse of 1 adds a spin of 6.
        Vector3 size = Vector3.One;
        if (list.Count > 0)
        {
            var c = list[0];
            var sc = Collider.AbsScale(c.transform);
            switch (c)
            {
                case BoxCollider b: size = b.size * sc; break;
                case SphereCollider s:
                    float r = s.radius * MathF.Max(sc.X, MathF.Max(sc.Y, sc.Z));
                    return new Vector3(0.4f * m * r * r);
                default:
                    size = c.bounds.size;
                    break;
            }
        }
        // The minimum size keeps a flat or empty box from giving zero inertia, which
        // InverseInertia divides by.
        size = Vector3.Max(Vector3.Abs(size), new Vector3(0.01f));
        float x2 = size.X * size.X, y2 = size.Y * size.Y, z2 = size.Z * size.Z;
        return new Vector3(m / 12f * (y2 + z2), m / 12f * (x2 + z2), m / 12f * (x2 + y2));
    }

    Vector3 InverseInertia(Vector3 worldTorque)
    {
        var rot = transform.rotation;
        // The inertia is diagonal only in the body's own axes, so the torque is turned into them,
        // divided per axis and turned back.
        var local = Vector3.Transform(worldTorque, Quaternion.Conjugate(rot));
        var i = LocalInertia();
        local = new Vector3(local.X / i.X, local.Y / i.Y, local.Z / i.Z);
        return Vector3.Transform(local, rot);
    }

    /// <summary>One fixed step: forces, drag, motion, then the ground.</summary>
    internal void Step(PhysicsWorld w, float dt, Vector3 gravity)
    {
        if (kinematic || sleeping) return;
        var t = transform;
        var pos = t.position;
        var rot = t.rotation;

        var a = accel + force / massValue;
        if (useGravity) a += gravity;
        // Velocity is updated before position, so this step's acceleration already counts in this
        // step's move.
        linear += a * dt;
        if (torque != Vector3.Zero) angular += InverseInertia(torque) * dt;
        angular += angularAccel * dt;
        force = accel = torque = angularAccel = Vector3.Zero;
        // The floor at zero makes heavy drag stop the body instead of reversing it: drag 60 at dt
        // 0.02 gives -0.2, taken as 0.
        linear *= MathF.Max(0f, 1f - drag * dt);
        angular *= MathF.Max(0f, 1f - angularDrag * dt);
        ClampSpin();

        var newPos = pos + linear * dt;
        var spin = angular.Length();
        if (spin > 1e-6f)
        {
            var dq = Quaternion.CreateFromAxisAngle(angular / spin, spin * dt);
            // The new turn goes on the left because the spin is about world axes; normalizing
            // stops rounding errors from building up.
            rot = Quaternion.Normalize(dq * rot);
        }
        // Must precede Ground, which reads the position back from the transform and may raise it.
        t.SetPositionAndRotation(newPos, rot);

        bool grounded = Ground(w, pos, dt, gravity);
        newPos = t.position;
        stepDelta = newPos - pos;
        sweepStep = w.StepIndex;

        // Requiring contact keeps a body from falling asleep in mid-air, for example at the top of
        // a throw.
        if (grounded && linear.LengthSquared() < SleepSpeed * SleepSpeed && angular.LengthSquared() < SleepSpeed * SleepSpeed)
        {
            stillTime += dt;
            if (stillTime >= SleepTime) Sleep();
        }
        else stillTime = 0f;
    }

    /// <summary>Keeps the body above the ground; friction and a small bounce on contact. True while touching it.</summary>
    bool Ground(PhysicsWorld w, Vector3 oldPos, float dt, Vector3 gravity)
    {
        var t = transform;
        var pos = t.position;
        float bottom = pos.Y;
        float oldBottom = oldPos.Y;
        var list = Shapes();
        bool any = false;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].BuildShape(out var s) is not null) continue;
            if (!any || s.min.Y < bottom) bottom = s.min.Y;
            any = true;
        }
        // Takes off this step's vertical move to get the earlier bottom: now at -0.1 after falling
        // 0.3, it was at 0.2. Any change caused by turning is ignored.
        if (any) oldBottom = bottom - (pos.Y - oldPos.Y);
        float ground = w.GroundHeight(pos, oldBottom, gameObject.layer);
        if (bottom > ground + 0.005f) return false;

        float push = ground - bottom;
        if (push > 0f) t.position = pos + new Vector3(0f, push, 0f);
        float normalSpeed = 0f;
        if (linear.Y < 0f)
        {
            normalSpeed = -linear.Y;
            // Landing at 6 gives a rebound of 1.2, which is kept; landing at 4 gives 0.8, below
            // RestSpeed, so the body stays down.
            float up = normalSpeed * Bounce;
            linear.Y = up < RestSpeed ? 0f : up;
        }
        // Coulomb friction from the push of the ground (the weight of this step, or the landing)
        var flat = new Vector3(linear.X, 0f, linear.Z);
        float speed = flat.Length();
        if (speed > 0f)
        {
            // Half a step's gravity is the least push assumed, so friction still acts when the
            // body is not moving down. Capping the loss at the current speed below lets friction
            // stop a slide but not reverse it.
            float loss = Friction * MathF.Max(normalSpeed, MathF.Abs(gravity.Y) * dt * 0.5f);
            linear -= flat * (MathF.Min(speed, loss) / speed);
        }
        float keep = MathF.Max(0f, 1f - GroundSpin * dt);
        angular *= keep;
        return true;
    }
}
