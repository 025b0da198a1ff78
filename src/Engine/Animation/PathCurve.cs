using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// A path through points given in the local space of its object: a polyline, or a Catmull-Rom
/// spline when <see cref="smooth"/> is set. Points are found by a fraction of the path's world length.
/// </summary>
public sealed class PathCurve : Component
{
    /// <summary>The points the path goes through, in the object's local space.</summary>
    public Vector3[] points = Array.Empty<Vector3>();

    /// <summary>Curve through the points (Catmull-Rom) instead of straight segments.</summary>
    public bool smooth;

    const int SamplesPerSegment = 16;

    // Arc-length table in world space, rebuilt when the points, the mode or the object's placement change.
    [NonSerialized] Vector3[] cachedPoints = Array.Empty<Vector3>();
    [NonSerialized] bool cachedSmooth;
    [NonSerialized] Matrix4x4 cachedMatrix;
    [NonSerialized] bool cacheValid;
    [NonSerialized] float[] cumulative = Array.Empty<float>();
    [NonSerialized] float totalLength;
    [NonSerialized] bool reportedEmpty;

    /// <summary>Length of the path in world units.</summary>
    public float length
    {
        get
        {
            Refresh();
            return totalLength;
        }
    }

    public int pointCount => points?.Length ?? 0;

    /// <summary>
    /// The world point at fraction <paramref name="fraction"/> of the path's length, clamped to 0..1.
    /// A path without points writes an error and gives <see cref="Vector3.Zero"/>.
    /// </summary>
    public Vector3 GetPointAtFraction(float fraction)
    {
        var p = points;
        if (p is null || p.Length == 0)
        {
            if (!reportedEmpty)
            {
                reportedEmpty = true;
                Debug.LogError("PathCurve on '" + gameObject.name + "' has no points; it gives (0, 0, 0).", this);
            }
            return Vector3.Zero;
        }
        Refresh();
        var m = cachedMatrix;
        if (p.Length == 1 || totalLength <= 0f) return Vector3.Transform(p[0], m);
        float f = fraction > 0f ? (fraction < 1f ? fraction : 1f) : 0f; // NaN reads as 0
        float target = f * totalLength;

        // the sample interval holding the target length
        var c = cumulative;
        int lo = 0, hi = c.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (c[mid] <= target) lo = mid;
            else hi = mid;
        }
        float span = c[hi] - c[lo];
        float s = span > 0f ? (target - c[lo]) / span : 0f;
        int perSegment = cachedSmooth ? SamplesPerSegment : 1;
        float u = (lo + s) / perSegment; // parameter along the points: segment index + fraction
        return Vector3.Transform(LocalAt(p, u, cachedSmooth), m);
    }

    void Refresh()
    {
        var p = points ?? Array.Empty<Vector3>();
        var m = transform.localToWorldMatrix;
        if (cacheValid && cachedSmooth == smooth && m == cachedMatrix && Same(p, cachedPoints)) return;
        cacheValid = true;
        cachedSmooth = smooth;
        cachedMatrix = m;
        if (cachedPoints.Length != p.Length) cachedPoints = new Vector3[p.Length];
        Array.Copy(p, cachedPoints, p.Length);
        if (p.Length < 2)
        {
            cumulative = new float[] { 0f };
            totalLength = 0f;
            return;
        }
        int perSegment = smooth ? SamplesPerSegment : 1;
        int samples = (p.Length - 1) * perSegment + 1;
        if (cumulative.Length != samples) cumulative = new float[samples];
        float sum = 0f;
        var prev = Vector3.Transform(p[0], m);
        cumulative[0] = 0f;
        for (int i = 1; i < samples; i++)
        {
            var q = Vector3.Transform(LocalAt(p, (float)i / perSegment, smooth), m);
            sum += Vector3.Distance(prev, q);
            cumulative[i] = sum;
            prev = q;
        }
        totalLength = sum;
    }

    static bool Same(Vector3[] a, Vector3[] b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] != b[i]) return false;
        }
        return true;
    }

    /// <summary>Local point at parameter <paramref name="u"/> (segment index plus fraction).</summary>
    static Vector3 LocalAt(Vector3[] p, float u, bool smooth)
    {
        int last = p.Length - 1;
        if (u <= 0f) return p[0];
        if (u >= last) return p[last];
        int i = (int)u;
        float t = u - i;
        var p1 = p[i];
        var p2 = p[i + 1];
        if (!smooth) return Vector3.Lerp(p1, p2, t);
        // the ends are mirrored so the spline starts and ends on its first and last segment's line
        var p0 = i > 0 ? p[i - 1] : p1 + (p1 - p2);
        var p3 = i + 2 <= last ? p[i + 2] : p2 + (p2 - p1);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * ((2f * p1) + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }
}
