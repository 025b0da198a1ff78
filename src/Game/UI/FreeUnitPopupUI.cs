namespace Kestrune;

/// <summary>
/// The free-reinforcement offer before a wave. Here it only keeps the soldiers to be sent away after a won
/// wave: the wave director hands it the attackers still standing when the enemy town hall falls.
/// </summary>
public class FreeUnitPopupUI : IPopup
{
    /// <summary>The soldiers to send away after a won wave.</summary>
    public List<NPCController> soldiers = new();

    public override void DoUpgrade(int index)
    {
    }
}
