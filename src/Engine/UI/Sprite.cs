using System.Numerics;

namespace Kestrune.Engine;

/// <summary>What a sprite draws.</summary>
public enum SpriteShape
{
    Rectangle = 0,

    /// <summary>A rectangle with round corners of <see cref="Sprite.cornerRadius"/> units.</summary>
    RoundedRectangle = 1,

    /// <summary>A circle (an ellipse in a rectangle that is not square).</summary>
    Circle = 2,

    /// <summary>A circular band; its width is <see cref="Sprite.ringThickness"/> of the radius.</summary>
    Ring = 3,

    /// <summary>A picture made of <see cref="Sprite.parts"/> in a unit box.</summary>
    Icon = 4,
}

/// <summary>
/// A shape drawn by the host: sprites are made of shapes, not image files. Shared by reference.
/// The colours of icon parts are multiplied by the colour of the graphic that draws the sprite.
/// </summary>
public sealed class Sprite : DataAsset
{
    public Sprite() { }

    public Sprite(string name) => this.name = name;

    public SpriteShape shape = SpriteShape.Rectangle;

    /// <summary>Corner radius in units of the drawing element, at most half its shorter side.</summary>
    public float cornerRadius;

    /// <summary>Band width of a ring as a fraction of its outer radius (0..1).</summary>
    public float ringThickness = 0.2f;

    /// <summary>Parts of an icon, drawn in order, in a unit box with y up.</summary>
    public ShapePart[] parts = [];

    ShapePart[]? builtFrom;
    Vector2[] unitTriangles = [];
    Color[] unitColors = [];

    /// <summary>The icon's triangles in the unit box (three points each) and their colours.</summary>
    internal (Vector2[] triangles, Color[] colors) IconMesh()
    {
        if (!ReferenceEquals(builtFrom, parts))
        {
            var tris = new List<Vector2>(256);
            var cols = new List<Color>(96);
            foreach (var p in parts ?? []) p?.Tessellate(tris, cols);
            unitTriangles = tris.ToArray();
            unitColors = cols.ToArray();
            builtFrom = parts;
        }
        return (unitTriangles, unitColors);
    }

    public static Sprite RoundedRect(string name, float radius) =>
        new(name) { shape = SpriteShape.RoundedRectangle, cornerRadius = radius };

    public static Sprite Icon(string name, params ShapePart[] parts) => new(name) { shape = SpriteShape.Icon, parts = parts };
}

public enum ShapePartKind
{
    Rect = 0,
    RoundedRect = 1,
    Ellipse = 2,

    /// <summary>A band between two ellipses, over an arc of angles.</summary>
    Ring = 3,

    /// <summary>Any simple polygon (convex or not, either winding).</summary>
    Polygon = 4,

    /// <summary>A thick polyline.</summary>
    Line = 5,
}

/// <summary>One coloured piece of an icon, in a unit box (0..1, y up).</summary>
public sealed class ShapePart
{
    public ShapePartKind kind;
    public Color color = Color.White;
    public Vector2 center = new(0.5f, 0.5f);

    /// <summary>Full width and height (the outer diameters of ellipses and rings).</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Degrees counter-clockwise about the centre.</summary>
    public float rotation;

    /// <summary>Corner radius of a rounded rectangle.</summary>
    public float radius;

    /// <summary>Band width of a ring, width of a line.</summary>
    public float thickness = 0.1f;

    /// <summary>Arc of a ring in degrees counter-clockwise from +x.</summary>
    public float startAngle, endAngle = 360f;

    /// <summary>Corners of a polygon or points of a line.</summary>
    public Vector2[] points = [];

    const int CircleSegments = 40;

    public static ShapePart Rect(float cx, float cy, float w, float h, Color color, float rotation = 0f) =>
        new() { kind = ShapePartKind.Rect, center = new(cx, cy), size = new(w, h), color = color, rotation = rotation };

    public static ShapePart RoundRect(float cx, float cy, float w, float h, float radius, Color color, float rotation = 0f) =>
        new() { kind = ShapePartKind.RoundedRect, center = new(cx, cy), size = new(w, h), radius = radius, color = color, rotation = rotation };

