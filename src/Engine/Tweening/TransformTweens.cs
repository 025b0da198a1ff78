/*
 * Starts tweens that move, scale, turn or shake a Transform, and defines the tween classes for
 * hops, rotations and shakes. The extension methods check the transform, look up the tween system
 * and hand over to a tween class, without reading the transform's current values. Once the delay
 * is over, Tween.GotoTime calls Startup, which captures the start values and works out the end,
 * and then Render, which turns a loop and a position into a value and writes it to the transform.
 * Render depends on what Startup stored, so Startup must run first.
 */
using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Tweens of a transform's position, scale and rotation. Each has the transform as its target.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Looked up on every call rather than cached, so a new tween goes to the system of the runtime
    /// that is current at that moment.
    /// </summary>
    static TweenSystem System => Runtime.Current.GetSystem<TweenSystem>();

    /// <summary>
    /// The end is a world position, or an offset from the starting position if the tween is
    /// relative when it starts.
    /// </summary>
    public static Tween TweenMove(this Transform t, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return TransformTween.Make(System, t, TransformTween.Property.Position, -1, endValue, duration);
    }

    public static Tween TweenMoveX(this Transform t, float endValue, float duration) => Axis(t, false, 0, endValue, duration);

    public static Tween TweenMoveY(this Transform t, float endValue, float duration) => Axis(t, false, 1, endValue, duration);

    public static Tween TweenMoveZ(this Transform t, float endValue, float duration) => Axis(t, false, 2, endValue, duration);

    public static Tween TweenLocalMove(this Transform t, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return TransformTween.Make(System, t, TransformTween.Property.LocalPosition, -1, endValue, duration);
    }

    public static Tween TweenLocalMoveX(this Transform t, float endValue, float duration) => Axis(t, true, 0, endValue, duration);

    public static Tween TweenLocalMoveY(this Transform t, float endValue, float duration) => Axis(t, true, 1, endValue, duration);

    public static Tween TweenLocalMoveZ(this Transform t, float endValue, float duration) => Axis(t, true, 2, endValue, duration);

    /// <summary>
    /// The single end value is copied to all three components, so TransformTween finds it whichever
    /// axis it reads: TweenMoveY to 5 passes (5, 5, 5) with axis 1 and uses Y. Render re-reads the
    /// other two axes and writes them back, so tweens on different axes of one transform can run
    /// together.
    /// </summary>
    static Tween Axis(Transform t, bool local, int axis, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var property = local ? TransformTween.Property.LocalPosition : TransformTween.Property.Position;
        return TransformTween.Make(System, t, property, axis, new Vector3(endValue), duration);
    }

    /// <summary>Moves to a world position in <paramref name="numJumps"/> hops of height <paramref name="jumpPower"/>.</summary>
    public static Tween TweenJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return JumpTween.Make(System, t, false, endValue, jumpPower, numJumps, duration);
    }

    /// <summary>The same as <see cref="TweenJump"/> in the parent's space.</summary>
    public static Tween TweenLocalJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return JumpTween.Make(System, t, true, endValue, jumpPower, numJumps, duration);
    }

    /// <summary>Uniform local scale.</summary>
    public static Tween TweenScale(this Transform t, float endValue, float duration) =>
        TweenScale(t, new Vector3(endValue), duration);

    public static Tween TweenScale(this Transform t, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return TransformTween.Make(System, t, TransformTween.Property.LocalScale, -1, endValue, duration);
    }

    public static Tween TweenScaleX(this Transform t, float endValue, float duration) => ScaleAxis(t, 0, endValue, duration);

    public static Tween TweenScaleY(this Transform t, float endValue, float duration) => ScaleAxis(t, 1, endValue, duration);

    public static Tween TweenScaleZ(this Transform t, float endValue, float duration) => ScaleAxis(t, 2, endValue, duration);

    /// <summary>
    /// Works as Axis does for positions: the end value fills the whole vector and the axis index
    /// picks the component that is changed.
    /// </summary>
    static Tween ScaleAxis(Transform t, int axis, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return TransformTween.Make(System, t, TransformTween.Property.LocalScale, axis, new Vector3(endValue), duration);
    }

    /// <summary>World rotation to Euler angles (degrees), read as <paramref name="mode"/> says.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(t);
        return RotateTween.Make(System, t, false, mode, duration, endValue, null, null);
    }

    /// <summary>Local rotation to Euler angles (degrees), read as <paramref name="mode"/> says.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        ArgumentNullException.ThrowIfNull(t);
        return RotateTween.Make(System, t, true, mode, duration, endValue, null, null);
    }

    /// <summary>World rotation to a quaternion, the shortest way.</summary>
    public static Tween TweenRotateQuaternion(this Transform t, Quaternion endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        // The Euler argument is a filler: Startup tests the quaternion before it looks at the mode
        // or the angles.
        return RotateTween.Make(System, t, false, RotateMode.Fast, duration, default, endValue, null);
    }

    /// <summary>Turns the forward axis towards a world point (read when the tween starts), the shortest way.</summary>
    public static Tween TweenLookAt(this Transform t, Vector3 worldPoint, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        // A look-at point comes first in Startup, ahead of a quaternion and of Euler angles.
        return RotateTween.Make(System, t, false, RotateMode.Fast, duration, default, null, worldPoint);
    }

    /// <summary>
    /// Shakes the local position around where it is: <paramref name="vibrato"/> shakes per second, each up to
    /// <paramref name="strength"/> away, turning by up to <paramref name="randomness"/> degrees from the opposite
    /// of the last; the shake fades out and ends where it began.
    /// </summary>
    public static Tween TweenShakePosition(this Transform t, float duration, float strength, int vibrato = 10, float randomness = 90f)
    {
        ArgumentNullException.ThrowIfNull(t);
        // Made anew on each call, with no spare taken. The constructor stores the transform but
        // sets no target, so the target is set here.
        return new ShakeTween(System, t, duration, strength, vibrato, randomness).SetTarget(t);
    }

    /// <summary>Kills every tween whose target is this transform (whoever started it). Returns how many.</summary>
    public static int TweenKill(this Transform t, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(t);
        // Uses the lookups that may return null, so a kill with no runtime or no tween system
        // returns 0 and creates nothing to kill.
        var rt = Runtime.CurrentOrNull;
        var sys = rt?.FindSystem<TweenSystem>();
        return sys is null ? 0 : sys.Kill(t, complete);
    }

}

