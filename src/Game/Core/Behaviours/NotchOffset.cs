using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Lowers a screen element by 90 units on tall screens (height at least twice the width).</summary>
public class NotchOffset : Behaviour
{
    protected override void Awake()
    {
        if (Screen.width <= 0 || Screen.height / Screen.width < 2) return;
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, rt.anchoredPosition.Y - 90f);
    }
}
