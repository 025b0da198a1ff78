using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The trigger box in front of a unit or the hero. Its contacts go up the hierarchy as
/// "OnTriggerEnterFromChild" and "OnTriggerExitFromChild"; someone above must receive them.
/// </summary>
public class FrontCollider : Behaviour
{
    /// <summary>This object's trigger box; weapons build their melee hit box from it.</summary>
    [RuntimeState] public BoxCollider? box;

    protected override void Awake() => box = GetComponent<BoxCollider>();

    protected override void OnTriggerEnter(Collider other) =>
        SendMessageUpwards("OnTriggerEnterFromChild", other, SendMessageOptions.RequireReceiver);

    protected override void OnTriggerExit(Collider other)
    {
        // A unit that is being removed or switched off has nobody left to tell.
        if (!gameObject.activeInHierarchy) return;
        SendMessageUpwards("OnTriggerExitFromChild", other, SendMessageOptions.RequireReceiver);
    }
}
