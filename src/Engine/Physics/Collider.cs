namespace Kestrune.Engine;

/// <summary>Base of the physics shapes. Trigger contacts reach every component of the collider's object.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports contacts and blocks nothing.</summary>
    public bool isTrigger;
}
