/*
 * Turns sprite shapes into coloured triangles and cuts those triangles down to a partial fill.
 * Build appends a shape to one TriBuffer; Fill reads that buffer and appends the surviving part to
 * a second one. Fill describes the kept region as one or two half-planes, and ClipAll runs Clip on
 * each triangle against them. Neither Build nor Fill empties its target, so a reused buffer needs
 * Clear first. Fill's source and target must be different buffers, because its loops test the
 * source's count while adding to the target.
 */
using System.Numerics;

namespace Kestrune.Engine;

/// <summary>A growing list of coloured triangles, reused from frame to frame.</summary>
internal sealed class TriBuffer
{
    /// <summary>
    /// Triangle i owns points 3i to 3i + 2 here and the single colour c[i], so this array must stay
    /// three times as long as c.
    /// </summary>
    public Vector2[] v = new Vector2[3 * 256];
    public Color[] c = new Color[256];
    /// <summary>
    /// Number of triangles, not points; entries beyond it are left over from earlier use.
    /// </summary>
    public int count;

    /// <summary>
    /// Keeps the arrays, so refilling to the same size allocates nothing.
    /// </summary>
    public void Clear() => count = 0;

    public void Add(Vector2 a, Vector2 b, Vector2 d, Color color)
    {
        // Doubling both arrays keeps the 3:1 ratio: the 257th triangle takes them to 512 colours
        // and 1536 points. Resizing replaces the arrays, so a reference to v or c held across Add
        // can go stale.
        if (count == c.Length)
        {
            Array.Resize(ref c, c.Length * 2);
            Array.Resize(ref v, v.Length * 2);
        }
        int i = 3 * count;
        v[i] = a; v[i + 1] = b; v[i + 2] = d;
        c[count++] = color;
    }

    /// <summary>Total area of the triangles (for checks).</summary>
    public float Area()
    {
        float s = 0f;
        for (int i = 0; i < count; i++)
        {
            var a = v[3 * i];
            var b = v[3 * i + 1];
            var d = v[3 * i + 2];
            // Half the absolute cross product of two edges, so winding does not matter;
            // overlapping triangles are counted twice.
            s += MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return s;
    }
}

/// <summary>
/// Turns sprites into triangles in the space of the drawing rectangle ([0, w] x [0, h], y up) and
/// cuts them to a fill amount. The fill regions are measured in the rectangle's normalised space,
/// so a radial fill of a wide bar sweeps its angle corner to corner.
/// </summary>
internal static class ShapeTessellator
{
    /// <summary>Appends the sprite's triangles; a missing sprite is a plain rectangle.</summary>
    public static void Build(Sprite? sprite, float w, float h, float pixelsPerUnit, bool preserveAspect, TriBuffer o)
    {
        // Written as a negated comparison so that NaN sizes are rejected along with zero and
        // negative ones.
        if (!(w > 0f) || !(h > 0f)) return;
        var white = Color.White;
        // A null sprite becomes Rectangle, which is why the other cases can use sprite! without a
        // check.
        var shape = sprite?.shape ?? SpriteShape.Rectangle;
        float ox = 0f, oy = 0f, sw = w, sh = h;
        if (preserveAspect && shape is SpriteShape.Circle or SpriteShape.Ring or SpriteShape.Icon)
        {
            // Centres the largest square that fits: 200 x 100 gives m = 100, ox = 50, oy = 0.
            // Otherwise circles and rings stretch into ellipses.
            float m = MathF.Min(w, h);
            ox = (w - m) * 0.5f; oy = (h - m) * 0.5f; sw = m; sh = m;
        }
        switch (shape)
        {
            case SpriteShape.Rectangle:
                o.Add(new(0, 0), new(w, 0), new(w, h), white);
                o.Add(new(0, 0), new(w, h), new(0, h), white);
                break;
            case SpriteShape.RoundedRectangle:
                RoundedRect(w, h, sprite!.cornerRadius, pixelsPerUnit, white, o);
                break;
            case SpriteShape.Circle:
            {
                var c = new Vector2(ox + sw * 0.5f, oy + sh * 0.5f);
                // Sized by the longer half-axis in pixels, so that a stretched ellipse stays
                // smooth along its long side.
                int n = Segments(MathF.Max(sw, sh) * 0.5f * pixelsPerUnit);
                var prev = c + new Vector2(sw * 0.5f, 0);
                for (int i = 1; i <= n; i++)
                {
                    float a = MathF.Tau * i / n;
                    var p = c + new Vector2(sw * 0.5f * MathF.Cos(a), sh * 0.5f * MathF.Sin(a));
                    o.Add(c, prev, p, white);
                    prev = p;
                }
                break;
            }
            case SpriteShape.Ring:
            {
                var c = new Vector2(ox + sw * 0.5f, oy + sh * 0.5f);
                float t = Mathf.Clamp01(sprite!.ringThickness);
                var ro = new Vector2(sw, sh) * 0.5f;
                // The band scales per axis: thickness 0.2 on a half-axis of 50 puts the inner edge
                // at 40. At 1 the hole closes to a point.
                var ri = ro * (1f - t);
                int n = Segments(MathF.Max(sw, sh) * 0.5f * pixelsPerUnit);
                for (int i = 0; i < n; i++)
                {
                    float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
                    var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
                    var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
                    o.Add(c + ri * d0, c + ro * d0, c + ro * d1, white);
                    o.Add(c + ri * d0, c + ro * d1, c + ri * d1, white);
                }
                break;
            }
            case SpriteShape.Icon:
            {
                // These are the sprite's own cached arrays, so only read them. There is one colour
                // per three points.
                var (tris, cols) = sprite!.IconMesh();
                for (int i = 0; i < cols.Length; i++)
                {
                    o.Add(Unit(tris[3 * i]), Unit(tris[3 * i + 1]), Unit(tris[3 * i + 2]), cols[i]);
                }
                break;
            }
        }

        Vector2 Unit(Vector2 p) => new(ox + p.X * sw, oy + p.Y * sh);
    }

