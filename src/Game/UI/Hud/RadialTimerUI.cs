using System.Collections;
using System.Globalization;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The ring on a barrack: it runs down over the spawn interval of the barrack's soldiers and shows how many
/// soldiers of that kind the player owns.
/// </summary>
public class RadialTimerUI : Behaviour
{
    /// <summary>The soldier kind of the barrack.</summary>
    [SerializeField] internal NPCType _npcType;

    /// <summary>The ring that runs down.</summary>
    public SpriteRenderer? fillImage;

    /// <summary>The ring's background, shown while it runs.</summary>
    public SpriteRenderer? bgImage;

    public WorldText? counterText;

    /// <summary>Seconds between two soldiers of the barrack.</summary>
    public float spawnTime;

    SpriteRenderer? _renderer;
    Func<float>? bgAlpha;
    Action<float>? setBgAlpha;

    /// <summary>The soldier kind of the barrack.</summary>
    public NPCType NpcType => _npcType;

    protected override void Awake()
    {
        // The ring serves the kind of the spawn entry it sits under.
        var entry = GetComponentInParent<SoldierSpawnInfo>(true);
        if (entry is not null) _npcType = entry.npcType;
        _renderer = fillImage;
        if (bgImage is not null)
        {
            var bg = bgImage;
            bgAlpha = () => bg.color.a;
            setBgAlpha = a => bg.color = bg.color.WithAlpha(a);
        }
    }

    protected override void OnEnable()
    {
        EventsController.OnSoldierSpawnStart += StartSpawning;
        EventsController.OnBarrackUpdateEvent += BarrackUpdateEvent;
    }

    protected override void OnDisable()
    {
        EventsController.OnSoldierSpawnStart -= StartSpawning;
        EventsController.OnBarrackUpdateEvent -= BarrackUpdateEvent;
    }

    /// <summary>Runs the ring down over <paramref name="duration"/> seconds when the kind is this barrack's.</summary>
    public void StartSpawning(NPCType npcType, float duration)
    {
        if (npcType != _npcType) return;
        ShowCount();
        if (bgImage is not null && bgAlpha is not null && setBgAlpha is not null)
        {
            Tweens.Kill(bgImage);
            Tweens.To(bgAlpha, setBgAlpha, 1f, 0.1f).SetTarget(bgImage);
        }
        StartCoroutine(FillAnimation(duration));
        if (bgImage is not null && bgAlpha is not null && setBgAlpha is not null)
            Tweens.To(bgAlpha, setBgAlpha, 0f, 0.2f).SetDelay(duration + 0.1f).SetTarget(bgImage);
    }

    /// <summary>A soldier of the kind was bought or given: the count and the ring start again.</summary>
    public void BarrackUpdateEvent(NPCType npcType)
    {
        if (npcType != _npcType) return;
        Debug.Log("npc type " + npcType);
        ShowCount();
        StartSpawning(_npcType, spawnTime);
    }

    void ShowCount()
    {
        if (counterText is not null) counterText.text = PPController.GetBothSoldierCount(_npcType).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The ring's arc from 360 degrees down to 0 over the duration, each frame showing the value of the frame before; 360 again at the end.</summary>
    IEnumerator FillAnimation(float duration)
    {
        float elapsed = 0f;
        float arc = 360f;
        while (elapsed <= duration)
        {
            WriteArc(arc);
            arc = 360f * (1f - Mathf.Clamp01(duration > 0f ? elapsed / duration : 1f));
            elapsed += Time.deltaTime;
            yield return null;
        }
        WriteArc(360f);
    }

    void WriteArc(float degrees)
    {
        if (_renderer is not null) _renderer.arc = degrees / 360f;
    }
}
