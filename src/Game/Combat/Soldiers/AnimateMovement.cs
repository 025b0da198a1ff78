using Kestrune.Engine;

namespace Kestrune;

/// <summary>Hands a walking speed to the animator as "Velocity".</summary>
public class AnimateMovement : Behaviour
{
    static readonly int Velocity = Animator.StringToHash("Velocity");

    public Animator? animator;

    public void SetVelocity(float velocity) => animator?.SetFloat(Velocity, velocity);
}
