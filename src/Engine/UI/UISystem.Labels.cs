using System.Numerics;

namespace Kestrune.Engine;

public sealed partial class UISystem
{
    // ---------------- labels ----------------

    int labelsVersion;
    // Elements that labels keep out of: the element, how much of it shows, and its rectangle once laid out.
    int[] keepOutElement = new int[32];
    float[] keepOutWeight = new float[32];
    Vector4[] keepOut = new Vector4[32];
    int keepOutCount;

    void AddKeepOut(int element, float weight)
    {
        if (keepOutCount == keepOut.Length)
        {
            Array.Resize(ref keepOut, keepOut.Length * 2);
            Array.Resize(ref keepOutElement, keepOut.Length);
            Array.Resize(ref keepOutWeight, keepOut.Length);
        }
        keepOutElement[keepOutCount] = element;
        keepOutWeight[keepOutCount] = weight;
        keepOutCount++;
    }

    WorldLabel? LabelOf(SpriteRenderer s)
    {
        if (s.labelsSeen != labelsVersion)
        {
            s.label = labels.Count == 0 ? null : s.GetComponentInParent<WorldLabel>();
            s.labelsSeen = labelsVersion;
        }
        return s.label;
    }

    WorldLabel? LabelOf(WorldText t)
    {
        if (t.labelsSeen != labelsVersion)
        {
            t.label = labels.Count == 0 ? null : t.GetComponentInParent<WorldLabel>();
            t.labelsSeen = labelsVersion;
        }
        return t.label;
    }

    /// <summary>Pixels kept between a label moved in from a side and the screen's edge.</summary>
    public const float LabelEdgeMargin = 6f;

    // Each label's screen size cap, then its parts' extent on the screen, then the move in from the
    // sides and the fade under the keep-out elements and over the bodies in sight.
    void PlaceLabels(Camera camera, in Projector proj)
    {
        if (labels.Count == 0) return;
        ProjectSights(proj, yUp: false);
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            l.placed = false;
            var root = l.transform.position;
            var v = Vector3.Transform(root, proj.view);
            if (!(v.Z >= proj.near)) continue;
            float ppu = proj.PixelsPerUnit(v.Z);
            float cap = MathF.Max(0f, l.maxScreenScale) * proj.height;
            l.scale = ppu > cap && cap > 0f ? cap / ppu : 1f;
            l.toScreenPlace = AboutPoint(root, l.scale, Vector3.Zero);
            l.min = new Vector2(float.MaxValue);
            l.max = new Vector2(float.MinValue);
            l.alpha = 1f;
            l.placed = true;
        }
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (LabelOf(s) is not { placed: true } l || !Visible(s)) continue;
            var q = Quad(s, camera, l.toScreenPlace);
            Extend(l, q.origin, proj);
            Extend(l, q.origin + q.right, proj);
            Extend(l, q.origin + q.up, proj);
            Extend(l, q.origin + q.right + q.up, proj);
        }
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (LabelOf(t) is not { placed: true } l) continue;
            if (TextBlock(t, proj, l, out var left, out var top, out float blockW, out float blockH))
            {
                l.min = Vector2.Min(l.min, new Vector2(left, top));
                l.max = Vector2.Max(l.max, new Vector2(left + blockW, top + blockH));
            }
        }
        var ct = camera.transform;
        var right = ct.right;
        var up = ct.up;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (!l.placed || l.min.X > l.max.X) continue;
            var root = l.transform.position;
            Vector2 shift = Vector2.Zero;
            if (l.keepOnScreen && proj.Project(Vector3.Transform(root, proj.view), out var anchor)
                && anchor.X >= 0f && anchor.X <= proj.width && anchor.Y >= 0f && anchor.Y <= proj.height)
            {
                shift.X = Inward(l.min.X, l.max.X, proj.width);
                shift.Y = MathF.Min(0f, proj.height - LabelEdgeMargin - l.max.Y);
            }
            var lo = l.min + shift;
            var hi = l.max + shift;
            l.alpha = 1f - MathF.Max(KeptOut(lo, hi, proj.width, proj.height), Covering(l, lo, hi));
            if (shift != Vector2.Zero)
            {
                float ppu = proj.PixelsPerUnit(Vector3.Transform(root, proj.view).Z);
                var move = (right * shift.X - up * shift.Y) / ppu;
                l.toScreenPlace = AboutPoint(root, l.scale, move);
            }
            if (!(l.alpha > 0.001f)) l.placed = false;
        }
    }

    static Matrix4x4 AboutPoint(Vector3 point, float scale, Vector3 move) =>
        Matrix4x4.CreateScale(scale, point) * Matrix4x4.CreateTranslation(move);

    static float Inward(float min, float max, float width)
    {
        float lo = LabelEdgeMargin, hi = width - LabelEdgeMargin;
        if (max - min > hi - lo) return (width - (min + max)) * 0.5f;
        if (min < lo) return lo - min;
        if (max > hi) return hi - max;
        return 0f;
    }

    // How much of the label lies under keep-out elements, as a fade from 0 (clear) to 1 (half of it or more under),
    // times how much the element shows. An element at an edge of the screen reaches on past it: a label leaving
    // the screen there is under it too.
    float KeptOut(Vector2 lo, Vector2 hi, float screenWidth, float screenHeight)
    {
        float worst = 0f;
        for (int i = 0; i < keepOutCount; i++)
        {
            // Keep-out rectangles were taken with y up: turn them to y down.
            var k = keepOut[i];
            float left = k.X, right = k.Z, top = screenHeight - k.W, bottom = screenHeight - k.Y;
            if (left <= 0.5f) left = float.NegativeInfinity;
            if (right >= screenWidth - 0.5f) right = float.PositiveInfinity;
            if (top <= 0.5f) top = float.NegativeInfinity;
            if (bottom >= screenHeight - 0.5f) bottom = float.PositiveInfinity;
            worst = MathF.Max(worst, Under(lo, hi, new Vector4(left, top, right, bottom)) * keepOutWeight[i]);
        }
        return worst;
    }

    // The same fade over the bodies in sight (y down, as the labels), but for a label of the body's own.
    float Covering(WorldLabel l, Vector2 lo, Vector2 hi)
    {
        float worst = 0f;
        for (int i = 0; i < sightCount; i++)
        {
            if (l.transform.IsChildOf(sightOwner[i]!)) continue;
            worst = MathF.Max(worst, Under(lo, hi, sightRect[i]));
        }
        return worst;
    }

    // How much of the rectangle lo..hi lies in r (min x, min y, max x, max y): 0 clear, 1 for half of it or more.
    static float Under(Vector2 lo, Vector2 hi, Vector4 r)
    {
        float area = (hi.X - lo.X) * (hi.Y - lo.Y);
        if (!(area > 0f)) return 0f;
        float w = MathF.Min(hi.X, r.Z) - MathF.Max(lo.X, r.X);
        float h = MathF.Min(hi.Y, r.W) - MathF.Max(lo.Y, r.Y);
        return w > 0f && h > 0f ? Mathf.Clamp01(w * h / area * 2f) : 0f;
    }

    static void Extend(WorldLabel l, Vector3 world, in Projector proj)
    {
        if (!proj.Project(Vector3.Transform(world, proj.view), out var p)) return;
        l.min = Vector2.Min(l.min, p);
        l.max = Vector2.Max(l.max, p);
    }

    static bool Visible(SpriteRenderer s) => s.size.X > 0f && s.size.Y > 0f && s.color.a > 0.001f;
}
