using System.Numerics;

namespace Kestrune.Engine;

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial90 = 2,
    Radial180 = 3,
    Radial360 = 4,
}

public enum ImageType
{
    Simple = 0,
    Sliced = 1,

    /// <summary>Only this type draws a part of the sprite, by <see cref="Image.fillAmount"/>.</summary>
    Filled = 3,
}

/// <summary>
/// A drawn sprite on the screen interface, optionally filled only in part. Without a sprite it draws
/// a plain rectangle of its colour.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public bool fillClockwise = true;

    /// <summary>
    /// Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial90: 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right corner.
    /// Radial180 and Radial360: 0 bottom, 1 left (Radial360: right), 2 top, 3 right (Radial360: left).
    /// </summary>
    public int fillOrigin;

    /// <summary>Circles, rings and icons keep their proportions inside the rectangle.</summary>
    public bool preserveAspect;

    [SerializeField] float fill = 1f;

    /// <summary>Drawn fraction when the type is <see cref="ImageType.Filled"/>; kept within 0..1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public static class Origin360
    {
        public const int Bottom = 0, Right = 1, Top = 2, Left = 3;
    }

    public static class Origin180
    {
        public const int Bottom = 0, Left = 1, Top = 2, Right = 3;
    }

    public static class Origin90
    {
        public const int BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3;
    }

    public static class OriginHorizontal
    {
        public const int Left = 0, Right = 1;
    }

    public static class OriginVertical
    {
        public const int Bottom = 0, Top = 1;
    }

    internal override void Emit(UiEmitter e, Vector2 size, Color multiply)
    {
        if (!(size.X > 0f) || !(size.Y > 0f)) return;
        var c = color * tint * multiply;
        if (!(c.a > 0.001f)) return;
        var a = e.ScratchA;
        a.Clear();
        ShapeTessellator.Build(sprite, size.X, size.Y, e.PixelsPerUnit, preserveAspect, a);
        if (type == ImageType.Filled && fill < 1f)
        {
            var b = e.ScratchB;
            b.Clear();
            ShapeTessellator.Fill(a, b, fillMethod, fillOrigin, fill, fillClockwise, size.X, size.Y);
            e.EmitTriangles(b, c);
        }
        else e.EmitTriangles(a, c);
    }
}
