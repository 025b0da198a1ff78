using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>Plays the on-screen stick with the pointer, as a thumb would: press, drag, release.</summary>
public sealed class StickDriver
{
    readonly Runtime rt;
    readonly Vector2 rest;
    bool down;

    /// <summary>A thumb that goes down at <paramref name="rest"/> (window pixels, y down) in the stick's area.</summary>
    public StickDriver(Runtime rt, Vector2? rest = null)
    {
        this.rt = rt;
        this.rest = rest ?? new Vector2(270f, 740f);
    }

    /// <summary>Pushes the stick fully toward a ground direction (world x, z); the pointer goes down first if it is up.</summary>
    public void Push(Vector3 worldDirection, float reach = 120f)
    {
        var flat = new Vector2(worldDirection.X, worldDirection.Z);
        var d = flat.LengthSquared() > 1e-8f ? Vector2.Normalize(flat) : Vector2.Zero;
        if (!down)
        {
            rt.Input.SetPointer(rest, true);
            rt.Step(1f / 60f);
            down = true;
        }
        // screen y grows downward, world z goes up the screen
        rt.Input.SetPointer(rest + new Vector2(d.X, -d.Y) * reach, true);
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
        rt.Input.SetPointer(rest, false);
        down = false;
    }
}
