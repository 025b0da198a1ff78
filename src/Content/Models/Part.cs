using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>One primitive of a building: mesh, centre and size (its extent in metres) in the building's space, colour, turn.</summary>
internal readonly record struct Part(PrimitiveMesh Mesh, Vector3 Center, Vector3 Size, Color Color, Vector3 Euler = default)
{
    public static Part Box(float x, float y, float z, float w, float h, float d, Color c, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        new(PrimitiveMesh.Box, new Vector3(x, y, z), new Vector3(w, h, d), c, new Vector3(pitch, yaw, roll));

    /// <summary>An upright cylinder of diameter <paramref name="diameter"/> and height <paramref name="height"/>.</summary>
    public static Part Cylinder(float x, float y, float z, float diameter, float height, Color c, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        new(PrimitiveMesh.Cylinder, new Vector3(x, y, z), new Vector3(diameter, height, diameter), c, new Vector3(pitch, yaw, roll));

    /// <summary>A cone of base diameter <paramref name="diameter"/> and height <paramref name="height"/>, centred at half its height.</summary>
    public static Part Cone(float x, float y, float z, float diameter, float height, Color c) =>
        new(PrimitiveMesh.Cone, new Vector3(x, y, z), new Vector3(diameter, height, diameter), c);

    public static Part Sphere(float x, float y, float z, float w, float h, float d, Color c) =>
        new(PrimitiveMesh.Sphere, new Vector3(x, y, z), new Vector3(w, h, d), c);

    bool Upright => Euler.X == 0f && Euler.Z == 0f;

    public float Bottom => Upright ? Center.Y - Size.Y * 0.5f : Center.Y - Extent;

    public float Top => Upright ? Center.Y + Size.Y * 0.5f : Center.Y + Extent;

    // A tilted part's half-height, generously: its largest half-size.
    float Extent => 0.5f * MathF.Max(Size.X, MathF.Max(Size.Y, Size.Z));

    /// <summary>
    /// The part as it stands when the walls have risen to <paramref name="height"/>: upright boxes and
    /// cylinders are cut off there; other parts show once most of them is below it. False when nothing shows.
    /// </summary>
    public bool ClippedAt(float height, out Part clipped)
    {
        clipped = this;
        float bottom = Bottom, top = Top;
        if (height <= bottom) return false;
        if (height >= top) return true;
        if (!Upright || Mesh is not (PrimitiveMesh.Box or PrimitiveMesh.Cylinder)) return height >= bottom + 0.6f * (top - bottom);
        float h = height - bottom;
        var size = Size;
        size.Y = h;
        clipped = this with { Center = new Vector3(Center.X, bottom + h * 0.5f, Center.Z), Size = size };
        return true;
    }
}
