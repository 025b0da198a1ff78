namespace Kestrune.Desktop.Rendering;

/// <summary>World widgets (health bars, rings, labels), then the screen canvases, over the 3D picture.</summary>
public sealed class InterfacePass : IOverlayPass, IDisposable
{
    // Glyphs are rasterised large once and scaled down, so every text size stays sharp.
    internal const float FontSize = 64f;

    readonly UiRenderer ui = new();
    bool loaded;

    public int Order => 0;

    public void Prepare(RenderContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!loaded)
        {
            ui.Load();
            loaded = true;
        }
        ui.Prepare(context, context.Fonts.Get(FontSize));
    }

    public void Draw(RenderContext context) => ui.Draw(context);

    public void Dispose() => ui.Dispose();
}
