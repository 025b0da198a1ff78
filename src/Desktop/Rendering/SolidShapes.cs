using System.Numerics;

namespace Kestrune.Desktop.Rendering;

/// <summary>The solid particles' shapes as triangles: a box, and a ball of 4 rings and 6 slices, as raylib's own cube and sphere.</summary>
internal static class SolidShapes
{
    const int Rings = 4;
    const int Slices = 6;

    // A unit box's corners by face, two triangles a face.
    static readonly Vector3[] Box = MakeBox();

    // A ball of radius 1 as a list of triangles.
    static readonly Vector3[] UnitBall = MakeBall();

    public static void Cube(TriangleBatch batch, Vector3 centre, Vector3 size, uint color)
    {
        for (int i = 0; i < Box.Length; i += 3)
            batch.Triangle(centre + Box[i] * size, default, centre + Box[i + 1] * size, default, centre + Box[i + 2] * size, default, color);
    }

    public static void Ball(TriangleBatch batch, Vector3 centre, float radius, uint color)
    {
        for (int i = 0; i < UnitBall.Length; i += 3)
            batch.Triangle(centre + UnitBall[i] * radius, default, centre + UnitBall[i + 1] * radius, default, centre + UnitBall[i + 2] * radius, default, color);
    }

    static Vector3[] MakeBox()
    {
        var faces = new List<Vector3>();
        // Each face: its outward axis and two axes across it.
        (Vector3 n, Vector3 u, Vector3 v)[] sides =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach (var (n, u, v) in sides)
        {
            var c = n * 0.5f;
            Vector3 a = c - (u + v) * 0.5f, b = c + (u - v) * 0.5f, d = c + (u + v) * 0.5f, e = c + (v - u) * 0.5f;
            faces.AddRange([a, b, d, a, d, e]);
        }
        return faces.ToArray();
    }

    // Rings of faces from the top down, each face split in two, turning about the vertical axis.
    static Vector3[] MakeBall()
    {
        var tris = new List<Vector3>();
        float ring = MathF.PI / (Rings + 1), slice = 2f * MathF.PI / Slices;
        for (int i = 0; i <= Rings; i++)
        {
            float t0 = i * ring, t1 = (i + 1) * ring;
            for (int j = 0; j < Slices; j++)
            {
                float p0 = j * slice, p1 = (j + 1) * slice;
                Vector3 a = Point(t0, p0), b = Point(t1, p0), c = Point(t0, p1), d = Point(t1, p1);
                tris.AddRange([a, d, b, a, c, d]);
            }
        }
        return tris.ToArray();
    }

    static Vector3 Point(float polar, float azimuth) =>
        new(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
}
