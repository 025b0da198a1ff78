using System.Numerics;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Vertices (position, normal; six floats each) and triangles of one mesh in the engine's left-handed
/// space. Front faces wind clockwise seen from outside, which the left-handed projection turns into
/// GL's counter-clockwise.
/// </summary>
public sealed class MeshData
{
    public const int FloatsPerVertex = 6;

    readonly List<float> vertices = new();
    readonly List<ushort> indices = new();

    public MeshData(Vector3 halfExtents)
    {
        HalfExtents = halfExtents;
        BoundingRadius = halfExtents.Length();
    }

    /// <summary>Half size of the mesh's box around its origin.</summary>
    public Vector3 HalfExtents { get; }

    /// <summary>Radius of a sphere around the origin that holds the mesh.</summary>
    public float BoundingRadius { get; set; }

    public int VertexCount => vertices.Count / FloatsPerVertex;

    public int IndexCount => indices.Count;

    /// <summary>A copy of the vertex floats, for uploading.</summary>
    public float[] VertexArray() => vertices.ToArray();

    /// <summary>A copy of the indices, for uploading.</summary>
    public ushort[] IndexArray() => indices.ToArray();

    public Vector3 Position(int v) => new(vertices[v * 6], vertices[v * 6 + 1], vertices[v * 6 + 2]);

    public Vector3 Normal(int v) => new(vertices[v * 6 + 3], vertices[v * 6 + 4], vertices[v * 6 + 5]);

    public ushort Index(int i) => indices[i];

    public int AddVertex(Vector3 p, Vector3 n)
    {
        int i = VertexCount;
        if (i >= ushort.MaxValue) throw new InvalidOperationException("mesh has too many vertices for 16-bit indices");
        n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
        vertices.Add(p.X);
        vertices.Add(p.Y);
        vertices.Add(p.Z);
        vertices.Add(n.X);
        vertices.Add(n.Y);
        vertices.Add(n.Z);
        return i;
    }

    /// <summary>Adds a triangle facing the way its vertex normals point; degenerate ones are dropped.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var pa = Position(a);
        var cross = Vector3.Cross(Position(b) - pa, Position(c) - pa);
        if (cross.LengthSquared() < 1e-14f) return;
        var n = Normal(a) + Normal(b) + Normal(c);
        // Clockwise from outside: the right-handed cross product of the edges points inward.
        if (Vector3.Dot(cross, n) > 0f) (b, c) = (c, b);
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }
}
