namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Something drawn flat over the finished 3D picture (the UI canvas, debug text), in window pixels with y
/// growing downward. Passes run in ascending <see cref="Order"/>. <see cref="Prepare"/> reads the runtime
/// right after its step and makes the pass's drawing ready; <see cref="Draw"/> sends it to the driver.
/// </summary>
public interface IOverlayPass
{
    int Order { get; }

    void Prepare(RenderContext context);

    void Draw(RenderContext context);
}
