using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Conversions between screen points (pixels, y from the bottom), world points and element space.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of an element's plane under a screen point, in the element's own space (origin at
    /// its pivot). Overlay canvases need no camera; world-space canvases need the camera that sees them.
    /// False when the element is outside any canvas, has no extent (scale 0), or the ray misses its plane.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = default;
        if (!UiFrames.TryGet(rect.transform, out var f)) return false;
        Vector2 canvasPoint;
        if (f.canvas.renderMode == RenderMode.ScreenSpaceOverlay) canvasPoint = screenPoint;
        else if (cam is null || !ScreenPointOnCanvasPlane(f.canvas, cam, screenPoint, out canvasPoint)) return false;
        if (!Matrix3x2.Invert(f.toCanvas, out var inv)) return false;
        localPoint = Vector2.Transform(canvasPoint, inv);
        return true;
    }

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, null, out localPoint);

    /// <summary>Whether the screen point falls inside the element's rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var l)) return false;
        return rect.rect.Contains(l);
    }

    /// <summary>
    /// A world point on the screen in pixels, y from the bottom. With no camera the point is taken
    /// as already on the screen (the positions of overlay elements).
    /// </summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam is null) return new Vector2(worldPoint.X, worldPoint.Y);
        var size = Screen.Size;
        var p = cam.WorldToScreenPoint(worldPoint, size.X, size.Y, out _);
        return new Vector2(p.X, size.Y - p.Y);
    }

    /// <summary>The ray from the camera through a screen point (pixels, y from the bottom).</summary>
    public static (Vector3 origin, Vector3 direction) ScreenPointToRay(Camera cam, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(cam);
        var size = Screen.Size;
        float t = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        float aspect = size.X / MathF.Max(1f, size.Y);
        float nx = screenPoint.X / MathF.Max(1f, size.X) * 2f - 1f;
        float ny = screenPoint.Y / MathF.Max(1f, size.Y) * 2f - 1f;
        var local = Vector3.Normalize(new Vector3(nx * t * aspect, ny * t, 1f));
        var ct = cam.transform;
        return (ct.position, Vector3.Normalize(Vector3.TransformNormal(local, ct.localToWorldMatrix)));
    }

    static bool ScreenPointOnCanvasPlane(Canvas canvas, Camera cam, Vector2 screenPoint, out Vector2 canvasPoint)
    {
        canvasPoint = default;
        var (o, d) = ScreenPointToRay(cam, screenPoint);
        var inv = canvas.transform.worldToLocalMatrix;
        var lo = Vector3.Transform(o, inv);
        var ld = Vector3.TransformNormal(d, inv);
        if (MathF.Abs(ld.Z) < 1e-8f) return false;
        float s = -lo.Z / ld.Z;
        if (s < 0f) return false;
        var hit = lo + ld * s;
        canvasPoint = new Vector2(hit.X, hit.Y);
        return true;
    }
}
