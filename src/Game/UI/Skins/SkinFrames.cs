using Kestrune.Engine;

namespace Kestrune;

/// <summary>The frame of a skin button: the selected one or the plain one, shown by the button's own image.</summary>
public static class SkinFrames
{
    public static void Show(Button[] buttons, int skin, Sprite? frame)
    {
        if ((uint)skin >= (uint)buttons.Length || buttons[skin] is not Button b) return;
        var image = b.GetComponent<Image>();
        if (image is not null) image.sprite = frame;
    }

    /// <summary>Skin <paramref name="skin"/> is the one chosen: its frame, and its button takes clicks.</summary>
    public static void Select(Button[] buttons, int previous, int skin, Sprite? selected, Sprite? deselected)
    {
        Show(buttons, previous, deselected);
        Show(buttons, skin, selected);
        if ((uint)skin < (uint)buttons.Length && buttons[skin] is Button b) b.interactable = true;
    }
}
