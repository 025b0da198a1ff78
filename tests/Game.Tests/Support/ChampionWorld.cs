using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>
/// The enemy hero from the game's template on an open navigation surface, with a standing enemy hospital
/// (its plot and look, the building solid and cut out of the ground, and a health of its own) to heal at.
/// </summary>
public sealed class ChampionWorld : IDisposable
{
    public static readonly EnemyHeroTable Table = EnemyHeroTable.Load(Path.Combine(GameContent.DefaultDataDirectory, EnemyHeroTable.FileName));

    public static readonly Vector3 Start = new(0f, 0f, 0f);
    public static readonly Vector3 HospitalAt = new(0f, 0f, 30f);

    public GameWorld W { get; }
    public EnemyHeroController Hero { get; private set; } = null!;
    public ALife Hospital { get; private set; } = null!;

    /// <param name="setup">Runs on the hero before his first frame (curves, levels).</param>
    public ChampionWorld(Action<EnemyHeroController>? setup = null, params (string key, int value)[] saved)
    {
        W = GameWorld.With(() =>
        {
            Prefs.SetInt("LevelNo", 1);
            foreach (var (k, v) in saved) Prefs.SetInt(k, v);
            var surface = new GameObject("NavSurface").AddComponent<NavSurface>();
            surface.size = new Vector3(120f, 0f, 120f);
            BaseWorld.Services();
            var plot = BaseContent.Plot(BaseWorld.Info(BaseType.Hospital, bricks: 0, at: HospitalAt, enemy: true, style: BuildingStyle.EnemyHospital), BrickModels.All());
            var life = plot.gameObject.AddComponent<ObjectLife>();
            life.SetHealth(400);
            Hospital = life;
            var go = EngineObject.Instantiate(EnemyHeroContent.Make(Table), Start, Quat.Euler(0f, 180f, 0f));
            Hero = go.GetComponent<EnemyHeroController>()!;
            Hero.hospital = life;
            setup?.Invoke(Hero);
        });
        W.Frames(2);
    }

    /// <summary>A stand-in soldier of the player's that the hero can strike back at.</summary>
    public Transform Attacker(Vector3 at)
    {
        var go = new GameObject("Attacker") { tag = Tag.Player, layer = Layer.Player };
        go.transform.position = at;
        go.AddComponent<ObjectLife>().SetHealth(100);
        return go.transform;
    }

    public void Dispose() => W.Dispose();
}
