using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// A project's physics settings: the layers' names, which layers touch, gravity and the layers bodies
/// stand on. Each runtime has its own (<see cref="Physics"/> and <see cref="LayerMask"/> reach the current
/// one's). Those set while no runtime is current belong to the caller's flow, and every runtime made there
/// afterwards starts with a copy of them.
/// </summary>
internal sealed class PhysicsSettings
{
    internal readonly string[] names = new string[LayerMask.LayerCount];

    // which layers touch: a row of bits per layer
    internal readonly uint[] rows = new uint[LayerMask.LayerCount];

    internal Vector3 gravity = new(0f, -9.81f, 0f);
    internal int groundLayers;

    static readonly AsyncLocal<PhysicsSettings?> outside = new();

    PhysicsSettings()
    {
        ResetNames();
        ResetCollisions();
    }

    /// <summary>The current runtime's settings; with none current, the flow's.</summary>
    internal static PhysicsSettings Current => Runtime.CurrentOrNull is { } rt ? PhysicsWorld.Of(rt).settings : outside.Value ??= new PhysicsSettings();

    /// <summary>What a runtime made now starts with.</summary>
    internal static PhysicsSettings ForNewRuntime()
    {
        var s = new PhysicsSettings();
        if (outside.Value is { } o)
        {
            Array.Copy(o.names, s.names, s.names.Length);
            Array.Copy(o.rows, s.rows, s.rows.Length);
            s.gravity = o.gravity;
            s.groundLayers = o.groundLayers;
        }
        return s;
    }

    internal bool LayersCollide(int a, int b) => (rows[a] & (1u << b)) != 0;

    internal void ResetCollisions() => Array.Fill(rows, ~0u);

    internal void ResetNames()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }
}
