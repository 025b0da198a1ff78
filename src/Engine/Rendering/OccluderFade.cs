using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Fades the renderers of its object and below it out while the object stands in the way of the main
/// camera's <see cref="Camera.focus"/>: on the line of sight to it, or close in front of the camera over
/// the middle of the view (where it would hide the lower screen). They fade back in once it is clear.
/// The object's extent is taken once, when it starts, from the renderers below it, active or not; the
/// render world checks every fading object once a frame, after the late updates (where cameras move).
/// </summary>
public sealed class OccluderFade : Behaviour, ISlotted
{
    /// <summary>Alpha of the renderers while the object is in the way.</summary>
    public float fadedAlpha = 0.2f;

    /// <summary>Seconds to fade out, and to fade back in.</summary>
    public float fadeTime = 0.25f;

    /// <summary>An object wholly in front of the focus that comes nearer the camera than this part of the focus's depth hides the lower screen when it is over the middle of the view.</summary>
    public float nearFraction = 0.6f;

    /// <summary>The middle of the view, as a part of the view's half width on either side of its centre.</summary>
    public float middleWidth = 0.5f;

    /// <summary>How tall (its top above the ground, in metres) an object must be to hide the lower screen; flat ones never do.</summary>
    public float minHeight = 2.5f;

    /// <summary>Room kept round the line of sight, in metres.</summary>
    public float sightMargin = 0.3f;

    [RuntimeState] MeshRenderer[] parts = [];
    [RuntimeState] Vector3 localMin, localMax, localCentre;
    [RuntimeState] float localRadius;
    [RuntimeState] float alpha = 1f;
    [RuntimeState] bool measured;
    [RuntimeState] internal int slot = -1;

    int ISlotted.Slot { get => slot; set => slot = value; }

    /// <summary>Whether the object stood in the way in the last frame.</summary>
    public bool InTheWay { get; private set; }

    /// <summary>The renderers' current alpha factor.</summary>
    public float Alpha => alpha;

