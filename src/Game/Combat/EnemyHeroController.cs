using System.Numerics;

namespace Kestrune;

/// <summary>
/// The enemy base's own hero: a soldier of the enemy side that the wave director sends back to its
/// defence point before each wave and to the attack at each wave start.
/// </summary>
public class EnemyHeroController : NPCController
{
    /// <summary>Walks back to the point; only while the hero has not yet taken its place (state Awake).</summary>
    public void GoBackToPosition(Vector3 point)
    {
        if (state != NPCState.Awake) return;
        SetNavAgent(true);
        SetDestination(point);
    }
}
