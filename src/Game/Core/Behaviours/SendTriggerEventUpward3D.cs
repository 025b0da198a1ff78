using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// Passes this child's trigger contacts up the hierarchy as "OnTriggerEnterFromChild" and
/// "OnTriggerExitFromChild"; a contact that nobody receives is an engine error line.
/// </summary>
public class SendTriggerEventUpward3D : Behaviour
{
    protected override void OnTriggerEnter(Collider other) =>
        SendMessageUpwards("OnTriggerEnterFromChild", other, SendMessageOptions.RequireReceiver);

    protected override void OnTriggerExit(Collider other) =>
        SendMessageUpwards("OnTriggerExitFromChild", other, SendMessageOptions.RequireReceiver);
}
