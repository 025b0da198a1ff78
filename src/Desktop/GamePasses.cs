using Kestrune.Desktop.Rendering;
using Kestrune.Engine;

namespace Kestrune.Desktop;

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
        effects.Draw(context.Runtime, cam.transform.position, context.CameraRight, context.CameraUp);
        context.End3D();
    }

    public void Dispose() => effects.Dispose();
}

/// <summary>World widgets (health bars, rings, labels), then the screen canvases, over the 3D picture.</summary>
public sealed class InterfacePass : IOverlayPass
{
    // Glyphs are rasterised large once and scaled down, so every text size stays sharp.
    const float FontSize = 64f;

    public int Order => 0;

    public void Draw(RenderContext context)
    {
        var font = context.Fonts.Get(FontSize);
        UiRenderer.Draw(context.Runtime, context.Width, context.Height, font);
    }
}
