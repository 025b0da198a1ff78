using Kestrune.Engine;

namespace Kestrune;

/// <summary>A thrown hammer: straight at 15 m/s toward the weapon's aim, hitting like an arrow.</summary>
public class HammerThrowAttack : Behaviour
{
    public const float Speed = 15f;
    public const float Lifetime = 5f;

    /// <summary>The flying hammer, with a rigid body and an <see cref="Arrow"/>.</summary>
    public GameObject? hammerTemplate;

    /// <summary>The hammer in the hand; may be empty.</summary>
    public GameObject? handHammer;

    public Transform? launchPoint;

    [RuntimeState] public NPCWeaponController? npcWC;

    protected override void Awake() => npcWC = GetComponent<NPCWeaponController>();

    public void ThrowStartCallback() => handHammer?.SetActive(true);

    public void PyroAttackCallback()
    {
        handHammer?.SetActive(false);
        if (hammerTemplate is null || npcWC is null) return;
        var from = launchPoint is not null ? launchPoint.position : transform.position;
        var dir = Vec3.Normalized(npcWC.targetPos - from);
        if (dir == System.Numerics.Vector3.Zero) dir = transform.forward;
        npcWC.Launch(hammerTemplate, from, Quat.LookRotation(dir), dir * Speed, Lifetime, true, null);
    }
}
