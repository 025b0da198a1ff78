namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Something drawn in the 3D view after the scene's meshes and shadows (particles, trails): the depth buffer
/// holds the scene, the camera matrices are in <see cref="RenderContext.View"/>. Passes run in ascending
/// <see cref="Order"/>; only while a camera is drawing. <see cref="Prepare"/> reads the runtime right after its
/// step and makes the pass's drawing ready; <see cref="Draw"/> sends it to the driver, and reads the runtime no more.
/// </summary>
public interface IWorldPass
{
    int Order { get; }

    void Prepare(RenderContext context);

    void Draw(RenderContext context);
}
