using System.Numerics;

namespace Kestrune.Desktop.Rendering;

/// <summary>Moves the drawn eye a little (haptics on the desktop); never the engine's camera itself.</summary>
public interface ICameraShake
{
    /// <summary>Offset of the eye in its own right / up / ahead axes, in metres.</summary>
    Vector3 Offset { get; }
}
