using Kestrune.Engine;

namespace Kestrune;

/// <summary>Spins the object steadily about its right (x) axis.</summary>
public class HammerRotation : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 20f;

    /// <summary>True: in the object's own space; false: in world space.</summary>
    public bool isSelf;

    protected override void Update() =>
        transform.Rotate(rotationSpeed * Time.deltaTime, 0f, 0f, isSelf ? Space.Self : Space.World);
}
