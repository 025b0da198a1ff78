using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>A mesh on the GPU, drawn in one instanced call per list of instances (taken from the frame's upload arena).</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    readonly uint vao;
    readonly uint vbo;
    readonly uint ebo;
    readonly int indexCount;
    readonly int floatsPerInstance;

    public int TriangleCount => indexCount / 3;

    public GpuMesh(MeshData data, int floatsPerInstance)
    {
        this.floatsPerInstance = floatsPerInstance;
        var vertices = data.VertexArray();
        var indices = data.IndexArray();
        indexCount = indices.Length;
        vao = Rlgl.LoadVertexArray();
        if (vao == 0) throw new RendererException("the OpenGL driver has no vertex arrays (OpenGL 3.3 is needed)");
        Rlgl.EnableVertexArray(vao);
        fixed (float* p = vertices) vbo = Rlgl.LoadVertexBuffer(p, vertices.Length * sizeof(float), false);
        const int stride = MeshData.FloatsPerVertex * sizeof(float);
        Rlgl.SetVertexAttribute(Shaders.PositionLocation, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.EnableVertexAttribute(Shaders.PositionLocation);
        Rlgl.SetVertexAttribute(Shaders.NormalLocation, 3, Rlgl.FLOAT, false, stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(Shaders.NormalLocation);
        fixed (ushort* p = indices) ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        for (int k = 0; k < floatsPerInstance / 4; k++)
        {
            uint loc = (uint)(Shaders.FirstInstanceLocation + k);
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>Copies the instances into <paramref name="uploads"/> and draws them all in one call (the shader must be bound).</summary>
    public void Draw(InstanceList instances, UploadArena uploads)
    {
        Upload(instances, uploads);
        DrawUploaded(0, instances.Count, uploads);
    }

    int uploadedAt = -1;

    /// <summary>Copies the instances into <paramref name="uploads"/>, for draws of some of them.</summary>
    public void Upload(InstanceList instances, UploadArena uploads)
    {
        uploadedAt = -1;
        if (instances.Count == 0) return;
        fixed (float* p = instances.Data) uploadedAt = uploads.Write(p, instances.Count * floatsPerInstance * sizeof(float));
    }

    /// <summary>Draws instances first .. first + count of those uploaded last (the shader must be bound).</summary>
    public void DrawUploaded(int first, int count, UploadArena uploads)
    {
        if (count <= 0 || uploadedAt < 0) return;
        int stride = floatsPerInstance * sizeof(float);
        int at = uploadedAt + first * stride;
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(uploads.Buffer);
        for (int k = 0; k < floatsPerInstance / 4; k++)
            Rlgl.SetVertexAttribute((uint)(Shaders.FirstInstanceLocation + k), 4, Rlgl.FLOAT, false, stride, at + k * 4 * sizeof(float));
        Rlgl.DrawVertexArrayElementsInstanced(0, indexCount, null, count);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexArray(vao);
    }
}
