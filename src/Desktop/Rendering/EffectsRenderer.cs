using System.Numerics;
using Kestrune.Engine;
using Raylib_cs;
using EColor = Kestrune.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Draws the particle systems and trails of a runtime: billboards as soft camera-facing quads, solid
/// particles as small cubes or spheres, trails as camera-facing ribbons, in engine world coordinates after
/// the opaque scene. The quads and ribbons are gathered into one vertex buffer and drawn in one call, the
/// solid particles into another.
/// </summary>
public sealed class EffectsRenderer : IDisposable
{
    readonly QuadBatch quads = new();
    readonly TriangleBatch solids = new();
    bool disposed, warmed;

    public EffectsRenderer()
    {
        quads.Load();
        solids.Load();
    }

    /// <summary>Gathers every live effect seen from <paramref name="eye"/>; <paramref name="right"/> and <paramref name="up"/> are the camera's axes.</summary>
    public void Prepare(Runtime rt, Vector3 eye, Vector3 right, Vector3 up)
    {
        ArgumentNullException.ThrowIfNull(rt);
        quads.Clear();
        solids.Clear();
        var fx = rt.FindSystem<EffectsSystem>();
        if (fx is null || disposed) return;
        var systems = fx.ParticleSystems;
        var trails = fx.Trails;

        // Solid particles write depth like the rest of the scene; both their sides are drawn.
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.particleCount == 0 || ps.renderMode == ParticleRenderMode.Billboard) continue;
            bool cube = ps.renderMode == ParticleRenderMode.Cube;
            solids.Begin(Rlgl.GetTextureIdDefault(), TriangleBatch.Space.World, depthTest: true, depthWrite: true, bothSides: true);
            for (int i = 0; i < ps.particleCount; i++)
            {
                ps.GetRenderParticle(i, out var pos, out var size, out var color);
                if (color.a <= 0f) continue;
                uint c = TriangleBatch.Pack(ToRaylib(color));
                if (cube) SolidShapes.Cube(solids, pos, size, c);
                else SolidShapes.Ball(solids, pos, size.X * 0.5f, c);
            }
        }

        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.particleCount == 0 || ps.renderMode != ParticleRenderMode.Billboard) continue;
            for (int i = 0; i < ps.particleCount; i++)
            {
                ps.GetRenderParticle(i, out var pos, out var size, out var color);
                if (color.a <= 0f) continue;
                var centre = pos;
                var halfRight = right * (size.X * 0.5f);
                var halfUp = up * (size.Y * 0.5f);
                var c = ToRaylib(color);
                quads.Add(centre - halfRight + halfUp, centre + halfRight + halfUp, centre + halfRight - halfUp, centre - halfRight - halfUp, c, c, dot: true);
            }
        }
        for (int t = 0; t < trails.Count; t++) Ribbon(trails[t], eye);
        // The first frame draws one unseen dot, so that the driver has made its code for them before they are needed.
        if (!warmed && quads.Count == 0)
        {
            var far = eye - Vector3.Cross(right, up) * 1e4f;
            quads.Add(far, far, far, far, default, default, dot: true);
        }
        warmed = true;
    }

    /// <summary>Draws what <see cref="Prepare"/> gathered, seen through <paramref name="viewProj"/>.</summary>
    internal void Draw(in Matrix4x4 viewProj, TriangleBatch.Program program, UploadArena uploads)
    {
        if (disposed) return;
        solids.Upload(uploads);
        solids.DrawAll(program, 1, 1, viewProj, uploads);
        // See-through quads and ribbons test depth but do not write it, so their order does not matter.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        quads.Draw(viewProj, uploads);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    void Ribbon(TrailRenderer trail, Vector3 eye)
    {
        int n = trail.vertexCount;
        if (n < 2) return;
        trail.GetVertex(0, out var p0, out var w0, out var c0);
        trail.GetVertex(1, out var p1, out var w1, out var c1);
        var prev = p0;
        var cur = p1;
        Edge(prev, prev, cur, eye, w0, out var prevL, out var prevR);
        for (int i = 1; i < n; i++)
        {
            Vector3 next;
            float wn = 0f;
            EColor cn = default;
            if (i + 1 < n)
            {
                trail.GetVertex(i + 1, out var pn, out wn, out cn);
                next = pn;
            }
            else next = cur;
            Edge(cur, prev, next, eye, w1, out var curL, out var curR);
            quads.Add(prevL, prevR, curR, curL, ToRaylib(c0), ToRaylib(c1), dot: false);

            prev = cur;
            prevL = curL;
            prevR = curR;
            c0 = c1;
            cur = next;
            w1 = wn;
            c1 = cn;
        }
    }

    /// <summary>The two sides of a ribbon point: across its direction and the line of sight.</summary>
    static void Edge(Vector3 p, Vector3 before, Vector3 after, Vector3 eye, float width, out Vector3 left, out Vector3 right)
    {
        var along = before - after;
        var side = Vector3.Cross(along, eye - p);
        float len = side.Length();
        side = len > 1e-6f ? side * (width * 0.5f / len) : Vector3.Zero;
        left = p - side;
        right = p + side;
    }

    static RColor ToRaylib(EColor c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    static byte Byte(float v) => (byte)(Mathf.Clamp01(v) * 255f + 0.5f);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        quads.Dispose();
        solids.Dispose();
    }
}
