/*
 * Checks that drawing the UI and routing the pointer stop allocating after warm-up. One busy scene
 * is built, and the local Frame builds both draw lists, sets the pointer and steps the runtime;
 * twenty unmeasured frames run before the forty measured ones, so what is allocated on first use
 * is not counted.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

[Collection(RunsAlone.Name)]
public class UIAllocationTests
{
    [Fact]
    public void BuildingTheDrawListsAndRoutingThePointerAllocateNothingOnceWarm()
    {
        Button button = null!;
        using var w = new UiWorld(_ =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.transform.position = new Vector3(0, 5, -10);
            cam.AddComponent<Camera>();
            var canvas = UiWorld.MakeCanvas();
            for (int i = 0; i < 40; i++)
            {
                var img = UiWorld.Panel("p" + i, canvas, new(i * 10, i * 20), new(120, 80));
                img.sprite = i % 3 == 0 ? Sprites.Heart : Sprites.RoundedRect;
                img.type = ImageType.Filled;
                // The fill runs from 0.3 to 0.69 over the forty panels, so each is cut at a
                // different place.
                img.fillAmount = 0.3f + i * 0.01f;
                var t = UIElements.Element("t", img, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
                t.text = "Level  " + i;
                t.alignment = TextAnchor.MiddleCenter;
                t.bestFit = i % 2 == 0;
            }
            button = UiWorld.Panel("b", canvas, Vector2.Zero, new(300, 200)).gameObject.AddComponent<Button>();
            for (int i = 0; i < 50; i++)
            {
                var go = new GameObject("bar" + i);
                go.transform.position = new Vector3(i - 25, 1, i % 7);
                var s = go.AddComponent<SpriteRenderer>();
                s.sprite = Sprites.Ring;
                s.arc = 0.6f;
                s.billboard = i % 2 == 0;
                go.AddComponent<WorldText>().text = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        });
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var ui = w.Ui;
        void Frame(int i)
        {
            ui.BuildWorldDrawList(540, 960);
            ui.BuildScreenDrawList(540, 960);
            // Held for three frames and let go on the fourth, so presses and clicks recur; x stays
            // within 270 to 274, well inside the button, which is 150 pixels wide here.
            w.Rt.Input.SetPointer(new Vector2(270 + i % 5, 480), i % 4 != 3);
            w.Rt.Step(1f / 60f);
        }
        for (int i = 0; i < 20; i++) Frame(i);
        long allocated = ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 40; i++) Frame(i);
        });
        Assert.Equal(0, allocated);
        // Without a click the zero above could merely mean that the pointer never reached the
        // button.
        Assert.True(clicks > 0);
    }
}
