namespace Kestrune;

/// <summary>Health of a soldier. Its owner reacts through the health-changed event.</summary>
public class NPCLife : ALife
{
    public override void OnHealthChange()
    {
    }
}
