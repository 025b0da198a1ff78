using Kestrune.Engine;

namespace Kestrune;

/// <summary>The wave director: it holds the spawn entries of both sides and runs the spawner on its object.</summary>
public class AIManager : Behaviour
{
    public static AIManager? Instance;

    /// <summary>The player's spawn entries, one per soldier kind.</summary>
    public SoldierSpawnInfo[] npcSpawnDataList = [];

    /// <summary>The enemy's spawn entries, one per soldier kind.</summary>
    public SoldierSpawnInfo[] enemySpawnDataList = [];

    [RuntimeState] public AISpawner? aiSpawner;

    protected override void Awake()
    {
        Instance = this;
        PPController.SetItem(PPKeys.TotalSoldier, 0);
        PPController.SetItem(PPKeys.EnemyCount, 0);
        aiSpawner = GetComponent<AISpawner>();
    }

    protected override void Start()
    {
        if (aiSpawner is not null) StartCoroutine(aiSpawner.Spawner(npcSpawnDataList, enemySpawnDataList));
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Spawn interval in seconds of each barrack; membership is the test of whether a building is a barrack.</summary>
    public static readonly IReadOnlyDictionary<BaseType, float> SpawnTimes = new Dictionary<BaseType, float>
    {
        [BaseType.BarrackSwordsman] = 3f,
        [BaseType.BarrackArcher] = 5f,
        [BaseType.BarrackStables] = 8f,
        [BaseType.BarrackSpearman] = 4f,
        [BaseType.BarrackSpearHorseman] = 7f,
        [BaseType.BarrackGriffinRider] = 8f,
        [BaseType.BarrackGiant] = 6.5f,
        [BaseType.BarrackPyromancer] = 6f,
        [BaseType.BarrackBalista] = 9f,
    }.AsReadOnly();

    /// <summary>The soldier kind each barrack produces.</summary>
    public static readonly IReadOnlyDictionary<BaseType, NPCType> BaseToNPC = new Dictionary<BaseType, NPCType>
    {
        [BaseType.BarrackSwordsman] = NPCType.Swordsman,
        [BaseType.BarrackArcher] = NPCType.Archer,
        [BaseType.BarrackStables] = NPCType.Horseman,
        [BaseType.BarrackSpearman] = NPCType.Spearman,
        [BaseType.BarrackSpearHorseman] = NPCType.SpearHorseman,
        [BaseType.BarrackGriffinRider] = NPCType.GriffinRider,
        [BaseType.BarrackGiant] = NPCType.Giant,
        [BaseType.BarrackPyromancer] = NPCType.Pyromancer,
        [BaseType.BarrackBalista] = NPCType.Balista,
    }.AsReadOnly();
}
