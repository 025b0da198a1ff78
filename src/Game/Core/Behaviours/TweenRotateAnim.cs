using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Turns the object by <see cref="rotateSpeed"/> each time it is enabled, once or endlessly.</summary>
public class TweenRotateAnim : Behaviour
{
    /// <summary>Euler degrees added to the local rotation by one run.</summary>
    public Vector3 rotateSpeed;
    public float duration = 0.3f;
    public Ease easeType = Ease.OutBack;
    public bool isLoop;

    protected override void OnEnable()
    {
        transform.TweenKill();
        var t = transform.TweenLocalRotate(rotateSpeed, duration, RotateMode.LocalAxisAdd).SetEase(easeType);
        if (isLoop) t.SetLoops(-1, LoopType.Incremental);
    }

    protected override void OnDisable() => transform.TweenKill();

    protected override void OnDestroy() => transform.TweenKill();
}