    public static ShapePart Circle(float cx, float cy, float r, Color color) =>
        new() { kind = ShapePartKind.Ellipse, center = new(cx, cy), size = new(2 * r, 2 * r), color = color };

    public static ShapePart Ellipse(float cx, float cy, float w, float h, Color color, float rotation = 0f) =>
        new() { kind = ShapePartKind.Ellipse, center = new(cx, cy), size = new(w, h), color = color, rotation = rotation };

    public static ShapePart Arc(float cx, float cy, float r, float thickness, float startDeg, float endDeg, Color color) =>
        new() { kind = ShapePartKind.Ring, center = new(cx, cy), size = new(2 * r, 2 * r), thickness = thickness, startAngle = startDeg, endAngle = endDeg, color = color };

    /// <summary>A polygon from x, y pairs.</summary>
    public static ShapePart Poly(Color color, params float[] xy) =>
        new() { kind = ShapePartKind.Polygon, color = color, points = Pairs(xy) };

    /// <summary>A polyline from x, y pairs.</summary>
    public static ShapePart Line(Color color, float width, params float[] xy) =>
        new() { kind = ShapePartKind.Line, color = color, thickness = width, points = Pairs(xy) };

    static Vector2[] Pairs(float[] xy)
    {
        if (xy.Length % 2 != 0) throw new ArgumentException("points come in x, y pairs", nameof(xy));
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return pts;
    }

    /// <summary>A copy turned by <paramref name="degrees"/> and scaled about <paramref name="pivot"/>, then moved.</summary>
    public ShapePart Transformed(float degrees, float scale, Vector2 pivot, Vector2 offset)
    {
        float a = degrees * Mathf.Deg2Rad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        Vector2 Map(Vector2 p)
        {
            var d = (p - pivot) * scale;
            return pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c) + offset;
        }
        var pts = new Vector2[points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = Map(points[i]);
        return new ShapePart
        {
            kind = kind,
            color = color,
            center = Map(center),
            size = size * scale,
            rotation = rotation + degrees,
            radius = radius * scale,
            thickness = thickness * scale,
            startAngle = startAngle + degrees,
            endAngle = endAngle + degrees,
            points = pts,
        };
    }

