using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The hero walked behind the town hall in the real game scene: the building fades while it hides him.</summary>
public class OccluderFadeScenarioTests
{
    [Fact]
    public void TheTownHallFadesWhileTheHeroStandsBehindItAndComesBackWhenHeWalksOn()
    {
        using var w = new GameWorld();
        w.Rt.Store.SetInt(SaveKeys.Progress(BaseType.PlayerTownHall), 200);
        w.LoadGame();
        var hall = EngineObject.FindObjectsOfType<BaseController>(true).Single(p => !p.isEnemy && p.baseType == BaseType.PlayerTownHall);
        var finished = hall.steps[^1].GetComponent<OccluderFade>()!;
        var roof = hall.steps[^1].GetComponentsInChildren<MeshRenderer>()[0];
        var wall = hall.steps[^1].Find("Solid")!.GetComponent<Collider>()!.bounds;
        var hero = w.Find<PlayerController>().transform;
        Assert.Same(hero, Camera.main!.focus);

        // Just north of its back wall, the camera behind him looks over the roof.
        hero.SetPositionAndRotation(new Vector3(wall.center.X, 0f, wall.max.Z + 1.2f), Quaternion.Identity);
        w.Seconds(1.5f);
        Assert.True(finished.InTheWay);
        Assert.Equal(finished.fadedAlpha, roof.fade, 3);

        var stick = new StickDriver(w.Rt);
        for (int f = 0; f < 150; f++)
        {
            stick.Push(Vector3.UnitZ);
            w.Frames(1);
        }
        stick.Release();
        w.Seconds(1f);
        Assert.False(finished.InTheWay);
        Assert.Equal(1f, roof.fade);
    }
}
