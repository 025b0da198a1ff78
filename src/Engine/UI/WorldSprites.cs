using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// A sprite drawn flat in the world in the object's local x-y plane (seen from -z), or turned to
/// face the camera. Health bars are a background and a fill sprite, the fill scaled along x from a
/// left pivot; rings show the part <see cref="arc"/> of their circle. World sprites are drawn after
/// the 3D scene, ordered by sorting order and then from far to near: those that belong in the scene
/// (<see cref="depthTest"/>) first, hidden by what stands in front of them, then the rest over it.
/// </summary>
public sealed class SpriteRenderer : Behaviour, ISlotted
{
    internal override void ExpectCopies(Runtime rt, int copies)
    {
        base.ExpectCopies(rt, copies);
        rt.GetSystem<UISystem>().ExpectSprites(copies);
    }

    public Sprite? sprite;
    public Color color = Color.White;

    /// <summary>Size in world units before the transform's scale.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>The point of the sprite at the object's position, as a fraction of its size.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Turn to face the camera instead of lying in the local x-y plane.</summary>
    public bool billboard;

    public int sortingOrder;

    /// <summary>Hidden by the scene's meshes in front of it, like any part of the scene; off for widgets drawn over everything. A sprite of a <see cref="WorldLabel"/> is always drawn over.</summary>
    public bool depthTest = true;

    /// <summary>Sweep direction of the arc, seen from the front, starting at the top.</summary>
    public bool arcClockwise = true;

    [SerializeField] float arcValue = 1f;

    [RuntimeState] internal int slot = -1;

    // The label this sprite is part of, looked up again whenever labels come or go.
    [RuntimeState] internal WorldLabel? label;
    [RuntimeState] internal int labelsSeen = -1;

    int ISlotted.Slot { get => slot; set => slot = value; }

    /// <summary>Shown part of the sprite, swept round its centre from the top (0..1; 1 is whole).</summary>
    public float arc
    {
        get => arcValue;
        set => arcValue = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    protected internal override void OnEnable() => Runtime.Current.GetSystem<UISystem>().AddSprite(this);

    protected internal override void OnDisable() => Runtime.CurrentOrNull?.FindSystem<UISystem>()?.RemoveSprite(this);
}

/// <summary>A text label at a world point, drawn facing the screen over the 3D scene (see <see cref="WorldLabel"/> for its screen size).</summary>
public sealed class WorldText : Behaviour, ISlotted
{
    internal override void ExpectCopies(Runtime rt, int copies)
    {
        base.ExpectCopies(rt, copies);
        rt.GetSystem<UISystem>().ExpectTexts(copies);
    }

    [SerializeField] string value = "";

    public Color color = Color.White;

    /// <summary>Glyph height in world units before the transform's scale.</summary>
    public float fontSize = 0.5f;

    /// <summary>Which point of the text block sits at the object's position.</summary>
    public TextAnchor alignment = TextAnchor.MiddleCenter;

    public int sortingOrder;

    [RuntimeState] internal int slot = -1;

    [RuntimeState] internal WorldLabel? label;
    [RuntimeState] internal int labelsSeen = -1;

    int ISlotted.Slot { get => slot; set => slot = value; }

    public string text
    {
        get => value;
        set => this.value = value ?? "";
    }

    protected internal override void OnEnable() => Runtime.Current.GetSystem<UISystem>().AddText(this);

    protected internal override void OnDisable() => Runtime.CurrentOrNull?.FindSystem<UISystem>()?.RemoveText(this);
}
