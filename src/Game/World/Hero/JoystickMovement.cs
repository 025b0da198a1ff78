using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Walks the hero's character controller at a fixed speed and turns him to face the way he goes.</summary>
public class JoystickMovement : Behaviour
{
    /// <summary>Turning smooth time in seconds.</summary>
    public const float TurnSmoothTime = 0.02f;

    // Facing within this of straight away from the way to go, the turn starts through the hero's right.
    const float OppositeDot = -0.9995f;
    static readonly Quaternion TurnStart = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 5f * MathF.PI / 180f);

    /// <summary>Units per second, however far the stick is pushed.</summary>
    public float moveSpeed = 5f;

    [RuntimeState] public CharacterController? characterController;

    protected override void Awake() => characterController = GetComponent<CharacterController>();

    /// <summary>One frame of movement along a ground direction; a zero direction does nothing at all.</summary>
    public void Move(Vector3 direction)
    {
        if (direction.LengthSquared() == 0f) return;
        var n = Vec3.Normalized(direction);
        if (characterController is not null && characterController.enabled) characterController.SimpleMove(n * moveSpeed);
        // A fresh smoothing velocity every call: the turn closes a fixed share of the gap each frame.
        var rate = Vector3.Zero;
        var current = transform.forward;
        // Smoothing straight towards the opposite way shrinks the facing through zero, so the hero would
        // keep facing away (or flip at once): turn a little to the side first.
        if (Vector3.Dot(current, n) < OppositeDot) current = Vector3.Transform(current, TurnStart);
        var forward = Vec3.SmoothDamp(current, n, ref rate, TurnSmoothTime, Time.deltaTime);
        if (forward.LengthSquared() > 1e-12f && float.IsFinite(forward.X + forward.Y + forward.Z)) transform.forward = forward;
    }
}
