using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>A rideable mount.</summary>
public class MountAI : Behaviour
{
    /// <summary>Added to the camera rig's goal while this mount is ridden.</summary>
    public Vector3 cameraOffset;
}
