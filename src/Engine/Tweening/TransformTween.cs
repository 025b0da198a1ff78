using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// A tween of a transform's position, local position or local scale, all three axes or one, read and
/// written directly (no getter or setter to make). Its record can be reused for a later tween once it
/// has ended, when whoever made it said it keeps no handle (<see cref="TweenSettings.SetRecyclable"/>).
/// </summary>
internal sealed class TransformTween : Tween
{
    internal enum Property : byte
    {
        Position,
        LocalPosition,
        LocalScale,
    }

    Transform tr = null!;
    Property property;

    // -1 for all three axes, else the one axis
    int axis;
    Vector3 endSetting;
    Vector3 start, end;

    TransformTween(TweenSystem system, float duration) : base(system, duration)
    {
    }

    TransformTween(TweenSystem system) : base(system)
    {
    }

    /// <summary>An ended tween waiting to serve, made ahead.</summary>
    internal static TransformTween Spare(TweenSystem system) => new(system);

    internal static TransformTween Make(TweenSystem system, Transform tr, Property property, int axis, Vector3 endValue, float duration)
    {
        var t = system.TakeSpare() ?? new TransformTween(system, duration);
        t.tr = tr;
        t.property = property;
        t.axis = axis;
        t.endSetting = endValue;
        t.start = t.end = default;
        t.duration = Sanitize(duration);
        t.SetTargetCore(tr);
        return t;
    }

    Vector3 Read() => property switch
    {
        Property.Position => tr.position,
        Property.LocalPosition => tr.localPosition,
        _ => tr.localScale,
    };

    void Write(Vector3 v)
    {
        switch (property)
        {
            case Property.Position: tr.position = v; break;
            case Property.LocalPosition: tr.localPosition = v; break;
            default: tr.localScale = v; break;
        }
    }

    internal override void Startup()
    {
        var now = Read();
        if (axis < 0)
        {
            start = now;
            end = relative ? start + endSetting : endSetting;
            return;
        }
        float s = Get(now, axis);
        float e = Get(endSetting, axis);
        start = new Vector3(s);
        end = new Vector3(relative ? s + e : e);
    }

    internal override bool Render(long loop, double pos)
    {
        float e = Eased(loop, pos);
        long k = IncrementIndex(loop);
        Vector3 a = start, b = end;
        if (k != 0)
        {
            var offset = Vector3Math.Scale(end - start, k);
            a += offset;
            b += offset;
        }
        var v = Vector3Math.Lerp(a, b, e);
        if (axis < 0)
        {
            Write(v);
            return true;
        }
        Write(With(Read(), axis, v.X));
        return true;
    }

    // named components, not indexed ones: optimised code has been seen to write an indexed vector's wrong component
    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static Vector3 With(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    internal override void Reuse()
    {
        base.Reuse();
        tr = null!;
    }
}
