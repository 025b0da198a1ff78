using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A flying fire ball from the pool: it hops in an arc or flies straight to its landing point, tells its
/// thrower there, then hides its ball and lets its trail fade for two seconds before going back.
/// </summary>
public class FireBall : Behaviour
{
    /// <summary>Seconds the trail lingers after the burst.</summary>
    public const float FadeTime = 2f;

    /// <summary>The visible ball, hidden at the burst.</summary>
    public GameObject? ball;

    [RuntimeState] public IBallThrower? thrower;
    [RuntimeState] public Vector3 start, end;
    [RuntimeState] public float height, duration, elapsed;
    [RuntimeState] public bool flying;

    /// <summary>The ball's flames and trails: found on the template, so that each copy has its own lists from the
    /// moment it is made (copies are made ahead), or at the first throw when the template left them empty.</summary>
    public ParticleSystem[] effects = [];
    public TrailRenderer[] trails = [];

    protected override void Awake()
    {
        if (effects.Length == 0 && trails.Length == 0) FindEffects();
    }

    /// <summary>Takes the flames and trails of the object and its children.</summary>
    public void FindEffects()
    {
        effects = GetComponentsInChildren<ParticleSystem>(true);
        trails = GetComponentsInChildren<TrailRenderer>(true);
    }

    /// <summary>Off from where it is to <paramref name="to"/> in <paramref name="seconds"/>, peaking <paramref name="jumpHeight"/> above the line.</summary>
    public void Throw(IBallThrower by, Vector3 to, float jumpHeight, float seconds)
    {
        thrower = by;
        start = transform.position;
        end = to;
        height = jumpHeight;
        duration = MathF.Max(seconds, 1e-4f);
        elapsed = 0f;
        flying = true;
        ball?.SetActive(true);
        for (int i = 0; i < trails.Length; i++)
        {
            trails[i].Clear();
            trails[i].emitting = true;
        }
        for (int i = 0; i < effects.Length; i++) effects[i].Play();
    }

    /// <summary>The point at fraction <paramref name="f"/> of the flight: one hop of the given height over a straight line.</summary>
    public static Vector3 PointAt(Vector3 from, Vector3 to, float hop, float f)
    {
        var p = Vector3.Lerp(from, to, f);
        p.Y += hop * 4f * f * (1f - f);
        return p;
    }

    protected override void Update()
    {
        if (!flying) return;
        elapsed += Time.deltaTime;
        float f = elapsed >= duration ? 1f : elapsed / duration;
        transform.position = PointAt(start, end, height, f);
        if (f < 1f) return;
        flying = false;
        ball?.SetActive(false);
        for (int i = 0; i < trails.Length; i++) trails[i].emitting = false;
        for (int i = 0; i < effects.Length; i++) effects[i].Stop();
        Pool.Despawn(gameObject, FadeTime);
        thrower?.Burst(this);
    }
}
