namespace Kestrune.Desktop.Rendering;

/// <summary>
/// Something drawn in the 3D view after the scene's meshes and shadows (particles, trails, world sprites):
/// the depth buffer holds the scene, the camera matrices are in <see cref="RenderContext.View"/>.
/// Passes run in ascending <see cref="Order"/>; only while a camera is drawing.
/// </summary>
public interface IWorldPass
{
    int Order { get; }

    void Draw(RenderContext context);
}
