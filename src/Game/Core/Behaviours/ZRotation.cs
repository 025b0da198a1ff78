using Kestrune.Engine;

namespace Kestrune;

/// <summary>Spins the object steadily about its forward (z) axis.</summary>
public class ZRotation : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 20f;

    /// <summary>True: in the object's own space; false: in world space.</summary>
    public bool isSelf;

    protected override void Update() =>
        transform.Rotate(0f, 0f, rotationSpeed * Time.deltaTime, isSelf ? Space.Self : Space.World);
}
