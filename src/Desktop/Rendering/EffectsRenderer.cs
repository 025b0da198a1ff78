using System.Numerics;
using Kestrune.Engine;
using Raylib_cs;
using EColor = Kestrune.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Draws the particle systems and trails of a runtime: billboards as soft camera-facing quads, solid
/// particles as small cubes or spheres, trails as camera-facing ribbons. Call between the render
/// context's Begin3D and End3D (engine world coordinates), after the opaque scene.
/// </summary>
public sealed class EffectsRenderer : IDisposable
{
    Texture2D dot;
    bool disposed;

    public EffectsRenderer()
    {
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
    }

    // The render context's 3D mode takes engine world coordinates as they are.
    static Vector3 ToRender(Vector3 v) => v;

    /// <summary>Draws every live effect; <paramref name="right"/> and <paramref name="up"/> are the camera's axes.</summary>
    public void Draw(Runtime rt, Vector3 eye, Vector3 right, Vector3 up)
    {
        var fx = rt.FindSystem<EffectsSystem>();
        if (fx is null || disposed) return;
        var systems = fx.ParticleSystems;
        var trails = fx.Trails;


        // Solid particles write depth like the rest of the scene.
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.particleCount == 0 || ps.renderMode == ParticleRenderMode.Billboard) continue;
            bool cube = ps.renderMode == ParticleRenderMode.Cube;
            for (int i = 0; i < ps.particleCount; i++)
            {
                ps.GetRenderParticle(i, out var pos, out var size, out var color);
                if (color.a <= 0f) continue;
                var p = ToRender(pos);
                var c = ToRaylib(color);
                if (cube) Raylib.DrawCube(p, size.X, size.Y, size.Z, c);
                else Raylib.DrawSphereEx(p, size.X * 0.5f, 4, 6, c);
            }
        }

        // See-through quads and ribbons test depth but do not write it, so their order does not matter.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.particleCount == 0 || ps.renderMode != ParticleRenderMode.Billboard) continue;
            for (int i = 0; i < ps.particleCount; i++)
            {
                ps.GetRenderParticle(i, out var pos, out var size, out var color);
                if (color.a <= 0f) continue;
                Quad(ToRender(pos), right * (size.X * 0.5f), up * (size.Y * 0.5f), ToRaylib(color));
            }
        }
        Rlgl.SetTexture(0);

        for (int t = 0; t < trails.Count; t++) Ribbon(trails[t], eye);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void Quad(Vector3 centre, Vector3 halfRight, Vector3 halfUp, RColor c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var a = centre - halfRight - halfUp;
        var b = centre + halfRight - halfUp;
        var d = centre + halfRight + halfUp;
        var e = centre - halfRight + halfUp;
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(e.X, e.Y, e.Z);
        Rlgl.End();
    }

    static void Ribbon(TrailRenderer trail, Vector3 eye)
    {
        int n = trail.vertexCount;
        if (n < 2) return;
        trail.GetVertex(0, out var p0, out var w0, out var c0);
        trail.GetVertex(1, out var p1, out var w1, out var c1);
        var prev = ToRender(p0);
        var cur = ToRender(p1);
        Edge(prev, prev, cur, eye, w0, out var prevL, out var prevR);
        for (int i = 1; i < n; i++)
        {
            Vector3 next;
            float wn = 0f;
            EColor cn = default;
            if (i + 1 < n)
            {
                trail.GetVertex(i + 1, out var pn, out wn, out cn);
                next = ToRender(pn);
            }
            else next = cur;
            Edge(cur, prev, next, eye, w1, out var curL, out var curR);

            Rlgl.CheckRenderBatchLimit(6);
            Rlgl.Begin(DrawMode.Triangles);
            var a = ToRaylib(c0);
            var b = ToRaylib(c1);
            V(prevL, a);
            V(prevR, a);
            V(curR, b);
            V(prevL, a);
            V(curR, b);
            V(curL, b);
            Rlgl.End();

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

    static void V(Vector3 p, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static RColor ToRaylib(EColor c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    static byte Byte(float v) => (byte)(Mathf.Clamp01(v) * 255f + 0.5f);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.UnloadTexture(dot);
    }
}
