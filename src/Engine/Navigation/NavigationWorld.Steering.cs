/*
 * Moves the agents by one frame: each follows its corners, keeps apart from neighbours and stays
 * on walkable cells. MoveAgents first copies the agents into snaps, sorted by bin, so MoveAgent
 * sees neighbours where they stood before anyone moved. Contacts turns nearby agents and
 * non-carving obstacles into a push, which shifts the position, and a block direction, which bends
 * the steering. Slide applies the step against the grid, while KeepStopped and TrackProgress help
 * decide whether an agent has arrived or needs a new path. BuildSnapshot must run before
 * BuildPushBins, which needs its largest radius and reuses binFill.
 */
using System.Numerics;

namespace Kestrune.Engine;

public sealed partial class NavigationWorld
{
    const float CornerReach = 0.3f;
    /// <summary>
    /// Agents aim to stop 1 cm inside their stopping distance, so the distance left does not end up
    /// just over it: 2 m gives a stop at 1.99 m.
    /// </summary>
    const float ArriveSlack = 0.01f;
    /// <summary>
    /// Neighbours count as contacts this far before they touch, so steering can bend before any
    /// overlap.
    /// </summary>
    const float ContactMargin = 0.1f;
    const float SeparationStiffness = 0.5f;
    const float BinSize = 2f;
    const float StuckWindow = 0.75f;
    const float StuckProgress = 0.1f;
    const float CrowdStopRange = 3f;

    // The non-carving obstacles by bin, each in every bin its box (grown by the largest agent radius) touches.
    bool pushBinsDirty = true;
    /// <summary>
    /// The radius the bins were built for; a larger agent forces a rebuild in MoveAgents.
    /// </summary>
    float pushInflation;
    int[] pushBinStart = [];
    int[] pushBinItems = new int[64];
    int pushCount;

    /// <summary>An agent as it stood at the start of the frame's movement, stored in bin order.</summary>
    struct Snap
    {
        /// <summary>
        /// dx and dz are the agent's destination, not a velocity or an offset.
        /// </summary>
        public float x, z, r, dx, dz;
        public int prio, index;
        public byte flags;
    }

    Snap[] snaps = new Snap[256];
    int binsX, binsZ;
    /// <summary>
    /// Bin b holds snaps from index binStart[b] up to, but not including, binStart[b + 1].
    /// </summary>
    int[] binStart = [];
    /// <summary>
    /// Write cursors, one per bin; scratch for both BuildSnapshot and BuildPushBins.
    /// </summary>
    int[] binFill = [];
    int[] binItems = new int[256];

    const byte FlagHasDest = 1;
    const byte FlagArrived = 2;

    /// <summary>Moves every agent one frame along its path, through the others and past the non-carving obstacles.</summary>
    void MoveAgents(float dt)
    {
        float maxR = BuildSnapshot();
        if (pushBinsDirty || maxR > pushInflation) BuildPushBins(maxR);
        for (int i = 0; i < agents.Count; i++) MoveAgent(i, dt, maxR);
    }

