using Kestrune.Engine;

namespace Kestrune.Desktop.Rendering;

/// <summary>Particles and trails, drawn in the world after the opaque scene.</summary>
public sealed class EffectsPass : IWorldPass, IDisposable
{
    readonly EffectsRenderer effects = new();

    public int Order => 100;

    public void Draw(RenderContext context)
    {
        var cam = context.Camera;
        if (cam is null) return;
        context.Begin3D();
        effects.Draw(context.Runtime, context.View.ViewProj, cam.transform.position, context.CameraRight, context.CameraUp);
        context.End3D();
    }

    public void Dispose() => effects.Dispose();
}
