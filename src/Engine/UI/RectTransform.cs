using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Placement of a screen element inside its parent's rectangle: anchors (fractions of the parent's
/// size), pivot (fraction of its own size), anchored position (pivot relative to the anchors) and
/// size delta (size beyond the anchors' span). Scale and rotation about the screen's normal come
/// from the object's transform. Screen-space units: canvas units, y up; positions reported by
/// <see cref="position"/> and <see cref="GetWorldCorners"/> are screen pixels with y from the
/// bottom for overlay canvases, and world points for world-space canvases.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The element's rectangle in its own space (origin at the pivot).</summary>
    public Rect rect
    {
        get
        {
            if (UiFrames.TryGet(transform, out var f)) return new Rect(f.rectMin, f.size);
            return new Rect(-pivot * sizeDelta, sizeDelta);
        }
    }

    public Vector3 localScale
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }

    public Quaternion localRotation
    {
        get => transform.localRotation;
        set => transform.localRotation = value;
    }

    public Vector3 localEulerAngles
    {
        get => transform.localEulerAngles;
        set => transform.localEulerAngles = value;
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>
    /// Where the pivot is: screen pixels (y up, z 0) under an overlay canvas, a world point under a
    /// world-space canvas, the transform's position outside any canvas. Setting it moves the anchored position.
    /// </summary>
    public Vector3 position
    {
        get
        {
            if (!UiFrames.TryGet(transform, out var f)) return transform.position;
            var p = f.toCanvas.Translation;
            return UiFrames.CanvasToWorld(f.canvas, p);
        }
        set
        {
            var t = transform;
            var parent = t.parent;
            if (parent is null || !UiFrames.TryGet(parent, out var pf))
            {
                // A root: an overlay canvas stays fitted to the screen; anything else moves in the world.
                var c = GetComponent<Canvas>();
                if (c is not null && c.renderMode == RenderMode.ScreenSpaceOverlay) return;
                t.position = value;
                return;
            }
            var target = UiFrames.WorldToCanvas(pf.canvas, value);
            if (!Matrix3x2.Invert(pf.toCanvas, out var inv)) return;
            var local = Vector2.Transform(target, inv);
            anchoredPosition += local - UiFrames.PivotInParent(this, pf);
        }
    }

    /// <summary>The element's up direction on the screen; setting it turns the element about the screen's normal.</summary>
    public Vector3 up
    {
        get => transform.up;
        set
        {
            if (value.X * value.X + value.Y * value.Y < 1e-12f) return;
            float deg = MathF.Atan2(-value.X, value.Y) * Mathf.Rad2Deg;
            transform.rotation = Quat.AngleAxis(deg, Vector3.UnitZ);
        }
    }

    /// <summary>Stretches the element over its parent's whole rectangle.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        if (axis == 0) sizeDelta.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
    }

    /// <summary>
    /// The four corners (lower-left, upper-left, upper-right, lower-right) in the space of
    /// <see cref="position"/>. The array must hold at least four entries.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("the corner array needs four entries", nameof(corners));
        if (!UiFrames.TryGet(transform, out var f))
        {
            var r = rect;
            var m = transform.localToWorldMatrix;
            corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
            corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
            corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
            corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
            return;
        }
        var min = f.rectMin;
        var max = f.rectMin + f.size;
        corners[0] = UiFrames.CanvasToWorld(f.canvas, Vector2.Transform(min, f.toCanvas));
        corners[1] = UiFrames.CanvasToWorld(f.canvas, Vector2.Transform(new Vector2(min.X, max.Y), f.toCanvas));
        corners[2] = UiFrames.CanvasToWorld(f.canvas, Vector2.Transform(max, f.toCanvas));
        corners[3] = UiFrames.CanvasToWorld(f.canvas, Vector2.Transform(new Vector2(max.X, min.Y), f.toCanvas));
    }

    /// <summary>Bounds of the element on the screen in pixels, y up (overlay canvases); empty elsewhere.</summary>
    public Rect GetScreenRect()
    {
        if (!UiFrames.TryGet(transform, out var f) || f.canvas.renderMode != RenderMode.ScreenSpaceOverlay) return default;
        return UiFrames.Bounds(f);
    }

    Vector2 ParentSize()
    {
        var p = transform.parent;
        return p is not null && UiFrames.TryGet(p, out var pf) ? pf.size : Vector2.Zero;
    }

    /// <summary>The rect transform on an object, added when it has none.</summary>
    public static RectTransform Of(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
    }
}

/// <summary>The computed frame of one element: its local space (origin at the pivot) mapped into its canvas.</summary>
internal struct UiFrame
{
    /// <summary>Local units to canvas space: screen pixels, y up, for overlays; the canvas plane for world canvases.</summary>
    public Matrix3x2 toCanvas;
    public Vector2 size;
    public Vector2 rectMin;
    public Canvas canvas;
}

