using System.Numerics;

namespace Kestrune.Engine;

public sealed partial class UISystem
{
    internal struct Element
    {
        public GameObject go;
        public UiFrame frame;
        public float alpha;
        public bool interactable;
        public bool blocks;
    }

    struct CanvasRange
    {
        public Canvas canvas;
        public int first, count;
    }

    Canvas[] sorted = new Canvas[8];
    int sortedCount;
    Element[] elements = new Element[256];
    int elementCount;
    CanvasRange[] ranges = new CanvasRange[8];
    int rangeCount;
    // Elements kept apart: the element and the end of its subtree in the element list.
    (int first, int end)[] aparts = new (int, int)[32];
    Vector2[] apartAt = new Vector2[32];
    float[] apartRadius = new float[32];
    bool[] apartSpreads = new bool[32];
    Vector4[] apartBounds = new Vector4[32];
    int apartCount;
    Vector4[] sightRect = new Vector4[2];
    Transform?[] sightOwner = new Transform?[2];
    int sightCount;
    UiFrame rootFrame;

    /// <summary>Elements placed by the last frame pass.</summary>
    public int ElementCount => elementCount;

    // ---------------- frame pass ----------------

    /// <summary>Places every active element of every enabled root canvas for a screen of this size.</summary>
    public void UpdateLayout(Vector2 screen)
    {
        sortedCount = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || !UiFrames.IsRoot(c)) continue;
            if (sortedCount == sorted.Length) Array.Resize(ref sorted, sorted.Length * 2);
            int j = sortedCount++;
            while (j > 0 && Before(c, sorted[j - 1]))
            {
                sorted[j] = sorted[j - 1];
                j--;
            }
            sorted[j] = c;
        }
        elementCount = 0;
        rangeCount = 0;
        keepOutCount = 0;
        apartCount = 0;
        for (int i = 0; i < sortedCount; i++)
        {
            var c = sorted[i];
            int first = elementCount;
            rootFrame = UiFrames.Root(c, screen);
            Visit(c.transform, rootFrame, 1f, true, true, c);
            if (rangeCount == ranges.Length) Array.Resize(ref ranges, ranges.Length * 2);
            ranges[rangeCount++] = new CanvasRange { canvas = c, first = first, count = elementCount - first };
        }
        if (apartCount > 0) Spread(screen);
        for (int i = 0; i < keepOutCount; i++) keepOut[i] = Corners(elements[keepOutElement[i]].frame);
    }

    static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.registration < b.registration);

    void Visit(Transform t, in UiFrame frame, float alpha, bool interactable, bool blocks, Canvas root)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || go.IsDestroyed) return;
        var comps = go.components;
        bool keepsOut = false, apart = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g)
            {
                if (!g.enabled || g.IsDestroyed) continue;
                if (g.ignoreParentGroups)
                {
                    alpha = g.alpha;
                    interactable = g.interactable;
                    blocks = g.blocksRaycasts;
                }
                else
                {
                    alpha *= g.alpha;
                    interactable &= g.interactable;
                    blocks &= g.blocksRaycasts;
                }
            }
            else if (c is Canvas nested && nested != root && !nested.enabled) return;
            else if (c is LabelKeepOut k) keepsOut |= k.enabled;
            else if (c is KeepApart a) apart |= a.enabled;
        }
        int index = elementCount;
        if (elementCount == elements.Length) Array.Resize(ref elements, elements.Length * 2);
        elements[elementCount++] = new Element { go = go, frame = frame, alpha = alpha, interactable = interactable, blocks = blocks };
        bool overlay = root.renderMode == RenderMode.ScreenSpaceOverlay;
        if (keepsOut && overlay && alpha > 0.001f) AddKeepOut(index, alpha);
        int kept = apart && overlay ? AddApart(index) : -1;
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            var ct = children[i];
            if (!ct.gameObject.activeInHierarchy) continue;
            // A subtree scaled to nothing (a closed popup) can be neither seen nor pressed.
            var scale = ct.localScale;
            if (scale.X == 0f || scale.Y == 0f) continue;
            var cf = UiFrames.Covers(ct) ? rootFrame : UiFrames.Child(ct.GetComponent<RectTransform>(), ct, frame);
            Visit(ct, cf, alpha, interactable, blocks, root);
        }
        if (kept >= 0) aparts[kept].end = elementCount;
    }

    internal ReadOnlySpan<Element> Elements => elements.AsSpan(0, elementCount);

    /// <summary>
    /// Where the last layout placed an element on an overlay canvas, in pixels with y from the bottom, after
    /// keeping elements apart; false when it was not laid out (hidden, scaled to nothing, on no canvas).
    /// </summary>
    public bool TryGetPlacedRect(GameObject go, out Rect rect)
    {
        for (int i = 0; i < elementCount; i++)
        {
            ref var e = ref elements[i];
            if (!ReferenceEquals(e.go, go) || e.frame.canvas.renderMode != RenderMode.ScreenSpaceOverlay) continue;
            rect = UiFrames.Bounds(e.frame);
            return true;
        }
        rect = default;
        return false;
    }


    int AddApart(int element)
    {
        if (apartCount == aparts.Length)
        {
            Array.Resize(ref aparts, aparts.Length * 2);
            Array.Resize(ref apartAt, aparts.Length);
            Array.Resize(ref apartRadius, aparts.Length);
            Array.Resize(ref apartSpreads, aparts.Length);
            Array.Resize(ref apartBounds, aparts.Length);
        }
        aparts[apartCount] = (element, element + 1);
        return apartCount++;
    }

    // An element's bounds in canvas space (min x, min y, max x, max y), y up: window pixels for an overlay.
    static Vector4 Corners(in UiFrame frame)
    {
        var r = UiFrames.Bounds(frame);
        return new Vector4(r.xMin, r.yMin, r.xMax, r.yMax);
    }

    // ---------------- keeping apart ----------------

    /// <summary>Pixels kept between two elements kept apart, and between one and a body in sight.</summary>
    public const float ApartGap = 6f;

    const int SpreadRounds = 32;

    // Moves the elements kept apart off the bodies in sight and, those that spread, off each other, each with
    // its subtree, and keeps them on the screen. Each is taken as a circle round the middle of its bounds.
    void Spread(Vector2 screen)
    {
        sightCount = 0;
        var middle = screen * 0.5f;
        var camera = sights.Count > 0 ? Runtime.FindSystem<RenderWorld>()?.MainCamera : null;
        if (camera is not null && camera.isActiveAndEnabled) ProjectSights(Projector.From(camera, screen.X, screen.Y), yUp: true);
        for (int i = 0; i < apartCount; i++)
        {
            var b = Corners(elements[aparts[i].first].frame);
            apartAt[i] = new Vector2(b.X + b.Z, b.Y + b.W) * 0.5f;
            apartRadius[i] = MathF.Max(b.Z - b.X, b.W - b.Y) * 0.5f;
            apartSpreads[i] = Spreads(i, out float share);
            // Where its middle may go: on the screen, and out of its share of it from each edge.
            var lo = Vector2.Max(new Vector2(apartRadius[i] + ApartGap), screen * share);
            var hi = Vector2.Min(screen - new Vector2(apartRadius[i] + ApartGap), screen * (1f - share));
            apartBounds[i] = new Vector4(MathF.Min(lo.X, middle.X), MathF.Min(lo.Y, middle.Y), MathF.Max(hi.X, middle.X), MathF.Max(hi.Y, middle.Y));
        }
        for (int round = 0; round < SpreadRounds; round++)
        {
            bool moved = false;
            for (int i = 0; i < apartCount; i++)
            {
                bool iMoves = apartSpreads[i];
                for (int j = i + 1; j < apartCount; j++)
                {
                    bool jMoves = apartSpreads[j];
                    if (!iMoves && !jMoves) continue;
                    var d = apartAt[j] - apartAt[i];
                    float need = apartRadius[i] + apartRadius[j] + ApartGap;
                    float dist = d.Length();
                    if (dist >= need) continue;
                    Vector2 dir;
                    if (dist > 0.5f) dir = d / dist;
                    else
                    {
                        // On one spot: along the edge the two were pulled to (across the line from the middle).
                        var outward = apartAt[i] - middle;
                        dir = outward.LengthSquared() > 1f ? Vector2.Normalize(new Vector2(-outward.Y, outward.X)) : Vector2.UnitX;
                    }
                    // Each that spreads takes its share; one alone takes it all.
                    var push = dir * ((need - dist) * (iMoves && jMoves ? 0.5f : 1f));
                    if (iMoves) apartAt[i] -= push;
                    if (jMoves) apartAt[j] += push;
                    moved = true;
                }
            }
            for (int i = 0; i < apartCount; i++)
            {
                ref var at = ref apartAt[i];
                for (int k = 0; k < sightCount; k++) moved |= MoveOff(ref at, apartRadius[i] + ApartGap, sightRect[k]);
                var b = apartBounds[i];
                var kept = Vector2.Clamp(at, new Vector2(b.X, b.Y), new Vector2(b.Z, b.W));
                moved |= kept != at;
                at = kept;
            }
            if (!moved) break;
        }
        for (int i = 0; i < apartCount; i++)
        {
            var b = Corners(elements[aparts[i].first].frame);
            var shift = apartAt[i] - new Vector2(b.X + b.Z, b.Y + b.W) * 0.5f;
            if (shift == Vector2.Zero) continue;
            var move = Matrix3x2.CreateTranslation(shift);
            for (int e = aparts[i].first; e < aparts[i].end; e++) elements[e].frame.toCanvas *= move;
        }
    }

    bool Spreads(int apart, out float edgeShare)
    {
        var comps = elements[aparts[apart].first].go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not KeepApart k || !k.enabled) continue;
            edgeShare = Mathf.Clamp(k.edgeShare, 0f, 0.5f);
            return k.spread;
        }
        edgeShare = 0f;
        return false;
    }

    // Out of a rectangle grown by r, the shortest way; false when it was clear.
    static bool MoveOff(ref Vector2 at, float r, Vector4 rect)
    {
        float left = rect.X - r, bottom = rect.Y - r, right = rect.Z + r, top = rect.W + r;
        if (at.X <= left || at.X >= right || at.Y <= bottom || at.Y >= top) return false;
        float toLeft = at.X - left, toRight = right - at.X, toBottom = at.Y - bottom, toTop = top - at.Y;
        float least = MathF.Min(MathF.Min(toLeft, toRight), MathF.Min(toBottom, toTop));
        if (least == toLeft) at.X = left;
        else if (least == toRight) at.X = right;
        else if (least == toBottom) at.Y = bottom;
        else at.Y = top;
        return true;
    }

    // The bodies in sight as rectangles on the screen (min x, min y, max x, max y), y up for the layout or
    // y down for the labels; a body partly behind the camera is left out.
    void ProjectSights(in Projector proj, bool yUp)
    {
        sightCount = 0;
        if (sightRect.Length < sights.Count)
        {
            sightRect = new Vector4[Math.Max(sights.Count, sightRect.Length * 2)];
            sightOwner = new Transform?[sightRect.Length];
        }
        for (int i = 0; i < sights.Count; i++)
        {
            var k = sights[i];
            var toView = k.transform.localToWorldMatrix * proj.view;
            var half = k.size * 0.5f;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            bool seen = true;
            for (int c = 0; c < 8 && seen; c++)
            {
                var corner = k.center + new Vector3((c & 1) == 0 ? -half.X : half.X, (c & 2) == 0 ? -half.Y : half.Y, (c & 4) == 0 ? -half.Z : half.Z);
                seen = proj.Project(Vector3.Transform(corner, toView), out var p);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            if (!seen) continue;
            sightRect[sightCount++] = yUp ? new Vector4(min.X, proj.height - max.Y, max.X, proj.height - min.Y) : new Vector4(min.X, min.Y, max.X, max.Y);
            sightOwner[sightCount - 1] = k.transform;
        }
    }
}
