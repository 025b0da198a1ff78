using Kestrune.Engine;
using Raylib_cs;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Draws world sprites (health bars, rings, billboards), world texts and world-space canvases as
/// seen through the scene's main camera, projected the way <see cref="Camera.WorldToScreenPoint"/>
/// does. They are drawn flat over the 3D picture, far to near, so call it after the 3D pass
/// (outside BeginMode3D) and before the overlay canvases.
/// </summary>
public static class WorldUiRenderer
{
    public static void Draw(Runtime rt, int width, int height, Font font, Kestrune.Engine.Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var ui = rt.FindSystem<UISystem>();
        if (ui is null) return;
        var m = UiRenderer.MeasurerFor(ui, font);
        UiRenderer.DrawList(ui.BuildWorldDrawList(width, height, camera), font, m);
    }
}
