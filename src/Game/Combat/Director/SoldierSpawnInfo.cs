using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// One soldier kind of one side: its templates, spawn point, interval, defence and attack lines, the
/// soldiers it has in play and the 20 formation slots on its defence line.
/// </summary>
public class SoldierSpawnInfo : Behaviour
{
    /// <summary>Formation slots of one entry, and the most soldiers it keeps in play.</summary>
    public const int Slots = 20;

    static readonly Quaternion FacingBack = Quat.Euler(0f, 180f, 0f);

    /// <summary>The enemy's entry (its elite template is never used).</summary>
    public bool isEnemy;

    /// <summary>Base seconds between two soldiers.</summary>
    public float spawnTime = 3f;

    public NPCType npcType;
    public GameObject? soldierTemplate;
    public GameObject? eliteTemplate;
    public Transform? spawnPoint;

    /// <summary>The ring of the kind's barrack; it takes <see cref="spawnTime"/> when the entry starts.</summary>
    public RadialTimerUI? radialTimerUI;

    /// <summary>Its first child carries the defence path.</summary>
    public Transform? defendLine;

    /// <summary>Its first child carries the attack path.</summary>
    public Transform? attackLine;

    /// <summary>The soldiers of this entry in play, in spawn order.</summary>
    [RuntimeState] public List<NPCController> list = new(Slots);

    /// <summary>Free formation slots; slot 0 on top.</summary>
    [RuntimeState] public Stack<int> indices = new(Slots);

    /// <summary>Elite soldiers made since the last wave start.</summary>
    [RuntimeState] public int eliteCount;

    Action<string, int>? onMessage;

    /// <summary>The path on a line's first child; none without one.</summary>
    public static PathCurve? PathOf(Transform? line) =>
        line is not null && !line.IsDestroyed && line.childCount > 0 ? line.GetChild(0).GetComponent<PathCurve>() : null;

    public PathCurve? DefendPath => PathOf(defendLine);


    protected override void Awake() => onMessage = AttackStartCallback;

    protected override void OnEnable() => EventsController.OnSendMsgEvent += onMessage;

    protected override void OnDisable() => EventsController.OnSendMsgEvent -= onMessage;

    protected override void Start()
    {
        if (radialTimerUI is not null) radialTimerUI.spawnTime = spawnTime;
        if (indices.Count == 0) FillSlots();
    }

    void FillSlots()
    {
        for (int i = Slots - 1; i >= 0; i--) indices.Push(i);
    }

    /// <summary>Makes one soldier of this entry; its elites first in every wave. The counts do not change what it does.</summary>
    public virtual void SpawnNPC(int count, int totalCount, int chosen)
    {
        if (indices.Count == 0) FillSlots();
        var template = soldierTemplate;
        if (!isEnemy && eliteTemplate is not null && eliteCount < PPController.GetEliteSoldierCount(npcType))
        {
            template = eliteTemplate;
            eliteCount++;
        }
        if (template is null) return;
        var at = spawnPoint is not null ? spawnPoint.position : transform.position;
        var go = Instantiate(template, at, FacingBack);
        var soldier = go.GetComponent<NPCController>();
        if (soldier is null)
        {
            Debug.LogError("The soldier template '" + template.name + "' has no NPCController.", this);
            Destroy(go);
            return;
        }
        soldier.state = NPCState.Awake;
        go.SetActive(true);
        soldier.SetNavAgent(true);
        soldier.spawnInfo = this;
        soldier.chosen = chosen;
        soldier.posIndex = indices.Pop();
        soldier.SetPositionOnPath(DefendPath);
        list.Add(soldier);
    }

    /// <summary>An ordinary soldier at <paramref name="pos"/> that joins the attack at once; it takes no slot and is not listed.</summary>
    public NPCController? SpawnReinforcement(Vector3 pos)
    {
        if (soldierTemplate is null) return null;
        var go = Instantiate(soldierTemplate, pos, Quaternion.Identity);
        var soldier = go.GetComponent<NPCController>();
        if (soldier is null)
        {
            Destroy(go);
            return null;
        }
        soldier.state = NPCState.Awake;
        go.SetActive(true);
        soldier.spawnInfo = this;
        soldier.posIndex = -1;
        soldier.state = NPCState.Attacking;
        return soldier;
    }

    /// <summary>A slot comes back; negative ones are ignored.</summary>
    public void ReturnIndex(int index)
    {
        if (index >= 0) indices.Push(index);
    }

    /// <summary>A wave started: the slots are handed out from 0 again and the elites counted afresh.</summary>
    public void AttackStartCallback(string msg, int eventType)
    {
        if (eventType != MsgKind.Wave) return;
        indices.Clear();
        eliteCount = 0;
    }
}
