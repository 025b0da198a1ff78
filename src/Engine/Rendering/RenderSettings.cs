using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Lighting of the scene.</summary>
public sealed class RenderSettings
{
    /// <summary>Direction the sunlight travels (world space).</summary>
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));
    public Color sunColor = new(1f, 0.96f, 0.88f);
    public Color ambientColor = new(0.45f, 0.5f, 0.58f);
    public Color skyColor = Color.Rgb(135, 190, 235);
}