    /// <summary>
    /// Grows with the radius on screen: 50 pixels gives 30 + 12 = 42 segments, while tiny shapes
    /// get 16 and large ones stop at 96.
    /// </summary>
    static int Segments(float radiusPixels) => Math.Clamp((int)(radiusPixels * 0.6f) + 12, 16, 96);

    static void RoundedRect(float w, float h, float radius, float ppu, Color color, TriBuffer o)
    {
        // Limited to half the shorter side so that corners cannot overlap: radius 30 in a 100 x 40
        // box becomes 20.
        float r = MathF.Min(MathF.Max(0f, radius), MathF.Min(w, h) * 0.5f);
        if (!(r > 0f))
        {
            o.Add(new(0, 0), new(w, 0), new(w, h), color);
            o.Add(new(0, 0), new(w, h), new(0, h), color);
            return;
        }
        int k = Math.Clamp((int)(r * ppu / 3f) + 2, 2, 16);
        var mid = new Vector2(w * 0.5f, h * 0.5f);
        Vector2 first = default, prev = default;
        bool any = false;
        for (int corner = 0; corner < 4; corner++)
        {
            // Corners run counter-clockwise from the top right, matching the arc angles below. The
            // straight edges appear by joining the last point of one arc to the first of the next.
            float cx = corner is 0 or 3 ? w - r : r;
            float cy = corner is 0 or 1 ? h - r : r;
            for (int i = 0; i <= k; i++)
            {
                float a = (corner * 90f + 90f * i / k) * Mathf.Deg2Rad;
                var p = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
                if (any) o.Add(mid, prev, p, color);
                else first = p;
                prev = p;
                any = true;
            }
        }
        // Closes the outline along the right edge, from the bottom-right arc back to the first
        // point.
        o.Add(mid, prev, first, color);
    }

