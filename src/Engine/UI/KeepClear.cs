using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// A screen element that world labels keep out of (the counters' band, the HUD's buttons, a banner): they
/// fade out under it, as far as the element itself shows (a hidden panel keeps nothing out).
/// </summary>
public sealed class LabelKeepOut : Behaviour
{
}

/// <summary>
/// A screen element (a marker's icon) that the layout keeps off the bodies that keep in sight
/// (<see cref="KeepInSight"/>) and, while it <see cref="spread"/>s, apart from the others of its kind: where
/// they would overlap, it is moved aside, with everything under it, when the screen is laid out. Its own
/// position is left as it was set.
/// </summary>
public sealed class KeepApart : Behaviour
{
    /// <summary>Moves aside from the others; when false it stays where it is set unless it would cover a body in sight.</summary>
    public bool spread = true;

    /// <summary>The share of the screen's width and height from each edge that its middle keeps out of when it moves.</summary>
    public float edgeShare;
}

/// <summary>
/// A box on a world object (a figure's body) that stays in sight on the screen: world labels fade where they
/// would cover it, except those under this object, and <see cref="KeepApart"/> elements move off it.
/// </summary>
public sealed class KeepInSight : Behaviour, ISlotted
{
    /// <summary>The box's middle, in the object's own space.</summary>
    public Vector3 center = new(0f, 1f, 0f);

    /// <summary>The box's size, in the object's own space.</summary>
    public Vector3 size = new(1f, 2f, 1f);

    [RuntimeState] internal int slot = -1;

    int ISlotted.Slot { get => slot; set => slot = value; }

    protected internal override void OnEnable() => Runtime.Current.GetSystem<UISystem>().AddSight(this);

    protected internal override void OnDisable() => Runtime.CurrentOrNull?.FindSystem<UISystem>()?.RemoveSight(this);
}
