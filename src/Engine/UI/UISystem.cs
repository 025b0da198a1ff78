using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// The screen interface of a runtime: canvases and world sprites, the frame pass that places every
/// element, pointer routing to handlers (in the early update, before the components' updates) and
/// the draw lists the host turns into pixels.
/// </summary>
public sealed class UISystem : EngineSystem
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

    struct WorldItem
    {
        public int kind; // 0 sprite, 1 text, 2 canvas range
        public int index;
        public int group; // 0 in the scene (depth-tested), 1 over it
        public int order;
        public float depth;
        public int seq;
    }

    readonly SlotList<Canvas> canvases = new(8);
    int registrations;
    Canvas[] sorted = new Canvas[8];
    int sortedCount;
    Element[] elements = new Element[256];
    int elementCount;
    CanvasRange[] ranges = new CanvasRange[8];
    int rangeCount;

    readonly SlotList<SpriteRenderer> sprites = new(128);
    readonly SlotList<WorldText> texts = new(64);
    readonly SlotList<WorldLabel> labels = new(32);
    int labelsVersion;
    // Elements that labels keep out of: the element, how much of it shows, and its rectangle once laid out.
    int[] keepOutElement = new int[32];
    float[] keepOutWeight = new float[32];
    Vector4[] keepOut = new Vector4[32];
    int keepOutCount;
    // Elements kept apart: the element and the end of its subtree in the element list.
    (int first, int end)[] aparts = new (int, int)[32];
    Vector2[] apartAt = new Vector2[32];
    float[] apartRadius = new float[32];
    bool[] apartSpreads = new bool[32];
    Vector4[] apartBounds = new Vector4[32];
    int apartCount;
    readonly SlotList<KeepInSight> sights = new(2);
    Vector4[] sightRect = new Vector4[2];
    Transform?[] sightOwner = new Transform?[2];
    int sightCount;
    UiFrame rootFrame;
    WorldItem[] items = new WorldItem[128];
    static readonly Comparison<WorldItem> ItemOrder = CompareItems;

    readonly PointerEventData pointer = new();
    bool pointerActive;
    GameObject? pressClickHandler;
    readonly List<Component> handlerScratch = new(8);

    readonly UiDrawList screenList = new();
    readonly UiDrawList worldList = new();
    readonly UiEmitter emitter = new();
    readonly TextLines worldLines = new();

    /// <summary>Measures text for layout; the host sets one that knows its font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    public IReadOnlyList<Canvas> Canvases => canvases.Items;

    public IReadOnlyList<SpriteRenderer> Sprites => sprites.Items;

    public IReadOnlyList<WorldText> WorldTexts => texts.Items;

    /// <summary>The pointer's last event (positions in pixels, y from the bottom).</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>The object that took the current press; none while the pointer is up.</summary>
    public GameObject? PressedObject => pointerActive ? pointer.pointerPress : null;

    /// <summary>Elements placed by the last frame pass.</summary>
    public int ElementCount => elementCount;

    // ---------------- registry ----------------

    internal void AddCanvas(Canvas c)
    {
        if (c.slot >= 0) return;
        if (c.registration < 0) c.registration = registrations++;
        canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void AddSprite(SpriteRenderer s) => sprites.Add(s);

    internal void RemoveSprite(SpriteRenderer s) => sprites.Remove(s);

    internal void AddText(WorldText t) => texts.Add(t);

    internal void ExpectTexts(int more) => texts.Expect(more);

    internal void ExpectLabels(int more) => labels.Expect(more);

    internal void ExpectSprites(int more) => sprites.Expect(more);

    internal void RemoveText(WorldText t) => texts.Remove(t);

    internal void AddLabel(WorldLabel l)
    {
        labels.Add(l);
        labelsVersion++;
    }

    internal void RemoveLabel(WorldLabel l)
    {
        labels.Remove(l);
        labelsVersion++;
    }

    internal void AddSight(KeepInSight k) => sights.Add(k);

    internal void RemoveSight(KeepInSight k) => sights.Remove(k);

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

    // ---------------- raycasts ----------------

    /// <summary>The topmost element under a screen point (pixels, y from the bottom) with a graphic that takes raycasts.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        UpdateLayout(Runtime.Input.ScreenSize);
        return RaycastPlaced(screenPoint);
    }

    GameObject? RaycastPlaced(Vector2 p)
    {
        for (int i = elementCount - 1; i >= 0; i--)
        {
            ref var e = ref elements[i];
            if (!e.blocks || e.frame.canvas.renderMode != RenderMode.ScreenSpaceOverlay) continue;
            var comps = e.go.components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Graphic g || !g.raycastTarget || !g.isActiveAndEnabled) continue;
                if (UiFrames.Contains(e.frame, p)) return e.go;
                break;
            }
        }
        return null;
    }

    // ---------------- pointer routing ----------------

    protected internal override void EarlyUpdate(float dt)
    {
        var input = Runtime.Input;
        var raw = input.PointerPosition;
        var pos = new Vector2(raw.X, input.ScreenSize.Y - raw.Y);
        if (input.PointerPressedThisFrame) Press(pos);
        else if (input.PointerReleasedThisFrame) Release(pos);
        else if (input.PointerHeld && pointerActive) Move(pos);
    }

    void Press(Vector2 pos)
    {
        if (pointerActive) Release(pointer.position);
        var hit = Raycast(pos);
        pointer.pointerId = 0;
        pointer.position = pos;
        pointer.pressPosition = pos;
        pointer.delta = Vector2.Zero;
        pointer.dragging = false;
        pointer.pointerCurrentRaycast = hit;
        var down = FindHandler<IPointerDownHandler>(hit);
        pressClickHandler = FindHandler<IPointerClickHandler>(hit);
        pointer.pointerPress = down ?? pressClickHandler;
        pointer.pointerDrag = FindHandler<IDragHandler>(hit);
        pointerActive = true;
        if (down is not null) Execute<IPointerDownHandler>(down, static (h, d) => h.OnPointerDown(d));
    }

    void Move(Vector2 pos)
    {
        var delta = pos - pointer.position;
        if (delta == Vector2.Zero) return;
        pointer.delta = delta;
        pointer.position = pos;
        var drag = pointer.pointerDrag;
        if (drag is null || drag.IsDestroyed) return;
        pointer.dragging = true;
        Execute<IDragHandler>(drag, static (h, d) => h.OnDrag(d));
    }

    void Release(Vector2 pos)
    {
        if (!pointerActive) return;
        pointer.delta = pos - pointer.position;
        pointer.position = pos;
        var press = pointer.pointerPress;
        var hit = Raycast(pos);
        pointer.pointerCurrentRaycast = hit;
        pointerActive = false;
        if (press is not null && !press.IsDestroyed)
        {
            Execute<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
            var click = FindHandler<IPointerClickHandler>(hit);
            if (click is not null && click == press && click == pressClickHandler)
                Execute<IPointerClickHandler>(click, static (h, d) => h.OnPointerClick(d));
        }
        pointer.pointerPress = null;
        pointer.pointerDrag = null;
        pointer.dragging = false;
        pressClickHandler = null;
    }

    protected internal override void SceneUnloading()
    {
        pointerActive = false;
        pointer.pointerPress = null;
        pointer.pointerDrag = null;
        pointer.pointerCurrentRaycast = null;
        pressClickHandler = null;
    }

    static bool ShouldSend(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>The object itself or its nearest parent that has a live handler of this kind.</summary>
    static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        if (go is null) return null;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && ShouldSend(comps[i])) return t.gameObject;
            }
        }
        return null;
    }

    void Execute<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        handlerScratch.Clear();
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T) handlerScratch.Add(comps[i]);
        }
        for (int i = 0; i < handlerScratch.Count; i++)
        {
            var c = handlerScratch[i];
            if (!ShouldSend(c)) continue;
            try { call((T)(object)c, pointer); }
            catch (Exception e) { Debug.LogException(e, c); }
        }
        handlerScratch.Clear();
    }

    // ---------------- drawing ----------------

    /// <summary>Everything on the overlay canvases, in drawing order, for a window of this size.</summary>
    public UiDrawList BuildScreenDrawList(int width, int height)
    {
        screenList.Clear();
        UpdateLayout(new Vector2(width, height));
        emitter.List = screenList;
        emitter.Measurer = TextMeasurer;
        var flip = new Matrix3x2(1f, 0f, 0f, -1f, 0f, height);
        for (int r = 0; r < rangeCount; r++)
        {
            ref var range = ref ranges[r];
            if (range.canvas.renderMode != RenderMode.ScreenSpaceOverlay) continue;
            for (int i = range.first; i < range.first + range.count; i++)
            {
                ref var e = ref elements[i];
                if (!HasGraphics(e.go)) continue;
                emitter.SetScreen(Matrix3x2.CreateTranslation(e.frame.rectMin) * e.frame.toCanvas * flip);
                EmitElement(ref e);
            }
        }
        return screenList;
    }

    static bool HasGraphics(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic or Button) return true;
        }
        return false;
    }

    void EmitElement(ref Element e)
    {
        var comps = e.go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Button b || b.IsDestroyed) continue;
            var target = b.Target;
            if (target is not null) target.tint = b.StateTint(e.interactable);
        }
        var multiply = new Color(1f, 1f, 1f, e.alpha);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.isActiveAndEnabled) continue;
            g.Emit(emitter, e.frame.size, multiply);
        }
    }

    /// <summary>
    /// World sprites, world texts and world-space canvases seen through the camera (the main camera
    /// when none is given), for a window of this size: first the sprites that belong in the scene, then
    /// the rest over it, each part ordered by sorting order and then far to near. Sprites of plain
    /// shapes come as <see cref="WorldQuad"/>s, icons as triangles; the parts of a <see cref="WorldLabel"/>
    /// are placed as one.
    /// </summary>
    public UiDrawList BuildWorldDrawList(int width, int height, Camera? camera = null)
    {
        worldList.Clear();
        camera ??= Runtime.FindSystem<RenderWorld>()?.MainCamera;
        if (camera is null || !camera.isActiveAndEnabled) return worldList;
        var proj = Projector.From(camera, width, height);
        UpdateLayout(new Vector2(width, height));
        emitter.List = worldList;
        emitter.Measurer = TextMeasurer;
        PlaceLabels(camera, proj);

        int n = 0;
        int need = sprites.Count + texts.Count + rangeCount;
        if (items.Length < need) items = new WorldItem[Math.Max(need, items.Length * 2)];
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            var label = LabelOf(s);
            if (label is not null && !label.placed) continue;
            int group = s.depthTest && label is null ? 0 : 1;
            items[n++] = new WorldItem { kind = 0, index = i, group = group, order = s.sortingOrder, depth = Vector3.Transform(s.transform.position, proj.view).Z, seq = n };
        }
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            var label = LabelOf(t);
            if (label is not null && !label.placed) continue;
            items[n++] = new WorldItem { kind = 1, index = i, group = 1, order = t.sortingOrder, depth = Vector3.Transform(t.transform.position, proj.view).Z, seq = n };
        }
        for (int r = 0; r < rangeCount; r++)
        {
            var c = ranges[r].canvas;
            if (c.renderMode != RenderMode.WorldSpace) continue;
            items[n++] = new WorldItem { kind = 2, index = r, group = 1, order = c.sortingOrder, depth = Vector3.Transform(c.transform.position, proj.view).Z, seq = n };
        }
        items.AsSpan(0, n).Sort(ItemOrder);
        for (int i = 0; i < n; i++)
        {
            ref var it = ref items[i];
            if (it.depth < proj.near) continue;
            switch (it.kind)
            {
                case 0:
                {
                    var s = sprites[it.index];
                    EmitSprite(s, camera, proj, s.label, it.group == 0);
                    break;
                }
                case 1:
                {
                    var t = texts[it.index];
                    EmitWorldText(t, proj, t.label);
                    break;
                }
                default: EmitWorldCanvas(ref ranges[it.index], proj); break;
            }
        }
        return worldList;
    }

    static int CompareItems(WorldItem a, WorldItem b)
    {
        if (a.group != b.group) return a.group.CompareTo(b.group);
        if (a.order != b.order) return a.order.CompareTo(b.order);
        if (a.depth != b.depth) return b.depth.CompareTo(a.depth);
        return a.seq.CompareTo(b.seq);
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

    // ---------------- labels ----------------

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

    // ---------------- sprites and texts ----------------

    /// <summary>The sprite's rectangle in the world, through an extra world transform (a label's placement).</summary>
    static WorldQuad Quad(SpriteRenderer s, Camera camera, in Matrix4x4 extra)
    {
        var size = s.size;
        var offset = Matrix4x4.CreateTranslation(-s.pivot.X * size.X, -s.pivot.Y * size.Y, 0f);
        var m = offset * Placement(s, camera) * extra;
        return new WorldQuad
        {
            origin = m.Translation,
            right = Vector3.TransformNormal(new Vector3(size.X, 0f, 0f), m),
            up = Vector3.TransformNormal(new Vector3(0f, size.Y, 0f), m),
            size = size,
        };
    }

    static Matrix4x4 Placement(SpriteRenderer s, Camera camera)
    {
        var t = s.transform;
        if (!s.billboard) return t.localToWorldMatrix;
        var ct = camera.transform;
        var sc = t.lossyScale;
        var r = ct.right * sc.X;
        var u = ct.up * sc.Y;
        var f = ct.forward;
        var p = t.position;
        return new Matrix4x4(r.X, r.Y, r.Z, 0f, u.X, u.Y, u.Z, 0f, f.X, f.Y, f.Z, 0f, p.X, p.Y, p.Z, 1f);
    }

    void EmitSprite(SpriteRenderer s, Camera camera, in Projector proj, WorldLabel? label, bool depthTest)
    {
        if (!Visible(s) || !(s.arc > 0f)) return;
        var c = s.color;
        if (label is not null) c = c.WithAlpha(c.a * label.alpha);
        var extra = label?.toScreenPlace ?? Matrix4x4.Identity;
        var shape = s.sprite?.shape ?? SpriteShape.Rectangle;
        if (shape != SpriteShape.Icon)
        {
            var q = Quad(s, camera, extra);
            q.shape = shape;
            q.cornerRadius = shape == SpriteShape.RoundedRectangle ? MathF.Min(MathF.Max(0f, s.sprite!.cornerRadius), MathF.Min(s.size.X, s.size.Y) * 0.5f) : 0f;
            q.ringThickness = shape == SpriteShape.Ring ? Mathf.Clamp01(s.sprite!.ringThickness) : 0f;
            q.arc = s.arc;
            q.arcClockwise = s.arcClockwise;
            q.color = c;
            worldList.AddQuad(q, depthTest);
            return;
        }
        var size = s.size;
        var offset = Matrix4x4.CreateTranslation(-s.pivot.X * size.X, -s.pivot.Y * size.Y, 0f);
        emitter.SetWorld(offset * Placement(s, camera) * extra * proj.view, proj, size * 0.5f);
        var a = emitter.ScratchA;
        a.Clear();
        ShapeTessellator.Build(s.sprite, size.X, size.Y, emitter.PixelsPerUnit, false, a);
        if (s.arc < 1f)
        {
            var b = emitter.ScratchB;
            b.Clear();
            ShapeTessellator.Fill(a, b, FillMethod.Radial360, Image.Origin360.Top, s.arc, s.arcClockwise, size.X, size.Y);
            emitter.EmitTriangles(b, c, depthTest);
        }
        else emitter.EmitTriangles(a, c, depthTest);
    }

    // Where a world text's block lands: its top-left corner, size and glyph height in pixels.
    bool TextBlock(WorldText w, in Projector proj, WorldLabel? label, out float left, out float top, out float blockW, out float blockH)
    {
        left = top = blockW = blockH = 0f;
        var s = w.text;
        if (s.Length == 0 || !(w.color.a > 0.001f)) return false;
        var t = w.transform;
        var pos = t.position;
        float k = 1f;
        if (label is not null)
        {
            pos = Vector3.Transform(pos, label.toScreenPlace);
            k = label.scale;
        }
        var v = Vector3.Transform(pos, proj.view);
        if (!proj.Project(v, out var anchor)) return false;
        float px = w.fontSize * MathF.Abs(t.lossyScale.Y) * proj.PixelsPerUnit(v.Z) * k;
        if (!(px > 0.5f)) return false;
        var m = TextMeasurer;
        worldLines.Break(s, px, float.PositiveInfinity, m);
        float lineH = m.LineHeight(px);
        blockW = worldLines.MaxWidth();
        blockH = worldLines.count * lineH;
        int row = (int)w.alignment / 3;
        int col = (int)w.alignment % 3;
        left = col switch { 0 => anchor.X, 1 => anchor.X - blockW * 0.5f, _ => anchor.X - blockW };
        top = row switch { 0 => anchor.Y, 1 => anchor.Y - blockH * 0.5f, _ => anchor.Y - blockH };
        return true;
    }

    void EmitWorldText(WorldText w, in Projector proj, WorldLabel? label)
    {
        if (!TextBlock(w, proj, label, out float left, out float top, out float blockW, out _)) return;
        float k = label?.scale ?? 1f;
        var pos = label is null ? w.transform.position : Vector3.Transform(w.transform.position, label.toScreenPlace);
        float px = w.fontSize * MathF.Abs(w.transform.lossyScale.Y) * proj.PixelsPerUnit(Vector3.Transform(pos, proj.view).Z) * k;
        var color = label is null ? w.color : w.color.WithAlpha(w.color.a * label.alpha);
        float lineH = TextMeasurer.LineHeight(px);
        float pad = (lineH - px) * 0.5f;
        int col = (int)w.alignment % 3;
        // The block's lines were broken by TextBlock just now.
        for (int i = 0; i < worldLines.count; i++)
        {
            float lw = worldLines.width[i];
            float x = col switch { 0 => left, 1 => left + (blockW - lw) * 0.5f, _ => left + blockW - lw };
            worldList.AddText(w.text, worldLines.start[i], worldLines.length[i], new Vector2(x, top + i * lineH + pad), px, 0f, color);
        }
    }

    void EmitWorldCanvas(ref CanvasRange range, in Projector proj)
    {
        var canvasToView = range.canvas.transform.localToWorldMatrix * proj.view;
        for (int i = range.first; i < range.first + range.count; i++)
        {
            ref var e = ref elements[i];
            if (!HasGraphics(e.go)) continue;
            var m = Matrix3x2.CreateTranslation(e.frame.rectMin) * e.frame.toCanvas;
            var m4 = new Matrix4x4(m.M11, m.M12, 0f, 0f, m.M21, m.M22, 0f, 0f, 0f, 0f, 1f, 0f, m.M31, m.M32, 0f, 1f);
            emitter.SetWorld(m4 * canvasToView, proj, e.frame.size * 0.5f);
            EmitElement(ref e);
        }
    }
}
