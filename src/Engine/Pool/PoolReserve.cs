namespace Kestrune.Engine;

/// <summary>
/// Keeps copies of a template ready in the pool for its object: while it is enabled, the pool makes
/// <see cref="copies"/> copies of <see cref="template"/> ahead (a few a frame), and keeps every copy it has
/// made, with room for as many to be out at once and <see cref="tweensPerCopy"/> recyclable tweens for each.
/// A unit that shoots carries one for its shots: the pool grows as the army does, not when it fights.
/// </summary>
public sealed class PoolReserve : Behaviour
{
    public GameObject? template;
    public int copies = 1;
    public int tweensPerCopy;

    protected internal override void OnEnable()
    {
        if (template is not null && copies > 0) Runtime.Current.GetSystem<PoolSystem>().AddOwner(template, copies, tweensPerCopy);
    }

    protected internal override void OnDisable()
    {
        if (template is not null && copies > 0) Runtime.Current.GetSystem<PoolSystem>().RemoveOwner(template, copies);
    }
}
