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

    // Room for the quads of both armies at their caps (health bars, particles), so the melee does not grow it.
    float[] vertices = new float[FloatsPerVertex * 4 * 8192];
    int quads;
    ShaderProgram? shader;
    int viewProjLoc;
    uint vao, ebo;

    public int Count => quads;

    public void Load()
    {
        if (shader is not null) return;
        shader = new ShaderProgram("effects", Shaders.EffectsVertex, Shaders.EffectsFragment);
        viewProjLoc = shader.Location("viewProj");
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.EnableVertexAttribute(2);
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

    // Points the attributes at the vertices from byte offset at on (the vertex array and buffer bound).
    static void Point(int at)
    {
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, Stride, at);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, Stride, at + 3 * sizeof(float));
        Rlgl.SetVertexAttribute(2, 4, UnsignedByte, true, Stride, at + 5 * sizeof(float));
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

    /// <summary>Draws the quads (set blending, depth and culling first).</summary>
    internal void Draw(in Matrix4x4 viewProj, UploadArena uploads)
    {
        if (quads == 0 || shader is null) return;
        int at;
        fixed (float* p = vertices) at = uploads.Write(p, quads * 4 * Stride);
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(uploads.Buffer);
        shader.Use();
        ShaderProgram.SetMatrix(viewProjLoc, viewProj);
        for (int first = 0; first < quads; first += QuadsPerCall)
        {
            Point(at + first * 4 * Stride);
            Rlgl.DrawVertexArrayElements(0, Math.Min(QuadsPerCall, quads - first) * 6, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (shader is null) return;
        Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexArray(vao);
        shader.Dispose();
        shader = null;
    }
}
