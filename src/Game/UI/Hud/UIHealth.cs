using System.Globalization;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A health bar in the world over anything with health: a fill scaled by the health fraction and the
/// health number, optionally fading out after each change, always tilted towards the camera.
/// </summary>
public class UIHealth : Behaviour
{
    static readonly Quaternion Tilt = Quat.Euler(42f, 0f, 0f);

    /// <summary>The bar's frame.</summary>
    public SpriteRenderer? mask;

    /// <summary>The bar's fill, scaled along x from its left end.</summary>
    public SpriteRenderer? fill;

    public WorldText? healthText;

    /// <summary>The bar shows only briefly after each change.</summary>
    public bool autoFade;

    [RuntimeState] public ALife? life;

    Action? onHealthChange;
    Func<float>? maskAlpha, fillAlpha;
    Action<float>? setMaskAlpha, setFillAlpha;

    protected override void Awake()
    {
        life = GetComponentInParent<ALife>();
        onHealthChange = OnHealthChange;
        if (mask is not null)
        {
            var m = mask;
            maskAlpha = () => m.color.a;
            setMaskAlpha = a => m.color = m.color.WithAlpha(a);
        }
        if (fill is not null)
        {
            var f = fill;
            fillAlpha = () => f.color.a;
            setFillAlpha = a => f.color = f.color.WithAlpha(a);
        }
    }

    protected override void OnEnable()
    {
        if (life is not null) life.OnHealthChangeEvent += onHealthChange;
    }

    protected override void OnDisable()
    {
        if (life is not null) life.OnHealthChangeEvent -= onHealthChange;
    }

    protected override void Start()
    {
        if (autoFade)
        {
            SetAlpha(mask, 0f);
            SetAlpha(fill, 0f);
        }
        if (life is null) return;
        if (healthText is not null) healthText.text = Label(life.health);
        ScaleFill(life);
    }

    protected override void LateUpdate() => transform.rotation = Tilt;

    // the numbers' texts, made once for every value a bar can show (a hit in a battle changes dozens of bars)
    static readonly string[] Labels = NumberTexts.Counting(10_000);

    static string Label(int health) =>
        (uint)health < (uint)Labels.Length ? Labels[health] : health.ToString(CultureInfo.InvariantCulture);

    protected override void OnDestroy() => KillFades();

    void OnHealthChange()
    {
        if (life is not null) SetHealth(life);
    }

    /// <summary>Shows the health of <paramref name="life"/>; a bar at 0 hides.</summary>
    public void SetHealth(ALife life)
    {
        if (life is null) return;
        if (healthText is not null) healthText.text = Label(life.health);
        ScaleFill(life);
        SetUI(life.health > 0);
        if (!autoFade) return;
        KillFades();
        Fade(maskAlpha, setMaskAlpha, mask);
        Fade(fillAlpha, setFillAlpha, fill);
    }

    public void SetUI(bool enable)
    {
        mask?.gameObject.SetActive(enable);
        fill?.gameObject.SetActive(enable);
        healthText?.gameObject.SetActive(enable);
        HideUI(enable);
    }

    /// <summary>Makes the bar fully visible or fully clear, keeping its colours.</summary>
    public void HideUI(bool enable)
    {
        float a = enable ? 1f : 0f;
        SetAlpha(mask, a);
        SetAlpha(fill, a);
        if (healthText is not null) healthText.color = healthText.color.WithAlpha(a);
    }

    void ScaleFill(ALife life)
    {
        if (fill is null || life.maxHealth <= 0) return;
        var s = fill.transform.localScale;
        fill.transform.localScale = new Vector3((float)life.health / life.maxHealth, s.Y, s.Z);
    }

    static void Fade(Func<float>? get, Action<float>? set, SpriteRenderer? target)
    {
        if (get is null || set is null || target is null) return;
        // every hit on the bar fades it again: the records serve the next fades
        Tweens.To(get, set, 1f, 0.1f).SetTarget(target).SetRecyclable();
        Tweens.To(get, set, 0f, 0.5f).SetDelay(1.5f).SetTarget(target).SetRecyclable();
    }

    void KillFades()
    {
        if (Runtime.CurrentOrNull is null) return;
        if (mask is not null) Tweens.Kill(mask);
        if (fill is not null) Tweens.Kill(fill);
    }

    static void SetAlpha(SpriteRenderer? r, float a)
    {
        if (r is not null) r.color = r.color.WithAlpha(a);
    }
}
