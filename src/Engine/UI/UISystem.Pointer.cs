/*
 * Turns pointer input into press, drag, release and click calls on game objects. EarlyUpdate picks
 * at most one of Press, Release or Move per frame. Press raycasts against a fresh layout and walks
 * up the parents to choose who takes the press, the click and the drag; those choices stay in the
 * shared pointer data and pressClickHandler until Release or SceneUnloading clears them. Move does
 * not raycast again, so a drag stays with its object even when the pointer leaves it.
 */
using System.Numerics;

namespace Kestrune.Engine;

public sealed partial class UISystem
{
    readonly PointerEventData pointer = new();
    bool pointerActive;
    /// <summary>
    /// The click handler found at press time; Release compares it with the one found under the
    /// pointer then.
    /// </summary>
    GameObject? pressClickHandler;
    readonly List<Component> handlerScratch = new(8);

    /// <summary>The pointer's last event (positions in pixels, y from the bottom).</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>The object that took the current press; none while the pointer is up.</summary>
    public GameObject? PressedObject => pointerActive ? pointer.pointerPress : null;


    // ---------------- raycasts ----------------

    /// <summary>The topmost element under a screen point (pixels, y from the bottom) with a graphic that takes raycasts.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        // Reruns the whole layout, so the hit test uses current frames, including elements shifted
        // to keep them apart.
        UpdateLayout(Runtime.Input.ScreenSize);
        return RaycastPlaced(screenPoint);
    }

    GameObject? RaycastPlaced(Vector2 p)
    {
        // Layout lists parents before children and canvases in sorting order, so walking backwards
        // meets the topmost element first.
        for (int i = elementCount - 1; i >= 0; i--)
        {
            ref var e = ref elements[i];
            if (!e.blocks || e.frame.canvas.renderMode != RenderMode.ScreenSpaceOverlay) continue;
            var comps = e.go.components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Graphic g || !g.raycastTarget || !g.isActiveAndEnabled) continue;
                if (UiFrames.Contains(e.frame, p)) return e.go;
                // Another graphic here would be tested against the same frame and miss too.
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
        // Input has y growing downward: on a screen 1080 high, a raw y of 100 becomes 980.
        var pos = new Vector2(raw.X, input.ScreenSize.Y - raw.Y);
        if (input.PointerPressedThisFrame) Press(pos);
        else if (input.PointerReleasedThisFrame) Release(pos);
        else if (input.PointerHeld && pointerActive) Move(pos);
    }

    void Press(Vector2 pos)
    {
        // Closes a press still open at its last known position, so its handler gets its up before
        // the new down.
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
        // Without a down handler, the click handler takes the press, so an object that only
        // handles clicks can still be clicked.
        pointer.pointerPress = down ?? pressClickHandler;
        pointer.pointerDrag = FindHandler<IDragHandler>(hit);
        pointerActive = true;
        if (down is not null) Execute<IPointerDownHandler>(down, static (h, d) => h.OnPointerDown(d));
    }

    void Move(Vector2 pos)
    {
        var delta = pos - pointer.position;
        // There is no drag threshold: any movement starts a drag, and a still pointer sends
        // nothing.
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
        // Cleared before the handlers run, so PressedObject is already null for them while
        // pointerPress can still be read.
        pointerActive = false;
        if (press is not null && !press.IsDestroyed)
        {
            Execute<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
            var click = FindHandler<IPointerClickHandler>(hit);
            // With a down handler on a child and the click handler on its parent, press is the
            // child and click the parent, so no click is sent.
            if (click is not null && click == press && click == pressClickHandler)
                Execute<IPointerClickHandler>(click, static (h, d) => h.OnPointerClick(d));
        }
        pointer.pointerPress = null;
        pointer.pointerDrag = null;
        pointer.dragging = false;
        pressClickHandler = null;
    }

    /// <summary>
    /// Drops the press without sending up or click, and lets go of the old scene's objects.
    /// </summary>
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

    /// <summary>
    /// Handlers are copied first because a call may change the component list, and each is checked
    /// again just before its turn because an earlier one may have disabled or destroyed it. An
    /// exception is logged, so the remaining handlers and the caller's cleanup still run.
    /// </summary>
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
}
