namespace Kestrune.Engine;

/// <summary>Surface look of a renderer. Shared by reference; copies of a template share it.</summary>
public sealed class Material : DataAsset
{
    public Material() { }

    public Material(Color color, string name = "")
    {
        this.color = color;
        this.name = name;
    }

    public Color color = Color.White;

    /// <summary>Light the surface gives off by itself (0 = none).</summary>
    public Color emission = Color.Black;

    /// <summary>Unlit surfaces ignore the sun (sky, effects).</summary>
    public bool unlit;
}
