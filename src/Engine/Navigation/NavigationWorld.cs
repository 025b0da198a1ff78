using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Navigation on flat ground: the walkable surface (a grid of cells cut by carving obstacles), the
/// path searches of the agents under a per-frame budget, and the agents' movement through the
/// crowd, run once per frame after the frame updates.
/// </summary>
/// <remarks>
/// One concern per file: NavigationWorld.Surface (the surface, carving and obstacles),
/// NavigationWorld.Agents (the agents, their placement and destinations), NavigationWorld.Paths
/// (the budgeted search queue and the path cache) and NavigationWorld.Steering (how agents move
/// along their paths through the crowd).
/// </remarks>
public sealed partial class NavigationWorld : EngineSystem
{
    int budget = 2048;

    /// <summary>Node expansions the path searches may spend per frame, across all agents.</summary>
    public int searchBudget
    {
        get => budget;
        set => budget = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the search budget must be at least 1");
    }

    float placement = 8f;

    /// <summary>How far from the walkable surface an agent may stand and still be placed on it.</summary>
    public float placementRange
    {
        get => placement;
        set => placement = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the placement range must be a finite distance of 0 or more");
    }

    /// <summary>Height of the ground.</summary>
    public float groundY => surfY;

    public Vector3 surfaceMin => new(surfMinX, surfY, surfMinZ);

    public Vector3 surfaceMax => new(surfMaxX, surfY, surfMaxZ);

    public float cellSize => surfCell;

    /// <summary>Clearance kept from obstacles and from the surface's edge.</summary>
    public float agentRadius => surfRadius;

    /// <summary>Path searches started so far.</summary>
    internal int SearchCount { get; private set; }

    /// <summary>Grid searches (not settled by a straight line) and their node expansions so far.</summary>
    internal int GridSearchCount { get; private set; }

    internal long ExpansionCount { get; private set; }

    /// <summary>Searches answered from a recent path.</summary>
    internal int CacheHits { get; private set; }

    /// <summary>Search work (node expansions and line tests) spent in the last frame.</summary>
    internal int LastFrameWork { get; private set; }

    protected internal override void Update(float dt)
    {
        // Nothing walks or stands in the way yet: the grid is laid out when something does.
        if (!configured && agents.Count == 0 && obstacles.Count == 0) return;
        RefreshObstacles();
        ApplyDirty();
        SyncAgents();
        RunSearches();
        if (dt <= 0f || agents.Count == 0) return;
        MoveAgents(dt);
    }

    protected internal override void SceneUnloading()
    {
        if (searching is not null) search.Cancel();
        searching = null;
    }
}
