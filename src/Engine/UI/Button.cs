namespace Kestrune.Engine;

/// <summary>
/// A pressable element: clicks when the pointer goes down and comes up on it, both while it is
/// interactable, so a press that began while it could not be pressed (a panel still opening) presses
/// nothing. While not interactable (its own flag, its component switched off, or a canvas group above
/// it) it ignores clicks and its target graphic is drawn dimmed.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>The graphic whose colour shows the button's state; the graphic on the same object when empty.</summary>
    public Graphic? targetGraphic;

    [SerializeField] bool interactableFlag = true;

    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    [SerializeField] EditorEvent click = new();

    bool pressed;

    // The current press went down while the button took clicks.
    bool pressTaken;

    /// <summary>Runs on each click: listeners bound as editor data, then those added at run time.</summary>
    public EditorEvent onClick
    {
        get => click;
        set => click = value ?? new EditorEvent();
    }

    public bool interactable
    {
        get => interactableFlag;
        set => interactableFlag = value;
    }

    /// <summary>Takes clicks now: its flag, enabled and active, and every canvas group above allows it.</summary>
    public bool IsInteractable()
    {
        if (!interactableFlag || !isActiveAndEnabled) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var list = t.gameObject.components;
            bool stop = false;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not CanvasGroup g || !g.enabled || g.IsDestroyed) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) stop = true;
            }
            if (stop) break;
        }
        return true;
    }

    /// <summary>The graphic that shows the state.</summary>
    public Graphic? Target => targetGraphic.Exists() ? targetGraphic : GetComponent<Graphic>();

    /// <summary>The state colour given whether the canvas groups above allow interaction.</summary>
    internal Color StateTint(bool groupsInteractable)
    {
        if (!enabled) return Color.White;
        if (!interactableFlag || !groupsInteractable) return disabledColor;
        return pressed ? pressedColor : normalColor;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        pressed = true;
        pressTaken = IsInteractable();
    }

    public virtual void OnPointerUp(PointerEventData eventData) => pressed = false;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        bool taken = pressTaken;
        pressTaken = false;
        if (!taken || !IsInteractable()) return;
        onClick.Invoke();
    }

    protected internal override void OnDisable()
    {
        pressed = false;
        pressTaken = false;
        var g = Target;
        if (g is not null) g.tint = Color.White;
    }
}
