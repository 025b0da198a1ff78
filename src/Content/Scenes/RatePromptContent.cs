using System.Numerics;
using Kestrune.Engine;
using Service;
using static Kestrune.Engine.UIElements;

namespace Kestrune.Content;

/// <summary>
/// The rating prompt's canvas under the rating service, kept with the services and hidden until it is
/// due: a dimmed screen, a box with five stars, a line of text, the rate and later buttons and the close
/// button in its corner.
/// </summary>
internal static class RatePromptContent
{
    /// <summary>Above the services' screen, below the consent prompt and the ad SDK's video.</summary>
    public const int CanvasOrder = 150;

    /// <summary>Waves stored when the prompt opens, less one.</summary>
    public const int AfterLevels = 5;

    public static void Build(Rate rate)
    {
        var (go, frame, dim) = ServiceContent.Prompt(rate.transform, "Rate", "Enjoying the game?", 960f, CanvasOrder);
        // Faded from alpha 0 to 1: its sprite carries the see-through darkness.
        dim.sprite = GameIcons.Dim;
        dim.color = Color.White;

        var stars = Element("Stars", frame.Body, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(700f, 130f), new Vector2(0.5f, 1f));
        for (int i = 0; i < 5; i++)
            Icon(Element("Star" + i, stars, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(70f + i * 140f, 0f), new Vector2(124f, 124f)), GameIcons.Star);
        var text = Label(Element("Text", frame.Body, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -160f), new Vector2(0f, 150f), new Vector2(0.5f, 1f)),
            "If you like it, please rate it in the store. It helps a lot!", 52f, PopupKit.Ink);
        text.wrap = true;

        var rateButton = PopupKit.WideButton(frame.Body, "Rate", new Vector2(0f, -110f), PopupKit.Buy, "Rate it", GameIcons.Star);
        var later = PopupKit.WideButton(frame.Body, "Later", new Vector2(0f, -260f), PopupKit.Quiet, "Later");
        var close = PopupKit.CloseButton(frame.Panel);
        foreach (var b in new[] { rateButton, later, close }) b.gameObject.AddComponent<PlayButtonClickAudio>();

        rate.m_Canvas = go;
        rate.m_Panel = dim;
        rate.m_PopUpBox = frame.Panel;
        rate.m_RateButton = rateButton;
        rate.m_CancleButton = later;
        rate.m_CloseButton = close;
        rate.m_AfterNumOfLevelShowRateUs = AfterLevels;
        rate.isLevelRateShowing = false;
        go.SetActive(false);
    }
}
