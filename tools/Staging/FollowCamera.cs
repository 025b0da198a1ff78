using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Staging;

/// <summary>Keeps the camera above and behind a target at a fixed pitch, trailing it smoothly.</summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? target;
    public float pitch = 42f;
    public float distance = 24f;

    /// <summary>How quickly the camera closes the gap (1/s); higher is stiffer.</summary>
    public float sharpness = 4f;

    bool placed;

    protected override void LateUpdate()
    {
        if (target is null) return;
        var rot = Quat.Euler(pitch, 0f, 0f);
        var desired = target.position - Vector3.Transform(Vector3.UnitZ, rot) * distance;
        if (!placed)
        {
            placed = true;
            transform.position = desired;
        }
        else
        {
            float k = 1f - MathF.Exp(-sharpness * Time.deltaTime);
            transform.position = Vector3.Lerp(transform.position, desired, k);
        }
        transform.rotation = rot;
    }
}
