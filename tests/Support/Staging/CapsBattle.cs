using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Staging;

/// <summary>
/// The game at its caps, for the benches and the window: a later level's base with every plot built,
/// both armies filled to the cap of every spawn entry (twenty of each of the nine kinds a side), both
/// heroes in the fight and soldiers posted in the sight of every tower's cannon. Nothing falls: the
/// soldiers and heroes get a great deal of health and the structures take no damage, so a wave is a
/// steady state that can be timed for as long as one likes.
/// </summary>
public static class CapsBattle
{
    /// <summary>The level of the caps' save.</summary>
    public const int Level = 5;

    /// <summary>Soldiers of each side posted at each cannon of the other side, out of their entries.</summary>
    public const int PerCannon = 3;

    /// <summary>Seconds into the scene when the hero walks into the middle, and when the wave starts.</summary>
    public const float HeroInAt = 14f, WaveAt = 15f;

    // a number the health bars show without making its text (a million made one per hit)
    const int Unbreakable = 9_999;

    // every blow is still dealt and shown, and ignored
    static void Unhurt(ALife? life)
    {
        if (life is null) return;
        life.SetHealth(Unbreakable);
        life.damageIgnoreChance = 100;
    }

    /// <summary>The caps as the window stages them: the save written, the game scene loaded and <see cref="Begin"/> under way.</summary>
    public static void Stage(GameHost game)
    {
        WriteSave(game.Runtime.Store);
        game.Runtime.LoadSceneNow(GameContent.GameSceneIndex);
        Begin(new GameObject("StagingDirector").AddComponent<Cues>());
    }

    /// <summary>
    /// In the game scene just loaded over <see cref="WriteSave"/>: both armies full, hardened and posted at the cannons;
    /// then the hero walks into the middle and the wave starts, on <paramref name="cues"/>.
    /// </summary>
    public static void Begin(Cues cues)
    {
        if (AIManager.Instance is AIManager director)
        {
            FillArmies(Runtime.Current, director, SoldierSpawnInfo.Slots);
            Harden(director);
            PostAtCannons(director);
        }
        cues.Add(HeroInAt, HeroToTheFront).Add(WaveAt, () => AIManager.Instance?.attackTimerTween?.Complete());
    }

    /// <summary>
    /// Writes a save of a base at <paramref name="level"/> past the tutorial: every plot built, the towers
    /// and the town hall raised, ten soldiers and ten elites of every kind bought, the waves begun.
    /// </summary>
    public static void WriteSave(SettingsStore store, int level = Level)
    {
        store.DeleteAll();
        store.SetInt("LevelNo", level);
        store.SetInt(SaveKeys.HeroSkin, 0);
        store.SetInt(SaveKeys.PrivacyPolicy, 1);
        store.SetInt(SaveKeys.BaseCompleted, Enum.GetValues<BaseType>().Length - 1);
        store.SetInt(SaveKeys.TutorialState, TutorialManager.LastState);
        store.SetInt("AttackStart", 1);
        store.SetInt("Coin", 2000);
        store.SetInt("Rock", 40);
        // more bricks than any plot asks for: every one stands finished
        foreach (var t in Enum.GetValues<BaseType>())
        {
            if (t != BaseType.EnemyTownHall) store.SetInt(t.ToString(), 500);
        }
        store.SetInt("PlayerTownHallLevel", level - 1);
        store.SetInt("TowerOneLevel", level - 1);
        foreach (var k in Enum.GetValues<NPCType>())
        {
            store.SetInt(k + "_Count", SoldierSpawnInfo.Slots / 2);
            store.SetInt(k + "_Count_Elite", SoldierSpawnInfo.Slots / 2);
        }
    }

    /// <summary>
    /// Fills every spawn entry of both sides with <paramref name="perKind"/> soldiers of the real templates
    /// (one a frame, as the spawner would), holds the spawner from adding more and makes each unbreakable.
    /// </summary>
    public static void FillArmies(Runtime rt, AIManager director, int perKind)
    {
        var entries = director.npcSpawnDataList.Concat(director.enemySpawnDataList).ToArray();
        foreach (var e in entries)
        {
            // the armies are the caller's: the barracks and the level table add nobody
            e.spawnTime = 1e6f;
            for (int i = e.list.Count; i < perKind; i++)
            {
                e.SpawnNPC(1, perKind, -1);
                rt.Step(1f / 60f);
            }
        }
        foreach (var e in entries)
        {
            foreach (var n in e.list) Unhurt(n.life);
        }
    }

    /// <summary>Soldiers in the entries of one side.</summary>
    public static int Count(SoldierSpawnInfo[] side) => side.Sum(e => e.list.Count);

    /// <summary>No structure gives way and neither hero falls.</summary>
    public static void Harden(AIManager director)
    {
        foreach (var structure in EngineObject.FindObjectsOfType<ALife>(true))
        {
            if (structure is EnemyTower or PlayerTownHall or PlayerTower) structure.isActive = false;
        }
        Unhurt(director.enemyHero?.life);
        Unhurt(DataManager.Instance?.playerLife);
    }

    /// <summary>
    /// Posts soldiers of the other side, taken out of their entries (so the director leaves them where they
    /// stand), in the sight of every cannon of both bases: every cannon fires for as long as the scene runs.
    /// </summary>
    public static int PostAtCannons(AIManager director)
    {
        int posted = 0;
        foreach (var gun in EngineObject.FindObjectsOfType<Canon>())
        {
            if (gun.dirTarget is null || gun.baseController is null) continue;
            var entry = (gun.baseController.isEnemy ? director.npcSpawnDataList : director.enemySpawnDataList)[(int)NPCType.Swordsman];
            for (int i = 0; i < PerCannon && entry.list.Count > 0; i++)
            {
                var s = entry.list[^1];
                entry.list.RemoveAt(entry.list.Count - 1);
                var at = gun.dirTarget.position + new Vector3(i - 1f, 0f, (i % 2) * 1.2f);
                s.navmeshMovement?.agent?.Warp(at);
                s.transform.position = at;
                s.navmeshMovement?.SetDestination(at);
                s.state = NPCState.Ready;
                posted++;
            }
        }
        return posted;
    }

    /// <summary>The hero walks into the middle of the field, where the armies will meet.</summary>
    public static void HeroToTheFront()
    {
        var hero = EngineObject.FindObjectOfType<PlayerController>();
        hero?.DoTeleport(new Vector3(0f, 0f, 62f));
    }

    /// <summary>Arrows, bolts, hammers, fire and cannon balls in flight.</summary>
    public static int Projectiles()
    {
        int n = EngineObject.FindObjectsOfType<Arrow>().Length;
        foreach (var b in EngineObject.FindObjectsOfType<FireBall>())
        {
            if (b.flying) n++;
        }
        return n;
    }
}
