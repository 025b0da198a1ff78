using System.Numerics;
using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// World sprites of plain shapes (health bars, rings, panels, pads' marks) drawn as instances of one
/// quad, the shape cut out in the fragment shader: one draw call per run of the world draw list.
/// </summary>
public sealed class SpriteQuads : IDisposable
{
    /// <summary>Per instance: origin and width, right axis and height, up axis and shape, colour, corner radius / ring band / signed arc.</summary>
    public const int InstanceFloats = 20;

    readonly InstanceList instances = new(InstanceFloats, 512);
    ShaderProgram? shader;
    GpuMesh? quad;
    int viewProjLoc;

    public bool Loaded => shader is not null;

    internal void Load()
    {
        if (shader is not null) return;
        shader = new ShaderProgram("sprite", Shaders.SpriteVertex, Shaders.SpriteFragment);
        viewProjLoc = shader.Location("viewProj");
        quad = new GpuMesh(UnitQuad(), InstanceFloats);
    }

    static MeshData UnitQuad()
    {
        var m = new MeshData(new Vector3(0.5f, 0.5f, 0f));
        int a = m.AddVertex(new Vector3(0, 0, 0), -Vector3.UnitZ);
        int b = m.AddVertex(new Vector3(1, 0, 0), -Vector3.UnitZ);
        int c = m.AddVertex(new Vector3(1, 1, 0), -Vector3.UnitZ);
        int d = m.AddVertex(new Vector3(0, 1, 0), -Vector3.UnitZ);
        m.AddQuad(a, b, c, d);
        return m;
    }

    /// <summary>Fills one instance's floats from a quad of the draw list.</summary>
    public static void Write(in WorldQuad q, Span<float> d)
    {
        d[0] = q.origin.X; d[1] = q.origin.Y; d[2] = q.origin.Z; d[3] = q.size.X;
        d[4] = q.right.X; d[5] = q.right.Y; d[6] = q.right.Z; d[7] = q.size.Y;
        d[8] = q.up.X; d[9] = q.up.Y; d[10] = q.up.Z; d[11] = (float)q.shape;
        d[12] = q.color.r; d[13] = q.color.g; d[14] = q.color.b; d[15] = q.color.a;
        d[16] = q.cornerRadius; d[17] = q.ringThickness; d[18] = q.arcClockwise ? q.arc : -q.arc; d[19] = 0f;
    }

    public void Clear() => instances.Clear();

    /// <summary>Adds quads for this frame; returns the index of the first, for <see cref="Draw"/>.</summary>
    public int Add(ReadOnlySpan<WorldQuad> quads)
    {
        int first = instances.Count;
        for (int i = 0; i < quads.Length; i++)
        {
            int at = instances.Add();
            Write(quads[i], instances.Data.AsSpan(at, InstanceFloats));
        }
        return first;
    }

    /// <summary>Copies the frame's quads into <paramref name="uploads"/>; call once a frame before drawing them.</summary>
    internal void Upload(UploadArena uploads) => quad?.Upload(instances, uploads);

    /// <summary>
    /// Draws quads first .. first + count of the frame's in the 3D view: hidden by the scene's depth when
    /// <paramref name="depthTest"/>, over it otherwise; nothing is written to the depth buffer.
    /// </summary>
    internal void Draw(int first, int count, in ViewProjection view, bool depthTest, UploadArena uploads)
    {
        if (shader is null || count <= 0) return;
        shader.Use();
        ShaderProgram.SetMatrix(viewProjLoc, view.ViewProj);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        if (depthTest) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
        quad!.DrawUploaded(first, count, uploads);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        quad?.Dispose();
        shader?.Dispose();
        quad = null;
        shader = null;
    }
}
