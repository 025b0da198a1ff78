namespace Kestrune.Desktop.Rendering;

/// <summary>The renderer could not be set up on this machine (driver, shaders).</summary>
public sealed class RendererException : Exception
{
    public RendererException() { }

    public RendererException(string message) : base(message) { }

    public RendererException(string message, Exception inner) : base(message, inner) { }
}
