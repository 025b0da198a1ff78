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
