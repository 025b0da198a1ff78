using System.Numerics;

namespace Kestrune.Engine;

/// <summary>The scene's point of view.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = Color.Rgb(135, 190, 235);

    /// <summary>What the camera watches (the player's figure): objects with an <see cref="OccluderFade"/> fade while they stand in front of it.</summary>
    public Transform? focus;

    /// <summary>The point of <see cref="focus"/> that must stay in sight, from its position.</summary>
    public Vector3 focusOffset = new(0f, 1f, 0f);

    /// <summary>The enabled camera tagged "MainCamera" (or the first enabled camera).</summary>
    public static Camera? main => Runtime.CurrentOrNull?.FindSystem<RenderWorld>()?.MainCamera;

    protected internal override void OnEnable() => Runtime.Current.GetSystem<RenderWorld>().AddCamera(this);

    protected internal override void OnDisable() => Runtime.Current.GetSystem<RenderWorld>().RemoveCamera(this);

    /// <summary>The view-projection used to place world points on the screen (screen y grows downward).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight, out bool inFront)
    {
        var view = ViewMatrix();
        var vp = Vector3.Transform(world, view);
        inFront = vp.Z > 0f;
        float f = 1f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float aspect = screenWidth / MathF.Max(1f, screenHeight);
        float z = MathF.Max(MathF.Abs(vp.Z), 1e-4f);
        float nx = vp.X * f / aspect / z;
        float ny = vp.Y * f / z;
        return new Vector2((nx * 0.5f + 0.5f) * screenWidth, (0.5f - ny * 0.5f) * screenHeight);
    }

    /// <summary>World to camera space: +x right, +y up, +z ahead.</summary>
    public Matrix4x4 ViewMatrix() => transform.worldToLocalMatrix;
}
