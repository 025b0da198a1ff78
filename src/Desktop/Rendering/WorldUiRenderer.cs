using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Draws world sprites (health bars, rings, billboards), world texts and world-space canvases as
/// seen through the scene's main camera, projected the way <see cref="Camera.WorldToScreenPoint"/>
/// does: the sprites that belong in the scene hidden by what stands in front of them, then the rest
/// over the 3D picture, far to near. Call it after the 3D pass (outside BeginMode3D) and before the
/// overlay canvases.
/// </summary>
public static class WorldUiRenderer
{
    public static void Draw(RenderContext context, Font font)
    {
        ArgumentNullException.ThrowIfNull(context);
        var ui = context.Runtime.FindSystem<UISystem>();
        if (ui is null || context.Camera is null) return;
        var m = UiRenderer.MeasurerFor(ui, font);
        UiRenderer.DrawList(ui.BuildWorldDrawList(context.Width, context.Height, context.Camera), font, m, context.Quads, context.WidgetView);
    }
}
