namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Something drawn flat over the finished 3D picture (the UI canvas, debug text) with Raylib's 2D
/// functions, in window pixels with y growing downward. Passes run in ascending <see cref="Order"/>.
/// </summary>
public interface IOverlayPass
{
    int Order { get; }

    void Draw(RenderContext context);
}
