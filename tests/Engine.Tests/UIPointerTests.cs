/*
 * Presses on a small UI scene and checks which object hears them, across blocking popups, canvas
 * groups, sibling and canvas order, and destroyed targets. A test builds its scene inside
 * UiWorld's set-up callback, then drives it with Pointer for single pointer states or Tap for a
 * press and release. What happened is read from two places: the click count of a Button and the
 * event names a PointerLog collects. Those events add up over a test, so later expectations
 * include the earlier taps. Canvas units are two to a screen pixel, and pointer positions are in
 * pixels with y growing upwards.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class UIPointerTests
{
    /// <summary>A full-screen joystick area with a popup on top holding a button; the popup sits in the middle, 400 x 300 px.</summary>
    sealed class PopupScene
    {
        /// <summary>
        /// The fields stay null until Build has run, which the tests do through UiWorld's callback,
        /// so they may be read only after the world is made.
        /// </summary>
        public Canvas canvas = null!;
        public PointerLog stick = null!;
        public RectTransform popup = null!;
        public Button button = null!;
        public Image buttonImage = null!;
        public CanvasGroup group = null!;

        public void Build()
        {
            canvas = UiWorld.MakeCanvas();
            // Anchors from zero to one with no offsets stretch the area over the whole canvas. It
            // is made before the popup, so as the earlier sibling it lies beneath it.
            var area = UIElements.Element("JoystickArea", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            // A press needs a graphic to hit, so the area carries an image, and a clear one keeps
            // it unseen.
            area.gameObject.AddComponent<Image>().color = Color.Clear;
            stick = area.gameObject.AddComponent<PointerLog>();
            // 800 x 600 units make 400 x 300 px around the screen's middle (270, 480), so the
            // popup covers x 70..470 and y 330..630.
            var panel = UiWorld.Panel("Popup", canvas, Vector2.Zero, new(800, 600));
            popup = panel.rectTransform;
            group = panel.gameObject.AddComponent<CanvasGroup>();
            // 150 units below the middle is 75 px, which puts the button's centre at (270, 405);
            // its 300 x 120 units cover x 195..345 and y 375..435. The taps in the tests rely on
            // these numbers.
            buttonImage = UiWorld.Panel("Buy", popup, new(0, -150), new(300, 120));
            button = buttonImage.gameObject.AddComponent<Button>();
        }
    }

    [Fact]
    public void PopupButtonTakesTheClickNotTheJoystickBeneath()
    {
        var s = new PopupScene();
        using var w = new UiWorld(_ => s.Build());
        int clicks = 0;
        s.button.onClick.AddListener(() => clicks++);

        w.Tap(270, 405); // the button: 270 +- 75, 405 +- 30
        Assert.Equal(1, clicks);
        Assert.Empty(s.stick.events);

        // At y 520 the point is above the button's top edge at 435 but under the popup's at 630.
        w.Tap(270, 520); // the popup's panel: it blocks, and it has no handler
        Assert.Equal(1, clicks);
        Assert.Empty(s.stick.events);

        w.Tap(100, 100); // outside the popup: the joystick area
        Assert.Equal(new[] { "down", "up", "click" }, s.stick.events);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void DragAndUpGoToThePressedObjectWhereverThePointerGoes()
    {
        var s = new PopupScene();
        using var w = new UiWorld(_ => s.Build());
        // Pointer sets one state at a time: the first pressed state is the down, later pressed
        // ones are moves, and the released one is the up.
        w.Pointer(50, 60, true);
        w.Pointer(50, 60, true); // held still: no drag
        w.Pointer(300, 500, true); // over the popup now
        Assert.Equal(new[] { "down", "drag" }, s.stick.events);
        // The stick lies beneath the popup here, yet it receives the drag because it took the
        // press. The delta is the move since the last state: 300 - 50 and 500 - 60.
        Assert.Equal(new Vector2(300, 500), s.stick.position);
        Assert.Equal(new Vector2(250, 440), s.stick.delta);
        Assert.Equal(new Vector2(50, 60), s.stick.pressPosition);
        Assert.Same(s.stick.gameObject, w.Ui.PressedObject);

        w.Pointer(310, 505, false); // released over the popup: up, but no click
        Assert.Equal(new[] { "down", "drag", "up" }, s.stick.events);
        Assert.Equal(new Vector2(310, 505), s.stick.position);
        // The release must also clear the pressed object, or later moves would still be sent to
        // it.
        Assert.Null(w.Ui.PressedObject);
    }

    [Fact]
    public void ButtonClicksOnlyWhenReleasedInside()
    {
        var s = new PopupScene();
        using var w = new UiWorld(_ => s.Build());
        int clicks = 0;
        s.button.onClick.AddListener(() => clicks++);
        w.Pointer(270, 405, true);
        // y 600 is still on the popup's panel but off the button, so the release there must not
        // count as a click.
        w.Pointer(270, 600, true);
        w.Pointer(270, 600, false);
        Assert.Equal(0, clicks);
        w.Pointer(270, 405, true);
        // Moving 20 px across and 5 px up stays inside the button, so a drag within its bounds
        // does not cost the click.
        w.Pointer(290, 410, true);
        w.Pointer(290, 410, false);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AButtonClicksOnlyForAPressThatWentDownWhileItTookClicks()
    {
        var s = new PopupScene();
        using var w = new UiWorld(_ => s.Build());
        int clicks = 0;
        s.button.onClick.AddListener(() => clicks++);
        // down while the popup is inert, up once it takes presses: nothing
        s.group.interactable = false;
        w.Pointer(270, 405, true);
        s.group.interactable = true;
        w.Pointer(270, 405, false);
        Assert.Equal(0, clicks);
        // down while it takes presses, up after it went inert: nothing either
        w.Pointer(270, 405, true);
        s.group.interactable = false;
        w.Pointer(270, 405, false);
        Assert.Equal(0, clicks);
        s.group.interactable = true;
        // A full press with the group switched on throughout proves that the two failed ones left
        // nothing stuck.
        w.Tap(270, 405);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void CanvasGroupsBlockOrPassRaycastsAndSwitchButtonsOff()
    {
        var s = new PopupScene();
        using var w = new UiWorld(_ => s.Build());
        int clicks = 0;
        s.button.onClick.AddListener(() => clicks++);

        // An inert group still stops the press: neither the button nor the joystick beneath hears
        // it.
        s.group.interactable = false;
        w.Tap(270, 405);
        Assert.Equal(0, clicks);
        Assert.Empty(s.stick.events); // still blocks what lies beneath
        Assert.False(s.button.IsInteractable());
        // The image is drawn in white for this reading, so the alpha of 0.5 comes from the inert
        // state and not from the image's own colour.
        var dimmed = ButtonColour(w, s.buttonImage);
        Assert.Equal(0.5f, dimmed.a, 3);

        s.group.interactable = true;
        // With blocksRaycasts off the popup is no longer hit, so the press falls through to the
        // joystick although the button could take clicks.
        s.group.blocksRaycasts = false;
        w.Tap(270, 405);
        Assert.Equal(0, clicks);
        Assert.Equal(new[] { "down", "up", "click" }, s.stick.events);

        s.group.blocksRaycasts = true;
        w.Tap(270, 405);
        Assert.Equal(1, clicks);
        Assert.Equal(Color.White, ButtonColour(w, s.buttonImage));

        // The button's own switch has the same effect on clicks as its group's: the count stays at
        // 1.
        s.button.interactable = false;
        w.Tap(270, 405);
        Assert.Equal(1, clicks);
    }

    /// <summary>Colour of the first triangle drawn for the image.</summary>
    static Color ButtonColour(UiWorld w, Image image)
    {
        // White stands in for the image's own colour while the list is built, so the result shows
        // only what drawing does to it. The saved colour goes back afterwards, which keeps
        // repeated calls in one test independent.
        var saved = image.color;
        image.color = new Color(1, 1, 1, 1);
        var list = w.Ui.BuildScreenDrawList((int)UiWorld.Width, (int)UiWorld.Height);
        image.color = saved;
        // the button is the last image drawn
        return list.TriangleColors[^1];
    }

    [Fact]
    public void ClosedPopupsAndHiddenOrInertElementsLetPressesThrough()
    {
        var s = new PopupScene();
        using var w = new UiWorld(_ => s.Build());
        s.popup.localScale = Vector3.Zero; // a closed popup is scaled to nothing
        w.Tap(270, 405);
        Assert.Equal(new[] { "down", "up", "click" }, s.stick.events);

        s.popup.localScale = Vector3.One;
        s.popup.gameObject.SetActive(false);
        w.Tap(270, 405);
        // A tap that reaches the stick adds three events, so the second brings the count to 6 and
        // the one below to 9.
        Assert.Equal(6, s.stick.events.Count);

        s.popup.gameObject.SetActive(true);
        // Both graphics must give up being targets: the button lies on the panel, and either one
        // left on would stop the press.
        s.popup.GetComponent<Image>()!.raycastTarget = false;
        s.buttonImage.raycastTarget = false;
        w.Tap(270, 405);
        Assert.Equal(9, s.stick.events.Count);

        // a switched-off handler gets nothing, and the press is not passed on
        s.stick.enabled = false;
        w.Tap(100, 100);
        Assert.Equal(9, s.stick.events.Count);
    }

    [Fact]
    public void HandlersAreFoundOnTheHitObjectOrItsParents()
    {
        PointerLog parentLog = null!;
        using var w = new UiWorld(_ =>
        {
            var canvas = UiWorld.MakeCanvas();
            // The holder's 400 units make 200 px, but it has no image of its own. Only the label,
            // 50 px wide and high around (270, 480), can be hit, and the press then climbs to the
            // holder's handler.
            var holder = UIElements.Element("holder", canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 400));
            parentLog = holder.gameObject.AddComponent<PointerLog>();
            UiWorld.Panel("label", holder, Vector2.Zero, new(100, 100));
        });
        w.Tap(270, 480);
        Assert.Equal(new[] { "down", "up", "click" }, parentLog.events);
        w.Tap(270, 580); // inside the holder but the holder has no graphic: nothing is hit
        Assert.Equal(3, parentLog.events.Count);
    }

    [Fact]
    public void TopmostIsTheLaterSiblingAndTheHigherCanvas()
    {
        PointerLog early = null!, late = null!, front = null!;
        Canvas frontCanvas = null!;
        using var w = new UiWorld(_ =>
        {
            // The front canvas is made first on purpose, so that only its sorting order, and not
            // the order of creation, can put it on top.
            frontCanvas = UiWorld.MakeCanvas("Front", order: 5);
            var f = UiWorld.Panel("front", frontCanvas, new(-200, 0), new(200, 200));
            front = f.gameObject.AddComponent<PointerLog>();
            var back = UiWorld.MakeCanvas("Back", order: 0);
            // In pixels, early covers x 0..540, late 320..420 and front 120..220. The taps at x
            // 320 and 220 lie exactly on the borders of late and front, and a border counts as
            // inside.
            var a = UiWorld.Panel("early", back, Vector2.Zero, new(1080, 400));
            early = a.gameObject.AddComponent<PointerLog>();
            var b = UiWorld.Panel("late", back, new(200, 0), new(200, 200));
            late = b.gameObject.AddComponent<PointerLog>();
        });
        w.Tap(320, 480); // late over early
        Assert.Single(late.events, "click");
        Assert.Empty(early.events);
        w.Tap(220, 480); // front canvas over both, though made first
        Assert.Single(front.events, "click");
        Assert.Empty(early.events);

        // Below order 0 the front canvas falls behind, and x 220 is outside late, so early gets
        // the press.
        frontCanvas.sortingOrder = -1;
        w.Tap(220, 480);
        Assert.Single(early.events, "click");

        // As first sibling, late is now drawn beneath early, which takes the press at a point
        // where late won before.
        late.transform.SetAsFirstSibling();
        w.Tap(320, 480);
        Assert.Equal(2, early.events.Count(e => e == "click"));
    }

    [Fact]
    public void ListenersAreAddedAndRemovedAtRunTime()
    {
        var s = new PopupScene();
        using var w = new UiWorld(_ => s.Build());
        var calls = new List<string>();
        void A() => calls.Add("a");
        void B() => calls.Add("b");
        Action? once = null;
        // This listener removes itself while the event is being raised, so the call must cope with
        // its list shrinking and still reach those added later.
        once = () => { calls.Add("once"); s.button.onClick.RemoveListener(once!); };

        s.button.onClick.AddListener(A);
        s.button.onClick.AddListener(once);
        // An exception in one listener must be logged and must not keep B, added after it, from
        // being called.
        s.button.onClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        s.button.onClick.AddListener(B);
        w.Tap(270, 405);
        Assert.Equal(new[] { "a", "once", "b" }, calls);
        Assert.True(w.Log.Has(LogType.Error, "broken listener"));

        calls.Clear();
        s.button.onClick.RemoveListener(A);
        s.button.onClick.RemoveListener(A); // not there any more: nothing happens
        w.Tap(270, 405);
        // Neither a nor once is left, while b still comes after the listener that throws.
        Assert.Equal(new[] { "b" }, calls);

        calls.Clear();
        // This also drops the throwing lambda, which was added without keeping a reference to
        // remove it by.
        s.button.onClick.RemoveAllListeners();
        s.button.onClick.AddListener(A);
        w.Tap(270, 405);
        Assert.Equal(new[] { "a" }, calls);
    }

    [Fact]
    public void APressThatDestroysItsTargetEndsQuietly()
    {
        var s = new PopupScene();
        using var w = new UiWorld(_ => s.Build());
        // The click handler destroys the popup, and the pressed button with it, in the middle of
        // the pointer's own event handling.
        s.button.onClick.AddListener(() => EngineObject.Destroy(s.popup.gameObject));
        w.Tap(270, 405);
        w.Tap(270, 405); // the popup is gone: the joystick area takes the press
        Assert.Equal(new[] { "down", "up", "click" }, s.stick.events);
        Assert.False(w.Log.Has(LogType.Error, ""));
    }

    [Fact]
    public void APopupScaledToNothingIsLeftOutOfTheFrameAndComesBackWhenItGrows()
    {
        var s = new PopupScene();
        using var w = new UiWorld(_ => s.Build());
        int clicks = 0;
        s.button.onClick.AddListener(() => clicks++);
        int open = w.Ui.BuildScreenDrawList(540, 960).TriangleCount;
        // Elements is read after a draw list has been built, here and in the later checks, so the
        // count belongs to the popup's current scale.
        int placed = w.Ui.Elements.Length;

        // Closed popups stay active at scale 0: the frame pass does not walk them.
        s.popup.localScale = new Vector3(0f, 0f, 1f);
        Assert.True(w.Ui.BuildScreenDrawList(540, 960).TriangleCount < open);
        // Two elements drop out, the popup's panel and the button on it.
        Assert.Equal(placed - 2, w.Ui.Elements.Length);
        w.Tap(270, 405);
        Assert.Equal(0, clicks);
        Assert.Equal(new[] { "down", "up", "click" }, s.stick.events);

        s.popup.localScale = Vector3.One;
        // Growing back must restore exactly the triangles and elements counted at the start, not
        // merely more than while closed.
        Assert.Equal(open, w.Ui.BuildScreenDrawList(540, 960).TriangleCount);
        Assert.Equal(placed, w.Ui.Elements.Length);
        w.Tap(270, 405);
        Assert.Equal(1, clicks);
    }
}
