namespace Kestrune.Engine;

/// <summary>Base of what the screen interface draws.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;

    /// <summary>Takes pointer presses (and hides what lies beneath).</summary>
    public bool raycastTarget = true;
}
