namespace Kestrune.Desktop.Rendering;

/// <summary>World widgets (health bars, rings, labels), then the screen canvases, over the 3D picture.</summary>
public sealed class InterfacePass : IOverlayPass
{
    // Glyphs are rasterised large once and scaled down, so every text size stays sharp.
    internal const float FontSize = 64f;

    public int Order => 0;

    public void Draw(RenderContext context)
    {
        var font = context.Fonts.Get(FontSize);
        UiRenderer.Draw(context, font);
    }
}
