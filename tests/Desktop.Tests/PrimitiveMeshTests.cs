/*
 * Checks the generated primitive meshes at the detail levels the renderer can choose. The size
 * test walks the vertices for bounds, unit normals and the bounding radius, the winding test
 * projects the triangles through a real camera, and the last compares vertex counts between
 * neighbouring levels. UnitSize and Winding do the work for one mesh at one level, and the
 * theories call them in a loop over the levels.
 */
using System.Numerics;
using Kestrune.Desktop.Rendering;
using Kestrune.Engine;

namespace Kestrune.Desktop.Tests;

public sealed class PrimitiveMeshTests
{
    /// <summary>
    /// Local bounds at a scale of 1. Cylinders and capsules are 2 units high, and the plane is 10
    /// by 10 with no thickness.
    /// </summary>
    public static TheoryData<PrimitiveMesh, Vector3, Vector3> Sizes => new()
    {
        { PrimitiveMesh.Box, new Vector3(-0.5f), new Vector3(0.5f) },
        { PrimitiveMesh.Sphere, new Vector3(-0.5f), new Vector3(0.5f) },
        { PrimitiveMesh.Cylinder, new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        { PrimitiveMesh.Capsule, new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        { PrimitiveMesh.Cone, new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f) },
        { PrimitiveMesh.Plane, new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, 5f) },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void PrimitivesHaveTheirUnitSizesAtEveryLevelOfDetail(PrimitiveMesh mesh, Vector3 min, Vector3 max)
    {
        for (int d = 0; d < PrimitiveMeshes.DetailLevels; d++) UnitSize(PrimitiveMeshes.Build(mesh, d), mesh, min, max, d);
        // The engine's own idea of the size (what fading occluders measure) is the same.
        Assert.Equal(PrimitiveMeshes.Build(mesh).HalfExtents, mesh.HalfExtents());
    }

    // A round outline's corners lie out of the circle as far as its sides lie in it: the size holds to within that.
    static void UnitSize(MeshData m, PrimitiveMesh mesh, Vector3 min, Vector3 max, int detail)
    {
        // Were the outline scale 1.02, corners would reach 0.51 in place of 0.5, and the slack
        // would be 0.001 + 0.01. Meshes that are not round get the 0.001 alone.
        float outward = PrimitiveMeshes.IsRound(mesh) ? PrimitiveMeshes.OutlineScale(PrimitiveMeshes.Segments(detail)) : 1f;
        float slack = 1e-3f + 0.5f * (outward - 1f);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int v = 0; v < m.VertexCount; v++)
        {
            lo = Vector3.Min(lo, m.Position(v));
            hi = Vector3.Max(hi, m.Position(v));
            Assert.Equal(1f, m.Normal(v).Length(), 3);
            // The bounding radius is measured from the mesh's own origin; a vertex beyond it could
            // be culled while still in view.
            Assert.True(m.Position(v).Length() <= m.BoundingRadius + 1e-4f);
        }
        for (int a = 0; a < 3; a++)
        {
            // Bounded on both sides, so a mesh that is too large fails as surely as one that is
            // too small.
            Assert.True(lo[a] <= min[a] + slack && lo[a] >= min[a] - slack, mesh + " level " + detail + " min " + lo);
            Assert.True(hi[a] >= max[a] - slack && hi[a] <= max[a] + slack, mesh + " level " + detail + " max " + hi);
        }
        Assert.True(m.IndexCount % 3 == 0 && m.IndexCount > 0);
    }

    [Theory]
    [InlineData(PrimitiveMesh.Box)]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Cone)]
    [InlineData(PrimitiveMesh.Plane)]
    public void FacesTurnedToTheCameraWindCounterClockwiseOnScreen(PrimitiveMesh mesh)
    {
        for (int d = 0; d < PrimitiveMeshes.DetailLevels; d++) Winding(PrimitiveMeshes.Build(mesh, d), mesh);
    }

    [Fact]
    public void CoarserLevelsOfARoundMeshHaveFewerVertices()
    {
        foreach (var mesh in new[] { PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder, PrimitiveMesh.Cone })
        {
            // Starts at 1 because each level is compared with the one before it. The fall must be
            // strict: two equal levels would fail.
            for (int d = 1; d < PrimitiveMeshes.DetailLevels; d++)
                Assert.True(PrimitiveMeshes.Build(mesh, d).VertexCount < PrimitiveMeshes.Build(mesh, d - 1).VertexCount, mesh + " level " + d);
        }
    }

    /// <summary>
    /// Compares two independent answers for a triangle: which side the eye is on in space, and
    /// which way its corners turn on the screen.
    /// </summary>
    static void Winding(MeshData m, PrimitiveMesh mesh)
    {
        // GL keeps counter-clockwise triangles; every face seen from outside must be one of them,
        // every face seen from inside (the far side) must not.
        var eye = new Vector3(1.5f, 8f, -14f);
        var camToWorld = Matrix4x4.CreateFromQuaternion(Quat.LookRotation(-eye)) * Matrix4x4.CreateTranslation(eye);
        var vp = ViewProjection.Create(camToWorld, 60f, 0.3f, 100f, 540, 960, Vector3.Zero);
        int front = 0, back = 0;
        for (int t = 0; t < m.IndexCount; t += 3)
        {
            var a = m.Position(m.Index(t));
            var b = m.Position(m.Index(t + 1));
            var c = m.Position(m.Index(t + 2));
            var n = m.Normal(m.Index(t)) + m.Normal(m.Index(t + 1)) + m.Normal(m.Index(t + 2));
            // Clockwise from outside: the plane's outward side is the negated right-handed cross product.
            var outward = -Vector3.Cross(b - a, c - a);
            // A triangle without area gives a dot product of zero and fails here, so Normalize
            // below never receives a zero vector.
            Assert.True(Vector3.Dot(outward, n) > 0f, mesh + ": a triangle winds against its normals");
            // The signed distance from the eye to the triangle's plane. Values within 0.001 of
            // zero are edge-on and count as neither front nor back.
            float toEye = Vector3.Dot(Vector3.Normalize(outward), eye - a);
            bool facesEye = toEye > 1e-3f;
            // Screen y grows downward, so counter-clockwise in GL is a negative area here.
            var sa = vp.WorldToScreen(a, out _);
            var sb = vp.WorldToScreen(b, out _);
            var sc = vp.WorldToScreen(c, out _);
            // Twice the signed area. With y downward, (0,0), (10,0), (0,10) gives +100 and runs
            // clockwise to the viewer.
            float area = (sb.X - sa.X) * (sc.Y - sa.Y) - (sb.Y - sa.Y) * (sc.X - sa.X);
            if (MathF.Abs(area) < 1e-4f) continue;
            if (facesEye)
            {
                Assert.True(area < 0f, mesh + ": a face towards the eye would be culled");
                front++;
            }
            else if (toEye < -1e-3f)
            {
                Assert.True(area > 0f, mesh + ": a face away from the eye would be drawn");
                back++;
            }
        }
        // Without these counts the test would pass even if the loop had skipped every triangle.
        // The plane is a single sheet seen from above, so it has no back faces to count.
        Assert.True(front > 0);
        if (mesh != PrimitiveMesh.Plane) Assert.True(back > 0);
    }
}
