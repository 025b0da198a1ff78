/*
 * Checks how a pointer or held keys become a stick's direction, handle position, visible base and
 * lock. Make builds a small UI tree inside a GameWorld, wires a stick of the asked type to it and
 * steps one frame. The tests then feed input through Rig.Pointer or SetKey, step frames and read
 * the stick, since input counts only once a frame has run. Expected directions are offsets in
 * pixels divided by the base's radius of 100. Each test owns its rig and disposes its world.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The stick on a 540 x 960 screen at scale 1: its base is 200 px wide (radius 100) and sits at (270, 480), y up.</summary>
public class JoystickTests
{
    static readonly Vector2 Centre = new(270f, 480f);

    sealed class Rig : IDisposable
    {
        /// <summary>
        /// Make assigns World only after GameWorld.With returns, while Stick and Keys are filled
        /// during the build; a setup callback therefore cannot use World or Rt yet.
        /// </summary>
        public GameWorld World = null!;
        public Joystick Stick = null!;
        public JoystickKeys? Keys;

        public Runtime Rt => World.Rt;

        public void Dispose() => World.Dispose();

        /// <summary>The pointer at an offset from the base's centre, in pixels with y up.</summary>
        public void Pointer(Vector2 offset, bool held = true)
        {
            var p = Centre + offset;
            // The pointer's y runs down from the top while offsets run up, so y is flipped against
            // the 960 px height: an offset of (0, 50) gives 530 from the bottom and is sent as
            // 430.
            Rt.Input.SetPointer(new Vector2(p.X, 960f - p.Y), held);
            // One frame per call, so a press followed by a move takes two calls, and the caller
            // can read the result at once.
            World.Frames(1);
        }
    }

    /// <summary>
    /// The setup callback runs after the background and handle are assigned and before the first
    /// frame, so its settings are in place when that frame runs.
    /// </summary>
    static Rig Make<T>(Action<T>? setup = null, bool inCanvas = true) where T : Joystick, new()
    {
        var rig = new Rig();
        rig.World = GameWorld.With(() =>
        {
            var root = new GameObject("Canvas");
            root.AddComponent<Canvas>();
            var area = new GameObject("Stick");
            if (inCanvas) area.transform.SetParent(root.transform, false);
            RectTransform.Of(area).Stretch();
            area.AddComponent<Image>().color = Color.Clear;
            var bg = new GameObject("Background");
            bg.transform.SetParent(area.transform, false);
            var bgRect = RectTransform.Of(bg);
            // Both anchors sit on the area's lower left corner, which makes anchoredPosition a
            // plain pixel position that tests can compare with Centre plus an offset.
            bgRect.anchorMin = bgRect.anchorMax = Vector2.Zero;
            bgRect.sizeDelta = new Vector2(200f, 200f);
            bgRect.anchoredPosition = Centre;
            var knob = new GameObject("Handle");
            knob.transform.SetParent(bg.transform, false);
            var knobRect = RectTransform.Of(knob);
            knobRect.sizeDelta = new Vector2(80f, 80f);
            var stick = area.AddComponent<T>();
            stick.background = bgRect;
            stick.handle = knobRect;
            setup?.Invoke(stick);
            rig.Stick = stick;
            rig.Keys = area.AddComponent<JoystickKeys>();
            rig.Keys.joystick = stick;
        });
        rig.World.Frames(1);
        return rig;
    }

    /// <summary>
    /// The rows pin the order of the steps. (150, 200) is 250 px long, so it is cut to length 1 and
    /// keeps its angle: 0.6, 0.8. A push of exactly 0.2 with dead zone 0.2 is still zero, and 0.21
    /// passes unscaled. (30, 40) is 0.5 long, but Horizontal leaves 0.3, under the 0.45 dead zone,
    /// so the axis filter comes first. Snapping goes by angle: 10 degrees off vertical drops x, 30
    /// degrees keeps it as 1.
    /// </summary>
    public static TheoryData<float, float, float, AxisOptions, bool, bool, float, float> Cases => new()
    {
        // offset x, y (px), dead zone, axes, snap x, snap y => direction x, y
        { 50f, 0f, 0f, AxisOptions.Both, false, false, 0.5f, 0f },
        { 20f, 0f, 0.2f, AxisOptions.Both, false, false, 0f, 0f },
        { 0f, 21f, 0.2f, AxisOptions.Both, false, false, 0f, 0.21f },
        { 150f, 200f, 0f, AxisOptions.Both, false, false, 0.6f, 0.8f },
        { -30f, 40f, 0f, AxisOptions.Horizontal, false, false, -0.3f, 0f },
        { 30f, -40f, 0f, AxisOptions.Vertical, false, false, 0f, -0.4f },
        { 30f, 40f, 0.45f, AxisOptions.Horizontal, false, false, 0f, 0f },
        // 30 degrees right of straight up, 10 degrees, straight right, straight down-left
        { 25f, 43.30127f, 0f, AxisOptions.Both, true, true, 1f, 1f },
        { 8.682409f, 49.24039f, 0f, AxisOptions.Both, true, true, 0f, 1f },
        { 50f, 0f, 0f, AxisOptions.Both, true, true, 1f, 0f },
        { -40f, -40f, 0f, AxisOptions.Both, true, true, -1f, -1f },
        { 10f, 5f, 0f, AxisOptions.Horizontal, true, true, 1f, 0f },
        { 10f, 5f, 0f, AxisOptions.Vertical, true, false, 0f, 0.05f },
        { 0f, 0f, 0f, AxisOptions.Both, true, true, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void DirectionFollowsTheThumb(float dx, float dy, float deadZone, AxisOptions axes, bool snapX, bool snapY, float ex, float ey)
    {
        using var rig = Make<FixedJoystick>(j =>
        {
            j.deadZone = deadZone;
            j.axisOptions = axes;
            j.snapX = snapX;
            j.snapY = snapY;
        });
        // down at the centre, then dragged (a thumb may leave the stick's area while it drags)
        rig.Pointer(Vector2.Zero);
        rig.Pointer(new Vector2(dx, dy));
        var d = rig.Stick.Direction;
        Assert.Equal(ex, d.X, 4);
        Assert.Equal(ey, d.Y, 4);
        // the handle shows the input inside the base
        if (!snapX && !snapY)
        {
            // Direction times the radius gives the handle's offset in pixels. A snapped axis reads
            // only -1, 0 or 1, so rows with snapping are not compared.
            Assert.Equal(d.X * 100f, rig.Stick.handle!.anchoredPosition.X, 2);
            Assert.Equal(d.Y * 100f, rig.Stick.handle.anchoredPosition.Y, 2);
        }
    }

    [Fact]
    public void PropertiesStoreAbsoluteValues()
    {
        using var rig = Make<DynamicJoystick>();
        var stick = (DynamicJoystick)rig.Stick;
        stick.HandleRange = -2f;
        stick.DeadZone = -0.3f;
        stick.MoveThreshold = -1.5f;
        // Reads the fields behind the properties, which shows that the sign is dropped when the
        // value is set.
        Assert.Equal((2f, 0.3f, 1.5f), (stick.handleRange, stick.deadZone, stick.moveThreshold));
    }

    [Fact]
    public void TheDynamicBaseShowsUnderTheThumbFollowsPastTheRimAndHidesOnRelease()
    {
        using var rig = Make<DynamicJoystick>();
        var stick = (DynamicJoystick)rig.Stick;
        var bg = stick.background!;
        Assert.False(bg.gameObject.activeSelf);

        var press = new Vector2(-120f, -200f);
        rig.Pointer(press);
        Assert.True(bg.gameObject.activeSelf);
        Assert.Equal(Centre + press, bg.anchoredPosition);

        // inside the rim the base stays
        rig.Pointer(press + new Vector2(0f, 90f));
        Assert.Equal(Centre + press, bg.anchoredPosition);
        Assert.Equal(0.9f, stick.Direction.Y, 4);

        // past the rim it is dragged so that the thumb stays on the rim
        rig.Pointer(press + new Vector2(0f, 150f));
        // The thumb is 150 px above the base and the radius is 100, so the base moves up by the 50
        // px left over.
        Assert.Equal(Centre + press + new Vector2(0f, 50f), bg.anchoredPosition);
        Assert.Equal(1f, stick.Direction.Y, 4);
        Assert.Equal(new Vector2(0f, 100f), stick.handle!.anchoredPosition);

        rig.Pointer(press + new Vector2(0f, 150f), held: false);
        Assert.False(bg.gameObject.activeSelf);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, stick.handle.anchoredPosition);
        // Nothing here asked for the lock, so letting go hides the base but leaves the stick
        // enabled for the next press.
        Assert.True(stick.enabled);
    }

    [Theory]
    [InlineData(false, false, true, 0)]
    [InlineData(true, false, false, 0)]
    [InlineData(true, true, false, 1)]
    public void LiftingTheThumbTakesTheLockOnlyWhenAsked(bool disableOnPointerUp, bool zoomCallback, bool enabledAfter, int events)
    {
        using var rig = Make<DynamicJoystick>();
        var stick = (DynamicJoystick)rig.Stick;
        int heard = 0;
        // Adds 1 for true and 100 for false, so an expected 1 proves a single call that carried
        // true.
        DynamicJoystick.OnInputDisableEvent += v => heard += v ? 1 : 100;
        stick.disableOnPointerUp = disableOnPointerUp;
        stick.zoomCallback = zoomCallback;
        rig.Pointer(Vector2.Zero);
        rig.Pointer(new Vector2(60f, 0f));
        rig.Pointer(new Vector2(60f, 0f), held: false);
        Assert.Equal(enabledAfter, stick.enabled);
        Assert.Equal(events, heard);
        Assert.Equal(Vector2.Zero, stick.Direction);

        // while locked the stick hears no pointer; enabling it again clears the request
        rig.Pointer(Vector2.Zero);
        rig.Pointer(new Vector2(60f, 0f));
        // An unlocked stick reads 60 / 100 = 0.6 from the second push; a locked one stays at zero.
        Assert.Equal(enabledAfter ? 0.6f : 0f, stick.Direction.X, 4);
        rig.Pointer(Vector2.Zero, held: false);
        stick.enabled = true;
        Assert.False(stick.disableOnPointerUp);
    }

    [Fact]
    public void TheLockFromCodeReleasesAPushedStick()
    {
        using var rig = Make<DynamicJoystick>();
        var stick = (DynamicJoystick)rig.Stick;
        rig.Pointer(Vector2.Zero);
        rig.Pointer(new Vector2(0f, 80f));
        Assert.Equal(0.8f, stick.Direction.Y, 4);
        // Read without stepping a frame: the call itself must zero the direction and centre the
        // handle while the pointer is still held.
        stick.DisableInput();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, stick.handle!.anchoredPosition);
        rig.Pointer(new Vector2(0f, 20f));
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void AStickOutsideACanvasReportsItAndStaysAtRest()
    {
        using var rig = Make<DynamicJoystick>(inCanvas: false);
        Assert.True(rig.World.Log.Has(LogType.Error, "The Joystick is not placed inside a canvas"));
        var e = new PointerEventData { position = Centre + new Vector2(50f, 0f) };
        // The handlers are called directly with an offset that would read 0.5 on a working stick.
        // Its y of 480 is half the screen height, so the direction of y plays no part.
        rig.Stick.OnPointerDown(e);
        rig.Stick.OnDrag(e);
        Assert.Equal(Vector2.Zero, rig.Stick.Direction);
    }

    /// <summary>
    /// Two keys on different axes give a unit diagonal, two keys for the same direction count once,
    /// and opposite keys cancel to rest.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.Down, Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void KeysPushTheStickLikeAThumb(Key[] keys, float ex, float ey)
    {
        using var rig = Make<DynamicJoystick>();
        foreach (var k in keys) rig.Rt.Input.SetKey(k, true);
        rig.World.Frames(2);
        Assert.Equal(ex, rig.Stick.Direction.X, 4);
        Assert.Equal(ey, rig.Stick.Direction.Y, 4);
        // Keys that cancel out must leave the base hidden, as if nothing were pressed.
        Assert.Equal(ex != 0f || ey != 0f, rig.Stick.background!.gameObject.activeSelf);
        foreach (var k in keys) rig.Rt.Input.SetKey(k, false);
        rig.World.Frames(1);
        Assert.Equal(Vector2.Zero, rig.Stick.Direction);
        Assert.False(rig.Stick.background.gameObject.activeSelf);
    }

    [Fact]
    public void AThumbOnTheScreenWinsOverTheKeys()
    {
        using var rig = Make<DynamicJoystick>();
        rig.Pointer(Vector2.Zero);
        rig.Pointer(new Vector2(0f, 50f));
        rig.Rt.Input.SetKey(Key.D, true);
        rig.World.Frames(2);
        // D alone would push x to 1; with the thumb held 50 px up, the key adds nothing.
        Assert.Equal(new Vector2(0f, 0.5f), rig.Stick.Direction);
        rig.Rt.Input.SetKey(Key.D, false);
    }
}
