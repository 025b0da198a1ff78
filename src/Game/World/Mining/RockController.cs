using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// One rock of loose stone pieces (the children of its first child). A piece hit by the axe jumps off,
/// flies to the hero half a second later and becomes one rock in his stock; once enough pieces are hit
/// the rest break by themselves, and once enough are collected the rock is made again a minute later.
/// </summary>
public class RockController : Behaviour
{
    public const float FlightDelay = 0.5f;
    public const float ShrinkTime = 0.2f;
    public const float HitImpulse = 4f;
    public const float LeaveListDelay = 1f;
    public static readonly Vector3 FlightOffset = new(0f, 0.8f, 0f);

    static readonly RuntimeLocal<List<Transform>> rockList = new(() => new());

    /// <summary>The rocks in the running game's scene.</summary>
    public static List<Transform> RockList => rockList.Value;

    /// <summary>The material a hit piece takes.</summary>
    public Material? broken;

    /// <summary>The rock's own effect, stopped at the first hit.</summary>
    public ParticleSystem? ps;

    /// <summary>What makes the rock solid while it stands; switched off once every piece has left it.</summary>
    public GameObject? solid;

    /// <summary>Pieces that finished their flight.</summary>
    [RuntimeState] public int stoneCount;

    /// <summary>The re-creation of this rock is scheduled.</summary>
    [RuntimeState] public bool spawnDone;

    /// <summary>Pieces hit.</summary>
    [RuntimeState] public int stoneBroken;

    /// <summary>The rock has left <see cref="RockList"/> after its re-creation was scheduled.</summary>
    [RuntimeState] public bool leftList;

    // the layer each hit piece had, until its flight; its count is the pieces tumbling off the rock
    readonly Dictionary<Collider, int> layerBeforeHit = new();
    readonly List<Collider> scratch = new(16);

    /// <summary>The holder of the stone pieces.</summary>
    public Transform? Pieces => transform.childCount > 0 ? transform.GetChild(0) : null;

    protected override void OnEnable() => RockList.Add(transform);

    protected override void OnDestroy() => RockList.Remove(transform);

    /// <summary>The axe hit this piece.</summary>
    public void HitByAxe(Collider piece)
    {
        if (!Alive(piece) || piece.CompareTag(Tag.RockDynamic)) return;
        ps?.Stop();
        var go = piece.gameObject;
        go.tag = Tag.RockDynamic;
        layerBeforeHit[piece] = go.layer;
        go.layer = Layer.Disable;
        Helper.Wait(this, FlightDelay, () => Fly(piece));
        var body = go.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.isKinematic = false;
            body.AddForce(Rand.insideUnitSphere * HitImpulse, ForceMode.Impulse);
        }
        var look = go.GetComponent<MeshRenderer>();
        if (look is not null && broken is not null) look.sharedMaterial = broken;
        stoneBroken++;
        var holder = Pieces;
        if (holder is not null && stoneBroken >= holder.childCount - 2) BreakNext(holder);
    }

    // Enough are hit: the first piece still standing breaks too, and so on down the rock.
    void BreakNext(Transform holder)
    {
        scratch.Clear();
        holder.GetComponentsInChildren(false, scratch);
        Collider? next = null;
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c.enabled && c.gameObject.layer != Layer.Disable)
            {
                next = c;
                break;
            }
        }
        scratch.Clear();
        if (next is not null) HitByAxe(next);
    }

    // Solid until the last piece has flown off: no standing piece and none tumbling.
    void DropSolidWhenEmpty()
    {
        if (solid is null || !solid.activeSelf || layerBeforeHit.Count > 0) return;
        var holder = Pieces;
        for (int i = 0; holder is not null && i < holder.childCount; i++)
        {
            if (holder.GetChild(i).CompareTag(Tag.RockStatic)) return;
        }
        solid.SetActive(false);
    }

    void Fly(Collider piece)
    {
        bool wasHit = layerBeforeHit.Remove(piece, out int layer);
        DropSolidWhenEmpty();
        if (!Alive(piece)) return;
        var go = piece.gameObject;
        var body = go.GetComponent<Rigidbody>();
        if (body is not null) body.isKinematic = true;
        go.layer = wasHit ? layer : Layer.Objects;
        scratch.Clear();
        go.GetComponentsInChildren(true, scratch);
        for (int i = 0; i < scratch.Count; i++) scratch[i].isTrigger = true;
        scratch.Clear();
        var follow = go.AddComponent<MoveTowards>();
        follow.target = DataManager.Instance?.playerLife?.transform;
        follow.offset = FlightOffset;
        EventsController.RaiseBulkDepositRockEvent(1);
        go.transform.TweenScale(0f, ShrinkTime).OnComplete(() => Collected(go));
    }

    void Collected(GameObject piece)
    {
        stoneCount++;
        var holder = Pieces;
        if (holder is not null && stoneCount >= holder.childCount - 2 && !spawnDone)
        {
            var spawner = RockSpawner.Instance;
            if (Alive(spawner)) spawner!.StartCoroutine(spawner.SpawnWithDelay(transform.position, transform.rotation));
            else Debug.LogError("No RockSpawner in the scene: the rock '" + name + "' is not re-created.", this);
            spawnDone = true;
            Helper.Wait(this, LeaveListDelay, LeaveList);
        }
        Destroy(piece);
        DestroyWhenEmpty();
    }

    void LeaveList()
    {
        RockList.Remove(transform);
        leftList = true;
        DestroyWhenEmpty();
    }

    // An emptied rock whose copy is on its way goes too, once it has left the list.
    void DestroyWhenEmpty()
    {
        if (spawnDone && leftList && PiecesLeft() == 0) Destroy(gameObject);
    }

    /// <summary>Pieces still on the rock or on their way, not counting those being destroyed.</summary>
    public int PiecesLeft()
    {
        var holder = Pieces;
        if (holder is null) return 0;
        int n = 0;
        for (int i = 0; i < holder.childCount; i++)
        {
            if (!holder.GetChild(i).gameObject.IsDestroyPending) n++;
        }
        return n;
    }
}
