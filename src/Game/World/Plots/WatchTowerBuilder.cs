using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The visible construction of a watch tower: while the hero pours, each tick throws a brick in an arc into
/// the next free slot of the wall, and the slot's own brick shows when it lands. On completion the top drops
/// into place and the cannon appears.
/// </summary>
public class WatchTowerBuilder : Behaviour
{
    static readonly Vector3 ThrowLift = new(0f, 1f, 0f);
    const float TopDrop = 1.5f;

    public ParticleSystem? towerParticle;
    public Transform? top;

    /// <summary>Child i is wall slot i.</summary>
    public Transform? towerBrickRoot;

    public GameObject? canon;

    [RuntimeState] public BaseController? baseController;
    [RuntimeState] public Transform? playerTarget;
    [RuntimeState] public int brickIndex;

    protected override void Awake() => baseController = GetComponent<BaseController>();

    /// <summary>How far a falling tower's walls, top and cannon sink before they are gone, and in how long.</summary>
    const float FallDrop = 4f, FallTime = 0.6f;

    protected override void OnEnable()
    {
        EventsController.OnBaseCreateEvent += BaseCreated;
        EventsController.OnPlayerBaseFallEvent += KnockedDown;
        EventsController.OnRebuildAllBaseEvent += Rebuilt;
    }

    protected override void OnDisable()
    {
        EventsController.OnBaseCreateEvent -= BaseCreated;
        EventsController.OnPlayerBaseFallEvent -= KnockedDown;
        EventsController.OnRebuildAllBaseEvent -= Rebuilt;
    }

    protected override void Start()
    {
        top?.gameObject.SetActive(false);
        canon?.SetActive(false);
        if (baseController is null) return;
        brickIndex = baseController.brickUsed;
        if (baseController.brickUsed >= baseController.brickToUpgrade)
        {
            top?.gameObject.SetActive(true);
            towerBrickRoot?.gameObject.SetActive(true);
            canon?.SetActive(true);
            return;
        }
        if (towerBrickRoot is null) return;
        for (int i = 0; i < towerBrickRoot.childCount; i++) towerBrickRoot.GetChild(i).gameObject.SetActive(i < baseController.brickUsed);
    }

    bool Incomplete => baseController is not null && baseController.brickUsed < baseController.brickToUpgrade;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Incomplete || !other.CompareTag(Tag.Player) || NPCController.IsSoldier(other)) return;
        playerTarget = other.transform;
        CancelInvoke(nameof(StartUpgrade));
        InvokeRepeating(nameof(StartUpgrade), 0.1f, BaseController.WatchTowerRepeatDelay);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Incomplete || !other.CompareTag(Tag.Player) || NPCController.IsSoldier(other)) return;
        CancelInvoke(nameof(StartUpgrade));
    }

    /// <summary>One tick: throws a brick from the hero into the next wall slot.</summary>
    public void StartUpgrade()
    {
        var plot = baseController;
        if (towerBrickRoot is null || plot is null || brickIndex >= towerBrickRoot.childCount
            || plot.brickTemplates.Length == 0 || !EngineObject.Alive(playerTarget))
        {
            CancelInvoke(nameof(StartUpgrade));
            return;
        }
        var from = playerTarget!;
        var template = plot.brickTemplates[Rand.Range(0, plot.brickTemplates.Length)];
        var brick = Pool.Spawn(template, from.position - from.forward * 0.3f + ThrowLift, Quaternion.Identity);
        if (brick.transform.childCount > 0) brick.transform.GetChild(0).gameObject.SetActive(true);
        var slot = towerBrickRoot.GetChild(brickIndex);
        brick.transform.TweenJump(slot.position, 2f, 1, 0.4f).SetEase(Ease.InSine).OnComplete(() =>
        {
            Pool.Despawn(brick);
            slot.gameObject.SetActive(true);
        });
        brick.transform.TweenRotateQuaternion(slot.rotation, 0.2f);
        brickIndex++;
        if (!(plot.brickUsed < plot.brickToUpgrade && PPController.GetItem(PPKeys.Rock) > 0)) CancelInvoke(nameof(StartUpgrade));
    }

    void BaseCreated(int index)
    {
        if (baseController is null || index != (int)baseController.baseType) return;
        if (top is not null)
        {
            top.gameObject.SetActive(true);
            var p = top.localPosition;
            top.localPosition = new Vector3(p.X, p.Y + TopDrop, p.Z);
            top.TweenLocalMoveY(p.Y, 0.25f).SetEase(Ease.InCubic).OnComplete(TopLanded);
        }
        towerBrickRoot?.gameObject.SetActive(true);
    }

    /// <summary>
    /// A tower of the player's fell: when it was this one (its plot knocked down under a standing top), the
    /// walls, the top and the cannon sink away, and building it again throws from the first slot.
    /// </summary>
    void KnockedDown()
    {
        if (!Incomplete || top is null || !top.gameObject.activeSelf) return;
        CancelInvoke(nameof(StartUpgrade));
        brickIndex = 0;
        Sink(top, hide: true);
        Sink(canon?.transform, hide: true);
        Sink(towerBrickRoot, hide: false);
    }

    void Sink(Transform? part, bool hide)
    {
        if (part is null) return;
        part.TweenKill();
        float y = part.localPosition.Y;
        part.TweenLocalMoveY(y - FallDrop, FallTime).SetEase(Ease.InQuad).OnComplete(() =>
        {
            var p = part.localPosition;
            part.localPosition = new Vector3(p.X, y, p.Z);
            if (hide) part.gameObject.SetActive(false);
            else
            {
                // The wall's root stays; its slots wait for the bricks of the rebuild.
                for (int i = 0; i < part.childCount; i++) part.GetChild(i).gameObject.SetActive(false);
            }
        });
    }

    /// <summary>The rebuild offer completed the plot at once: the tower stands whole again.</summary>
    void Rebuilt()
    {
        if (baseController is not { baseComplete: true } || top is null || top.gameObject.activeSelf) return;
        if (towerBrickRoot is not null)
        {
            for (int i = 0; i < towerBrickRoot.childCount; i++) towerBrickRoot.GetChild(i).gameObject.SetActive(true);
            brickIndex = towerBrickRoot.childCount;
        }
        top.gameObject.SetActive(true);
        canon?.SetActive(true);
    }

    void TopLanded()
    {
        if (IsDestroyed) return;
        towerParticle?.Play();
        canon?.SetActive(true);
    }
}
