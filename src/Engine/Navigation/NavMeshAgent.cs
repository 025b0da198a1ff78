using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// A unit that walks the navigation surface to a destination: it follows a smoothed path around
/// carving obstacles, accelerates and brakes, turns toward its motion, stops within its stopping
/// distance and keeps apart from other agents. It is moved by the <see cref="NavigationWorld"/>
/// once per frame, after the frame updates.
/// </summary>
public sealed class NavMeshAgent : Behaviour, ISlotted
{
    [SerializeField] float speedValue = 3.5f;
    [SerializeField] float accelerationValue = 8f;
    [SerializeField] float angularSpeedValue = 120f;
    [SerializeField] float stoppingDistanceValue;
    [SerializeField] float radiusValue = 0.5f;
    [SerializeField] float heightValue = 2f;
    [SerializeField] int avoidancePriorityValue = 50;
    [SerializeField] bool updatePositionValue = true;
    [SerializeField] bool updateRotationValue = true;

    // Run-time state, owned by the navigation world.
    internal NavigationWorld? world;
    internal int slot = -1;
    int ISlotted.Slot { get => slot; set => slot = value; }
    internal bool placed;
    internal float px, pz;
    internal float vx, vz;
    internal float writtenX, writtenZ;
    internal bool hasDest;
    internal float reqX, reqZ;
    internal float destX, destZ;
    internal Vector2[] corners = [];
    internal float[] suffix = [];
    internal int cornerCount;
    internal int cornerIndex;
    internal float endX, endZ;
    internal bool arrived;
    internal bool pending;
    internal bool queued;
    internal bool partial;
    internal bool crowdEnded;
    internal bool stopped;
    internal float windowTime;
    internal float windowRemaining = float.MaxValue;

    static float Checked(float value, string name) =>
        float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(name, value, name + " must be a finite value of 0 or more");

    static void CheckPoint(Vector3 p, string name)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            throw new ArgumentException(name + " must be a finite position, got " + p, name);
    }

    /// <summary>Top speed in metres per second.</summary>
    public float speed { get => speedValue; set => speedValue = Checked(value, nameof(speed)); }

    /// <summary>Largest change of velocity per second, in metres per second squared.</summary>
    public float acceleration { get => accelerationValue; set => accelerationValue = Checked(value, nameof(acceleration)); }

    /// <summary>Turning speed in degrees per second.</summary>
    public float angularSpeed { get => angularSpeedValue; set => angularSpeedValue = Checked(value, nameof(angularSpeed)); }

    /// <summary>The agent stops once its remaining distance is at most this.</summary>
    public float stoppingDistance { get => stoppingDistanceValue; set => stoppingDistanceValue = Checked(value, nameof(stoppingDistance)); }

    /// <summary>Radius of the agent's body, for keeping apart from others.</summary>
    public float radius { get => radiusValue; set => radiusValue = Checked(value, nameof(radius)); }

    public float height { get => heightValue; set => heightValue = Checked(value, nameof(height)); }

    /// <summary>0 (most important) to 99; a less important agent gives way to a more important one.</summary>
    public int avoidancePriority { get => avoidancePriorityValue; set => avoidancePriorityValue = Math.Clamp(value, 0, 99); }

    /// <summary>When false the agent simulates <see cref="nextPosition"/> but leaves its transform alone.</summary>
    public bool updatePosition { get => updatePositionValue; set => updatePositionValue = value; }

    /// <summary>When true the agent turns its transform toward its motion.</summary>
    public bool updateRotation { get => updateRotationValue; set => updateRotationValue = value; }

    /// <summary>Enabled, active and standing on the walkable surface.</summary>
    public bool isOnNavMesh => world is not null && world.EnsurePlaced(this);

    /// <summary>
    /// The point the agent walks to, on the surface. Setting it is <see cref="SetDestination"/>;
    /// while the agent is off or not on the surface a new value is dropped.
    /// </summary>
    public Vector3 destination
    {
        get
        {
            float y = world?.groundY ?? 0f;
            if (hasDest) return new Vector3(destX, y, destZ);
            return placed ? new Vector3(px, y, pz) : transform.position;
        }
        set => SetDestination(value);
    }

    /// <summary>Asks for a path to the point (height ignored); false when the agent is off or not on the surface.</summary>
    public bool SetDestination(Vector3 target)
    {
        CheckPoint(target, nameof(target));
        return world is not null && world.SetDestination(this, target.X, target.Z);
    }

    /// <summary>A path search for the current destination has been asked for and not yet done.</summary>
    public bool pathPending => pending;

    /// <summary>The agent has a path (also once it has arrived at the end of it).</summary>
    public bool hasPath => cornerCount > 0;

    /// <summary>
    /// Distance left along the path; the straight distance to the destination while the path is
    /// pending; 0 without a path.
    /// </summary>
    public float remainingDistance
    {
        get
        {
            if (pending)
            {
                float dx = destX - px, dz = destZ - pz;
                return MathF.Sqrt(dx * dx + dz * dz);
            }
            return cornerCount > 0 ? RemainingAlongPath() : 0f;
        }
    }

    internal float RemainingAlongPath()
    {
        var c = corners[cornerIndex];
        float dx = c.X - px, dz = c.Y - pz;
        return MathF.Sqrt(dx * dx + dz * dz) + suffix[cornerIndex];
    }

    /// <summary>Stops (braking) or resumes along the current path.</summary>
    public bool isStopped { get => stopped; set => stopped = value; }

    /// <summary>Current velocity on the ground; setting it overrides the agent's own until it steers again.</summary>
    public Vector3 velocity
    {
        get => new(vx, 0f, vz);
        set
        {
            CheckPoint(value, nameof(velocity));
            vx = value.X;
            vz = value.Z;
        }
    }

    /// <summary>The simulated position (the transform's position while <see cref="updatePosition"/> is on).</summary>
    public Vector3 nextPosition
    {
        get => placed ? new Vector3(px, world?.groundY ?? 0f, pz) : transform.position;
        set
        {
            CheckPoint(value, nameof(nextPosition));
            world?.MoveTo(this, value.X, value.Z, false);
        }
    }

    /// <summary>Drops the path and the destination; the agent brakes to a stop.</summary>
    public void ResetPath() => world?.ResetPath(this);

    /// <summary>Moves the agent at once to the walkable point nearest to <paramref name="position"/>, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        CheckPoint(position, nameof(position));
        return world is not null && world.MoveTo(this, position.X, position.Z, true);
    }

    protected internal override void OnEnable()
    {
        world = Runtime.Current.GetSystem<NavigationWorld>();
        world.AddAgent(this);
    }

    protected internal override void OnDisable()
    {
        world?.RemoveAgent(this);
        world = null;
    }

    internal void ClearPath()
    {
        cornerCount = 0;
        cornerIndex = 0;
        arrived = false;
        pending = false;
        partial = false;
        crowdEnded = false;
        windowTime = 0f;
        windowRemaining = float.MaxValue;
    }

    internal void EnsureCorners(int n)
    {
        if (corners.Length >= n) return;
        int size = Math.Max(n, Math.Max(8, corners.Length * 2));
        corners = new Vector2[size];
        suffix = new float[size];
    }

    internal void ComputeSuffix()
    {
        int n = cornerCount;
        if (n == 0) return;
        suffix[n - 1] = 0f;
        for (int i = n - 2; i >= 0; i--) suffix[i] = suffix[i + 1] + Vector2.Distance(corners[i], corners[i + 1]);
    }
}