/// <summary>Layout arithmetic shared by the queries of single elements and the frame pass.</summary>
internal static class UiFrames
{
    /// <summary>Frame of a canvas root.</summary>
    internal static UiFrame Root(Canvas c, Vector2 screen)
    {
        var f = new UiFrame { canvas = c };
        if (c.renderMode == RenderMode.ScreenSpaceOverlay)
        {
            float s = c.ScaleFactorFor(screen);
            if (!(s > 0f) || float.IsInfinity(s)) s = 1f;
            f.size = screen / s;
            f.rectMin = -f.size * 0.5f;
            f.toCanvas = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(screen * 0.5f);
        }
        else
        {
            var rt = c.GetComponent<RectTransform>();
            f.size = rt?.sizeDelta ?? new Vector2(100f, 100f);
            f.rectMin = -(rt?.pivot ?? new Vector2(0.5f, 0.5f)) * f.size;
            f.toCanvas = Matrix3x2.Identity;
        }
        return f;
    }

    /// <summary>Frame of a child element (a missing rect transform stretches over the parent).</summary>
    internal static UiFrame Child(RectTransform? rt, Transform t, in UiFrame parent)
    {
        Vector2 aMin, aMax, pivot, sizeDelta, anchored;
        if (rt is null)
        {
            aMin = Vector2.Zero; aMax = Vector2.One; pivot = new Vector2(0.5f, 0.5f); sizeDelta = Vector2.Zero; anchored = Vector2.Zero;
        }
        else
        {
            aMin = rt.anchorMin; aMax = rt.anchorMax; pivot = rt.pivot; sizeDelta = rt.sizeDelta; anchored = rt.anchoredPosition;
        }
        var lo = parent.rectMin + aMin * parent.size;
        var hi = parent.rectMin + aMax * parent.size;
        var f = new UiFrame { canvas = parent.canvas };
        f.size = hi - lo + sizeDelta;
        f.rectMin = -pivot * f.size;
        var at = lo + (hi - lo) * pivot + anchored;
        var s = t.localScale;
        float angle = ZAngle(t.localRotation);
        var local = Matrix3x2.CreateScale(s.X, s.Y);
        if (angle != 0f) local *= Matrix3x2.CreateRotation(angle);
        local *= Matrix3x2.CreateTranslation(at);
        f.toCanvas = local * parent.toCanvas;
        return f;
    }

    internal static Vector2 PivotInParent(RectTransform rt, in UiFrame parent)
    {
        var lo = parent.rectMin + rt.anchorMin * parent.size;
        var hi = parent.rectMin + rt.anchorMax * parent.size;
        return lo + (hi - lo) * rt.pivot + rt.anchoredPosition;
    }

    /// <summary>Rotation about the screen normal, radians counter-clockwise.</summary>
    internal static float ZAngle(Quaternion q)
    {
        if (q.X == 0f && q.Y == 0f) return q.Z == 0f ? 0f : 2f * MathF.Atan2(q.Z, q.W);
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }

    /// <summary>The frame of an element found by walking up to its root canvas; false outside any canvas.</summary>
    internal static bool TryGet(Transform t, out UiFrame frame)
    {
        var canvas = t.GetComponent<Canvas>();
        if (canvas is not null && IsRoot(canvas))
        {
            frame = Root(canvas, Screen.Size);
            return true;
        }
        var p = t.parent;
        if (p is null || !TryGet(p, out var pf))
        {
            frame = default;
            return false;
        }
        frame = Covers(t) ? Root(pf.canvas, Screen.Size) : Child(t.GetComponent<RectTransform>(), t, pf);
        return true;
    }

    /// <summary>Whether the element covers its whole canvas whatever its parents' scale (<see cref="ScreenCover"/>).</summary>
    internal static bool Covers(Transform t)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ScreenCover) return true;
        }
        return false;
    }

    /// <summary>A canvas with no canvas above it.</summary>
    internal static bool IsRoot(Canvas c)
    {
        for (var p = c.transform.parent; p is not null; p = p.parent)
        {
            if (p.GetComponent<Canvas>() is not null) return false;
        }
        return true;
    }

    internal static Vector3 CanvasToWorld(Canvas c, Vector2 p) =>
        c.renderMode == RenderMode.ScreenSpaceOverlay
            ? new Vector3(p, 0f)
            : Vector3.Transform(new Vector3(p, 0f), c.transform.localToWorldMatrix);

    internal static Vector2 WorldToCanvas(Canvas c, Vector3 p)
    {
        if (c.renderMode == RenderMode.ScreenSpaceOverlay) return new Vector2(p.X, p.Y);
        var l = Vector3.Transform(p, c.transform.worldToLocalMatrix);
        return new Vector2(l.X, l.Y);
    }

    /// <summary>Axis-aligned bounds of a frame in canvas space.</summary>
    internal static Rect Bounds(in UiFrame f)
    {
        var a = Vector2.Transform(f.rectMin, f.toCanvas);
        var b = Vector2.Transform(f.rectMin + new Vector2(f.size.X, 0), f.toCanvas);
        var c = Vector2.Transform(f.rectMin + f.size, f.toCanvas);
        var d = Vector2.Transform(f.rectMin + new Vector2(0, f.size.Y), f.toCanvas);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>Whether a canvas-space point lies inside the element's rectangle.</summary>
    internal static bool Contains(in UiFrame f, Vector2 p)
    {
        if (!(f.size.X > 0f) || !(f.size.Y > 0f)) return false;
        if (!Matrix3x2.Invert(f.toCanvas, out var inv)) return false;
        var l = Vector2.Transform(p, inv);
        return l.X >= f.rectMin.X && l.X <= f.rectMin.X + f.size.X && l.Y >= f.rectMin.Y && l.Y <= f.rectMin.Y + f.size.Y;
    }
}