    /// <summary>
    /// Copies into <paramref name="dst"/> the part of <paramref name="src"/> inside the fill region.
    /// Amounts at or above 1 copy everything; at or below 0 nothing.
    /// </summary>
    public static void Fill(TriBuffer src, TriBuffer dst, FillMethod method, int origin, float amount, bool clockwise, float w, float h)
    {
        if (float.IsNaN(amount) || amount <= 0f || !(w > 0f) || !(h > 0f)) return;
        if (amount >= 1f)
        {
            for (int i = 0; i < src.count; i++) dst.Add(src.v[3 * i], src.v[3 * i + 1], src.v[3 * i + 2], src.c[i]);
            return;
        }
        Span<Plane2> planes = stackalloc Plane2[2];
        switch (method)
        {
            case FillMethod.Horizontal:
                // Planes test x / w. With w = 200 and amount 0.25, origin 1 keeps x >= 150 and any
                // other origin keeps x <= 50.
                planes[0] = origin == 1 ? new Plane2(new Vector2(1f / w, 0f), 1f - amount) : new Plane2(new Vector2(-1f / w, 0f), -amount);
                ClipAll(src, dst, planes[..1]);
                return;
            case FillMethod.Vertical:
                planes[0] = origin == 1 ? new Plane2(new Vector2(0f, 1f / h), 1f - amount) : new Plane2(new Vector2(0f, -1f / h), -amount);
                ClipAll(src, dst, planes[..1]);
                return;
        }
        Vector2 c;
        float start, range;
        switch (method)
        {
            case FillMethod.Radial90:
            {
                (c, float d) = (origin & 3) switch
                {
                    1 => (new Vector2(0, 1), -45f),
                    2 => (new Vector2(1, 1), 225f),
                    3 => (new Vector2(1, 0), 135f),
                    _ => (new Vector2(0, 0), 45f),
                };
                range = 90f;
                // d points from the chosen corner into the rectangle, and the sweep starts at one
                // side of it. For origin 0, clockwise starts at 90 degrees and amount 0.5 stops at
                // 45. Masking the origin with 3 wraps other values into the four cases.
                start = clockwise ? d + 45f : d - 45f;
                break;
            }
            case FillMethod.Radial180:
            {
                (c, float d) = (origin & 3) switch
                {
                    1 => (new Vector2(0, 0.5f), 0f),
                    2 => (new Vector2(0.5f, 1), 270f),
                    3 => (new Vector2(1, 0.5f), 180f),
                    _ => (new Vector2(0.5f, 0), 90f),
                };
                range = 180f;
                start = clockwise ? d + 90f : d - 90f;
                break;
            }
            default:
            {
                c = new Vector2(0.5f, 0.5f);
                start = (origin & 3) switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
                range = 360f;
                break;
            }
        }
        float sweep = range * amount;
        float lo = clockwise ? start - sweep : start;
        float hi = clockwise ? start : start + sweep;
        // Two half-planes can only bound a wedge narrower than 180 degrees, so the sweep is split
        // into pieces of about 90 at most: 216 degrees gives three of 72. The small subtraction
        // stops rounding from adding a piece to an exact multiple of 90.
        int pieces = Math.Max(1, (int)MathF.Ceiling((hi - lo) / 90f - 1e-4f));
        for (int p = 0; p < pieces; p++)
        {
            float a0 = (lo + (hi - lo) * p / pieces) * Mathf.Deg2Rad;
            float a1 = (lo + (hi - lo) * (p + 1) / pieces) * Mathf.Deg2Rad;
            // n0 keeps the side counter-clockwise of the starting ray and n1 the side clockwise of
            // the ending ray; together they leave the wedge between.
            var n0 = new Vector2(-MathF.Sin(a0), MathF.Cos(a0));
            var n1 = new Vector2(MathF.Sin(a1), -MathF.Cos(a1));
            // Dividing the normal by w and h lets the plane test unscaled points, while its offset
            // comes from the normalised centre.
            planes[0] = new Plane2(new Vector2(n0.X / w, n0.Y / h), Vector2.Dot(n0, c));
            planes[1] = new Plane2(new Vector2(n1.X / w, n1.Y / h), Vector2.Dot(n1, c));
            ClipAll(src, dst, planes);
        }
    }

    /// <summary>Keeps points with dot(n, p) >= k.</summary>
    internal readonly struct Plane2(Vector2 n, float k)
    {
        /// <summary>
        /// Need not have unit length: Clip uses only the signs and ratios of distances, where the
        /// length cancels out.
        /// </summary>
        public readonly Vector2 n = n;
        public readonly float k = k;
    }

    static void ClipAll(TriBuffer src, TriBuffer dst, ReadOnlySpan<Plane2> planes)
    {
        Span<Vector2> a = stackalloc Vector2[12];
        Span<Vector2> b = stackalloc Vector2[12];
        for (int i = 0; i < src.count; i++)
        {
            a[0] = src.v[3 * i]; a[1] = src.v[3 * i + 1]; a[2] = src.v[3 * i + 2];
            int n = 3;
            bool flip = false;
            for (int p = 0; p < planes.Length && n > 0; p++)
            {
                // The two buffers swap roles after each plane, since Clip cannot write over its
                // input; flip tells which holds the latest polygon.
                if (!flip) n = Clip(a, n, b, planes[p]);
                else n = Clip(b, n, a, planes[p]);
                flip = !flip;
            }
            var poly = flip ? b : a;
            // Cutting a triangle by half-planes leaves it convex, so a fan from its first point
            // covers it. With fewer than three points nothing is added.
            for (int j = 1; j + 1 < n; j++) dst.Add(poly[0], poly[j], poly[j + 1], src.c[i]);
        }
    }

    static int Clip(Span<Vector2> input, int n, Span<Vector2> output, in Plane2 pl)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % n];
            float dp = Vector2.Dot(pl.n, p) - pl.k;
            float dq = Vector2.Dot(pl.n, q) - pl.k;
            if (dp >= 0f) output[m++] = p;
            // An edge that crosses the line adds the crossing point: dp = 3 and dq = -1 put it
            // 0.75 of the way from p to q. The differing signs keep the divisor from being zero.
            if ((dp >= 0f) != (dq >= 0f)) output[m++] = p + (q - p) * (dp / (dp - dq));
        }
        return m;
    }
}
