using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Support;

/// <summary>Plays the on-screen stick with the pointer, as a thumb would: press, drag, release.</summary>
public sealed class StickDriver
{
    readonly Runtime rt;

    /// <summary>A thumb that goes down at <paramref name="rest"/> (window pixels, y down) in the stick's area.</summary>
    public StickDriver(Runtime rt, Vector2? rest = null)
    {
        this.rt = rt;
        Rest = rest ?? new Vector2(270f, 740f);
    }

    /// <summary>Where the thumb goes down (window pixels, y down).</summary>
    public Vector2 Rest { get; }

    /// <summary>The thumb is on the screen.</summary>
    public bool Held { get; private set; }

    /// <summary>Puts the thumb down where it rests, if it is up; true when it went down now (the press needs a frame before a drag counts).</summary>
    public bool Down()
    {
        if (Held) return false;
        rt.Input.SetPointer(Rest, true);
        Held = true;
        return true;
    }

    /// <summary>Drags the thumb toward a ground direction (world x, z), <paramref name="amount"/> of <paramref name="reach"/> pixels away from where it went down.</summary>
    public void Drag(Vector2 groundDirection, float amount = 1f, float reach = 120f)
    {
        var d = groundDirection.LengthSquared() > 1e-8f ? Vector2.Normalize(groundDirection) : Vector2.Zero;
        // screen y grows downward, world z goes up the screen
        rt.Input.SetPointer(Rest + new Vector2(d.X, -d.Y) * reach * amount, true);
    }

    /// <summary>Pushes the stick fully toward a ground direction (world x, z); the pointer goes down first, a frame of its own, if it is up.</summary>
    public void Push(Vector3 worldDirection, float reach = 120f)
    {
        if (Down()) rt.Step(1f / 60f);
        Drag(new Vector2(worldDirection.X, worldDirection.Z), 1f, reach);
    }

    /// <summary>Walks toward a point; true once within <paramref name="near"/> of it.</summary>
    public bool Toward(Transform mover, Vector3 point, float near = 0.3f)
    {
        var d = point - mover.position;
        d.Y = 0f;
        if (d.Length() <= near) return true;
        Push(d);
        return false;
    }

    public void Release()
    {
        rt.Input.SetPointer(Rest, false);
        Held = false;
    }
}
