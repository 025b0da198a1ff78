using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The real game scene for the wave director's tests: its director, structures and soldiers, and what it raised.</summary>
public sealed class WaveWorld : IDisposable
{
    public GameWorld W { get; }

    /// <summary>The hub's events of the level, with the game time they came at.</summary>
    public List<(string name, float at)> Heard { get; } = new();

    /// <summary>Loads the game scene over a save of these values, past the tutorial (every plot out).</summary>
    public WaveWorld(params (string key, int value)[] saved) : this(new GameWorld(), saved)
    {
    }

    /// <summary>Loads the game scene of <paramref name="world"/> (its own services) over a save of these values, past the tutorial.</summary>
    public WaveWorld(GameWorld world, params (string key, int value)[] saved)
    {
        W = world.PastTheTutorial();
        foreach (var (k, v) in saved) W.Rt.Store.SetInt(k, v);
        W.LoadGame();
        EventsController.OnWaveTimerStartEvent += () => Note("arm");
        EventsController.OnRewardUnitPopupEvent += () => Note("free units");
        EventsController.OnSendMsgEvent += (m, kind) => Note(kind == 0 ? "wave" : m);
        EventsController.OnEnemyTowerFallEvent += () => Note("victory");
        EventsController.OnPlayerTowerFallEvent += () => Note("defeat");
        EventsController.OnReachHomeEvent += () => Note("home");
        EventsController.OnRewardCoinPopupEvent += () => Note("coin reward");
        EventsController.OnPlayerBaseFallEvent += () => Note("tower fell");
        W.Frames(1);
    }

    void Note(string name) => Heard.Add((name, Time.timeSinceLevelLoad));

    public int Count(string name) => Heard.Count(h => h.name == name);

    public float When(string name) => Heard.First(h => h.name == name).at;

    public float Now => Time.timeSinceLevelLoad;

    public AIManager Director => AIManager.Instance!;

    public EnemyTower EnemyHall => Director.enemyTownHall!.GetComponent<EnemyTower>()!;

    public PlayerTownHall PlayerHall => Director.playerTownHall!.GetComponent<PlayerTownHall>()!;

    public PlayerController Hero => W.Find<PlayerController>();

    public static BaseController Plot(BaseType type, bool enemy = false) =>
        EngineObject.FindObjectsOfType<BaseController>(true).First(p => p.isEnemy == enemy && p.baseType == type);

    public SoldierSpawnInfo Entry(NPCType kind, bool enemy) => (enemy ? Director.enemySpawnDataList : Director.npcSpawnDataList)[(int)kind];

    /// <summary>Stops the director's own routines, so that a test runs its passes by hand.</summary>
    public void Freeze()
    {
        Director.StopAllCoroutines();
        Director.aiSpawner?.StopAllCoroutines();
    }

    /// <summary>Makes <paramref name="n"/> soldiers of the entry, standing in the given state where they appeared.</summary>
    public List<NPCController> Soldiers(SoldierSpawnInfo entry, int n, NPCState state = NPCState.Attacking)
    {
        var made = new List<NPCController>();
        for (int i = 0; i < n; i++)
        {
            entry.SpawnNPC(1, n, -1);
            made.Add(entry.list[^1]);
        }
        W.Frames(2);
        foreach (var s in made) s.state = state;
        return made;
    }

    /// <summary>Where the soldier's agent is headed, on the ground.</summary>
    public static Vector3 Destination(NPCController s) => s.navmeshMovement!.agent!.destination;

    public RewardCoinPopup Reward => W.Find<RewardCoinPopup>();

    /// <summary>Waits for the coin reward to offer its decline, and takes the plain reward: the stick is free again once this returns.</summary>
    public void DeclineReward()
    {
        var decline = Reward.noThanks!;
        Assert.True(Until(() => decline.gameObject.activeInHierarchy && Reward.isOpened, 8f), "the coin reward offers its decline");
        W.Tap(decline);
        Seconds(0.25f);
    }

    /// <summary>The hero, standing in the open portal, steps out of it to the right: he is home once this returns.</summary>
    public void WalkOutOfThePortal()
    {
        var stick = new StickDriver(W.Rt);
        var portal = W.Find<Teleporter>().myCollider!;
        Assert.True(Until(() =>
        {
            stick.Push(new Vector3(1f, 0f, 0f));
            return !portal.enabled;
        }, 3f), "the hero walks out of the portal");
        stick.Release();
    }

    public void Seconds(float s) => W.Seconds(s);

    public bool Until(Func<bool> done, float seconds) => W.Until(done, seconds);

    public void Dispose() => W.Dispose();
}
