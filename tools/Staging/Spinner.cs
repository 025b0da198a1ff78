using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Staging;

/// <summary>Turns its object about the world's up axis.</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 90f;

    protected override void Update() =>
        transform.Rotate(Vector3.UnitY, degreesPerSecond * Time.deltaTime, Space.World);
}
