using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>A mesh on the GPU with a per-instance buffer, drawn in one instanced call.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    readonly uint vao;
    readonly uint vbo;
    readonly uint ebo;
    readonly int indexCount;
    readonly int floatsPerInstance;
    uint instanceVbo;
    int instanceCapacity;

    public int TriangleCount => indexCount / 3;

    public GpuMesh(MeshData data, int floatsPerInstance, int initialInstances = 256)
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
        CreateInstanceBuffer(initialInstances);
        Rlgl.DisableVertexArray();
    }

    // The vertex array must be bound.
    void CreateInstanceBuffer(int capacity)
    {
        instanceCapacity = capacity;
        instanceVbo = Rlgl.LoadVertexBuffer(null, capacity * floatsPerInstance * sizeof(float), true);
        int stride = floatsPerInstance * sizeof(float);
        for (int k = 0; k < floatsPerInstance / 4; k++)
        {
            uint loc = (uint)(Shaders.FirstInstanceLocation + k);
            Rlgl.SetVertexAttribute(loc, 4, Rlgl.FLOAT, false, stride, k * 4 * sizeof(float));
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
    }

    /// <summary>Uploads the instances and draws them all in one call (the shader must be bound).</summary>
    public void Draw(InstanceList instances)
    {
        int count = instances.Count;
        if (count == 0) return;
        Rlgl.EnableVertexArray(vao);
        if (count > instanceCapacity)
        {
            Rlgl.UnloadVertexBuffer(instanceVbo);
            int cap = instanceCapacity;
            while (cap < count) cap *= 2;
            CreateInstanceBuffer(cap);
        }
        fixed (float* p = instances.Data) Rlgl.UpdateVertexBuffer(instanceVbo, p, count * floatsPerInstance * sizeof(float), 0);
        Rlgl.DrawVertexArrayElementsInstanced(0, indexCount, null, count);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(instanceVbo);
        Rlgl.UnloadVertexBuffer(ebo);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexArray(vao);
    }
}
