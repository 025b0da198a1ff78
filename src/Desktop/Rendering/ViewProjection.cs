using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Desktop.Rendering;

/// <summary>
/// The camera's matrices in the engine's own (left-handed) convention: row vectors, +x right, +y up,
/// +z ahead. GL's clip space is left-handed too (x right, y up, z into the screen), so no axis is
/// mirrored anywhere: a world point goes through <see cref="ViewProj"/> as it is, and front faces
/// wind counter-clockwise on screen.
/// </summary>
public struct ViewProjection
{
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Matrix4x4 ViewProj;
    public Vector3 CameraPosition;
    public Vector3 CameraForward;
    public float Near;
    public float Far;
    public float Width;
    public float Height;

    /// <summary>Builds the matrices of a camera pose for a screen of this size; <paramref name="shake"/> moves the eye in its own right/up/ahead axes.</summary>
    public static ViewProjection Create(Matrix4x4 cameraToWorld, float verticalFovDegrees, float near, float far, float width, float height, Vector3 shake)
    {
        if (!Matrix4x4.Invert(cameraToWorld, out var view)) view = Matrix4x4.Identity;
        return FromView(view, verticalFovDegrees, near, far, width, height, shake);
    }

    public static ViewProjection FromView(Matrix4x4 view, float verticalFovDegrees, float near, float far, float width, float height, Vector3 shake)
    {
        near = MathF.Max(near, 1e-3f);
        if (!(far > near)) far = near + 1f;
        width = MathF.Max(1f, width);
        height = MathF.Max(1f, height);
        float fov = Math.Clamp(verticalFovDegrees, 1f, 179f);
        if (shake != Vector3.Zero) view *= Matrix4x4.CreateTranslation(-shake);
        var vp = new ViewProjection
        {
            View = view,
            Projection = Perspective(fov, width / height, near, far),
            Near = near,
            Far = far,
            Width = width,
            Height = height,
        };
        vp.ViewProj = vp.View * vp.Projection;
        if (Matrix4x4.Invert(view, out var camToWorld))
        {
            vp.CameraPosition = camToWorld.Translation;
            vp.CameraForward = Vector3.Normalize(new Vector3(camToWorld.M31, camToWorld.M32, camToWorld.M33));
        }
        return vp;
    }

    /// <summary>Left-handed perspective onto GL clip space (depth -1 at the near plane, +1 at the far one).</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float fy = 1f / MathF.Tan(verticalFovDegrees * 0.5f * Mathf.Deg2Rad);
        float fx = fy / aspect;
        float a = (far + near) / (far - near);
        float b = -2f * far * near / (far - near);
        return new Matrix4x4(
            fx, 0, 0, 0,
            0, fy, 0, 0,
            0, 0, a, 1,
            0, 0, b, 0);
    }

    /// <summary>Where a world point lands on the screen, in pixels with y growing downward.</summary>
    public readonly Vector2 WorldToScreen(Vector3 world, out bool inFront)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), ViewProj);
        inFront = c.W > 0f;
        float w = MathF.Max(MathF.Abs(c.W), 1e-6f);
        return new Vector2((c.X / w * 0.5f + 0.5f) * Width, (0.5f - c.Y / w * 0.5f) * Height);
    }
}
