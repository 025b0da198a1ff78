using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

/// <summary>A runtime with a 540 x 960 screen and helpers to build screen elements and press the pointer (y up).</summary>
public sealed class UiWorld : IDisposable
{
    readonly TestWorld world;

    public Runtime Rt => world.Rt;
    public LogCapture Log => world.Log;
    public const float Width = 540f, Height = 960f;

    public UiWorld(Action<UiWorld>? build = null)
    {
        UiWorld self = this;
        world = new TestWorld(() => build?.Invoke(self));
        Rt.Input.ScreenSize = new Vector2(Width, Height);
    }

    public UISystem Ui => Rt.GetSystem<UISystem>();

    /// <summary>An overlay canvas with the 1080 x 1920 scaler (scale 0.5 on this screen).</summary>
    public static Canvas MakeCanvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        go.AddComponent<CanvasScaler>();
        return c;
    }

    /// <summary>A centred element with a plain image that takes raycasts.</summary>
    public static Image Panel(string name, Component parent, Vector2 position, Vector2 size) =>
        UIElements.Picture(UIElements.Element(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size), null, Color.White, blocksPointer: true);

    public void Pointer(float x, float y, bool held)
    {
        Rt.Input.SetPointer(new Vector2(x, Height - y), held);
        Rt.Step(1f / 60f);
    }

    public void Tap(float x, float y)
    {
        Pointer(x, y, true);
        Pointer(x, y, false);
    }

    public void Dispose() => world.Dispose();
}

/// <summary>Writes down every pointer call it gets.</summary>
public sealed class PointerLog : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly List<string> events = new();
    public Vector2 position, delta, pressPosition;

    void Note(string what, PointerEventData d)
    {
        events.Add(what);
        position = d.position;
        delta = d.delta;
        pressPosition = d.pressPosition;
    }

    public void OnPointerDown(PointerEventData eventData) => Note("down", eventData);
    public void OnDrag(PointerEventData eventData) => Note("drag", eventData);
    public void OnPointerUp(PointerEventData eventData) => Note("up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Note("click", eventData);
}
