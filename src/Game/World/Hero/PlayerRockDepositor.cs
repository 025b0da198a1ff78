using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The brick stack on the hero's back: the first n of its child bricks show while the hero carries n
/// rocks. Collected rocks are added to the saved "Rock" count here, and each poured brick takes one off.
/// </summary>
public class PlayerRockDepositor : Behaviour
{
    /// <summary>A block behind the stack, as high as the highest shown brick.</summary>
    public Transform? shadowCast;

    [RuntimeState] public List<GameObject> brickList = new();

    /// <summary>How many bricks the stack should show.</summary>
    [RuntimeState] public int index;

    [RuntimeState] public float highestPeakBrick;

    [RuntimeState] public PlayerController? pc;

    public int Capacity => brickList.Count;

    protected override void Awake()
    {
        pc = GetComponentInParent<PlayerController>(true);
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var brick = t.GetChild(i).gameObject;
            brickList.Add(brick);
            brick.name = "Brick - " + (brickList.Count - 1);
            brick.SetActive(false);
        }
        index = Prefs.GetInt(PPController.KeyOf(PPKeys.Rock));
    }

    protected override void OnEnable()
    {
        EventsController.OnBulkDepositRockEvent += BulkDepositRockCallback;
        EventsController.OnUseRockEvent += UseRockCallback;
        EventsController.OnBulkUseRockEvent += BulkUseRockEvent;
    }

    protected override void OnDisable()
    {
        EventsController.OnBulkDepositRockEvent -= BulkDepositRockCallback;
        EventsController.OnUseRockEvent -= UseRockCallback;
        EventsController.OnBulkUseRockEvent -= BulkUseRockEvent;
    }

    protected override void Start() => EnableBricks(Math.Min(brickList.Count, index));

    bool Mounted => pc is not null && pc.onMount;

    /// <summary>Shows the first <paramref name="length"/> bricks and fits the shadow to them.</summary>
    public void EnableBricks(int length)
    {
        if (length < 0 || length > brickList.Count || Mounted) return;
        highestPeakBrick = 0f;
        for (int i = 0; i < length; i++)
        {
            var brick = brickList[i];
            float y = brick.transform.localPosition.Y;
            if (y > highestPeakBrick) highestPeakBrick = y;
            brick.SetActive(true);
        }
        float depth = 0.2f * (length / 50);
        if (shadowCast is null) return;
        shadowCast.localScale = new Vector3(1f, highestPeakBrick, depth);
        shadowCast.localPosition = new Vector3(0f, transform.localPosition.Y + highestPeakBrick * 0.5f, -(depth * 0.5f) - 0.33f);
    }

    /// <summary>Shows or hides the stack (the hero's tool modes); never while riding.</summary>
    public void SetDepositor(bool enable)
    {
        if (Mounted) return;
        int n = Math.Min(brickList.Count, index);
        for (int i = 0; i < n; i++) brickList[i].SetActive(enable);
        shadowCast?.gameObject.SetActive(enable);
    }

    public void BulkDepositRockCallback(int amount)
    {
        PPController.BulkDepositRock(amount);
        if (index < 0) index = 0;
        index += Math.Clamp(amount, 0, brickList.Count);
        EnableBricks(Math.Min(brickList.Count, index));
    }

    public void UseRockCallback() => Take();

    /// <summary>One brick poured into a building.</summary>
    public void Take()
    {
        index--;
        if (index >= 0 && index < brickList.Count) brickList[index].SetActive(false);
        PPController.UseRock(1);
        if (PPController.GetItem(PPKeys.Rock) <= 0) shadowCast?.gameObject.SetActive(false);
    }

    /// <summary>Rocks were sold: the stack starts again from the saved count.</summary>
    public void BulkUseRockEvent(int amount)
    {
        var t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(false);
        index = Prefs.GetInt(PPController.KeyOf(PPKeys.Rock));
        EnableBricks(Math.Min(brickList.Count, index));
    }
}