    /// <summary>Copies of the parts, turned and scaled about the middle of the unit box, then moved.</summary>
    public static ShapePart[] Transformed(ShapePart[] parts, float degrees, float scale, Vector2 offset = default)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var r = new ShapePart[parts.Length];
        for (int i = 0; i < parts.Length; i++) r[i] = parts[i].Transformed(degrees, scale, new Vector2(0.5f, 0.5f), offset);
        return r;
    }

    internal void Tessellate(List<Vector2> tris, List<Color> cols)
    {
        switch (kind)
        {
            case ShapePartKind.Rect:
            {
                var h = size * 0.5f;
                Quad(tris, cols, Local(-h.X, -h.Y), Local(h.X, -h.Y), Local(h.X, h.Y), Local(-h.X, h.Y));
                break;
            }
            case ShapePartKind.RoundedRect:
            {
                var outline = new List<Vector2>(48);
                float r = MathF.Max(0f, MathF.Min(radius, MathF.Min(size.X, size.Y) * 0.5f));
                var h = size * 0.5f;
                const int k = 8;
                for (int corner = 0; corner < 4; corner++)
                {
                    float cx = corner is 0 or 3 ? h.X - r : -h.X + r;
                    float cy = corner is 0 or 1 ? h.Y - r : -h.Y + r;
                    for (int i = 0; i <= k; i++)
                    {
                        float a = (corner * 90f + 90f * i / k) * Mathf.Deg2Rad;
                        outline.Add(Local(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
                    }
                }
                Fan(tris, cols, Local(0, 0), outline);
                break;
            }
            case ShapePartKind.Ellipse:
            {
                var outline = new List<Vector2>(CircleSegments);
                for (int i = 0; i < CircleSegments; i++)
                {
                    float a = MathF.Tau * i / CircleSegments;
                    outline.Add(Local(size.X * 0.5f * MathF.Cos(a), size.Y * 0.5f * MathF.Sin(a)));
                }
                Fan(tris, cols, Local(0, 0), outline);
                break;
            }
            case ShapePartKind.Ring:
            {
                float span = endAngle - startAngle;
                int n = Math.Max(2, (int)MathF.Ceiling(CircleSegments * MathF.Abs(span) / 360f));
                var ro = size * 0.5f;
                var ri = new Vector2(MathF.Max(0f, ro.X - thickness), MathF.Max(0f, ro.Y - thickness));
                for (int i = 0; i < n; i++)
                {
                    float a0 = (startAngle + span * i / n) * Mathf.Deg2Rad;
                    float a1 = (startAngle + span * (i + 1) / n) * Mathf.Deg2Rad;
                    // Arcs are in the part's own frame, so the rotation is applied once by Local.
                    a0 -= rotation * Mathf.Deg2Rad;
                    a1 -= rotation * Mathf.Deg2Rad;
                    Quad(tris, cols,
                        Local(ri.X * MathF.Cos(a0), ri.Y * MathF.Sin(a0)), Local(ro.X * MathF.Cos(a0), ro.Y * MathF.Sin(a0)),
                        Local(ro.X * MathF.Cos(a1), ro.Y * MathF.Sin(a1)), Local(ri.X * MathF.Cos(a1), ri.Y * MathF.Sin(a1)));
                }
                break;
            }
            case ShapePartKind.Polygon:
                Triangulate(points, tris, cols);
                break;
            case ShapePartKind.Line:
            {
                float hw = thickness * 0.5f;
                for (int i = 0; i + 1 < points.Length; i++)
                {
                    var a = points[i];
                    var b = points[i + 1];
                    var d = b - a;
                    float len = d.Length();
                    if (len < 1e-6f) continue;
                    var n = new Vector2(-d.Y, d.X) / len * hw;
                    Quad(tris, cols, a - n, b - n, b + n, a + n);
                }
                for (int i = 1; i + 1 < points.Length; i++)
                {
                    var outline = new List<Vector2>(12);
                    for (int j = 0; j < 12; j++)
                    {
                        float ang = MathF.Tau * j / 12;
                        outline.Add(points[i] + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * hw);
                    }
                    Fan(tris, cols, points[i], outline);
                }
                break;
            }
        }
    }

    Vector2 Local(float x, float y)
    {
        if (rotation == 0f) return center + new Vector2(x, y);
        float a = rotation * Mathf.Deg2Rad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return center + new Vector2(x * c - y * s, x * s + y * c);
    }

    void Quad(List<Vector2> tris, List<Color> cols, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        tris.Add(a); tris.Add(b); tris.Add(c); cols.Add(color);
        tris.Add(a); tris.Add(c); tris.Add(d); cols.Add(color);
    }

    void Fan(List<Vector2> tris, List<Color> cols, Vector2 mid, List<Vector2> outline)
    {
        for (int i = 0; i < outline.Count; i++)
        {
            tris.Add(mid); tris.Add(outline[i]); tris.Add(outline[(i + 1) % outline.Count]);
            cols.Add(color);
        }
    }

    /// <summary>Ear clipping of a simple polygon.</summary>
    void Triangulate(Vector2[] pts, List<Vector2> tris, List<Color> cols)
    {
        int n = pts.Length;
        if (n < 3) return;
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        var idx = new List<int>(n);
        for (int i = 0; i < n; i++) idx.Add(area >= 0f ? i : n - 1 - i);
        int guard = 0;
        while (idx.Count > 3 && guard++ < 4 * n)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                var a = pts[idx[(i + idx.Count - 1) % idx.Count]];
                var b = pts[idx[i]];
                var c = pts[idx[(i + 1) % idx.Count]];
                if (Cross(b - a, c - b) <= 1e-9f) continue;
                bool inside = false;
                for (int j = 0; j < idx.Count && !inside; j++)
                {
                    var p = pts[idx[j]];
                    if (p == a || p == b || p == c) continue;
                    inside = Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;
                }
                if (inside) continue;
                tris.Add(a); tris.Add(b); tris.Add(c); cols.Add(color);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        for (int i = 1; i + 1 < idx.Count; i++)
        {
            tris.Add(pts[idx[0]]); tris.Add(pts[idx[i]]); tris.Add(pts[idx[i + 1]]); cols.Add(color);
        }
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
