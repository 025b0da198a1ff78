using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// Turns its object to a rotation over a short time, with the game's default ease: the same as a rotate
/// tween, but one object serves every turn, so a unit that turns again and again allocates nothing.
/// </summary>
public class SmoothTurn : Behaviour
{
    [RuntimeState] public Quaternion from, to;
    [RuntimeState] public float duration, elapsed;
    [RuntimeState] public bool turning;

    /// <summary>Turns to look at <paramref name="point"/> (pitch included) in <paramref name="seconds"/>.</summary>
    public void LookAt(Vector3 point, float seconds)
    {
        var d = point - transform.position;
        if (d.LengthSquared() < 1e-8f) return;
        from = transform.rotation;
        to = Quat.LookRotation(d);
        duration = MathF.Max(seconds, 1e-4f);
        elapsed = 0f;
        turning = true;
    }

    public void Stop() => turning = false;

    protected override void Update()
    {
        if (!turning) return;
        elapsed += Time.deltaTime;
        float f = elapsed >= duration ? 1f : elapsed / duration;
        transform.rotation = Quaternion.Slerp(from, to, EaseFunctions.Evaluate(Tweens.DefaultEase, f));
        if (f >= 1f) turning = false;
    }
}
