using System.Numerics;

namespace Kestrune.Engine;

/// <summary>One pointer's state as handed to the handlers. Positions are screen pixels, y from the bottom.</summary>
public sealed class PointerEventData
{
    public int pointerId;

    /// <summary>Where the pointer is now.</summary>
    public Vector2 position;

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 delta;

    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition;

    /// <summary>The object that took the press (the down handler, else the click handler).</summary>
    public GameObject? pointerPress;

    /// <summary>The object that takes the drags of this press.</summary>
    public GameObject? pointerDrag;

    /// <summary>The topmost raycast target under the pointer at the last press or release.</summary>
    public GameObject? pointerCurrentRaycast;

    /// <summary>Camera of the press; overlay canvases have none.</summary>
    public Camera? pressEventCamera;

    /// <summary>Camera under the pointer; overlay canvases have none.</summary>
    public Camera? enterEventCamera;

    public bool dragging;
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
