using System.Numerics;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Coloured, textured triangles gathered for a frame (the interface's shapes and glyphs, solid particles) and
/// drawn from the frame's upload arena: the work raylib's immediate mode did, without its uploads going to the
/// driver as commands. Triangles come in runs of one texture, one space (the window's pixels or the world) and
/// one depth mode; a run is drawn in one call. Gathered while the frame is prepared, drawn when it is drawn.
/// </summary>
internal sealed unsafe class TriangleBatch : IDisposable
{
    const int FloatsPerVertex = 6;
    const int Stride = FloatsPerVertex * sizeof(float);
    const int UnsignedByte = 0x1401;

    public enum Space
    {
        /// <summary>Window pixels, y down; z is minus the depth in the window's depth range (0 near, 1 far).</summary>
        Screen,

        /// <summary>World coordinates, through the camera.</summary>
        World,
    }

    /// <summary>A run of triangles drawn in one call.</summary>
    public struct Run
    {
        public int FirstVertex, VertexCount;
        public uint Texture;
        public Space Space;
        public bool DepthTest, DepthWrite, BothSides;
    }

    /// <summary>The one program every batch draws with.</summary>
    public sealed class Program : IDisposable
    {
        public Program()
        {
            Shader = new ShaderProgram("triangles", Shaders.TriangleVertex, Shaders.TriangleFragment);
            Mvp = Shader.Location("mvp");
        }

        public ShaderProgram Shader { get; }

        public int Mvp { get; }

        public void Dispose() => Shader.Dispose();
    }

    float[] vertices = new float[FloatsPerVertex * 3 * 1024];
    Run[] runs = new Run[64];
    int vertexCount, runCount;
    uint vao;

    public int RunCount => runCount;

    public int VertexCount => vertexCount;

    public bool Loaded => vao != 0;

    public void Load()
    {
        if (vao != 0) return;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.DisableVertexArray();
    }

    bool broken;

    public void Clear()
    {
        vertexCount = 0;
        runCount = 0;
        broken = false;
    }

    /// <summary>The next <see cref="Begin"/> starts a run of its own, whatever its state.</summary>
    public void Break() => broken = true;

    /// <summary>Makes the following triangles part of a run of this state (the last run, when it has it).</summary>
    public void Begin(uint texture, Space space, bool depthTest, bool depthWrite = false, bool bothSides = false)
    {
        if (runCount > 0 && !broken)
        {
            ref var last = ref runs[runCount - 1];
            if (last.Texture == texture && last.Space == space && last.DepthTest == depthTest && last.DepthWrite == depthWrite && last.BothSides == bothSides) return;
        }
        broken = false;
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount++] = new Run { FirstVertex = vertexCount, Texture = texture, Space = space, DepthTest = depthTest, DepthWrite = depthWrite, BothSides = bothSides };
    }

    /// <summary>One triangle of the current run; <paramref name="color"/> is r, g, b, a in its four bytes.</summary>
    public void Triangle(Vector3 a, Vector2 ta, Vector3 b, Vector2 tb, Vector3 c, Vector2 tc, uint color)
    {
        int at = Reserve(3);
        var v = vertices;
        Put(v, at, a, ta, color);
        Put(v, at + FloatsPerVertex, b, tb, color);
        Put(v, at + 2 * FloatsPerVertex, c, tc, color);
    }

    /// <summary>A quad of the current run as two triangles: corners in order round it.</summary>
    public void Quad(Vector3 a, Vector2 ta, Vector3 b, Vector2 tb, Vector3 c, Vector2 tc, Vector3 d, Vector2 td, uint color)
    {
        int at = Reserve(6);
        var v = vertices;
        Put(v, at, a, ta, color);
        Put(v, at + FloatsPerVertex, b, tb, color);
        Put(v, at + 2 * FloatsPerVertex, c, tc, color);
        Put(v, at + 3 * FloatsPerVertex, a, ta, color);
        Put(v, at + 4 * FloatsPerVertex, c, tc, color);
        Put(v, at + 5 * FloatsPerVertex, d, td, color);
    }

    int Reserve(int count)
    {
        if (runCount == 0) throw new InvalidOperationException("TriangleBatch.Begin must come before the triangles");
        int at = vertexCount * FloatsPerVertex;
        if (at + count * FloatsPerVertex > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, at + count * FloatsPerVertex));
        vertexCount += count;
        runs[runCount - 1].VertexCount += count;
        return at;
    }

    static void Put(float[] v, int at, Vector3 p, Vector2 t, uint color)
    {
        v[at] = p.X; v[at + 1] = p.Y; v[at + 2] = p.Z;
        v[at + 3] = t.X; v[at + 4] = t.Y; v[at + 5] = BitConverter.UInt32BitsToSingle(color);
    }

    /// <summary>The four bytes of a colour as the shader reads them.</summary>
    public static uint Pack(Raylib_cs.Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    int uploadedAt = -1;

    /// <summary>Copies the frame's triangles into <paramref name="uploads"/>; call once a frame before drawing its runs.</summary>
    public void Upload(UploadArena uploads)
    {
        uploadedAt = -1;
        if (vertexCount == 0) return;
        fixed (float* p = vertices) uploadedAt = uploads.Write(p, vertexCount * Stride);
    }

    /// <summary>
    /// Draws runs first .. first + count: the window's runs through a projection of <paramref name="width"/> by
    /// <paramref name="height"/> pixels, the world's through <paramref name="viewProj"/>; blending on. Leaves the
    /// depth test off, the depth mask on and back faces culled.
    /// </summary>
    public void Draw(Program program, int first, int count, int width, int height, in Matrix4x4 viewProj, UploadArena uploads)
    {
        if (vao == 0 || uploadedAt < 0 || count <= 0) return;
        program.Shader.Use();
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(uploads.Buffer);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.ActiveTextureSlot(0);
        Space? space = null;
        var screen = ScreenProjection(width, height);
        int end = Math.Min(runCount, first + count);
        for (int i = first; i < end; i++)
        {
            ref readonly var r = ref runs[i];
            if (r.VertexCount == 0) continue;
            if (space != r.Space)
            {
                space = r.Space;
                ShaderProgram.SetMatrix(program.Mvp, r.Space == Space.World ? viewProj : screen);
            }
            if (r.DepthTest) Rlgl.EnableDepthTest();
            else Rlgl.DisableDepthTest();
            if (r.DepthWrite) Rlgl.EnableDepthMask();
            else Rlgl.DisableDepthMask();
            if (r.BothSides) Rlgl.DisableBackfaceCulling();
            else Rlgl.EnableBackfaceCulling();
            Rlgl.EnableTexture(r.Texture);
            int at = uploadedAt + r.FirstVertex * Stride;
            Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, Stride, at);
            Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, Stride, at + 3 * sizeof(float));
            Rlgl.SetVertexAttribute(2, 4, UnsignedByte, true, Stride, at + 5 * sizeof(float));
            Rlgl.DrawVertexArray(0, r.VertexCount);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Window pixels to clip space, as raylib's 2D drawing has it (y down, an orthographic depth of 0 to 1 over
    /// z 0 to -1), in the engine's row-vector convention.
    /// </summary>
    public static Matrix4x4 ScreenProjection(int width, int height) => new(
        2f / Math.Max(1, width), 0f, 0f, 0f,
        0f, -2f / Math.Max(1, height), 0f, 0f,
        0f, 0f, -2f, 0f,
        -1f, 1f, -1f, 1f);

    /// <summary>Every run of the frame.</summary>
    public void DrawAll(Program program, int width, int height, in Matrix4x4 viewProj, UploadArena uploads) => Draw(program, 0, runCount, width, height, viewProj, uploads);

    public void Dispose()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexArray(vao);
        vao = 0;
    }
}
