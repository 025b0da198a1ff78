namespace Kestrune;

/// <summary>Health of the hero. Its owner reacts through the health-changed event.</summary>
public class PlayerLife : ALife
{
    public override void OnHealthChange()
    {
    }
}