/// <summary>Position tween with hops: the straight path plus an arc per jump.</summary>
internal sealed class JumpTween : Tween
{
    Transform tr = null!;
    bool local;
    Vector3 endSetting;
    float power;
    int jumps;
    Vector3 start, end;

    JumpTween(TweenSystem system, float duration) : base(system, duration)
    {
    }

    // an ended recyclable one serves again when there is one (see TweenSettings.SetRecyclable)
    internal static JumpTween Make(TweenSystem system, Transform tr, bool local, Vector3 end, float power, int jumps, float duration)
    {
        // A spare may still hold the values of an earlier run, so every setting is assigned below,
        // the duration included. The start and end fields can wait, because Startup fills them
        // before Render reads them.
        var t = system.TakeSpareJump() ?? new JumpTween(system, duration);
        t.tr = tr;
        t.local = local;
        t.endSetting = end;
        t.power = power;
        // Zero or negative counts become one hop.
        t.jumps = Math.Max(1, jumps);
        t.duration = Sanitize(duration);
        t.SetTargetCore(tr);
        return t;
    }

    internal override void Startup()
    {
        // Read when the delay is over, not when the tween is made, so movement during the delay is
        // taken into account.
        start = local ? tr.localPosition : tr.position;
        end = relative ? start + endSetting : endSetting;
    }

    internal override bool Render(long loop, double pos)
    {
        float e = Eased(loop, pos);
        long k = IncrementIndex(loop);
        Vector3 a = start, b = end;
        if (k != 0)
        {
            // Incremental loops move the whole path on by the full change each time: from 0 to 2
            // with k = 3, the loop runs from 6 to 8.
            var offset = (end - start) * k;
            a += offset;
            b += offset;
        }
        var p = Vector3Math.Lerp(a, b, e);
        // The whole part of hop counts finished hops and the fraction f is the place within the
        // current one. The height 4f(1 - f) is 0 at both ends and 1 in the middle: with 2 jumps
        // and e = 0.25, hop is 0.5 and the arc is at full power. At e = 1 the fraction is 0, so
        // the path ends exactly on its end point. The clamp keeps an ease that overshoots from
        // starting another hop.
        float hop = Math.Clamp(e, 0f, 1f) * jumps;
        float f = hop - MathF.Floor(hop);
        p.Y += power * 4f * f * (1f - f);
        if (local) tr.localPosition = p;
        else tr.position = p;
        return true;
    }
}

