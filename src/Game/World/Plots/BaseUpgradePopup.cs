using Kestrune.Engine;

namespace Kestrune;

/// <summary>The upgrade zone of a completed building: stepping on it asks for the building's popup.</summary>
public class BaseUpgradePopup : Behaviour
{
    [RuntimeState] public BaseType baseType;

    protected override void OnEnable()
    {
        var plot = transform.parent?.GetComponentInParent<BaseController>(true);
        if (plot is not null) baseType = plot.baseType;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tag.Player) && !NPCController.IsSoldier(other)) EventsController.RaiseUpgradeShowEvent(baseType);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tag.Player) && !NPCController.IsSoldier(other)) EventsController.RaiseUpgradeCloseEvent();
    }
}
