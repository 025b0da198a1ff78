using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Lines up the active children of its element side by side, left to right in their order, the row centred
/// in the element, with <see cref="spacing"/> between them: a child that is switched off leaves no gap. Each
/// child keeps its own width and height and is anchored at the element's middle. The row is laid out when
/// it is enabled and after every frame's updates.
/// </summary>
public sealed class RowLayout : Behaviour
{
    /// <summary>Room between two children, in canvas units.</summary>
    public float spacing = 20f;

    static readonly Vector2 Middle = new(0.5f, 0.5f);

    protected internal override void OnEnable() => Arrange();

    protected internal override void LateUpdate() => Arrange();

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        var t = transform;
        int n = t.childCount;
        float total = 0f;
        int shown = 0;
        for (int i = 0; i < n; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeSelf || child.GetComponent<RectTransform>() is not RectTransform r) continue;
            total += r.sizeDelta.X;
            shown++;
        }
        if (shown == 0) return;
        total += spacing * (shown - 1);
        float left = -total * 0.5f;
                for (int i = 0; i < n; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeSelf || child.GetComponent<RectTransform>() is not RectTransform r) continue;
            float w = r.sizeDelta.X;
            r.anchorMin = Middle;
            r.anchorMax = Middle;
            r.anchoredPosition = new Vector2(left + w * r.pivot.X, r.anchoredPosition.Y);
            left += w + spacing;
        }
    }
}
