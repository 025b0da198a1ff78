using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Copies another transform's world pose after every frame (the tools follow the model's hands).</summary>
public class MirrorTransform : Behaviour
{
    public Transform? copyFrom;
    public bool mirrorPosition = true;
    public bool mirrorRotation = true;

    /// <summary>Added to the copied world position.</summary>
    public Vector3 offset;

    /// <summary>Added, in degrees per axis, to the copied world Euler angles.</summary>
    public Vector3 rotationOffset;

    protected override void LateUpdate() => Apply();

    /// <summary>Takes the pose now.</summary>
    public void Apply()
    {
        if (copyFrom is null) return;
        if (mirrorRotation)
        {
            transform.rotation = rotationOffset == Vector3.Zero ? copyFrom.rotation : Quat.Euler(copyFrom.eulerAngles + rotationOffset);
        }
        if (mirrorPosition) transform.position = copyFrom.position + offset;
    }
}
