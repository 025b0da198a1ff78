namespace Kestrune;

/// <summary>Health of a destructible scene object. Its owner reacts through the health-changed event.</summary>
public class ObjectLife : ALife
{
    public override void OnHealthChange()
    {
    }
}
