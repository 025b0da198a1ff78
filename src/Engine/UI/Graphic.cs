namespace Kestrune.Engine;

/// <summary>Base of what the screen interface draws.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;

    /// <summary>Takes pointer presses (and hides what lies beneath).</summary>
    public bool raycastTarget = true;

    /// <summary>Colour multiplier of the button that drives this graphic (pressed, disabled).</summary>
    [RuntimeState] internal Color tint = Color.White;

    /// <summary>The element's rect transform (added when missing).</summary>
    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>Appends the graphic's triangles and text to the emitter, in its rectangle of the given size.</summary>
    internal abstract void Emit(UiEmitter e, System.Numerics.Vector2 size, Color multiply);
}
