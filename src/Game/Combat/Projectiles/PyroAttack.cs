using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>The pyromancer's fire lob: a ball hops 3 to 9 m toward the aim and bursts, 2 m around.</summary>
public class PyroAttack : FireAttack
{
    public const float MinReach = 3f;
    public const float MaxReach = 9f;
    public const float JumpHeight = 3f;
    public const float FlightTime = 1f;

    /// <summary>The fire ball in the hand.</summary>
    public GameObject? handBall;

    protected override float Radius => 2f;

    protected override int RollDamage() => Rand.Range(4, 8);

    /// <summary>Where a lob from <paramref name="from"/> aimed at <paramref name="aim"/> lands: 3 to 9 m that way.</summary>
    public static Vector3 LandingPoint(Vector3 from, Vector3 aim)
    {
        var d = aim - from;
        float len = d.Length();
        if (len < 1e-6f) return from;
        return from + d / len * Math.Clamp(len, MinReach, MaxReach);
    }

    public void ThrowStartCallback() => handBall?.SetActive(true);

    public void PyroAttackCallback()
    {
        if (npcWC is null) return;
        var landing = LandingPoint(transform.position, npcWC.targetPos);
        handBall?.SetActive(false);
        Launch(landing, JumpHeight, FlightTime);
    }
}
