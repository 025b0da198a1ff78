using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>
/// A skin's picture for the skin cards, drawn from its model: every part of the model seen from the front,
/// as the outline of its projected shape in the part's colour, far parts first, over a dark silhouette
/// edge, fitted into the icon's box.
/// </summary>
internal static class SkinPortraits
{
    const int RingPoints = 16;
    const float Margin = 0.05f;
    const float EdgeWidth = 0.018f;
    static readonly Color Edge = Color.Rgb(54, 40, 30);

    static readonly Dictionary<string, Sprite> Drawn = new(StringComparer.Ordinal);

    /// <summary>The picture of the model under <paramref name="skinRoot"/>, made once per skin name.</summary>
    public static Sprite Of(Transform skinRoot, string skinName)
    {
        ArgumentNullException.ThrowIfNull(skinRoot);
        lock (Drawn)
        {
            if (!Drawn.TryGetValue(skinName, out var sprite))
            {
                sprite = Sprite.Icon("Portrait " + skinName, Draw(skinRoot));
                Drawn[skinName] = sprite;
            }
            return sprite;
        }
    }

    static ShapePart[] Draw(Transform skinRoot)
    {
        var toSkin = skinRoot.worldToLocalMatrix;
        var outlines = new List<(float depth, Vector2[] points, Color color)>();
        var sample = new List<Vector3>(64);
        foreach (var r in skinRoot.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.sharedMaterial is not Material m) continue;
            sample.Clear();
            UnitShape(r.mesh, sample);
            var toModel = r.transform.localToWorldMatrix * toSkin;
            var flat = new List<Vector2>(sample.Count);
            float depth = 0f;
            foreach (var p in sample)
            {
                var q = Vector3.Transform(p, toModel);
                // Seen from the front: the model faces +z, its right hand (+x) on the picture's left.
                flat.Add(new Vector2(-q.X, q.Y));
                depth += q.Z;
            }
            outlines.Add((depth / sample.Count, Hull(flat), m.color));
        }
        if (outlines.Count == 0) return [];
        outlines.Sort((a, b) => a.depth.CompareTo(b.depth));

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (_, points, _) in outlines)
        {
            foreach (var p in points)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        var size = max - min;
        float scale = (1f - 2f * Margin) / MathF.Max(size.X, size.Y);
        var offset = new Vector2(0.5f - (min.X + size.X * 0.5f) * scale, Margin - min.Y * scale);

        var parts = new List<ShapePart>(outlines.Count * 2);
        foreach (var (_, points, _) in outlines) parts.Add(Poly(points, scale, offset, Edge, EdgeWidth));
        foreach (var (_, points, color) in outlines) parts.Add(Poly(points, scale, offset, color, 0f));
        return parts.ToArray();
    }

    // Points on the surface of a unit primitive, enough for the outline of its shadow on a plane.
    static void UnitShape(PrimitiveMesh mesh, List<Vector3> points)
    {
        switch (mesh)
        {
            case PrimitiveMesh.Box:
                for (int i = 0; i < 8; i++) points.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
                break;
            case PrimitiveMesh.Cylinder:
                Ring(points, 1f, 0.5f);
                Ring(points, -1f, 0.5f);
                break;
            case PrimitiveMesh.Cone:
                Ring(points, -0.5f, 0.5f);
                points.Add(new Vector3(0f, 0.5f, 0f));
                break;
            case PrimitiveMesh.Capsule:
                Ball(points, 0.5f);
                Ball(points, -0.5f);
                break;
            case PrimitiveMesh.Plane:
                points.Add(new Vector3(-5f, 0f, -5f));
                points.Add(new Vector3(5f, 0f, -5f));
                points.Add(new Vector3(5f, 0f, 5f));
                points.Add(new Vector3(-5f, 0f, 5f));
                break;
            default:
                Ball(points, 0f);
                break;
        }
    }

    static void Ring(List<Vector3> points, float y, float r)
    {
        for (int i = 0; i < RingPoints; i++)
        {
            float a = i * MathF.Tau / RingPoints;
            points.Add(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r));
        }
    }

    // Three great circles of a ball of radius 0.5 centred at height y.
    static void Ball(List<Vector3> points, float y)
    {
        for (int i = 0; i < RingPoints; i++)
        {
            float a = i * MathF.Tau / RingPoints;
            float c = MathF.Cos(a) * 0.5f, s = MathF.Sin(a) * 0.5f;
            points.Add(new Vector3(c, y + s, 0f));
            points.Add(new Vector3(c, y, s));
            points.Add(new Vector3(0f, y + c, s));
        }
    }

    // The convex hull, counter-clockwise (monotone chain).
    static Vector2[] Hull(List<Vector2> points)
    {
        points.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new Vector2[points.Count * 2];
        int k = 0;
        for (int i = 0; i < points.Count; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0f) k--;
            hull[k++] = points[i];
        }
        for (int i = points.Count - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0f) k--;
            hull[k++] = points[i];
        }
        return hull[..Math.Max(0, k - 1)];
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    // The outline in the icon's box, grown by `grow` around its middle for the silhouette's edge.
    static ShapePart Poly(Vector2[] points, float scale, Vector2 offset, Color color, float grow)
    {
        var centre = Vector2.Zero;
        foreach (var p in points) centre += p;
        centre /= Math.Max(1, points.Length);
        var xy = new float[points.Length * 2];
        for (int i = 0; i < points.Length; i++)
        {
            var q = points[i] * scale + offset;
            if (grow > 0f)
            {
                var c = centre * scale + offset;
                var d = q - c;
                float len = d.Length();
                if (len > 1e-5f) q += d / len * grow;
            }
            xy[2 * i] = q.X;
            xy[2 * i + 1] = q.Y;
        }
        return ShapePart.Poly(color, xy);
    }
}
