using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Fades the renderers of its object and below it out while the object stands in the way of the main
/// camera's <see cref="Camera.focus"/>: on the line of sight to it, or close in front of the camera over
/// the middle of the view (where it would hide the lower screen). They fade back in once it is clear.
/// The object's extent is taken once, when it starts, from the renderers below it, active or not.
/// </summary>
public sealed class OccluderFade : Behaviour
{
    /// <summary>Alpha of the renderers while the object is in the way.</summary>
    public float fadedAlpha = 0.3f;

    /// <summary>Seconds to fade out, and to fade back in.</summary>
    public float fadeTime = 0.25f;

    /// <summary>An object nearer the camera than this part of the focus's depth hides the lower screen when it is over the middle of the view.</summary>
    public float nearFraction = 0.6f;

    /// <summary>The middle of the view, as a part of the view's half width on either side of its centre.</summary>
    public float middleWidth = 0.5f;

    /// <summary>How tall (its top above the ground, in metres) an object must be to hide the lower screen; flat ones never do.</summary>
    public float minHeight = 2.5f;

    /// <summary>Room kept round the line of sight, in metres.</summary>
    public float sightMargin = 0.5f;

    [RuntimeState] MeshRenderer[] parts = [];
    [RuntimeState] Vector3 localMin, localMax;
    [RuntimeState] float alpha = 1f;
    [RuntimeState] bool measured;

    /// <summary>Whether the object stood in the way in the last frame.</summary>
    public bool InTheWay { get; private set; }

    /// <summary>The renderers' current alpha factor.</summary>
    public float Alpha => alpha;

    protected internal override void Start() => Measure();

    void Measure()
    {
        measured = true;
        parts = GetComponentsInChildren<MeshRenderer>(true);
        var toLocal = transform.worldToLocalMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in parts)
        {
            var m = r.transform.localToWorldMatrix * toLocal;
            var h = r.mesh.HalfExtents();
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        localMin = min;
        localMax = max;
    }

    protected internal override void LateUpdate()
    {
        if (!measured) Measure();
        var cam = Camera.main;
        InTheWay = cam is not null && cam.focus is not null && parts.Length > 0 && Blocks(cam);
        float target = InTheWay ? Mathf.Clamp01(fadedAlpha) : 1f;
        if (alpha == target) return;
        float step = fadeTime > 0f ? Time.deltaTime * (1f - Mathf.Clamp01(fadedAlpha)) / fadeTime : 1f;
        alpha = Mathf.MoveTowards(alpha, target, step);
        Apply(alpha);
    }

    protected internal override void OnDisable()
    {
        alpha = 1f;
        Apply(1f);
    }

    void Apply(float a)
    {
        foreach (var r in parts)
        {
            if (!r.IsDestroyed) r.fade = a;
        }
    }

    bool Blocks(Camera cam)
    {
        if (!(localMax.X >= localMin.X)) return false;
        var eye = cam.transform.position;
        var watched = cam.focus!.position + cam.focusOffset;
        var toLocal = transform.worldToLocalMatrix;
        if (SightCrosses(Vector3.Transform(eye, toLocal), Vector3.Transform(watched, toLocal), MarginInLocal())) return true;
        return OverLowerScreen(cam, watched);
    }

    // The margin in the object's own units (its scale is taken as even).
    float MarginInLocal()
    {
        float s = transform.lossyScale.X;
        return s > 1e-4f ? sightMargin / MathF.Abs(s) : sightMargin;
    }

    // Whether the segment from the eye to the watched point passes through the box grown by the margin (slab test).
    bool SightCrosses(Vector3 from, Vector3 to, float margin)
    {
        var lo = localMin - new Vector3(margin);
        var hi = localMax + new Vector3(margin);
        var d = to - from;
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? from.X : axis == 1 ? from.Y : from.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float a = axis == 0 ? lo.X : axis == 1 ? lo.Y : lo.Z;
            float b = axis == 0 ? hi.X : axis == 1 ? hi.Y : hi.Z;
            if (MathF.Abs(v) < 1e-6f)
            {
                if (o < a || o > b) return false;
                continue;
            }
            float t0 = (a - o) / v, t1 = (b - o) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }

    // Close in front of the camera, over the middle of the view and below the watched point.
    bool OverLowerScreen(Camera cam, Vector3 watched)
    {
        var view = cam.ViewMatrix();
        var w = Vector3.Transform(watched, view);
        float near = MathF.Max(cam.nearClipPlane, 1e-3f);
        if (!(w.Z > near)) return false;
        var toWorld = transform.localToWorldMatrix;
        var toView = toWorld * view;
        float top = float.MinValue;
        float zMin = float.MaxValue, zMax = float.MinValue;
        float xMin = float.MaxValue, xMax = float.MinValue, yMin = float.MaxValue, yMax = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? localMin.X : localMax.X, (i & 2) == 0 ? localMin.Y : localMax.Y, (i & 4) == 0 ? localMin.Z : localMax.Z);
            top = MathF.Max(top, Vector3.Transform(corner, toWorld).Y);
            var v = Vector3.Transform(corner, toView);
            zMin = MathF.Min(zMin, v.Z);
            zMax = MathF.Max(zMax, v.Z);
            float z = MathF.Max(v.Z, near);
            xMin = MathF.Min(xMin, v.X / z);
            xMax = MathF.Max(xMax, v.X / z);
            yMin = MathF.Min(yMin, v.Y / z);
            yMax = MathF.Max(yMax, v.Y / z);
        }
        if (top < minHeight || zMax <= near || zMin >= nearFraction * w.Z) return false;
        float tanY = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        float tanX = tanY * Screen.width / MathF.Max(1f, Screen.height);
        float middle = middleWidth * tanX;
        // On the screen between its bottom edge and the watched point.
        return xMin < middle && xMax > -middle && yMin < w.Y / w.Z && yMax > -tanY;
    }
}