    protected internal override void OnEnable() => Runtime.Current.GetSystem<RenderWorld>().AddOccluder(this);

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
        localCentre = (min + max) * 0.5f;
        localRadius = parts.Length > 0 ? (max - min).Length() * 0.5f : 0f;
    }

    /// <summary>One frame: whether it is in the way of <paramref name="view"/>, and the fade a step further.</summary>
    internal void Step(in OccluderView view, float dt)
    {
        if (!measured) Measure();
        InTheWay = view.active && parts.Length > 0 && Blocks(view);
        float target = InTheWay ? Mathf.Clamp01(fadedAlpha) : 1f;
        if (alpha == target) return;
        float step = fadeTime > 0f ? dt * (1f - Mathf.Clamp01(fadedAlpha)) / fadeTime : 1f;
        alpha = Mathf.MoveTowards(alpha, target, step);
        Apply(alpha);
    }

    protected internal override void OnDisable()
    {
        Runtime.CurrentOrNull?.FindSystem<RenderWorld>()?.RemoveOccluder(this);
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

    bool Blocks(in OccluderView view)
    {
        if (!(localMax.X >= localMin.X)) return false;
        // Most objects are nowhere near: their bounding sphere says so at once.
        var toWorld = transform.localToWorldMatrix;
        var centre = Vector3.Transform(localCentre, toWorld);
        float radius = localRadius * MaxScale(toWorld);
        bool nearSight = DistanceToSegment(centre, view.eye, view.watched) <= radius + sightMargin;
        float depth = Vector3.Dot(centre - view.eye, view.forward);
        bool nearCamera = depth - radius < nearFraction * view.watchedDepth && depth + radius > view.near && centre.Y + radius >= minHeight;
        if (!nearSight && !nearCamera) return false;
        if (nearSight && SightCrossesAPart(view.eye, view.watched)) return true;
        return nearCamera && OverLowerScreen(view);
    }

    /// <summary>How far short of the watched point the line of sight is checked: what the figure stands on or in does not hide it.</summary>
    public const float SightStopsShort = 0.5f;

    // Part by part, so that a figure standing inside the object's extent (in a plot being built, under
    // a crown) is hidden only by the parts really in front of it.
    bool SightCrossesAPart(Vector3 eye, Vector3 watched)
    {
        var line = watched - eye;
        float length = line.Length();
        if (length <= SightStopsShort) return false;
        watched -= line * (SightStopsShort / length);
        foreach (var r in parts)
        {
            if (r.IsDestroyed || !r.isActiveAndEnabled) continue;
            var t = r.transform;
            var m = t.localToWorldMatrix;
            var toLocal = t.worldToLocalMatrix;
            var h = r.mesh.HalfExtents();
            // The margin in the part's own units, axis by axis.
            var margin = new Vector3(
                sightMargin / MathF.Max(1e-4f, new Vector3(m.M11, m.M12, m.M13).Length()),
                sightMargin / MathF.Max(1e-4f, new Vector3(m.M21, m.M22, m.M23).Length()),
                sightMargin / MathF.Max(1e-4f, new Vector3(m.M31, m.M32, m.M33).Length()));
            if (SegmentCrossesBox(Vector3.Transform(eye, toLocal), Vector3.Transform(watched, toLocal), -h - margin, h + margin)) return true;
        }
        return false;
    }

    static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23),
        m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));

    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 1e-8f ? Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }

    // Whether the segment passes through the box (slab test).
    static bool SegmentCrossesBox(Vector3 from, Vector3 to, Vector3 lo, Vector3 hi)
    {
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

    // Close in front of the camera, over the middle of the view and below the watched point: the parts
    // standing now (what is being built is as tall as it stands so far).
    bool OverLowerScreen(in OccluderView view)
    {
        float near = view.near;
        float top = float.MinValue;
        float zMin = float.MaxValue, zMax = float.MinValue;
        float xMin = float.MaxValue, xMax = float.MinValue, yMin = float.MaxValue, yMax = float.MinValue;
        bool any = false;
        foreach (var r in parts)
        {
            if (r.IsDestroyed || !r.isActiveAndEnabled) continue;
            any = true;
            var toWorld = r.transform.localToWorldMatrix;
            var toView = toWorld * view.view;
            var h = r.mesh.HalfExtents();
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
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
        }
        // Wholly in front of the watched point: what it stands in or beside is not in front of the view.
        if (!any || top < minHeight || zMax <= near || zMax >= view.watchedDepth || zMin >= nearFraction * view.watchedDepth) return false;
        float middle = middleWidth * view.tanX;
        // On the screen between its bottom edge and the watched point.
        return xMin < middle && xMax > -middle && yMin < view.watchedSlope && yMax > -view.tanY;
    }
}

/// <summary>What fading objects are checked against in a frame: the main camera and the point it watches.</summary>
internal struct OccluderView
{
    public bool active;
    public Matrix4x4 view;
    public Vector3 eye, forward, watched;
    public float near, watchedDepth, watchedSlope, tanX, tanY;

    public static OccluderView Of(Camera? cam)
    {
        var v = new OccluderView();
        if (cam is null || cam.focus is null || cam.focus.gameObject.IsDestroyed) return v;
        var t = cam.transform;
        v.view = cam.ViewMatrix();
        v.eye = t.position;
        v.forward = t.forward;
        v.watched = cam.focus.position + cam.focusOffset;
        v.near = MathF.Max(cam.nearClipPlane, 1e-3f);
        var w = Vector3.Transform(v.watched, v.view);
        if (!(w.Z > v.near)) return v;
        v.watchedDepth = w.Z;
        v.watchedSlope = w.Y / w.Z;
        v.tanY = MathF.Tan(cam.fieldOfView * 0.5f * Mathf.Deg2Rad);
        v.tanX = v.tanY * Screen.width / MathF.Max(1f, Screen.height);
        v.active = true;
        return v;
    }
}
