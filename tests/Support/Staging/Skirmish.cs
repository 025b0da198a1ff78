using Kestrune.Engine;

namespace Kestrune.Staging;

/// <summary>
/// A stand-in for the wave director's targeting, for staged battles, tests and benches: every two seconds
/// it drops the fallen from the spawn lists and sends every standing soldier of both sides at an opponent,
/// dealt out round-robin, three attackers at most per opponent and entry (the griffin riders only to those
/// who can reach them). One pass costs a walk over the lists; nothing is searched pairwise.
/// </summary>
public sealed class Skirmish : Behaviour
{
    public const float PassInterval = 2f;

    public SoldierSpawnInfo[] player = [];
    public SoldierSpawnInfo[] enemy = [];

    /// <summary>Passes run so far.</summary>
    [RuntimeState] public int passes;

    readonly List<NPCController> playerSide = new(256);
    readonly List<NPCController> enemySide = new(256);

    /// <summary>Starts the passes on a new object, over the director's two lists.</summary>
    public static Skirmish Start(AIManager director, float firstIn = 0f)
    {
        var s = new GameObject("Skirmish").AddComponent<Skirmish>();
        s.player = director.npcSpawnDataList;
        s.enemy = director.enemySpawnDataList;
        s.InvokeRepeating(nameof(Pass), firstIn, PassInterval);
        return s;
    }

    public void Pass()
    {
        passes++;
        Gather(player, playerSide);
        Gather(enemy, enemySide);
        for (int i = 0; i < player.Length; i++) Send(player[i], enemySide);
        for (int i = 0; i < enemy.Length; i++) Send(enemy[i], playerSide);
    }

    static bool Standing(NPCController? n) => Alive(n) && n!.life is { health: > 0 };

    static void Gather(SoldierSpawnInfo[] entries, List<NPCController> into)
    {
        into.Clear();
        for (int e = 0; e < entries.Length; e++)
        {
            var list = entries[e].list;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (!Standing(list[i])) list.RemoveAt(i);
            }
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                // As at a wave start: all but those busy striking back join the attack.
                if (s.state is NPCState.Awake or NPCState.Ready) s.state = NPCState.Attacking;
                into.Add(s);
            }
        }
    }

    static bool CanReachTheAir(NPCType kind) => kind is NPCType.Archer or NPCType.GriffinRider or NPCType.Balista or NPCType.Pyromancer;

    static void Send(SoldierSpawnInfo entry, List<NPCController> opponents)
    {
        int n = opponents.Count;
        int k = 0;
        var list = entry.list;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.state != NPCState.Attacking) continue;
            s.DisableAttack(false);
            if (n == 0 || k >= 3 * n) continue;
            var candidate = opponents[k % n];
            if (candidate.npcType == NPCType.GriffinRider && !CanReachTheAir(s.npcType)) continue;
            s.SetCurrentTarget(candidate);
            var aim = candidate.animator is not null ? candidate.animator.transform.position : candidate.transform.position;
            s.DoAttack(aim);
            k++;
        }
    }
}
