/*
 * Loads a game with its buildings standing, adds thirty targets with health bars, and demands that
 * drawing and stepping it allocate no memory on the test's thread. Saved values must be set before
 * LoadGame, and the one-off work of spawning and hit fades must be over before the measuring
 * starts.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

[Collection(RunsAlone.Name)]
public class BaseAllocationTests
{
    [Fact]
    public void AStandingBaseWithItsMineRingsBarsAndCountersAllocatesNothingPerFrame()
    {
        using var w = new GameWorld();
        foreach (var t in Enum.GetValues<BaseType>()) Prefs.SetInt(t.ToString(), 500);
        // 210 bricks are what a mine at its first level holds, so it starts full and its counter
        // reads FULL at the end.
        Prefs.SetInt("AutoMinerBrick", 210);
        Prefs.SetInt("Coin", 1234);
        w.LoadGame();
        var lives = new List<ObjectLife>();
        for (int i = 0; i < 30; i++)
        {
            var go = new GameObject("Target" + i);
            go.transform.position = new Vector3(i - 15, 0, 30);
            var life = go.AddComponent<ObjectLife>();
            life.health = 100;
            HudModels.HealthBar(go.transform, new Vector3(0, 2, 0), 1.5f, Color.Green, i % 2 == 0);
            lives.Add(life);
        }
        // The level's first enemy soldiers come out and take their slots: standing soldiers cost nothing either.
        w.Seconds(20f);
        foreach (var l in lives) l.TakeDamage(10);
        EventsController.RaiseSoldierSpawnStart(NPCType.Giant, 30f);
        var ui = w.Rt.GetSystem<UISystem>();
        // One frame as the game has it: world UI, screen UI, then a step.
        void Frame()
        {
            ui.BuildWorldDrawList(540, 960);
            ui.BuildScreenDrawList(540, 960);
            w.Rt.Step(1f / 60f);
        }
        // The fades of the hits run their course first.
        for (int i = 0; i < 150; i++) Frame();
        // The 150 frames before this let 2.5 seconds pass; the 120 measured here are 2 more.
        Assert.Equal(0, ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 120; i++) Frame();
        }));
        Assert.Equal("FULL", w.Find<AutoMiner>().brickCountText!.text);
    }
}
