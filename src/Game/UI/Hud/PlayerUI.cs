using System.Globalization;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// Floating numbers in the world: coins received, damage dealt, and the rocks gathered over a short window,
/// each a pooled copy of <see cref="floatingText"/> that pops up, rises and shrinks away.
/// </summary>
public class PlayerUI : Behaviour
{
    public enum FloatingTextType
    {
        None = 0,
        Rock = 1,
        Coin = 2,
    }

    /// <summary>Seconds over which gathered rocks add up to one number.</summary>
    public const float RockWindow = 0.3f;

    static readonly Vector3 AboveHit = new(0f, 3f, 0f);

    /// <summary>The template: child 0 the text, child 1 the rock icon, child 2 the coin icon. It stays hidden.</summary>
    public Transform? floatingText;

    [RuntimeState] public bool showPopup;
    int _totalRock;
    Action? showRockSum;

    // A battle shows many numbers a second: the texts of small amounts are made once and kept, and each
    // pooled copy carries its own return to the pool.
    static readonly string[] Plus = NumberTexts.Counting(1000, "+"), Minus = NumberTexts.Counting(1000, "-");

    protected override void Awake()
    {
        floatingText?.gameObject.SetActive(false);
        showRockSum = ShowRockSum;
    }

    protected override void OnEnable()
    {
        EventsController.OnPlayerGetCoinEvent += PlayerGetCoin;
        EventsController.OnPlayerDamageDealEvent += PlayerDamageDealCallback;
        EventsController.OnBulkDepositRockEvent += BulkDepositRockCallback;
    }

    protected override void OnDisable()
    {
        EventsController.OnPlayerGetCoinEvent -= PlayerGetCoin;
        EventsController.OnPlayerDamageDealEvent -= PlayerDamageDealCallback;
        EventsController.OnBulkDepositRockEvent -= BulkDepositRockCallback;
    }

    public void PlayerGetCoin(int amount, Vector3 pos)
    {
        AudioManager.Instance?.PlayGetCoinAudio();
        ShowText(Signed(Plus, "+", amount), pos + AboveHit, 0.9f, FloatingTextType.Coin);
    }

    public void PlayerDamageDealCallback(int amount, Vector3 pos) =>
        ShowText(Signed(Minus, "-", amount), pos + AboveHit, 0.9f, FloatingTextType.None);

    public void BulkDepositRockCallback(int amount)
    {
        _totalRock += amount;
        if (showPopup) return;
        showPopup = true;
        Helper.Wait(this, RockWindow, showRockSum!);
    }

    void ShowRockSum()
    {
        if (floatingText is not null)
            ShowText(Signed(Plus, "+", _totalRock), floatingText.position, 1f, FloatingTextType.Rock);
        showPopup = false;
        _totalRock = 0;
    }

    /// <summary>One floating text: grows in 0.25 s, rises 0.5 from 0.2 s, shrinks away from 0.6 s; 0.8 s in all.</summary>
    public void ShowText(string msg, Vector3 pos, float endScale, FloatingTextType floatingTextType)
    {
        if (floatingText is null) return;
        var copy = Pool.Spawn(floatingText.gameObject, pos, floatingText.rotation);
        var t = copy.transform;
        if (t.childCount > 0 && t.GetChild(0).GetComponent<WorldText>() is WorldText text) text.text = msg;
        t.localScale = Vector3.Zero;
        t.TweenScale(endScale, 0.25f).SetEase(Ease.OutBack).SetRecyclable();
        t.TweenLocalMoveY(t.localPosition.Y + 0.5f, 0.3f).SetDelay(0.2f).SetRecyclable();
        t.TweenScale(0f, 0.2f).SetDelay(0.6f).OnComplete(PoolReturn.Of(copy)).SetRecyclable();
        copy.SetActive(true);
        SetChildActive(t, 1, floatingTextType == FloatingTextType.Rock);
        SetChildActive(t, 2, floatingTextType == FloatingTextType.Coin);
    }

    static string Signed(string[] cache, string sign, int amount) =>
        (uint)amount < (uint)cache.Length ? cache[amount] : sign + amount.ToString(CultureInfo.InvariantCulture);

    static void SetChildActive(Transform t, int index, bool active)
    {
        if (index < t.childCount) t.GetChild(index).gameObject.SetActive(active);
    }
}
