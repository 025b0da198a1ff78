using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// An on-screen stick: presses, drags and releases on its own rectangle become an input of length at
/// most 1, x to the right and y up. The handle follows the thumb inside the base.
/// </summary>
public class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>How far the handle travels, in base radii.</summary>
    public float handleRange = 1f;

    /// <summary>Input lengths at or below this read as zero.</summary>
    public float deadZone;

    public AxisOptions axisOptions = AxisOptions.Both;
    public bool snapX;
    public bool snapY;

    /// <summary>The base graphic.</summary>
    public RectTransform? background;

    /// <summary>The knob, a child of the base.</summary>
    public RectTransform? handle;

    /// <summary>This object's own rectangle: the touch area.</summary>
    [RuntimeState] public RectTransform? baseRect;

    [RuntimeState] public Canvas? canvas;

    /// <summary>Camera of the last drag step (none for overlay canvases).</summary>
    [RuntimeState] public Camera? cam;

    protected Vector2 input = Vector2.Zero;

    public float Horizontal => snapX ? SnapFloat(input.X, AxisOptions.Horizontal) : input.X;

    public float Vertical => snapY ? SnapFloat(input.Y, AxisOptions.Vertical) : input.Y;

    public Vector2 Direction => new(Horizontal, Vertical);

    public float HandleRange
    {
        get => handleRange;
        set => handleRange = MathF.Abs(value);
    }

    public float DeadZone
    {
        get => deadZone;
        set => deadZone = MathF.Abs(value);
    }

    public AxisOptions AxisOptions
    {
        get => axisOptions;
        set => axisOptions = value;
    }

    public bool SnapX
    {
        get => snapX;
        set => snapX = value;
    }

    public bool SnapY
    {
        get => snapY;
        set => snapY = value;
    }

    protected override void Start()
    {
        HandleRange = handleRange;
        DeadZone = deadZone;
        baseRect = GetComponent<RectTransform>();
        canvas = GetComponentInParent<Canvas>();
        if (canvas is null) Debug.LogError("The Joystick is not placed inside a canvas", this);
        if (background is null || handle is null)
        {
            Debug.LogError("The Joystick '" + name + "' needs a background and a handle; it ignores the pointer without them.", this);
            return;
        }
        var center = new Vector2(0.5f, 0.5f);
        background.pivot = center;
        handle.anchorMin = center;
        handle.anchorMax = center;
        handle.pivot = center;
        handle.anchoredPosition = Vector2.Zero;
    }

    public virtual void OnPointerDown(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        // Without a canvas (reported at start) or its graphics the stick stays at rest.
        if (canvas is null || background is null || handle is null) return;
        cam = null;
        var position = RectTransformUtility.WorldToScreenPoint(cam, background.position);
        var radius = background.sizeDelta / 2f;
        input = (eventData.position - position) / (radius * canvas.scaleFactor);
        if (!float.IsFinite(input.X) || !float.IsFinite(input.Y)) input = Vector2.Zero;
        FormatInput();
        float magnitude = input.Length();
        var normalised = magnitude > 0.00001f ? input / magnitude : Vector2.Zero;
        HandleInput(magnitude, normalised, radius, cam);
        handle.anchoredPosition = input * radius * handleRange;
    }

    /// <summary>Applies the dead zone and keeps the input within length 1.</summary>
    protected virtual void HandleInput(float magnitude, Vector2 normalised, Vector2 radius, Camera? cam)
    {
        if (magnitude > deadZone)
        {
            if (magnitude > 1f) input = normalised;
        }
        else input = Vector2.Zero;
    }

    void FormatInput()
    {
        if (axisOptions == AxisOptions.Horizontal) input = new Vector2(input.X, 0f);
        else if (axisOptions == AxisOptions.Vertical) input = new Vector2(0f, input.Y);
    }

    float SnapFloat(float value, AxisOptions snapAxis)
    {
        if (value == 0f) return value;
        if (axisOptions != AxisOptions.Both) return value > 0f ? 1f : -1f;
        float len = input.Length();
        float angle = len > 0f ? MathF.Acos(Math.Clamp(input.Y / len, -1f, 1f)) * Mathf.Rad2Deg : 0f;
        if (snapAxis == AxisOptions.Horizontal)
        {
            if (angle < 22.5f || angle > 157.5f) return 0f;
            return value > 0f ? 1f : -1f;
        }
        if (angle > 67.5f && angle < 112.5f) return 0f;
        return value > 0f ? 1f : -1f;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        input = Vector2.Zero;
        if (handle is not null) handle.anchoredPosition = Vector2.Zero;
    }

    /// <summary>The base's anchored position that puts it under a screen point (pixels, y from the bottom).</summary>
    protected Vector2 ScreenPointToAnchoredPosition(Vector2 screenPosition)
    {
        if (baseRect is null || background is null) return Vector2.Zero;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(baseRect, screenPosition, cam, out var localPoint)) return Vector2.Zero;
        var size = baseRect.rect.size;
        var pivotOffset = baseRect.pivot * size;
        return localPoint - background.anchorMax * size + pivotOffset;
    }
}
