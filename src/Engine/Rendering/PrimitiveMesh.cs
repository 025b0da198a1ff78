using System.Numerics;

namespace Kestrune.Engine;

/// <summary>The primitive meshes models are made of.</summary>
public enum PrimitiveMesh
{
    Box = 0,
    Sphere = 1,
    Cylinder = 2,
    Cone = 3,
    Capsule = 4,
    Plane = 5,
}

public static class PrimitiveMeshSizes
{
    /// <summary>Half the size of the mesh's box round its origin: box, sphere and cone 1 x 1 x 1, cylinder and capsule 1 x 2 x 1, plane 10 x 0 x 10.</summary>
    public static Vector3 HalfExtents(this PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveMesh.Plane => new Vector3(5f, 0f, 5f),
        _ => new Vector3(0.5f),
    };
}
