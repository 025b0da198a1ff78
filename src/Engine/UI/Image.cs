namespace Kestrune.Engine;

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial90 = 2,
    Radial180 = 3,
    Radial360 = 4,
}

/// <summary>A drawn sprite on the screen interface, optionally filled only in part.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public float fillAmount = 1f;
    public bool fillClockwise = true;
}

public enum ImageType
{
    Simple = 0,
    Sliced = 1,
    Filled = 3,
}

/// <summary>A shape drawn by the host: sprites are made of shapes, not image files.</summary>
public sealed class Sprite : DataAsset
{
    public Sprite(string name) => this.name = name;
}