    /// <summary>Lists the non-carving obstacles per bin, each in every bin its box (grown by the largest agent radius) touches.</summary>
    void BuildPushBins(float maxRadius)
    {
        pushBinsDirty = false;
        // At least 1, so radii can grow up to that without a rebuild.
        pushInflation = MathF.Max(1f, maxRadius);
        int bins = binsX * binsZ;
        Array.Clear(pushBinStart);
        pushCount = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < obstacles.Count; i++)
            {
                var o = obstacles[i];
                // Obstacles in the grid are met by Slide as blocked cells, so they need no push.
                if (o.inGrid || o.IsDestroyed) continue;
                ref readonly var f = ref o.footprint;
                // Clamping puts boxes beyond the surface in the edge bins, matching BinOf, which
                // clamps agents the same way.
                int bx0 = Math.Clamp(BinX(f.minX - pushInflation), 0, binsX - 1), bx1 = Math.Clamp(BinX(f.maxX + pushInflation), 0, binsX - 1);
                int bz0 = Math.Clamp(BinZ(f.minZ - pushInflation), 0, binsZ - 1), bz1 = Math.Clamp(BinZ(f.maxZ + pushInflation), 0, binsZ - 1);
                for (int bz = bz0; bz <= bz1; bz++)
                {
                    for (int bx = bx0; bx <= bx1; bx++)
                    {
                        int b = bz * binsX + bx;
                        if (pass == 0) pushBinStart[b + 1]++;
                        else pushBinItems[binFill[b]++] = i;
                    }
                }
            }
            if (pass == 0)
            {
                // Counts were stored one slot up, so the running sum turns them into starts:
                // counts 2, 0, 3 become 0, 2, 2, 5.
                for (int b = 0; b < bins; b++) pushBinStart[b + 1] += pushBinStart[b];
                pushCount = pushBinStart[bins];
                if (pushBinItems.Length < pushCount) pushBinItems = new int[Math.Max(pushCount, pushBinItems.Length * 2)];
                // The fill pass advances these copies and leaves the starts intact.
                Array.Copy(pushBinStart, binFill, bins);
            }
        }
    }

    int BinX(float x) => (int)MathF.Floor((x - surfMinX) / BinSize);

    int BinZ(float z) => (int)MathF.Floor((z - surfMinZ) / BinSize);

    float BuildSnapshot()
    {
        int n = agents.Count;
        if (snaps.Length < n)
        {
            int size = Math.Max(n, snaps.Length * 2);
            snaps = new Snap[size];
            binItems = new int[size];
        }
        float maxR = 0f;
        int bins = binsX * binsZ;
        Array.Clear(binStart);
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            if (a.radius > maxR) maxR = a.radius;
            int b = a.placed ? BinOf(a.px, a.pz) : -1;
            binItems[i] = b;
            if (b >= 0) binStart[b + 1]++;
        }
        for (int b = 0; b < bins; b++) binStart[b + 1] += binStart[b];
        Array.Copy(binStart, binFill, bins);
        for (int i = 0; i < n; i++)
        {
            int b = binItems[i];
            if (b < 0) continue;
            var a = agents[i];
            byte f = 0;
            if (a.hasDest) f |= FlagHasDest;
            if (a.arrived) f |= FlagArrived;
            ref var sn = ref snaps[binFill[b]++];
            sn.x = a.px;
            sn.z = a.pz;
            sn.r = a.radius;
            sn.dx = a.destX;
            sn.dz = a.destZ;
            sn.prio = a.avoidancePriority;
            sn.index = i;
            sn.flags = f;
        }
        return maxR;
    }

    int BinOf(float x, float z)
    {
        int bx = Math.Clamp(BinX(x), 0, binsX - 1), bz = Math.Clamp(BinZ(z), 0, binsZ - 1);
        return bz * binsX + bx;
    }

    void MoveAgent(int i, float dt, float maxR)
    {
        var a = agents[i];
        if (!a.placed) return;
        float x = a.px, z = a.pz, r = a.radius;

        // Contacts: overlap pushes, the sides of what stands in the way, and whether the goal is
        // already taken by agents that got there first.
        float pushX = 0f, pushZ = 0f, blockX = 0f, blockZ = 0f;
        bool crowdBlocked = false, touching = false, touchingCrowd = false;
        // An agent with no destination is not pushed, so Contacts gives the whole overlap to the
        // agent that meets it.
        if (a.hasDest) Contacts(i, a, x, z, r, maxR, ref pushX, ref pushZ, ref blockX, ref blockZ, ref crowdBlocked, ref touching, ref touchingCrowd);

        // Steering along the path.
        float wantX = 0f, wantZ = 0f, dirX = 0f, dirZ = 0f, gap = float.PositiveInfinity;
        bool finalLeg = false;
        bool steering = false;
        if (a.cornerCount > 0)
        {
            // Skips each corner already within 0.3 m; the last one stays, as the stopping tests
            // depend on it.
            while (a.cornerIndex < a.cornerCount - 1)
            {
                var c = a.corners[a.cornerIndex];
                float cx = c.X - x, cz = c.Y - z;
                if (cx * cx + cz * cz >= CornerReach * CornerReach) break;
                a.cornerIndex++;
            }
            finalLeg = a.cornerIndex == a.cornerCount - 1;
            float stopAt = MathF.Max(0f, a.stoppingDistance - ArriveSlack);
            // Must come before the remaining distance is read, as it may move the last corner or
            // clear arrived.
            if (a.arrived) KeepStopped(a, x, z, r, finalLeg, stopAt);
            float rem = a.RemainingAlongPath();
            gap = rem - stopAt;
            if (!a.arrived)
            {
                if (gap <= 1e-4f) a.arrived = true;
                else if (crowdBlocked && finalLeg)
                {
                    // The goal is taken by agents that got there first: stop here.
                    a.corners[a.cornerCount - 1] = new Vector2(x, z);
                    a.endX = x;
                    a.endZ = z;
                    a.crowdEnded = true;
                    a.arrived = true;
                }
            }
            if (!a.arrived && !a.stopped)
            {
                var c = a.corners[a.cornerIndex];
                float cx = c.X - x, cz = c.Y - z;
                float len = MathF.Sqrt(cx * cx + cz * cz);
                if (len > 1e-6f)
                {
                    dirX = cx / len;
                    dirZ = cz / len;
                    // The highest speed from which the agent can still brake in the gap left, v =
                    // sqrt(2 a d): with acceleration 8, a gap of 1 m allows 4 m/s and 0.25 m
                    // allows 2 m/s.
                    float want = MathF.Min(a.speed, MathF.Sqrt(2f * a.acceleration * MathF.Max(gap, 0f)));
                    wantX = dirX * want;
                    wantZ = dirZ * want;
                    steering = want > 0f;
                    if (steering && (blockX != 0f || blockZ != 0f)) SlideAlong(blockX, blockZ, dirX, dirZ, want, ref wantX, ref wantZ);
                }
            }
        }

        // Velocity toward the wanted one, limited by the acceleration.
        float vx = a.vx, vz = a.vz;
        float chX = wantX - vx, chZ = wantZ - vz;
        float ch2 = chX * chX + chZ * chZ;
        float maxCh = a.acceleration * dt;
        if (ch2 > maxCh * maxCh)
        {
            float s = maxCh / MathF.Sqrt(ch2);
            chX *= s;
            chZ *= s;
        }
        vx += chX;
        vz += chZ;
        float stepX = vx * dt, stepZ = vz * dt;
        // A step as long as the gap would overshoot the stopping point. This is limited to the
        // last leg, where dirX and dirZ point at the path's end and not at a corner on the way.
        if (steering && finalLeg && stepX * stepX + stepZ * stepZ >= gap * gap)
        {
            // Land exactly on the stopping point.
            stepX = dirX * gap;
            stepZ = dirZ * gap;
            vx = vz = 0f;
            a.arrived = true;
        }

        // The push is added as a shift of position and not to vx and vz, so it leaves no momentum
        // behind.
        float moveX = stepX + pushX, moveZ = stepZ + pushZ;
        if (moveX == 0f && moveZ == 0f)
        {
            a.vx = vx;
            a.vz = vz;
            if (steering && !a.arrived) TrackProgress(a, x, z, finalLeg, touching, touchingCrowd, dt);
            if (a.arrived) KeepStopped(a, x, z, r, a.cornerIndex == a.cornerCount - 1, MathF.Max(0f, a.stoppingDistance - ArriveSlack));
            return;
        }
        bool blockedX = false, blockedZ = false;
        Slide(ref x, ref z, moveX, moveZ, ref blockedX, ref blockedZ);
        // Drops the speed into the blocked side, so the agent does not keep pressing against it
        // with built-up velocity.
        if (blockedX) vx = 0f;
        if (blockedZ) vz = 0f;
        a.vx = vx;
        a.vz = vz;
        a.px = x;
        a.pz = z;
        if (steering && !a.arrived) TrackProgress(a, x, z, finalLeg, touching, touchingCrowd, dt);
        if (a.arrived) KeepStopped(a, x, z, r, a.cornerIndex == a.cornerCount - 1, MathF.Max(0f, a.stoppingDistance - ArriveSlack));
        if (!a.updatePosition) return;
        var t = a.transform;
        float v2 = vx * vx + vz * vz;
        if (a.updateRotation && v2 > 0.0025f)
        {
            var q = t.parent is null ? t.localRotation : t.rotation;
            // The x and z parts of the rotation's forward axis; the y part is not needed for a
            // heading.
            float fx = 2f * (q.X * q.Z + q.W * q.Y), fz = 1f - 2f * (q.X * q.X + q.Y * q.Y);
            float fl = fx * fx + fz * fz;
            // Already facing the motion (within about a tenth of a degree): leave the rotation alone.
            float dot = fx * vx + fz * vz;
            // Compares squares to avoid a square root. The sign test is needed because squaring
            // would also accept the opposite direction.
            if (!(dot > 0f && dot * dot > 0.999997f * fl * v2))
            {
                float cur = MathF.Atan2(fx, fz) * Mathf.Rad2Deg;
                float target = MathF.Atan2(vx, vz) * Mathf.Rad2Deg;
                float yaw = Mathf.MoveTowardsAngle(cur, target, a.angularSpeed * dt);
                // Writes a pure turn about the y axis, so any tilt the transform had is replaced.
                t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathf.Deg2Rad);
            }
        }
        if (t.parent is null) t.localPosition = new Vector3(x, surfY, z);
        else t.position = new Vector3(x, surfY, z);
        a.writtenX = x;
        a.writtenZ = z;
    }

    /// <summary>
    /// A stopped agent nudged by others stays stopped where it is while it is within one radius of
    /// its stopping point (so its remaining distance stays within its stopping distance); pushed
    /// farther, it walks back. One that is still braking, or that stopped at the edge of a crowd,
    /// stops wherever it comes to rest.
    /// </summary>
    static void KeepStopped(NavMeshAgent a, float x, float z, float r, bool finalLeg, float stopAt)
    {
        int last = a.cornerCount - 1;
        if (!finalLeg)
        {
            // Sets off again at 5 cm beyond the stopping distance, while arrival needs 1 cm inside
            // it; the space between the two prevents flicker.
            if (a.RemainingAlongPath() > a.stoppingDistance + ArriveSlack * 5f) a.arrived = false;
            return;
        }
        if (a.crowdEnded || a.vx != 0f || a.vz != 0f)
        {
            // Stopped at the edge of a crowd, or still braking: where it comes to rest is its stop.
            a.endX = x;
            a.endZ = z;
            a.corners[last] = new Vector2(x, z);
            return;
        }
        float ex = a.endX - x, ez = a.endZ - z;
        float d = MathF.Sqrt(ex * ex + ez * ez);
        if (d <= a.stoppingDistance)
        {
            a.corners[last] = new Vector2(a.endX, a.endZ);
        }
        else if (d - a.stoppingDistance <= r)
        {
            // Puts the last corner stopAt away from the agent, towards the real end, so the gap
            // comes out as zero and it stays put. With stopping distance 1, radius 0.5 and d 1.3,
            // the corner lies 0.99 m away. The real end is kept in endX and endZ for later frames.
            float k = stopAt / d;
            a.corners[last] = new Vector2(x + ex * k, z + ez * k);
        }
        else
        {
            a.corners[last] = new Vector2(a.endX, a.endZ);
            a.arrived = false;
        }
    }

    void Contacts(int i, NavMeshAgent a, float x, float z, float r, float maxR,
        ref float pushX, ref float pushZ, ref float blockX, ref float blockZ, ref bool crowdBlocked, ref bool touching, ref bool touchingCrowd)
    {
        bool finalLeg = a.cornerCount > 0 && a.cornerIndex == a.cornerCount - 1 && !a.arrived;
        // No neighbour farther than this counts as a contact: two radii of 0.5 give 1.1 m.
        float range = r + maxR + ContactMargin;
        int bx0 = Math.Clamp(BinX(x - range), 0, binsX - 1), bx1 = Math.Clamp(BinX(x + range), 0, binsX - 1);
        int bz0 = Math.Clamp(BinZ(z - range), 0, binsZ - 1), bz1 = Math.Clamp(BinZ(z + range), 0, binsZ - 1);
        int prio = a.avoidancePriority;
        float gdx = a.destX - x, gdz = a.destZ - z;
        float myGoal2 = gdx * gdx + gdz * gdz;
        for (int bz = bz0; bz <= bz1; bz++)
        {
            for (int bx = bx0; bx <= bx1; bx++)
            {
                int b = bz * binsX + bx;
                for (int k = binStart[b], end = binStart[b + 1]; k < end; k++)
                {
                    ref readonly var sj = ref snaps[k];
                    int j = sj.index;
                    if (j == i) continue;
                    float dx = x - sj.x, dz = z - sj.z;
                    float rr = r + sj.r;
                    float d2 = dx * dx + dz * dz;
                    float reach = rr + ContactMargin;
                    if (d2 >= reach * reach) continue;
                    touching = true;
                    byte fj = sj.flags;
                    float ex = sj.dx - a.destX, ez = sj.dz - a.destZ;
                    // Two goals closer than the sum of the radii cannot both be occupied, so they
                    // count as the same.
                    bool sameGoal = (fj & FlagHasDest) != 0 && ex * ex + ez * ez < rr * rr;
                    bool stoppedAtGoal = sameGoal && (fj & FlagArrived) != 0;
                    if (finalLeg && sameGoal)
                    {
                        // At the goal in a press of others going there: this is as close as it gets.
                        if (myGoal2 < reach * reach) crowdBlocked = true;
                        // Others already stand at the goal: go round them, and stop where that gains nothing.
                        if (stoppedAtGoal) touchingCrowd = true;
                    }
                    float d = MathF.Sqrt(d2);
                    float nx, nz;
                    if (d > 1e-5f)
                    {
                        nx = dx / d;
                        nz = dz / d;
                    }
                    else
                    {
                        // Same spot: part along a direction fixed by the pair's order.
                        float ang = (i < j ? 0.7f : 0.7f + MathF.PI) + Math.Min(i, j) * 2.399963f;
                        // The two agents of a pair get angles half a circle apart, so their
                        // directions are opposite and they separate.
                        nx = MathF.Cos(ang);
                        nz = MathF.Sin(ang);
                    }
                    // Others still walking to the same goal are not steered around; those already
                    // standing there are.
                    if (!sameGoal || stoppedAtGoal)
                    {
                        blockX += nx * (reach - d);
                        blockZ += nz * (reach - d);
                    }
                    if (d >= rr) continue;
                    float share;
                    // A lower priority number holds its ground: against an agent of 10, one of 50
                    // takes the whole push and the 10 takes none.
                    if ((fj & FlagHasDest) == 0 || sj.prio < prio) share = 1f;
                    else if (sj.prio > prio) share = 0f;
                    else share = 0.5f;
                    // For equal priorities and an overlap of 0.2 m, each moves 0.05 m, so half the
                    // overlap goes per frame.
                    float push = (rr - d) * share * SeparationStiffness;
                    pushX += nx * push;
                    pushZ += nz * push;
                }
            }
        }
        if (pushCount > 0)
        {
            // One bin is looked up, because obstacles were entered in each bin their grown box
            // touches.
            int b = BinOf(x, z);
            float reach = r + ContactMargin;
            for (int k = pushBinStart[b], end = pushBinStart[b + 1]; k < end; k++)
            {
                ref readonly var f = ref obstacles[pushBinItems[k]].footprint;
                if (x < f.minX - reach || x > f.maxX + reach || z < f.minZ - reach || z > f.maxZ + reach) continue;
                float dist = f.Contact(x, z, out float nx, out float nz);
                if (dist >= reach) continue;
                blockX += nx * (reach - dist);
                blockZ += nz * (reach - dist);
                // An obstacle does not give way, so the agent takes the whole overlap at once,
                // without share or stiffness.
                if (dist < r)
                {
                    pushX += nx * (r - dist);
                    pushZ += nz * (r - dist);
                }
            }
        }
        float p2 = pushX * pushX + pushZ * pushZ;
        // Caps the summed push at one radius per frame, so a dense crowd cannot throw an agent
        // far.
        float cap = MathF.Max(r, 0.05f);
        if (p2 > cap * cap)
        {
            float s = cap / MathF.Sqrt(p2);
            pushX *= s;
            pushZ *= s;
        }
    }

    /// <summary>Turns a wanted velocity that runs into something along its side, keeping the speed;
    /// head-on, the agent goes round on its right.</summary>
    static void SlideAlong(float blockX, float blockZ, float dirX, float dirZ, float speed, ref float wantX, ref float wantZ)
    {
        float bl = MathF.Sqrt(blockX * blockX + blockZ * blockZ);
        // The caller makes sure the block vector is not zero, which this division needs.
        float nx = blockX / bl, nz = blockZ / bl;
        float dot = wantX * nx + wantZ * nz;
        if (dot >= 0f) return;
        float tx = wantX - nx * dot, tz = wantZ - nz * dot;
        float tl = MathF.Sqrt(tx * tx + tz * tz);
        // Too little sideways motion is left, so the side is chosen here: walking along +z into a
        // block straight ahead, dirZ = 1 gives a turn to +x.
        if (tl < 0.2f * speed)
        {
            tx = dirZ;
            tz = -dirX;
            float k = tx * nx + tz * nz;
            tx -= nx * k;
            tz -= nz * k;
            tl = MathF.Sqrt(tx * tx + tz * tz);
        }
        if (tl < 1e-6f) return;
        wantX = tx / tl * speed;
        wantZ = tz / tl * speed;
    }

    /// <summary>
    /// An agent that gains almost nothing on its path for a while is stuck: against the crowd
    /// standing at its goal, or pressed by others close to it, it stops where it is; otherwise its
    /// path is searched again from where it stands.
    /// </summary>
    void TrackProgress(NavMeshAgent a, float x, float z, bool finalLeg, bool touching, bool touchingCrowd, float dt)
    {
        a.windowTime += dt;
        // Progress is judged once per 0.75 s, over the whole window, so a short hold-up does not
        // count.
        if (a.windowTime < StuckWindow) return;
        float rem = a.RemainingAlongPath();
        float gained = a.windowRemaining - rem;
        a.windowTime = 0f;
        a.windowRemaining = rem;
        // A gain of 10 cm per window is enough; with a search already pending, a further request
        // would add nothing.
        if (gained >= StuckProgress || a.pending) return;
        if (finalLeg && (touchingCrowd || (touching && rem - a.stoppingDistance < CrowdStopRange)))
        {
            a.corners[a.cornerCount - 1] = new Vector2(x, z);
            a.endX = x;
            a.endZ = z;
            a.crowdEnded = true;
            a.arrived = true;
            // Clears the velocity so the agent does not coast on from the stop just recorded.
            a.vx = a.vz = 0f;
            return;
        }
        RequestPath(a);
    }

    /// <summary>Moves a point by (dx, dz) over walkable cells only, sliding along blocked ones.</summary>
    void Slide(ref float x, ref float z, float dx, float dz, ref bool blockedX, ref bool blockedZ)
    {
        float len = MathF.Sqrt(dx * dx + dz * dz);
        // Each step stays under a cell's side, so it does not leap over a blocked cell: 1 m with
        // cells of 0.5 takes 3 steps of 0.33.
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (surfCell * 0.9f)));
        float sx = dx / steps, sz = dz / steps;
        for (int s = 0; s < steps; s++)
        {
            float nx = x + sx, nz = z + sz;
            // If the full step is blocked, x alone is tried before z alone; the tests for zero
            // keep a step of no length from counting as a slide.
            if (grid.IsWalkablePoint(nx, nz))
            {
                x = nx;
                z = nz;
            }
            else if (sx != 0f && grid.IsWalkablePoint(nx, z))
            {
                x = nx;
                blockedZ = true;
            }
            else if (sz != 0f && grid.IsWalkablePoint(x, nz))
            {
                z = nz;
                blockedX = true;
            }
            else
            {
                blockedX = blockedZ = true;
                // The remaining steps would test the same points, so they are skipped.
                return;
            }
        }
    }
}
