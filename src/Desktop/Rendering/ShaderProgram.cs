/*
 * Compiles a GLSL pair through Raylib and feeds its uniforms. The setters are static and write to
 * whichever program is bound, so call Use first, then pass locations obtained from that same
 * program.
 */
using System.Numerics;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>A compiled GLSL program and its uniform locations.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    readonly Shader shader;

    public ShaderProgram(string name, string vertex, string fragment)
    {
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Raylib falls back to its default shader when compiling fails, so that id means failure
        // just as 0 does.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new RendererException("the " + name + " shader did not compile on this OpenGL driver (GLSL 3.30 is needed)");
    }

    public uint Id => shader.Id;

    public int Location(string uniform) => Raylib.GetShaderLocation(shader, uniform);

    public void Use() => Rlgl.EnableShader(shader.Id);

    /// <summary>Sets a matrix given in the engine's row-vector convention (GLSL multiplies column vectors).</summary>
    public static void SetMatrix(int loc, in Matrix4x4 m)
    {
        // Location gives -1 for a uniform missing from the linked program; such a write is
        // skipped.
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
    }

    public static void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(shader);
    }
}
