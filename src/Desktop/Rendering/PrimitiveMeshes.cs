using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The unit primitives: box 1 x 1 x 1, sphere of diameter 1, cylinder and capsule of height 2 and radius 0.5,
/// cone of height 1 and base radius 0.5 (base at y = -0.5), plane 10 x 10 on XZ facing +y. All centred on the origin.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>Levels of detail of the round meshes: 0 the finest, for shapes seen large; the last for shapes a few pixels across.</summary>
    public const int DetailLevels = 4;

    // Segments round the axis (a multiple of 4, so the mesh keeps its full width on both axes) and rings
    // from pole to pole (even, so there is an equator), per level of detail: a ring as wide as a segment.
    static readonly int[] SegmentsAt = [16, 12, 8, 4];
    static readonly int[] RingsAt = [8, 6, 4, 2];

    /// <summary>Segments round the axis at a level of detail.</summary>
    public static int Segments(int detail) => SegmentsAt[Math.Clamp(detail, 0, DetailLevels - 1)];

    /// <summary>
    /// How far out the corners of a round outline of <paramref name="segments"/> sides lie, for a circle of radius 1:
    /// far enough that the outline strays as much outside the circle at its corners as inside it between them,
    /// so that the polygon keeps the circle's size and strays half as far as one drawn inside it.
    /// </summary>
    public static float OutlineScale(int segments) => 2f / (1f + MathF.Cos(MathF.PI / segments));

    /// <summary>How far a round outline of <paramref name="segments"/> sides strays from a circle of radius 1, either side.</summary>
    public static float OutlineError(int segments)
    {
        float c = MathF.Cos(MathF.PI / segments);
        return (1f - c) / (1f + c);
    }

    /// <summary>Whether the mesh has coarser versions (boxes and planes are as coarse as they get).</summary>
    public static bool IsRound(PrimitiveMesh mesh) => mesh is PrimitiveMesh.Sphere or PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder or PrimitiveMesh.Cone;

    public static MeshData Build(PrimitiveMesh mesh, int detail = 0)
    {
        int d = Math.Clamp(detail, 0, DetailLevels - 1);
        int segments = SegmentsAt[d], rings = RingsAt[d];
        return mesh switch
        {
            PrimitiveMesh.Box => Box(),
            PrimitiveMesh.Sphere => RoundedColumn(0.5f, 0f, segments, rings),
            PrimitiveMesh.Cylinder => Cylinder(segments),
            PrimitiveMesh.Cone => Cone(segments),
            PrimitiveMesh.Capsule => RoundedColumn(0.5f, 0.5f, segments, rings),
            PrimitiveMesh.Plane => Plane(10f),
            _ => throw new ArgumentOutOfRangeException(nameof(mesh), mesh, "unknown primitive mesh"),
        };
    }

    public static MeshData Box()
    {
        var m = new MeshData(new Vector3(0.5f));
        Face(m, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(m, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(m, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(m, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(m, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(m, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return m;
    }

    static void Face(MeshData m, Vector3 n, Vector3 u, Vector3 v)
    {
        var c = n * 0.5f;
        u *= 0.5f;
        v *= 0.5f;
        int a = m.AddVertex(c - u - v, n);
        int b = m.AddVertex(c + u - v, n);
        int d = m.AddVertex(c + u + v, n);
        int e = m.AddVertex(c - u + v, n);
        m.AddQuad(a, b, d, e);
    }

    public static MeshData Plane(float size)
    {
        float h = size * 0.5f;
        var m = new MeshData(new Vector3(h, 0f, h));
        int a = m.AddVertex(new Vector3(-h, 0, -h), Vector3.UnitY);
        int b = m.AddVertex(new Vector3(h, 0, -h), Vector3.UnitY);
        int c = m.AddVertex(new Vector3(h, 0, h), Vector3.UnitY);
        int d = m.AddVertex(new Vector3(-h, 0, h), Vector3.UnitY);
        m.AddQuad(a, b, c, d);
        return m;
    }

    /// <summary>A sphere of radius <paramref name="r"/> cut at the equator and pulled apart by 2 * <paramref name="halfMiddle"/>.</summary>
    static MeshData RoundedColumn(float r, float halfMiddle, int segments, int rings)
    {
        var m = new MeshData(new Vector3(r, r + halfMiddle, r));
        float outward = OutlineScale(segments);
        m.BoundingRadius = r * outward + halfMiddle;
        int half = rings / 2;
        // Rows from the top pole to the bottom one; the equator row is doubled when there is a middle.
        var rowStart = new List<int>();
        for (int ring = 0; ring <= rings; ring++)
        {
            float phi = MathF.PI * ring / rings;
            float y = MathF.Cos(phi) * r;
            float rr = MathF.Sin(phi) * r;
            int copies = ring == half && halfMiddle > 0f ? 2 : 1;
            for (int k = 0; k < copies; k++)
            {
                float offset = ring < half || (ring == half && k == 0) ? halfMiddle : -halfMiddle;
                rowStart.Add(m.VertexCount);
                for (int s = 0; s <= segments; s++)
                {
                    float theta = 2f * MathF.PI * s / segments;
                    var dir = new Vector3(MathF.Cos(theta) * rr, y, MathF.Sin(theta) * rr);
                    m.AddVertex(dir * outward + new Vector3(0, offset, 0), dir);
                }
            }
        }
        for (int row = 0; row + 1 < rowStart.Count; row++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = rowStart[row] + s, b = a + 1;
                int c = rowStart[row + 1] + s + 1, d = rowStart[row + 1] + s;
                m.AddQuad(a, b, c, d);
            }
        }
        return m;
    }

    static MeshData Cylinder(int segments)
    {
        const float h = 1f;
        float r = 0.5f * OutlineScale(segments);
        var m = new MeshData(new Vector3(0.5f, h, 0.5f));
        m.BoundingRadius = MathF.Sqrt(r * r + h * h);
        int top = m.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float t = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            m.AddVertex(n * r + new Vector3(0, h, 0), n);
            m.AddVertex(n * r - new Vector3(0, h, 0), n);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = top + s * 2;
            m.AddQuad(a, a + 2, a + 3, a + 1);
        }
        Cap(m, h, Vector3.UnitY, r, segments);
        Cap(m, -h, -Vector3.UnitY, r, segments);
        return m;
    }

    static MeshData Cone(int segments)
    {
        const float h = 1f;
        float r = 0.5f * OutlineScale(segments);
        var m = new MeshData(new Vector3(0.5f, h * 0.5f, 0.5f));
        m.BoundingRadius = MathF.Sqrt(r * r + 0.25f * h * h);
        for (int s = 0; s < segments; s++)
        {
            float t0 = 2f * MathF.PI * s / segments, t1 = 2f * MathF.PI * (s + 1) / segments, tm = (t0 + t1) * 0.5f;
            int a = m.AddVertex(new Vector3(MathF.Cos(t0) * r, -h * 0.5f, MathF.Sin(t0) * r), SlantNormal(t0, r, h));
            int b = m.AddVertex(new Vector3(MathF.Cos(t1) * r, -h * 0.5f, MathF.Sin(t1) * r), SlantNormal(t1, r, h));
            int apex = m.AddVertex(new Vector3(0, h * 0.5f, 0), SlantNormal(tm, r, h));
            m.AddTriangle(a, b, apex);
        }
        Cap(m, -h * 0.5f, -Vector3.UnitY, r, segments);
        return m;
    }

    static Vector3 SlantNormal(float t, float r, float h) => Vector3.Normalize(new Vector3(MathF.Cos(t) * h, r, MathF.Sin(t) * h));

    static void Cap(MeshData m, float y, Vector3 n, float r, int segments)
    {
        int centre = m.AddVertex(new Vector3(0, y, 0), n);
        int first = m.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float t = 2f * MathF.PI * s / segments;
            m.AddVertex(new Vector3(MathF.Cos(t) * r, y, MathF.Sin(t) * r), n);
        }
        for (int s = 0; s < segments; s++) m.AddTriangle(centre, first + s, first + s + 1);
    }
}
