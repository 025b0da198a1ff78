namespace Kestrune.Desktop.Rendering;

/// <summary>Counts of the last drawn frame.</summary>
public struct RenderStats
{
    public int Renderers;
    public int Visible;
    public int Shadows;
    public int DrawCalls;
}
