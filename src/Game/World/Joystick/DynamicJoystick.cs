using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The game's stick: its base is hidden until the thumb comes down, shows up under it and is dragged
/// along when the thumb moves past <see cref="moveThreshold"/>. It also carries the input lock of the popups.
/// </summary>
public class DynamicJoystick : Joystick
{
    static readonly RuntimeEvent<Action<bool>> inputDisable = new("DynamicJoystick.OnInputDisableEvent");

    /// <summary>Listeners of the input lock taken for a popup close-up, the running game's; listeners combine themselves in and out.</summary>
    public static Action<bool>? OnInputDisableEvent
    {
        get => inputDisable.Handlers;
        set => inputDisable.Handlers = value;
    }

    /// <summary>Input length beyond which the base follows the thumb.</summary>
    public float moveThreshold = 1f;

    /// <summary>Lifting the thumb also takes the input lock.</summary>
    public bool disableOnPointerUp;

    /// <summary>Taking the input lock tells <see cref="OnInputDisableEvent"/>.</summary>
    public bool zoomCallback;

    public float MoveThreshold
    {
        get => moveThreshold;
        set => moveThreshold = MathF.Abs(value);
    }

    protected override void Start()
    {
        MoveThreshold = moveThreshold;
        disableOnPointerUp = false;
        base.Start();
        background?.gameObject.SetActive(false);
    }

    protected override void OnEnable() => disableOnPointerUp = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (background is not null)
        {
            background.anchoredPosition = ScreenPointToAnchoredPosition(eventData.position);
            background.gameObject.SetActive(true);
        }
        base.OnPointerDown(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        background?.gameObject.SetActive(false);
        base.OnPointerUp(eventData);
        if (disableOnPointerUp) DisableInput();
    }

    protected override void HandleInput(float magnitude, Vector2 normalised, Vector2 radius, Camera? cam)
    {
        if (magnitude > moveThreshold && background is not null)
        {
            var difference = normalised * (magnitude - moveThreshold) * radius;
            background.anchoredPosition += difference;
        }
        base.HandleInput(magnitude, normalised, radius, cam);
    }

    /// <summary>Releases the stick from code and switches it off until it is enabled again.</summary>
    public void DisableInput()
    {
        input = Vector2.Zero;
        if (handle is not null) handle.anchoredPosition = Vector2.Zero;
        enabled = false;
        if (zoomCallback) OnInputDisableEvent?.Invoke(true);
    }
}
