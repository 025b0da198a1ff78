using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The price button of an upgrade and the video button that pays instead. The price stays in sight: it
/// takes presses while the currency reaches it, and when it falls short it is greyed, beside the video button.
/// </summary>
public static class BuyButtons
{
    public static void Show(GameObject? price, GameObject? video, bool affordable)
    {
        if (price is not null)
        {
            price.SetActive(true);
            var button = price.GetComponent<Button>();
            if (button is not null) button.interactable = affordable;
        }
        video?.SetActive(!affordable);
    }
}
