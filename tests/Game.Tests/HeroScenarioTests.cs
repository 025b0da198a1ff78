/*
 * Plays one long session in the loaded game scene and then reopens its save. The hero is steered
 * to a rock by StickDriver while a local Tick runs one frame at a time and notes when pieces are
 * hit, when rocks arrive in the store and when the mined rock leaves the list. Those times are
 * then compared with the delays of RockController and RockSpawner. The first world has to be
 * disposed before the second opens the same save folder.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The real game scene played through the stick: walk to a rock, mine it, carry the stone, reload.</summary>
public class HeroScenarioTests
{
    /// <summary>
    /// One frame in seconds, used for timing tolerances: 1.5 frames allow an event to be seen 0.025
    /// s late.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// Finds a live rock within a centimetre of a field position. It throws when there is none, so
    /// a missing rock fails here with its position and not later on a null.
    /// </summary>
    static Transform RockAt(Vector3 position)
    {
        foreach (var r in RockController.RockList)
        {
            if (Vector3.Distance(r.position, position) < 0.01f) return r;
        }
        throw new InvalidOperationException("no rock at " + position);
    }

    /// <summary>
    /// Counts active bricks, since the list also holds the hidden ones.
    /// </summary>
    static int ShownBricks(PlayerRockDepositor stack)
    {
        int n = 0;
        foreach (var b in stack.brickList)
        {
            if (b.activeSelf) n++;
        }
        return n;
    }

    [Fact]
    public void MiningARockThroughTheStickFillsTheStackAndTheRockComesBackAMinuteLater()
    {
        // A folder of its own for each run, so no earlier save can leak in and both worlds share
        // this one.
        string dir = Path.Combine(Path.GetTempPath(), "kestrune-hero-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Positions are kept, not transforms, because the mined rock is destroyed and they
            // must outlive this world.
            var startRocks = new List<Vector3>();
            int minedCount;
            using (var w = new GameWorld(SettingsStore.Open(dir)).LoadGame())
            {
                foreach (var r in RockController.RockList) startRocks.Add(r.position);
                Assert.True(startRocks.Count >= 8);
                var hero = w.Find<PlayerController>();
                var tools = w.Find<PlayerWeaponController>();
                var stack = tools.rockDepositor!;
                var rig = w.Find<FollowTarget>();
                var stick = new StickDriver(w.Rt);
                var target = FieldContent.RockPositions[2];
                var rock = RockAt(target);
                var controller = rock.GetComponent<RockController>()!;
                var pieces = new List<Collider>();
                // The argument true includes inactive pieces, so the count is complete whatever is
                // shown.
                controller.Pieces!.GetComponentsInChildren(true, pieces);
                Assert.Equal(RockModel.PieceCount, pieces.Count);

                var hitAt = new Dictionary<Collider, double>();
                var depositAt = new List<double>();
                double? axeOutAt = null;
                int lastRock = 0;
                // Minus one means not seen yet; game time is never below zero here.
                double scheduledAt = -1;
                double leftListAt = -1;
                float maxLag = 0f;
                Assert.True(tools.axePoint!.gameObject.activeSelf);
                Assert.False(tools.swordPoint!.gameObject.activeSelf);

                // Observes the state after each single frame. Stretches that are timed must run
                // through it, because a plain w.Frames would pass by events unrecorded.
                void Tick()
                {
                    w.Frames(1);
                    double now = w.Rt.Clock.GameTime;
                    if (axeOutAt is null && tools.animator!.GetBool("AxeAttack")) axeOutAt = now;
                    foreach (var p in pieces)
                    {
                        if (!hitAt.ContainsKey(p) && p.CompareTag(Tag.RockDynamic)) hitAt[p] = now;
                    }
                    int count = PPController.GetItem(PPKeys.Rock);
                    // Adds one time for each rock gained, so two rocks arriving in the same frame
                    // give two entries.
                    for (int k = lastRock; k < count; k++) depositAt.Add(now);
                    lastRock = count;
                    // The store may count more rocks than the stack has room for; the bricks shown
                    // stop at the capacity.
                    Assert.Equal(Math.Min(count, stack.Capacity), ShownBricks(stack));
                    if (scheduledAt < 0 && controller.spawnDone) scheduledAt = now;
                    if (leftListAt < 0 && scheduledAt >= 0 && !RockController.RockList.Contains(rock)) leftListAt = now;
                }

                // Gives up after 1200 frames, so a hero who never mines fails the checks below and
                // does not hang the run.
                for (int f = 0; f < 60 * 20 && controller.stoneCount < RockModel.PieceCount; f++)
                {
                    // Aimed anew each frame, because the direction to the rock changes as the hero
                    // walks.
                    stick.Push(target - hero.transform.position);
                    Tick();
                    maxLag = MathF.Max(maxLag, Vector3.Distance(rig.transform.position, hero.transform.position));
                }

                // The axe came out by itself at the rock, every piece broke, flew and became one rock.
                Assert.NotNull(axeOutAt);
                Assert.Equal(RockModel.PieceCount, hitAt.Count);
                Assert.Equal(RockModel.PieceCount, PPController.GetItem(PPKeys.Rock));
                // Sorted by time so that the n-th hit can be matched with the n-th deposit,
                // whatever order the dictionary gives.
                var expected = hitAt.Values.Select(t => t + RockController.FlightDelay).Order().ToList();
                Assert.Equal(expected.Count, depositAt.Count);
                for (int i = 0; i < expected.Count; i++) Assert.InRange(depositAt[i] - expected[i], -1e-6, 1.5 * Frame);
                Assert.Equal(RockModel.PieceCount, ShownBricks(stack));
                Assert.True(maxLag < 2.5f, "the camera lagged " + maxLag + " m behind");

                // The camera settles on the hero once he stops, without passing him.
                stick.Release();
                // Two frames let the hero come to rest before his position is taken as fixed.
                Tick();
                Tick();
                var heroAt = hero.transform.position;
                var gap = heroAt - rig.transform.position;
                float lastGap = gap.Length();
                for (int f = 0; f < 120; f++)
                {
                    Tick();
                    var g = heroAt - rig.transform.position;
                    // A product below zero means that the camera changed sides: a first gap of 0.5
                    // and a present gap of -0.1 give -0.05 and fail.
                    Assert.True(g.X * gap.X >= -1e-6f && g.Z * gap.Z >= -1e-6f, "the camera overshot the hero");
                    Assert.True(g.Length() <= lastGap + 1e-5f);
                    lastGap = g.Length();
                }
                Assert.True(lastGap < 0.01f);

                // The mined rock left the list a second after its re-creation was scheduled, and its empty
                // heap is gone; the new rock stands in the same place a minute after the scheduling.
                Assert.True(scheduledAt > 0);
                Assert.InRange(leftListAt - scheduledAt, RockController.LeaveListDelay - 1e-6, RockController.LeaveListDelay + 1.5 * Frame);
                w.Frames(1);
                Assert.True(rock.IsDestroyed);
                // Stops a tenth of a second short of the respawn, where one rock must still be
                // missing; the 0.2 s below then cross that moment.
                w.Seconds((float)(scheduledAt + RockSpawner.RespawnDelay - w.Rt.Clock.GameTime) - 0.1f);
                Assert.Equal(startRocks.Count - 1, RockController.RockList.Count);
                w.Seconds(0.2f);
                Assert.Equal(startRocks.Count, RockController.RockList.Count);
                var again = RockAt(target);
                Assert.Equal(RockModel.PieceCount, again.GetComponent<RockController>()!.Pieces!.childCount);
                Assert.Equal(0, again.GetComponent<RockController>()!.stoneBroken);
                minedCount = PPController.GetItem(PPKeys.Rock);
            }

            // A save made there reloads with the same rocks, and the hero still carries his stone.
            using (var w = new GameWorld(SettingsStore.Open(dir)).LoadGame())
            {
                var now = RockController.RockList.Select(r => r.position).ToList();
                Assert.Equal(startRocks.Count, now.Count);
                // Compared by position and not by index, so the order of the list after a reload
                // does not matter.
                foreach (var p in startRocks) Assert.Contains(now, q => Vector3.Distance(p, q) < 0.01f);
                Assert.Equal(minedCount, PPController.GetItem(PPKeys.Rock));
                Assert.Equal(Math.Min(minedCount, HeroContent.StackBricks), ShownBricks(w.Find<PlayerWeaponController>().rockDepositor!));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