/// <summary>Rotation tween in one of the <see cref="RotateMode"/>s, to a quaternion, or towards a point.</summary>
internal sealed class RotateTween : Tween
{
    Transform tr = null!;
    bool local;
    RotateMode mode;
    Vector3 endEuler;
    Quaternion? endQuaternion;
    Vector3? lookAt;

    /// <summary>
    /// The step is the rotation that one whole loop adds; BaseFor applies it repeatedly for
    /// incremental loops.
    /// </summary>
    Quaternion startRot, endRot, step;
    Vector3 startEuler, endEulerAbs;

    // Start rotation of the loop `baseIndex` (incremental loops), kept to avoid recomputing powers.
    Quaternion baseRot;
    /// <summary>
    /// Loop index that baseRot stands for; the two must change together.
    /// </summary>
    long baseIndex;

    RotateTween(TweenSystem system, float duration) : base(system, duration)
    {
    }

    // to Euler angles, a rotation or a look at a point, whichever is given; an ended recyclable one serves again when there is one
    internal static RotateTween Make(TweenSystem system, Transform tr, bool local, RotateMode mode, float duration, Vector3 endEuler, Quaternion? endQuaternion, Vector3? lookAt)
    {
        var t = system.TakeSpareRotation() ?? new RotateTween(system, duration);
        t.tr = tr;
        t.local = local;
        t.mode = mode;
        t.endEuler = endEuler;
        t.endQuaternion = endQuaternion;
        t.lookAt = lookAt;
        t.duration = Sanitize(duration);
        t.SetTargetCore(tr);
        return t;
    }

    /// <summary>
    /// Picks the end by precedence: look-at point, then quaternion, then Euler angles read by mode.
    /// The mode has no effect on the first two.
    /// </summary>
    internal override void Startup()
    {
        startRot = local ? tr.localRotation : tr.rotation;
        // The cache must restart from the new start rotation, or a reused record would build on
        // the rotation of its earlier run.
        baseRot = startRot;
        baseIndex = 0;
        if (lookAt is Vector3 point)
        {
            var dir = point - tr.position;
            // A point closer than about 1e-6 gives no usable direction, so the rotation stays as
            // it is.
            endRot = dir.LengthSquared() < 1e-12f ? startRot : Quat.LookRotation(dir);
            // Chosen so that step * startRot gives endRot, which is why Render and BaseFor
            // multiply it on the left.
            step = Quaternion.Normalize(endRot * Quaternion.Inverse(startRot));
            return;
        }
        if (endQuaternion is Quaternion q)
        {
            // A relative quaternion goes on the right, so it turns about the transform's own axes.
            endRot = relative ? Quaternion.Normalize(startRot * q) : Quaternion.Normalize(q);
            step = Quaternion.Normalize(endRot * Quaternion.Inverse(startRot));
            return;
        }
        switch (mode)
        {
            // Only the final orientation survives here, so whole turns are lost: an end 370
            // degrees away on one axis moves just 10.
            case RotateMode.Fast:
                startEuler = Quat.ToEuler(startRot);
                endRot = Quat.Euler(relative ? startEuler + endEuler : endEuler);
                step = Quaternion.Normalize(endRot * Quaternion.Inverse(startRot));
                break;
            // Keeps the angles as plain numbers and interpolates those, so whole turns are played:
            // from 0 to 720, half progress is 360. No step is needed, since Render adds k times
            // the change.
            case RotateMode.FastBeyond360:
                startEuler = Quat.ToEuler(startRot);
                endEulerAbs = relative ? startEuler + endEuler : endEuler;
                break;
            // The axis-add modes treat endEuler as an amount to turn by, whether or not the tween
            // is relative. Render builds the end from the loop's base, so endRot is not set.
            default:
                step = Quat.Euler(endEuler);
                break;
        }
    }

