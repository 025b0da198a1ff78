using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// W A S D and the arrow keys push the stick the way a thumb would: a press at the stick's rest point,
/// a drag to the rim in the keys' direction, a release when the keys are let go. A real pointer press
/// on the screen always wins.
/// </summary>
public class JoystickKeys : Behaviour
{
    public Joystick? joystick;

    /// <summary>Where the thumb goes down, as a fraction of the screen, y from the bottom.</summary>
    public Vector2 restPoint = new(0.5f, 0.22f);

    readonly PointerEventData thumb = new();
    bool pushing;

    protected override void Update()
    {
        if (joystick is null) return;
        var keys = Runtime.Current.Input;
        var dir = Vector2.Zero;
        if (keys.GetKey(Key.A) || keys.GetKey(Key.Left)) dir.X -= 1f;
        if (keys.GetKey(Key.D) || keys.GetKey(Key.Right)) dir.X += 1f;
        if (keys.GetKey(Key.W) || keys.GetKey(Key.Up)) dir.Y += 1f;
        if (keys.GetKey(Key.S) || keys.GetKey(Key.Down)) dir.Y -= 1f;
        bool pointerBusy = Runtime.Current.GetSystem<UISystem>().PressedObject is not null;
        bool want = dir != Vector2.Zero && joystick.isActiveAndEnabled && !pointerBusy;
        if (!want)
        {
            if (pushing) Release();
            return;
        }
        var size = keys.ScreenSize;
        var rest = new Vector2(size.X * restPoint.X, size.Y * restPoint.Y);
        if (!pushing)
        {
            pushing = true;
            thumb.position = rest;
            thumb.pressPosition = rest;
            thumb.delta = Vector2.Zero;
            thumb.pointerPress = joystick.gameObject;
            thumb.pointerDrag = joystick.gameObject;
            joystick.OnPointerDown(thumb);
        }
        float reach = RimDistance();
        var target = rest + Vector2.Normalize(dir) * reach;
        thumb.delta = target - thumb.position;
        thumb.position = target;
        thumb.dragging = true;
        joystick.OnDrag(thumb);
    }

    /// <summary>The base radius in pixels: a push to the rim reads as a full push.</summary>
    float RimDistance()
    {
        var bg = joystick!.background;
        var c = joystick.canvas;
        if (bg is null || c is null) return 100f;
        return MathF.Max(bg.sizeDelta.X, bg.sizeDelta.Y) * 0.5f * c.scaleFactor;
    }

    void Release()
    {
        pushing = false;
        thumb.dragging = false;
        if (joystick is not null && joystick.isActiveAndEnabled) joystick.OnPointerUp(thumb);
    }

    protected override void OnDisable()
    {
        if (pushing) Release();
    }
}
