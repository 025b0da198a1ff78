using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The shop's and the settings popup's way of showing: under the popup, child 0 is a backdrop and child 1 a
/// panel that grows in over it and shrinks away before both are put away.
/// </summary>
public static class PopupPanel
{
    public static Transform? Backdrop(IPopup popup) => popup.transform.childCount > 0 ? popup.transform.GetChild(0) : null;

    public static Transform? Panel(IPopup popup) => popup.transform.childCount > 1 ? popup.transform.GetChild(1) : null;

    /// <summary>Full alpha, the backdrop and the panel shown, the panel growing to its size.</summary>
    public static void Show(IPopup popup, float growTime)
    {
        if (popup.canvasGroup is not null) popup.canvasGroup.alpha = 1f;
        Backdrop(popup)?.gameObject.SetActive(true);
        if (Panel(popup) is not Transform panel) return;
        panel.gameObject.SetActive(true);
        panel.TweenScale(1f, growTime).SetEase(Ease.OutBack);
    }

    /// <summary>The panel shrinks away; then the backdrop and the panel are put away and <paramref name="done"/> runs.</summary>
    public static void Hide(IPopup popup, Action? done = null)
    {
        if (Panel(popup) is not Transform panel) return;
        panel.TweenKill();
        panel.TweenScale(0f, IPopup.ScaleTime).SetEase(Ease.InBack).OnComplete(() =>
        {
            Backdrop(popup)?.gameObject.SetActive(false);
            panel.gameObject.SetActive(false);
            done?.Invoke();
        });
    }
}
