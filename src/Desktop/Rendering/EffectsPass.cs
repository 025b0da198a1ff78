/*
 * Passes the frame's camera position and axes to the effects renderer it owns, which gathers
 * geometry in Prepare and submits it in Draw.
 */
namespace Kestrune.Desktop.Rendering;

/// <summary>Particles and trails, drawn in the world after the opaque scene.</summary>
public sealed class EffectsPass : IWorldPass, IDisposable
{
    readonly EffectsRenderer effects = new();

    public int Order => 100;

    public void Prepare(RenderContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var cam = context.Camera;
        if (cam is null) return;
        effects.Prepare(context.Runtime, cam.transform.position, context.CameraRight, context.CameraUp);
    }

    public void Draw(RenderContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // With no camera Prepare gathered nothing new, so drawing would repeat an earlier frame's
        // geometry.
        if (context.Camera is null) return;
        effects.Draw(context.View.ViewProj, context.Triangles, context.Uploads);
    }

    public void Dispose() => effects.Dispose();
}
