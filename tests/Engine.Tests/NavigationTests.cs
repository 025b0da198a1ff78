/*
 * Tests navigation: agents that find paths over a flat surface, keep out of obstacles, avoid each
 * other and come to rest. World makes a test world with a known surface, Agent and Box fill it,
 * and RunUntilArrived or plain frame loops move it on while the test checks each frame. Most tests
 * judge by what an agent shows, such as position, velocity and remaining distance; some also read
 * the NavigationWorld's counters for searches, cache hits and work per frame. One test drives
 * NavGrid's area labelling directly, without agents.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

[Collection(RunsAlone.Name)]
public class NavigationTests
{
    const float Dt = 1f / 60f;

    static NavMeshAgent Agent(Vector3 at, string name = "agent")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    /// <summary>
    /// A carving box takes its ground out of the walkable surface, so paths lead around it; one
    /// that does not carve leaves paths as they are and only pushes agents aside.
    /// </summary>
    static NavMeshObstacle Box(Vector3 at, Vector3 size, float yaw = 0f, bool carving = true)
    {
        var go = new GameObject("box");
        go.transform.position = at;
        go.transform.rotation = Quat.Euler(0f, yaw, 0f);
        var o = go.AddComponent<NavMeshObstacle>();
        o.size = size;
        o.carving = carving;
        return o;
    }

    /// <summary>Whether a point lies inside the obstacle's box on the ground, grown by <paramref name="grow"/>.</summary>
    static bool Inside(NavMeshObstacle o, Vector3 p, float grow = 0f)
    {
        // Taking the point into the box's own space undoes its position and yaw, so a turned box
        // needs no special case. Height is ignored, and a point exactly on the edge counts as
        // outside.
        var local = o.transform.InverseTransformPoint(p) - o.center;
        var s = o.size;
        return MathF.Abs(local.X) < s.X * 0.5f + grow && MathF.Abs(local.Z) < s.Z * 0.5f + grow;
    }

    static NavigationWorld Nav(TestWorld w) => w.Rt.GetSystem<NavigationWorld>();

    /// <summary>A world whose walkable surface is a field of 90 by 175 m, x from -45 to 45 and z from -45 to 130.</summary>
    static TestWorld World()
    {
        var w = new TestWorld();
        Nav(w).SetSurface(-45f, -45f, 45f, 130f);
        return w;
    }

    /// <summary>Steps until the agent stops at the end of its path or the time runs out; returns the seconds taken.</summary>
    static float RunUntilArrived(TestWorld w, NavMeshAgent a, float maxSeconds, Action? eachFrame = null)
    {
        float t = 0f;
        while (t < maxSeconds)
        {
            w.Rt.Step(Dt);
            t += Dt;
            // Runs before the arrival check, so the frame in which the agent arrives is checked as
            // well.
            eachFrame?.Invoke();
            // All the conditions are needed. While a path is pending, the remaining distance is
            // only the straight line, and an agent within its stopping distance may still be
            // braking.
            if (!a.pathPending && a.hasPath && a.remainingDistance <= a.stoppingDistance && a.velocity == Vector3.Zero) return t;
        }
        // Running out of time is not a failure here, so callers have to check where the agent
        // ended up.
        return t;
    }

    /// <summary>
    /// The yaw turns a wall 10 m long and 2 m thick. Straight across the way, the shortest route
    /// past its corners is about 22.6 m; at 90 degrees the wall lies along the way and the route is
    /// only about 20.2 m. That is why the check for more than 21 m leaves out the 90 degree case.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    public void WalksAroundACarvingObstacleWithoutEnteringIt(float yaw)
    {
        using var w = World();
        var wall = Box(new Vector3(0, 0, 10), new Vector3(10, 2, 2), yaw);
        var a = Agent(new Vector3(0, 0, 0));
        var goal = new Vector3(0, 0, 20);
        Assert.True(a.SetDestination(goal));
        float walked = 0f;
        var last = a.transform.position;
        RunUntilArrived(w, a, 30f, () =>
        {
            var p = a.transform.position;
            // Checked every frame, since an agent that cuts a corner would still end at the goal.
            Assert.False(Inside(wall, p), $"agent entered the obstacle at {p}");
            walked += Vector3.Distance(p, last);
            last = p;
        });
        LifecycleTests.AssertNear(goal, a.transform.position, 0.05f);
        Assert.True(a.remainingDistance < 0.01f);
        if (yaw != 90f) Assert.True(walked > 21f, $"walked {walked} m, straight through?");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(5.5f)]
    public void BrakesToAStopAtTheStoppingDistance(float stop)
    {
        // The stopping point lies at z = 12 less the stopping distance: 12, 10 and 6.5 m for the
        // three cases.
        using var w = World();
        var a = Agent(new Vector3(0, 0, 0));
        a.stoppingDistance = stop;
        a.SetDestination(new Vector3(0, 0, 12));
        float prevZ = 0f, prevSpeed = 0f, topSpeed = 0f;
        bool braking = false;
        RunUntilArrived(w, a, 20f, () =>
        {
            float z = a.transform.position.Z;
            float speed = a.velocity.Length();
            Assert.True(z >= prevZ - 1e-5f, "the agent moved backwards");
            Assert.True(z <= 12f - stop + 0.011f, $"overshot the stopping point: z {z}");
            Assert.True(speed <= a.speed + 1e-4f);
            topSpeed = MathF.Max(topSpeed, speed);
            // Once the speed has dropped, any later rise fails the test, so braking has to be one
            // smooth slowdown.
            if (speed < prevSpeed - 1e-4f) braking = true;
            else if (braking && speed > prevSpeed + 1e-4f) Assert.Fail("sped up again while braking");
            prevZ = z;
            prevSpeed = speed;
        });
        // Even the shortest run, 6.5 m, must be long enough to reach full speed.
        Assert.Equal(a.speed, topSpeed, 3);
        Assert.True(braking);
        Assert.Equal(Vector3.Zero, a.velocity);
        // Together with the next check this leaves a window of 0.05 m: for a stopping distance of
        // 2 the agent must rest with 1.95 to 2 m to go.
        Assert.True(a.remainingDistance <= stop, $"remaining {a.remainingDistance} > stopping distance {stop}");
        Assert.True(a.remainingDistance >= stop - 0.05f, $"stopped short: remaining {a.remainingDistance}");
    }

    [Fact]
    public void RemainingDistanceFollowsThePathAndReadsStraightWhilePending()
    {
        using var w = World();
        // So small a budget that the search needs several frames, which keeps the path pending
        // long enough to be looked at.
        Nav(w).searchBudget = 8;
        Box(new Vector3(0, 0, 10), new Vector3(20, 2, 2));
        var a = Agent(new Vector3(0, 0, 0));
        a.SetDestination(new Vector3(0, 0, 20));
        Assert.True(a.pathPending);
        // The agent has no path to measure yet, so the straight 20 m is reported.
        Assert.Equal(20f, a.remainingDistance, 3);
        w.Rt.Step(Dt);
        Assert.True(a.pathPending, "a search over budget should still be pending");
        Assert.Equal(20f, a.remainingDistance, 3);
        int frames = 1;
        while (a.pathPending && frames < 2000)
        {
            w.Rt.Step(Dt);
            frames++;
            // A frame may go over the budget of 8 by at most 64. The frame limit on the loop keeps
            // a search that does not end from hanging the test.
            Assert.True(Nav(w).LastFrameWork <= 8 + 64, "a frame overspent the search budget: " + Nav(w).LastFrameWork);
        }
        Assert.False(a.pathPending);
        Assert.True(a.hasPath);
        float first = a.remainingDistance;
        // The wall is 20 m wide, so the way past its corners is about 28.9 m, well above the
        // straight 20 m.
        Assert.True(first > 25f, $"the path around the wall is longer than the straight line, got {first}");

        float prev = first;
        RunUntilArrived(w, a, 30f, () =>
        {
            float r = a.remainingDistance;
            Assert.True(float.IsFinite(r));
            // The distance is measured along the path, so it must not grow even while the agent
            // walks sideways around the wall.
            Assert.True(r <= prev + 1e-3f, $"remaining distance grew from {prev} to {r}");
            prev = r;
        });
        Assert.True(prev < 0.01f);
    }

    [Fact]
    public void DestinationsAreDroppedWhileTheAgentIsOffOrOffTheSurface()
    {
        using var w = World();
        var a = Agent(new Vector3(0, 0, 0));
        a.enabled = false;
        Assert.False(a.SetDestination(new Vector3(0, 0, 10)));
        // The property has no return value to report a refusal; the request is simply dropped.
        a.destination = new Vector3(0, 0, 10);
        Assert.False(a.isOnNavMesh);
        w.Frames(30);
        LifecycleTests.AssertNear(Vector3.Zero, a.transform.position);

        a.enabled = true;
        w.Frames(30);
        // If the refused destination were kept, the agent would set off once enabled.
        LifecycleTests.AssertNear(Vector3.Zero, a.transform.position); // not remembered
        Assert.False(a.hasPath);

        a.gameObject.SetActive(false);
        Assert.False(a.SetDestination(new Vector3(0, 0, 10)));
        a.gameObject.SetActive(true);

        // This agent stands far outside the surface, so it has no ground to walk on and must stay
        // where it is.
        var far = Agent(new Vector3(500, 0, 500), "far");
        Assert.False(far.isOnNavMesh);
        Assert.False(far.SetDestination(new Vector3(0, 0, 0)));
        w.Frames(10);
        LifecycleTests.AssertNear(new Vector3(500, 0, 500), far.transform.position);
        // These refusals show in the return value only and are not logged.
        Assert.Empty(w.Log.Entries);

        // The height of a destination is dropped.
        Assert.True(a.SetDestination(new Vector3(5, 3, 7)));
        LifecycleTests.AssertNear(new Vector3(5, 0, 7), a.destination);
    }

    [Fact]
    public void AGoalInsideAnObstacleLeadsToItsNearestEdge()
    {
        using var w = World();
        // The block covers x from -3 to 3 and z from 7 to 13, so the goal at (1, 12) is inside it.
        var block = Box(new Vector3(0, 0, 10), new Vector3(6, 2, 6));
        var a = Agent(new Vector3(0, 0, 0));
        a.SetDestination(new Vector3(1, 0, 12));
        RunUntilArrived(w, a, 20f, () => Assert.False(Inside(block, a.transform.position)));
        var p = a.transform.position;
        // The free ground nearest to (1, 12) lies past the +z side (1 m away), not the +x side (2 m).
        Assert.True(p.Z > 13f && p.Z < 13.9f && MathF.Abs(p.X - 1f) < 0.3f, $"stopped at {p}");
        // The remaining distance counts to the end of the path, not to the goal that cannot be
        // reached.
        Assert.True(a.remainingDistance < 0.01f);
    }

    [Fact]
    public void AnEnclosedGoalLeadsToTheNearestReachablePoint()
    {
        using var w = World();
        // A closed pen, 12 by 8 m inside; the goal is nearest to its south side.
        var walls = new[]
        {
            Box(new Vector3(0, 0, 25.5f), new Vector3(14, 2, 1)),
            Box(new Vector3(0, 0, 34.5f), new Vector3(14, 2, 1)),
            Box(new Vector3(-6.5f, 0, 30), new Vector3(1, 2, 10)),
            Box(new Vector3(6.5f, 0, 30), new Vector3(1, 2, 10)),
        };
        var a = Agent(new Vector3(0, 0, 0));
        // The goal is 2 m from the pen's inner south face at z = 26 and 3 m from the outer one at
        // z = 25. The agent must stop just outside, between z = 24 and 25.
        a.SetDestination(new Vector3(0, 0, 28));
        RunUntilArrived(w, a, 30f);
        var p = a.transform.position;
        Assert.True(MathF.Abs(p.X) < 0.3f && p.Z > 24f && p.Z < 25f, $"stopped at {p}");
        Assert.True(a.remainingDistance <= 0.01f);
        // The destination still reads as the point asked for, not as the point where the path
        // ends.
        LifecycleTests.AssertNear(new Vector3(0, 0, 28), a.destination);
        // A goal that cannot be reached is searched for once, not again in later frames.
        Assert.Equal(1, Nav(w).SearchCount);

        // Opening the pen (a wall falls) lets the agent in without a new order.
        walls[0].enabled = false;
        // No new SetDestination is given: the change in the surface alone has to bring a new path
        // to the goal that was kept.
        RunUntilArrived(w, a, 30f);
        LifecycleTests.AssertNear(new Vector3(0, 0, 28), a.transform.position, 0.05f);
    }

    [Fact]
    public void CarvingSwitchedOnAtRunTimeReroutesTheAgent()
    {
        using var w = World();
        var wall = Box(new Vector3(0, 0, 10), new Vector3(12, 2, 2), carving: false);
        var a = Agent(new Vector3(0, 0, 0));
        a.SetDestination(new Vector3(0, 0, 20));
        w.Frames(30);
        Assert.True(a.transform.position.X == 0f, "a non-carving obstacle leaves the path straight");
        // Rebuild is called by hand so that the lines below see the new surface before any frame
        // is stepped. The agent's old path runs through the wall, so it must be pending again.
        wall.carving = true;
        Nav(w).Rebuild();
        Assert.True(a.pathPending);
        Assert.False(Nav(w).IsWalkable(new Vector3(0, 0, 10)));
        RunUntilArrived(w, a, 30f, () => Assert.False(Inside(wall, a.transform.position), $"entered at {a.transform.position}"));
        LifecycleTests.AssertNear(new Vector3(0, 0, 20), a.transform.position, 0.05f);

        // A carving box that appears on top of a standing agent puts it beside the box.
        var b = Box(new Vector3(0.5f, 0, 20), new Vector3(3, 2, 3));
        w.Frames(1);
        Assert.False(Inside(b, a.transform.position));
        Assert.True(Nav(w).IsWalkable(a.transform.position));
    }

    [Fact]
    public void NonCarvingObstaclesPushAgentsAside()
    {
        using var w = World();
        var post = Box(new Vector3(0, 0, 10), new Vector3(1, 2, 1), carving: false);
        // The straight way at x = 0.1 runs through the post, which covers x from -0.5 to 0.5. The
        // path is not changed by it, so only the push at close range keeps the agent out.
        var a = Agent(new Vector3(0.1f, 0, 0));
        a.SetDestination(new Vector3(0.1f, 0, 20));
        float closest = float.PositiveInfinity;
        RunUntilArrived(w, a, 30f, () =>
        {
            var p = a.transform.position;
            Assert.False(Inside(post, p), $"walked into the post at {p}");
            closest = MathF.Min(closest, Vector3.Distance(p, post.transform.position));
        });
        LifecycleTests.AssertNear(new Vector3(0.1f, 0, 20), a.transform.position, 0.05f);
        Assert.True(closest > 0.5f, $"passed {closest} m from the post's centre");
    }

    [Fact]
    public void AgentsWithTheSameDestinationKeepApartAndSettle()
    {
        using var w = World();
        var group = new List<NavMeshAgent>();
        for (int i = 0; i < 6; i++) group.Add(Agent(new Vector3(-5 + 2 * i, 0, 0), "a" + i));
        var goal = new Vector3(0, 0, 15);
        foreach (var a in group) a.SetDestination(goal);
        float minGap = float.PositiveInfinity;
        // The group gets these frames to arrive; gaps are measured only in the 60 frames after
        // them, when the agents should be at rest around the goal.
        w.Frames(60 * 12);
        for (int k = 0; k < 60; k++)
        {
            w.Rt.Step(Dt);
            for (int i = 0; i < group.Count; i++)
            {
                for (int j = i + 1; j < group.Count; j++)
                    minGap = MathF.Min(minGap, Vector3.Distance(group[i].transform.position, group[j].transform.position));
            }
        }
        Assert.True(minGap > 0.9f, $"two agents came within {minGap} m");
        foreach (var a in group)
        {
            Assert.True(Vector3.Distance(a.transform.position, goal) < 3f, $"{a.name} at {a.transform.position}");
            Assert.Equal(Vector3.Zero, a.velocity);
            // Only one body fits on the goal, so the others must count as arrived although they
            // stand beside it.
            Assert.True(a.remainingDistance <= a.stoppingDistance, $"{a.name} still counts as walking: {a.remainingDistance}");
        }
    }

    /// <summary>
    /// Requires that every agent is still, counts as arrived, is within maxOffGoal metres of its
    /// own destination and is more than 0.9 m from each other agent. Starting j at i + 1 looks at
    /// each pair once.
    /// </summary>
    static void AssertSettled(List<NavMeshAgent> group, float maxOffGoal)
    {
        for (int i = 0; i < group.Count; i++)
        {
            var a = group[i];
            Assert.True(a.velocity == Vector3.Zero && a.remainingDistance <= a.stoppingDistance,
                $"{a.name} still walking at {a.transform.position}, remaining {a.remainingDistance}");
            Assert.True(Vector3.Distance(a.transform.position, a.destination) < maxOffGoal, $"{a.name} stopped {Vector3.Distance(a.transform.position, a.destination)} m off its goal");
            for (int j = i + 1; j < group.Count; j++)
            {
                float d = Vector3.Distance(a.transform.position, group[j].transform.position);
                Assert.True(d > 0.9f, $"{a.name} and {group[j].name} overlap: {d} m apart");
            }
        }
    }

    [Fact]
    public void CrowdsSettleInsteadOfJostlingForever()
    {
        using var w = World();
        var group = new List<NavMeshAgent>();
        // Rows of ten, 2 m apart. Integer division picks the row: agent 23 starts at x = -10 + 3 *
        // 2 = -4 and z = 2 * 2 = 4.
        for (int i = 0; i < 30; i++) group.Add(Agent(new Vector3(-10 + i % 10 * 2, 0, i / 10 * 2), "a" + i));
        foreach (var a in group) a.SetDestination(new Vector3(0, 0, 20));
        w.Frames(60 * 12);
        // Thirty bodies share one goal point, so 4 m is allowed. After the swap each agent has its
        // own slot, and the limit falls to 1.5 m.
        AssertSettled(group, 4f);

        // Two halves swap ends through each other, to slots a body width apart.
        for (int i = 0; i < 30; i++) group[i].SetDestination(i < 15 ? new Vector3(-8 + i, 0, 40) : new Vector3(-8 + i - 15, 0, 0));
        w.Frames(60 * 16);
        AssertSettled(group, 1.5f);
    }

    [Fact]
    public void AnArmyCrossesTheFieldPastBuildingsWithinTheSearchBudget()
    {
        using var w = World();
        var nav = Nav(w);
        var buildings = new[]
        {
            Box(new Vector3(-10, 0, 30), new Vector3(10, 4, 6)),
            Box(new Vector3(10, 0, 34), new Vector3(10, 4, 6), 25f),
            Box(new Vector3(0, 0, 50), new Vector3(16, 4, 3)),
        };
        var army = new List<NavMeshAgent>();
        // Four rows of fifteen: agent 47 starts at x = -15 + 2 * 2 = -11 and z = 3 * 2 = 6. Its
        // goal is the same place in the formation, 80 m further on.
        for (int i = 0; i < 60; i++) army.Add(Agent(new Vector3(-15 + i % 15 * 2, 0, i / 15 * 2), "s" + i));
        for (int i = 0; i < army.Count; i++) army[i].SetDestination(new Vector3(-15 + i % 15 * 2, 0, 80 + i / 15 * 2));
        for (int f = 0; f < 60 * 30; f++)
        {
            w.Rt.Step(Dt);
            // Holds in every frame, including the first ones, when sixty requests come in at once.
            Assert.True(nav.LastFrameWork <= nav.searchBudget + 64, "a frame overspent the search budget: " + nav.LastFrameWork);
            // The building check runs on every tenth frame only; the budget check above runs on
            // all 1800.
            if (f % 10 != 0) continue;
            foreach (var a in army)
            {
                foreach (var b in buildings) Assert.False(Inside(b, a.transform.position), $"{a.name} inside a building at {a.transform.position}");
            }
        }
        AssertSettled(army, 1.5f);
        Assert.True(nav.CacheHits > 0, "neighbours with neighbouring goals should share paths");
        // Fewer grid searches than agents means that some agents were served without one of their
        // own.
        Assert.True(nav.GridSearchCount < army.Count);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var w = World();
        var nav = Nav(w);
        Box(new Vector3(0, 0, 40), new Vector3(12, 4, 4));
        Box(new Vector3(8, 0, 20), new Vector3(1, 2, 1), carving: false);
        var units = new List<NavMeshAgent>();
        // Ten rows of twenty. The division is done in integers before the multiplication by 1.5:
        // unit 45 starts at x = -10 and z = 2 * 1.5 = 3.
        for (int i = 0; i < 200; i++) units.Add(Agent(new Vector3(-20 + i % 20 * 2, 0, i / 20 * 1.5f), "u" + i));
        var far = new bool[units.Count];
        // Keeps all units busy: one that has arrived is sent to the other end of its lane, 70 m
        // away, and far remembers which end that is. Units with a pending path or distance left
        // are skipped, so requests spread over the frames as arrivals do.
        void Drive()
        {
            for (int i = 0; i < units.Count; i++)
            {
                var a = units[i];
                if (a.pathPending || (a.hasPath && a.remainingDistance > a.stoppingDistance)) continue;
                far[i] = !far[i];
                a.SetDestination(new Vector3(-20 + i % 20 * 2, 0, (far[i] ? 70 : 0) + i / 20 * 1.5f));
            }
            // Updates navigation directly instead of stepping the world, so the allocation count
            // covers navigation and nothing else of the frame.
            nav.Update(Dt);
        }
        // 1500 frames are 25 s of walking, so paths, caches and lists can reach their full size
        // before the 600 measured frames.
        for (int f = 0; f < 1500; f++) Drive();
        Assert.Equal(0, ThreadAllocations.During(() =>
        {
            for (int f = 0; f < 600; f++) Drive();
        }));
    }

    [Fact]
    public void WithoutPositionUpdatesOnlyTheSimulatedPositionMoves()
    {
        using var w = World();
        var a = Agent(new Vector3(0, 0, 0));
        // With this off, the agent walks in nextPosition only, and moving the transform is left to
        // the caller.
        a.updatePosition = false;
        a.SetDestination(new Vector3(0, 0, 10));
        w.Frames(60);
        Assert.Equal(Vector3.Zero, a.transform.position);
        Assert.True(a.nextPosition.Z > 1f);
        // Setting nextPosition moves the simulated agent and still leaves the transform alone.
        a.nextPosition = new Vector3(3, 0, 3);
        LifecycleTests.AssertNear(new Vector3(3, 0, 3), a.nextPosition);
        Assert.Equal(Vector3.Zero, a.transform.position);
    }

    [Fact]
    public void NoNewSearchWhileTheDestinationStaysPut()
    {
        using var w = World();
        var nav = Nav(w);
        Box(new Vector3(0, 0, 10), new Vector3(12, 2, 2));
        var a = Agent(new Vector3(0, 0, 0));
        a.SetDestination(new Vector3(0, 0, 20));
        for (int i = 0; i < 120; i++)
        {
            // The goal shifts between 0, 0.01 and 0.02 m in x on each frame. Such small changes
            // must not start a new search, so 120 requests cost one.
            a.SetDestination(new Vector3(0.01f * (i % 3), 0, 20));
            w.Rt.Step(Dt);
        }
        Assert.Equal(1, nav.SearchCount);
        // A shift of about 3 m is a new goal and does cost a second search.
        a.SetDestination(new Vector3(3, 0, 20));
        w.Rt.Step(Dt);
        Assert.Equal(2, nav.SearchCount);
        LifecycleTests.AssertNear(new Vector3(3, 0, 20), a.destination);
    }

    [Fact]
    public void StopResumeWarpAndReset()
    {
        using var w = World();
        var a = Agent(new Vector3(0, 0, 0));
        a.SetDestination(new Vector3(0, 0, 30));
        w.Frames(60);
        a.isStopped = true;
        w.Frames(60);
        Assert.Equal(Vector3.Zero, a.velocity);
        // Stopping keeps the path, so the agent can go on later without a new destination.
        Assert.True(a.hasPath);
        float z = a.transform.position.Z;
        w.Frames(30);
        // Exact equality on purpose: a stopped agent must not drift at all.
        Assert.Equal(z, a.transform.position.Z);
        a.isStopped = false;
        w.Frames(30);
        Assert.True(a.transform.position.Z > z + 1f);

        // The height of 5 is dropped, as it is for destinations. Warp also ends the path and the
        // motion, so the agent stays put in the frames that follow.
        Assert.True(a.Warp(new Vector3(10, 5, 10)));
        LifecycleTests.AssertNear(new Vector3(10, 0, 10), a.transform.position);
        Assert.False(a.hasPath);
        Assert.Equal(Vector3.Zero, a.velocity);
        w.Frames(30);
        LifecycleTests.AssertNear(new Vector3(10, 0, 10), a.transform.position);

        a.SetDestination(new Vector3(10, 0, 20));
        w.Frames(30);
        // Called in mid-walk: the path and the remaining distance are gone at once, while the
        // velocity is checked only after more frames.
        a.ResetPath();
        Assert.False(a.hasPath);
        Assert.Equal(0f, a.remainingDistance);
        w.Frames(60);
        Assert.Equal(Vector3.Zero, a.velocity);
    }

    [Fact]
    public void SentToItsOwnPositionItHaltsWithoutComingBack()
    {
        using var w = World();
        var a = Agent(new Vector3(0, 0, 0));
        a.SetDestination(new Vector3(0, 0, 30));
        w.Frames(120);
        var here = a.transform.position;
        // The agent is moving when it gets its own position as goal, so it has to overshoot. It
        // may slide no more than its braking distance, speed squared over twice the acceleration,
        // plus 0.05 m.
        a.SetDestination(here);
        w.Frames(60);
        float slid = a.transform.position.Z - here.Z;
        Assert.InRange(slid, 0f, a.speed * a.speed / (2f * a.acceleration) + 0.05f);
        Assert.Equal(Vector3.Zero, a.velocity);
        Assert.True(a.remainingDistance <= a.stoppingDistance);
        var rest = a.transform.position;
        w.Frames(120);
        // Two further seconds' worth of frames at 60 a second must not bring it back toward the
        // goal it slid past.
        Assert.Equal(rest, a.transform.position);
    }

    [Fact]
    public void TurnsTowardItsMotionAtItsAngularSpeed()
    {
        using var w = World();
        var a = Agent(new Vector3(0, 0, 0));
        a.SetDestination(new Vector3(20, 0, 0));
        float prev = 0f;
        for (int i = 0; i < 60; i++)
        {
            w.Rt.Step(Dt);
            float yaw = a.transform.eulerAngles.Y;
            // The limit of 120 degrees a second is 2 degrees per frame at 60 frames a second.
            Assert.True(yaw - prev <= 120f * Dt + 0.01f, $"turned {yaw - prev} degrees in one frame");
            prev = yaw;
        }
        // A quarter turn at that rate takes 0.75 s, or 45 frames, so 60 are enough to face +x.
        Assert.Equal(90f, a.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void MovedByOthersTheAgentCarriesOnFromItsNewPlace()
    {
        using var w = World();
        var a = Agent(new Vector3(0, 0, 0));
        a.SetDestination(new Vector3(0, 0, 10));
        w.Frames(10);
        // Writing the transform directly moves the agent off its path. It must take the new place
        // as its start and still reach the old goal without being told again.
        a.transform.position = new Vector3(8, 0, 4);
        RunUntilArrived(w, a, 20f);
        LifecycleTests.AssertNear(new Vector3(0, 0, 10), a.transform.position, 0.05f);
    }

    [Fact]
    public void TheSurfaceCoversTheFieldAndCanBeSetByTheScene()
    {
        using var w = World();
        var nav = Nav(w);
        // The points lie inside the field, one of them 5 m short of its far end at z = 130; z =
        // 140 is past that end.
        foreach (var p in new[] { new Vector3(-40, 0, -40), new Vector3(6, 0, -2), new Vector3(0, 0, 125), new Vector3(30, 0, 60) })
            Assert.True(nav.IsWalkable(p), $"{p} should be walkable");
        Assert.False(nav.IsWalkable(new Vector3(0, 0, 140)));

        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, 0, 0);
        // The component replaces the field with a 20 m square, x and z from -10 to 10. The goal at
        // x = 30 is now off the surface, so the agent has to stop at the near edge, a little
        // inside x = 10.
        var surface = ground.AddComponent<NavSurface>();
        surface.center = Vector3.Zero;
        surface.size = new Vector3(20, 0, 20);
        var a = Agent(new Vector3(0, 0, 0));
        a.SetDestination(new Vector3(30, 0, 0));
        RunUntilArrived(w, a, 20f);
        var end = a.transform.position;
        Assert.True(end.X > 9f && end.X < 9.6f && MathF.Abs(end.Z) < 0.3f, $"stopped at {end}");
        surface.Rebuild();
        Assert.True(nav.IsWalkable(end));
    }

    /// <summary>
    /// Each # is a walkable cell and each string is one row of z. In the first case a scan from the
    /// top meets three separate columns that only the last row joins, so labels given early must be
    /// merged. The checkerboard has 3 + 2 + 3 cells that touch only at corners, which makes 8
    /// areas.
    /// </summary>
    [Theory]
    [InlineData(new[] { "#.#.#", "#.#.#", "#####" }, 1)] // a comb joined at the bottom
    [InlineData(new[] { "#####", "#.#.#", "#.#.#" }, 1)] // joined at the top
    [InlineData(new[] { "##.##", "##.##", "....." }, 2)]
    [InlineData(new[] { "#.#.#", ".#.#.", "#.#.#" }, 8)] // corners do not connect
    [InlineData(new[] { "#...#", "#.#.#", "###.#", "....#", "#####" }, 2)]
    public void WalkableAreasAreLabelledByFourWayContact(string[] rows, int areas)
    {
        var g = new NavGrid();
        int h = rows.Length, wd = rows[0].Length;
        g.Configure(0, 0, wd, h, 1f, 0f, 0f);
        for (int z = 0; z < h; z++)
        {
            // Cells are stored row by row: with a width of 5, the cell at x = 2, z = 1 has index
            // 7.
            for (int x = 0; x < wd; x++) g.walkable[z * wd + x] = rows[z][x] == '#' ? (byte)1 : (byte)0;
        }
        g.LabelAreas();
        Assert.Equal(areas, g.labelCount);
        // Neighbours agree; blocked cells have none.
        for (int z = 0; z < h; z++)
        {
            for (int x = 0; x < wd; x++)
            {
                int c = z * wd + x;
                // A blocked cell must read -1, so it cannot be taken for part of an area.
                if (g.walkable[c] == 0) { Assert.Equal(-1, g.label[c]); continue; }
                // Looking only at the next cell in x and in z covers each neighbouring pair once.
                if (x + 1 < wd && g.walkable[c + 1] != 0) Assert.Equal(g.label[c], g.label[c + 1]);
                if (z + 1 < h && g.walkable[c + wd] != 0) Assert.Equal(g.label[c], g.label[c + wd]);
            }
        }
    }

    [Fact]
    public void CopiesOfATemplateKeepTheSettingsAndWalkOnTheirOwn()
    {
        using var w = World();
        GameObject template;
        // The template is built inside this scope and serves only as a source for copies; the last
        // check shows that it gets no path when the copies walk.
        using (w.Rt.TemplateScope())
        {
            template = new GameObject("soldier");
            var t = template.AddComponent<NavMeshAgent>();
            t.speed = 6f;
            t.stoppingDistance = 1.5f;
            t.avoidancePriority = 30;
        }
        var a = EngineObject.Instantiate(template, new Vector3(-5, 0, 0), Quaternion.Identity).GetComponent<NavMeshAgent>()!;
        var b = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity).GetComponent<NavMeshAgent>()!;
        Assert.Equal(6f, a.speed);
        Assert.Equal(1.5f, b.stoppingDistance);
        Assert.Equal(30, b.avoidancePriority);
        a.SetDestination(new Vector3(-5, 0, 20));
        b.SetDestination(new Vector3(5, 0, -20));
        RunUntilArrived(w, a, 10f);
        // Stepping the world moves both agents, so b has already been walking during a's run.
        RunUntilArrived(w, b, 10f);
        // The copied stopping distance of 1.5 m puts the rest point at 20 - 1.5 = 18.5, and at
        // -18.5 for b.
        Assert.True(MathF.Abs(a.transform.position.Z - 18.5f) < 0.05f, $"a at {a.transform.position}");
        Assert.True(MathF.Abs(b.transform.position.Z + 18.5f) < 0.05f, $"b at {b.transform.position}");
        Assert.False(template.GetComponent<NavMeshAgent>()!.hasPath);
    }

    [Fact]
    public void BadValuesAreRefusedWithClearErrors()
    {
        using var w = World();
        var a = Agent(Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.speed = -1f);
        // NaN needs a check of its own, because NaN < 0 is false and a test for negative values
        // would let it pass.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.stoppingDistance = float.NaN);
        Assert.Throws<ArgumentException>(() => a.SetDestination(new Vector3(float.NaN, 0, 0)));
        var o = Box(Vector3.Zero, Vector3.One);
        Assert.Throws<ArgumentOutOfRangeException>(() => o.size = new Vector3(-1, 1, 1));
        var nav = Nav(w);
        // The smallest x, 10, lies above the largest, -10, so the rectangle is inside out.
        Assert.Throws<ArgumentException>(() => nav.SetSurface(10, 0, -10, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => nav.SetSurface(-10, -10, 10, 10, cellSize: 0f));
        // With a budget of zero no search could make progress, so it is refused when it is set.
        Assert.Throws<ArgumentOutOfRangeException>(() => nav.searchBudget = 0);
    }
}
