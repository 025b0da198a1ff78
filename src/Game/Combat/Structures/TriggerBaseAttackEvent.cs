using Kestrune.Engine;

namespace Kestrune;

/// <summary>A trigger around a town hall that reports the attackers walking into it, so that the wave director can send defenders.</summary>
public class TriggerBaseAttackEvent : Behaviour
{
    /// <summary>The layer of the attackers reported: Player on the enemy's town hall, Enemy on the player's.</summary>
    public int attackLayer;

    protected override void OnTriggerEnter(Collider other)
    {
        int layer = other.gameObject.layer;
        if (layer != attackLayer || other.GetComponent<ALife>() is null) return;
        if (layer == Layer.Player) EventsController.RaisePlayerAttackTownhallEvent(other.transform);
        else if (layer == Layer.Enemy) EventsController.RaiseEnemyAttackTownhallEvent(other.transform);
    }
}
