using System.Numerics;

namespace Kestrune.Engine;

public enum RenderMode
{
    /// <summary>Drawn over the 3D picture, one canvas unit = scale factor pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>A flat panel in the world, placed by the canvas object's transform.</summary>
    WorldSpace = 2,
}

/// <summary>Root of a tree of screen elements. Canvases draw in ascending sorting order.</summary>
public sealed class Canvas : Behaviour, ISlotted
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;

    [SerializeField] float manualScale = 1f;

    [RuntimeState] internal int registration = -1;

    [RuntimeState] internal int slot = -1;

    int ISlotted.Slot { get => slot; set => slot = value; }

    /// <summary>Canvas units to pixels: the scaler's value when the canvas has an enabled one, else the value set here.</summary>
    public float scaleFactor
    {
        get => ScaleFactorFor(Screen.Size);
        set => manualScale = value > 0f && !float.IsInfinity(value) ? value : 1f;
    }

    /// <summary>The scale factor on a screen of this size.</summary>
    public float ScaleFactorFor(Vector2 screen)
    {
        if (renderMode == RenderMode.WorldSpace) return 1f;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.enabled) return scaler.ScaleFor(screen);
        return manualScale;
    }

    /// <summary>True when no canvas lies above this one.</summary>
    public bool isRootCanvas => UiFrames.IsRoot(this);

    /// <summary>Canvas size in canvas units (the screen over the scale factor for overlays).</summary>
    public Vector2 size => UiFrames.Root(this, Screen.Size).size;

    protected internal override void OnEnable() => Runtime.Current.GetSystem<UISystem>().AddCanvas(this);

    protected internal override void OnDisable() => Runtime.CurrentOrNull?.FindSystem<UISystem>()?.RemoveCanvas(this);
}

public enum CanvasScaleMode
{
    ConstantPixelSize = 0,
    ScaleWithScreenSize = 1,
}

public enum ScreenMatchMode
{
    /// <summary>Blend between following the width and the height (<see cref="CanvasScaler.matchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight = 0,

    /// <summary>Follow the side that is smaller relative to the reference: the whole reference fits.</summary>
    Expand = 1,

    /// <summary>Follow the side that is larger relative to the reference: the reference fills the screen.</summary>
    Shrink = 2,
}

/// <summary>Sets the scale factor of the canvas on its object from the window size.</summary>
public sealed class CanvasScaler : Behaviour
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080f, 1920f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 follows the width, 1 the height; blended on a logarithmic scale.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>The factor for constant pixel size.</summary>
    public float scaleFactor = 1f;

    /// <summary>The scale factor for a screen of this size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        if (!(referenceResolution.X > 0f) || !(referenceResolution.Y > 0f) || !(screen.X > 0f) || !(screen.Y > 0f)) return 1f;
        float rx = screen.X / referenceResolution.X;
        float ry = screen.Y / referenceResolution.Y;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(rx, ry);
            case ScreenMatchMode.Shrink: return MathF.Max(rx, ry);
            default:
                float m = Mathf.Clamp01(matchWidthOrHeight);
                return MathF.Exp(Mathf.LerpUnclamped(MathF.Log(rx), MathF.Log(ry), m));
        }
    }
}

/// <summary>Fades, and switches input off for, every element below its object.</summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] float alphaValue = 1f;

    /// <summary>Buttons below take clicks.</summary>
    public bool interactable = true;

    /// <summary>Graphics below take pointer presses.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Groups above this one do not count below it.</summary>
    public bool ignoreParentGroups;

    /// <summary>Multiplies the alpha of everything below (nested groups multiply); kept within 0..1.</summary>
    public float alpha
    {
        get => alphaValue;
        set => alphaValue = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }
}
