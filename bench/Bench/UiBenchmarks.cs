/*
 * Times three interface operations against one prepared scene: building the screen draw list,
 * building the world draw list, and a raycast at the middle of the screen. Setup creates the
 * runtime, registers Build as the scene's builder, loads the scene and steps it once before taking
 * the UI system. The benchmarks do not step the runtime, so they work on the state that single
 * frame left behind. Cleanup disposes of the runtime afterwards.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Bench;

/// <summary>Per-frame cost of the interface: a HUD with a popup of icons over the joystick area, and health bars over units.</summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    /// <summary>
    /// Both fields are filled by Setup, which BenchmarkDotNet runs before the first measured call.
    /// </summary>
    Runtime rt = null!;
    UISystem ui = null!;

    /// <summary>
    /// BenchmarkDotNet sets this before Setup, and Build reads it when the scene loads; a further
    /// value here adds another round of runs.
    /// </summary>
    [Params(200)]
    public int Bars { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.WriteToConsole = false;
        rt = new Runtime(new RuntimeOptions { Seed = 1 });
        // The same 540 by 960 is passed to both draw lists, and the raycast aims at half of it, so
        // a change of size has to be made in all of these places.
        rt.Input.ScreenSize = new Vector2(540, 960);
        rt.RegisterScene(0, "ui", Build);
        rt.LoadSceneNow(0);
        rt.Step(1f / 60f);
        ui = rt.GetSystem<UISystem>();
    }

    /// <summary>
    /// Creates the camera, then the canvas with its joystick area, popup and timers, then the units
    /// with their bars. The number of slots follows NPCType, so a new kind there makes the measured
    /// popup heavier.
    /// </summary>
    void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 12, -14);
        cam.transform.rotation = Quat.Euler(40, 0, 0);
        cam.AddComponent<Camera>();
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        var area = Element("Joystick", canvasGo.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        area.gameObject.AddComponent<Image>().color = Color.Clear;
        var popup = Element("Popup", canvasGo.transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(900, 1200));
        var pi = popup.gameObject.AddComponent<Image>();
        pi.sprite = Sprites.RoundedRect;
        popup.gameObject.AddComponent<CanvasGroup>();
        var icons = Enum.GetValues<NPCType>();
        for (int i = 0; i < icons.Length; i++)
        {
            // Three columns 300 apart and rows 250 apart, by remainder and integer division: slot
            // 4 is column 1 of row 1, at (0, 50).
            var slot = Element("Slot", popup, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-300 + i % 3 * 300, 300 - i / 3 * 250), new(200, 200));
            slot.gameObject.AddComponent<Image>().sprite = Sprites.RoundedRectSmall;
            var icon = Element("Icon", slot, Vector2.Zero, Vector2.One, Vector2.Zero, new(-30, -30)).gameObject.AddComponent<Image>();
            icon.sprite = GameIcons.Emblem(icons[i]);
            var label = Element("Label", slot, Vector2.Zero, new(1, 0), new(0, -30), new(0, 60)).gameObject.AddComponent<Text>();
            label.text = icons[i].ToString();
            label.bestFit = true;
            label.alignment = TextAnchor.MiddleCenter;
            var button = Element("Buy", slot, new(1, 0), new(1, 0), Vector2.Zero, new(80, 80));
            button.gameObject.AddComponent<Image>().sprite = Sprites.Circle;
            button.gameObject.AddComponent<Button>();
        }
        for (int i = 0; i < 4; i++)
        {
            // The timers stand in a row at x = 150, 410, 670 and 930.
            var timer = Element("Timer", canvasGo.transform, Vector2.Zero, Vector2.Zero, new(150 + i * 260, 330), new(200, 200)).gameObject.AddComponent<Image>();
            timer.sprite = Sprites.Ring;
            timer.type = ImageType.Filled;
            // Fills of 0.3, 0.5, 0.7 and 0.9, so each ring is partly filled and no two are alike.
            timer.fillAmount = 0.3f + 0.2f * i;
        }
        for (int i = 0; i < Bars; i++)
        {
            var unit = new GameObject("Unit");
            // Rows of twenty, x from -10 to 9. The division comes before the doubling and drops
            // the remainder: unit 45 stands at x = -5, z = 4.
            unit.transform.position = new Vector3(i % 20 - 10, 2, i / 20 * 2);
            var bg = unit.AddComponent<SpriteRenderer>();
            bg.sprite = Sprites.RoundedRectSmall;
            bg.size = new Vector2(2f, 0.3f);
            var fillGo = new GameObject("Fill");
            fillGo.transform.SetParent(unit.transform, false);
            var fill = fillGo.AddComponent<SpriteRenderer>();
            // A pivot on the left edge keeps that edge in place when the scale below shortens the
            // fill, from 1.9 to 1.14 wide.
            fill.pivot = new Vector2(0f, 0.5f);
            fill.size = new Vector2(1.9f, 0.2f);
            fill.sortingOrder = 1;
            fillGo.transform.localScale = new Vector3(0.6f, 1, 1);
            unit.AddComponent<WorldText>().text = "100";
        }
    }

    /// <summary>
    /// The size is stored as sizeDelta, which is relative to the anchors, so zero and negative
    /// values are valid: the joystick area passes zero and the icons -30.
    /// </summary>
    static RectTransform Element(string name, Transform parent, Vector2 amin, Vector2 amax, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var r = go.AddComponent<RectTransform>();
        r.anchorMin = amin;
        r.anchorMax = amax;
        r.anchoredPosition = pos;
        r.sizeDelta = size;
        return r;
    }

    /// <summary>
    /// Lets the result of one call serve as the parent of the next, as the slots do for their icon,
    /// label and button.
    /// </summary>
    static RectTransform Element(string name, RectTransform parent, Vector2 amin, Vector2 amax, Vector2 pos, Vector2 size) =>
        Element(name, parent.transform, amin, amax, pos, size);

    /// <summary>
    /// Returning the count hands the result to the harness, which keeps the work from being
    /// optimised away.
    /// </summary>
    [Benchmark]
    public int ScreenDrawList() => ui.BuildScreenDrawList(540, 960).TriangleCount;

    [Benchmark]
    public int WorldDrawList() => ui.BuildWorldDrawList(540, 960).TriangleCount;

    /// <summary>
    /// The point is the exact middle of the screen, where the popup is anchored with no offset.
    /// </summary>
    [Benchmark]
    public GameObject? Raycast() => ui.Raycast(new Vector2(270, 480));

    [GlobalCleanup]
    public void Cleanup() => rt.Dispose();
}
