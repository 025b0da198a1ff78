using System.Numerics;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// See-through quads in the world (particles' soft dots, trails' ribbons) gathered into one vertex buffer and
/// drawn in as few calls as the 16-bit indices allow: each quad given vertex by vertex to the immediate mode
/// cost more than the drawing. A quad's corners carry a place on its dot (-1..1 across, 0 for none), which the
/// shader fades from the middle out.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    const int FloatsPerVertex = 6;
    const int Stride = FloatsPerVertex * sizeof(float);
    // 16-bit indices reach 65,536 vertices: one call draws this many quads at most.
    const int QuadsPerCall = 16384;
    const int UnsignedByte = 0x1401;

    float[] vertices = new float[FloatsPerVertex * 4 * 4096];
    int quads;
    ShaderProgram? shader;
    int viewProjLoc;
    uint vao, vbo, ebo;
    int capacity;

    public int Count => quads;

    public void Load()
    {
        if (shader is not null) return;
        shader = new ShaderProgram("effects", Shaders.EffectsVertex, Shaders.EffectsFragment);
        viewProjLoc = shader.Location("viewProj");
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        capacity = vertices.Length / (FloatsPerVertex * 4);
        vbo = Rlgl.LoadVertexBuffer(null, vertices.Length * sizeof(float), true);
        Point(0);
        var indices = new ushort[QuadsPerCall * 6];
        for (int q = 0; q < QuadsPerCall; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = indices) ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    // Points the attributes at the vertices of one call's quads (the vertex array and buffer bound).
    static void Point(int firstQuad)
    {
        int at = firstQuad * 4 * Stride;
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, Stride, at);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, Stride, at + 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 4, UnsignedByte, true, Stride, at + 5 * sizeof(float));
        Rlgl.EnableVertexAttribute(2);
    }

    public void Clear() => quads = 0;

    /// <summary>A quad with corners a, b, c, d in order, coloured ab at a and b and cd at c and d; <paramref name="dot"/> fades it from its middle out.</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Raylib_cs.Color ab, Raylib_cs.Color cd, bool dot)
    {
        int at = quads * 4 * FloatsPerVertex;
        if (at + 4 * FloatsPerVertex > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        float u = dot ? 1f : 0f;
        float first = Bytes(ab), second = Bytes(cd);
        var v = vertices;
        Put(v, at, a, -u, u, first);
        Put(v, at + FloatsPerVertex, b, u, u, first);
        Put(v, at + 2 * FloatsPerVertex, c, u, -u, second);
        Put(v, at + 3 * FloatsPerVertex, d, -u, -u, second);
        quads++;
    }

    static void Put(float[] v, int at, Vector3 p, float u, float w, float rgba)
    {
        v[at] = p.X; v[at + 1] = p.Y; v[at + 2] = p.Z;
        v[at + 3] = u; v[at + 4] = w; v[at + 5] = rgba;
    }

    // The four bytes of the colour in the place of a float: the shader reads them as bytes.
    static float Bytes(Raylib_cs.Color c) => BitConverter.UInt32BitsToSingle(c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24);

    /// <summary>Draws the quads (blending on, depth tested, depth not written, both sides) and empties the batch.</summary>
    public void Draw(in Matrix4x4 viewProj)
    {
        if (quads == 0 || shader is null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableVertexArray(vao);
        if (quads > capacity)
        {
            Rlgl.UnloadVertexBuffer(vbo);
            capacity = vertices.Length / (FloatsPerVertex * 4);
            vbo = Rlgl.LoadVertexBuffer(null, vertices.Length * sizeof(float), true);
        }
        else Rlgl.EnableVertexBuffer(vbo);
        fixed (float* p = vertices) Rlgl.UpdateVertexBuffer(vbo, p, quads * 4 * Stride, 0);
        shader.Use();
        ShaderProgram.SetMatrix(viewProjLoc, viewProj);
        for (int first = 0; first < quads; first += QuadsPerCall)
        {
            Point(first);
            Rlgl.DrawVertexArrayElements(0, Math.Min(QuadsPerCall, quads - first) * 6, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        quads = 0;
    }

    public void Dispose()
    {
        if (shader is null) return;
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexArray(vao);
        shader.Dispose();
        shader = null;
    }
}