    internal override bool Render(long loop, double pos)
    {
        float e = Eased(loop, pos);
        long k = IncrementIndex(loop);
        Quaternion q;
        // The mode counts only when the end was given as Euler angles, hence the two null tests
        // here and below.
        if (mode == RotateMode.FastBeyond360 && lookAt is null && endQuaternion is null)
        {
            var change = endEulerAbs - startEuler;
            var a = startEuler + change * k;
            q = Quat.Euler(Vector3Math.Lerp(a, a + change, e));
        }
        else
        {
            var from = BaseFor(k);
            // The angles are scaled before they become a rotation, so turns over 180 degrees play
            // in full. Multiplying on the right turns about the local axes, on the left about the
            // world or parent axes.
            if (mode == RotateMode.LocalAxisAdd && lookAt is null && endQuaternion is null)
                q = e == 0f ? from : from * Quat.Euler(endEuler * e);
            else if (mode == RotateMode.WorldAxisAdd && lookAt is null && endQuaternion is null)
                q = e == 0f ? from : Quat.Euler(endEuler * e) * from;
            else
            {
                var to = k == 0 ? endRot : Quaternion.Normalize(step * from);
                // The exact ends bypass Slerp, so they carry no rounding from it; an ease that
                // overshoots passes through unclamped.
                q = e == 0f ? from : e == 1f ? to : Quaternion.Slerp(from, to, e);
            }
        }
        if (local) tr.localRotation = q;
        else tr.rotation = q;
        return true;
    }

    /// <summary>
    /// Returns the start rotation of incremental loop k. Going from loop 2 to 3 costs one
    /// multiplication, while going back to a lower loop counts up again from startRot.
    /// </summary>
    Quaternion BaseFor(long k)
    {
        if (k == 0) return startRot;
        if (k < baseIndex)
        {
            baseRot = startRot;
            baseIndex = 0;
        }
        bool localAdd = mode == RotateMode.LocalAxisAdd && lookAt is null && endQuaternion is null;
        while (baseIndex < k)
        {
            // The side must match Render, so that each loop begins where the last one ended.
            // Normalizing each time stops rounding errors from building up.
            baseRot = Quaternion.Normalize(localAdd ? baseRot * step : step * baseRot);
            baseIndex++;
        }
        return baseRot;
    }
}

/// <summary>Fading random shake of the local position, ending where it began.</summary>
internal sealed class ShakeTween : Tween
{
    readonly Transform tr;
    readonly float strength;
    readonly int vibrato;
    readonly float randomness;
    /// <summary>
    /// Offsets from the start position, not positions; filled by Startup.
    /// </summary>
    Vector3[] points = Array.Empty<Vector3>();
    Vector3 start;

    internal ShakeTween(TweenSystem system, Transform tr, float duration, float strength, int vibrato, float randomness) : base(system, duration)
    {
        this.tr = tr;
        this.strength = strength;
        this.vibrato = Math.Max(1, vibrato);
        this.randomness = Math.Clamp(randomness, 0f, 180f);
    }

    internal override void Startup()
    {
        start = tr.localPosition;
        // Number of straight segments, at least 2 so that one point lies away from the start.
        // Vibrato 10 over 0.5 seconds gives 5 segments and 6 points. Startup runs once per run, so
        // loops and restarts replay the same shake.
        int n = Math.Max(2, (int)(vibrato * duration));
        points = new Vector3[n + 1];
        var dir = Rand.onUnitSphere;
        // The first and last points stay zero, so the shake begins and ends at the start position.
        // With n = 5 the points between reach 0.8, 0.6, 0.4 and 0.2 of the strength.
        for (int i = 1; i < n; i++)
        {
            float fade = (float)(n - i) / n;
            points[i] = dir * (strength * fade);
            // Reverses the direction, then turns it at random; a randomness of 0 shakes back and
            // forth along one line.
            dir = Turn(-dir, Rand.Range(-randomness, randomness));
        }
    }

    static Vector3 Turn(Vector3 dir, float degrees)
    {
        // The cross product gives a random axis at right angles to dir, so the turn changes the
        // direction by the full angle. If the random vector is nearly parallel to dir there is no
        // usable axis, and dir is kept.
        var axis = Vector3.Cross(dir, Rand.onUnitSphere);
        if (axis.LengthSquared() < 1e-8f) return dir;
        return Vector3.Normalize(Vector3.Transform(dir, Quat.AngleAxis(degrees, axis)));
    }

    internal override bool Render(long loop, double pos)
    {
        // Clamped because e picks an array index, which an overshooting ease would push out of
        // range.
        float e = Math.Clamp(Eased(loop, pos), 0f, 1f);
        int n = points.Length - 1;
        float f = e * n;
        // At e = 1 with n = 5, f is 5 but the segment is capped at 4, so the blend factor is 1 and
        // the result is the last point, zero. At e = 0.5 it is halfway between points 2 and 3.
        int seg = Math.Min((int)f, n - 1);
        var offset = Vector3Math.Lerp(points[seg], points[seg + 1], f - seg);
        tr.localPosition = start + offset;
        return true;
    }
}
