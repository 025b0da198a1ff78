/*
 * Handles an agent's state on the walkable surface from joining to leaving: its placement, its
 * destination and its link to the transform. SetDestination places the agent if need be, snaps the
 * goal to the walkable surface and hands over to RequestPath, whose result arrives later.
 * WriteTransform and SyncAgents share writtenX and writtenZ, the transform position last written
 * or seen, which lets SyncAgents tell a move made by other code from the agent's own.
 */
using System.Numerics;

namespace Kestrune.Engine;

public sealed partial class NavigationWorld
{
    const float DestinationEpsilon = 0.05f;

    readonly SlotList<NavMeshAgent> agents = new(256);

    internal void AddAgent(NavMeshAgent a)
    {
        if (a.slot >= 0) return;
        agents.Add(a);
        Unplace(a);
    }

    internal void RemoveAgent(NavMeshAgent a)
    {
        if (a.slot < 0) return;
        DropSearch(a);
        agents.Remove(a);
        Unplace(a);
    }

    /// <summary>Stops the agent's running search and takes it out of the queue.</summary>
    void DropSearch(NavMeshAgent a)
    {
        if (searching == a)
        {
            search.Cancel();
            searching = null;
        }
        // The entry stays in the ring; Dequeue throws it away when it finds the flag cleared.
        a.queued = false;
    }

    /// <summary>Off the surface, with no destination, path or velocity.</summary>
    static void Unplace(NavMeshAgent a)
    {
        a.placed = false;
        a.hasDest = false;
        a.ClearPath();
        a.vx = a.vz = 0f;
    }

    /// <summary>Puts an agent that is not yet on the surface onto it, from its transform; false when it is too far away.</summary>
    internal bool EnsurePlaced(NavMeshAgent a)
    {
        if (a.slot < 0) return false;
        if (a.placed) return true;
        ApplyDirty();
        var p = a.transform.position;
        if (!grid.Nearest(p.X, p.Z, -1, placement, out float x, out float z)) return false;
        a.px = x;
        a.pz = z;
        a.placed = true;
        // Records the raw transform position, so an agent whose transform is not written back does
        // not look moved by others; WriteTransform overwrites this if the point was snapped.
        a.writtenX = p.X;
        a.writtenZ = p.Z;
        if (x != p.X || z != p.Z) WriteTransform(a);
        return true;
    }

    internal bool SetDestination(NavMeshAgent a, float x, float z)
    {
        if (!EnsurePlaced(a)) return false;
        if (!grid.Nearest(x, z, -1, float.PositiveInfinity, out float dx, out float dz)) return false;
        if (a.hasDest && (a.pending || a.cornerCount > 0))
        {
            float ex = dx - a.destX, ez = dz - a.destZ;
            // A goal shifted by less than 5 cm keeps the current path: 3 cm gives 0.0009, under
            // 0.0025, so no new search is queued.
            if (ex * ex + ez * ez < DestinationEpsilon * DestinationEpsilon)
            {
                a.reqX = x;
                a.reqZ = z;
                a.destX = dx;
                a.destZ = dz;
                // The end of a partial or crowd-ended path is not the destination, so it must not
                // be moved there; a pending path will be replaced anyway.
                if (!a.pending && !a.partial && !a.crowdEnded && a.cornerCount > 0)
                {
                    a.corners[a.cornerCount - 1] = new Vector2(dx, dz);
                    a.endX = dx;
                    a.endZ = dz;
                    a.ComputeSuffix();
                }
                return true;
            }
        }
        a.reqX = x;
        a.reqZ = z;
        a.destX = dx;
        a.destZ = dz;
        a.hasDest = true;
        // Corners of an earlier path stay in use until the new request is answered.
        RequestPath(a);
        return true;
    }

    internal void ResetPath(NavMeshAgent a)
    {
        DropSearch(a);
        a.hasDest = false;
        a.ClearPath();
    }

    /// <summary>Moves an agent to the walkable point nearest to (x, z); a warp also drops its path and velocity.</summary>
    internal bool MoveTo(NavMeshAgent a, float x, float z, bool warp)
    {
        if (a.slot < 0) return false;
        ApplyDirty();
        if (!grid.Nearest(x, z, -1, placement, out float nx, out float nz)) return false;
        a.px = nx;
        a.pz = nz;
        a.placed = true;
        if (warp)
        {
            ResetPath(a);
            a.vx = a.vz = 0f;
        }
        WriteTransform(a);
        return true;
    }

    void WriteTransform(NavMeshAgent a)
    {
        if (!a.updatePosition) return;
        var t = a.transform;
        t.position = new Vector3(a.px, surfY, a.pz);
        a.writtenX = a.px;
        a.writtenZ = a.pz;
    }

    /// <summary>Follows transforms moved by others, and places agents that are not yet on the surface.</summary>
    void SyncAgents()
    {
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.placed)
            {
                EnsurePlaced(a);
                continue;
            }
            if (!a.updatePosition) continue;
            var t = a.transform;
            var p = t.parent is null ? t.localPosition : t.position;
            if (MathF.Abs(p.X - a.writtenX) <= 1e-4f && MathF.Abs(p.Z - a.writtenZ) <= 1e-4f) continue;
            // Noting the seen position first means one outside move is handled once, even when the
            // agent ends up snapped elsewhere.
            a.writtenX = p.X;
            a.writtenZ = p.Z;
            // Too far from walkable ground, the agent loses its place but keeps its destination;
            // MoveAgent skips it and the next sync tries EnsurePlaced again.
            if (grid.IsWalkablePoint(p.X, p.Z))
            {
                a.px = p.X;
                a.pz = p.Z;
            }
            else if (grid.Nearest(p.X, p.Z, -1, placement, out float x, out float z))
            {
                a.px = x;
                a.pz = z;
            }
            else a.placed = false;
        }
    }
}
