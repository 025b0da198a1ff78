/*
 * Each enable restarts one scale tween, and its completion starts the endless pulse if looping is
 * on.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Pops the object in from <see cref="initScale"/> each time it is enabled, then optionally pulses.</summary>
public class TweenScaleAnim : Behaviour
{
    public float initScale;
    public float endScale = 1f;
    public float duration = 0.3f;
    public float delay;
    public Ease easeType = Ease.OutBack;
    public bool isLoop;
    public float loopEndScale = 1f;
    public float loopDuration = 1f;

    protected override void OnEnable()
    {
        transform.TweenKill();
        // Set ahead of the delayed tween, so the object holds this size until the delay ends.
        transform.localScale = new Vector3(initScale);
        transform.TweenScale(endScale, duration).SetDelay(delay).SetEase(easeType).OnComplete(Pulse);
    }

    void Pulse()
    {
        if (!isLoop) return;
        // Swings between endScale and loopEndScale without end; at their defaults, both 1, no
        // pulse shows.
        transform.TweenScale(loopEndScale, loopDuration).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDestroy() => transform.TweenKill();
}
