namespace Kestrune;

/// <summary>The state of a soldier or of the enemy hero.</summary>
public enum NPCState
{
    Awake = 0,
    Ready = 1,
    Attacking = 2,
    Dead = 3,
    Override = 4,
}
