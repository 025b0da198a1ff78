using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// Sits on an animated model; its animations call these at fixed moments, and each passes a message
/// up the hierarchy to whoever handles it. Nobody handling it is fine.
/// </summary>
public class AnimationEvents : Behaviour
{
    public void AxeAttackEvent() => Relay("AxeAttackCallback");

    public void SwordAttackEvent() => Relay("SwordAttackCallback");

    public void SwordAttackStartEvent() => Relay("SwordAttackStartCallback");

    public void BowAttackEvent() => Relay("BowAttackCallback");

    public void ChestOpenEvent() => Relay("ChestOpenCallback");

    public void PyroAttackEvent() => Relay("PyroAttackCallback");

    public void ThrowStartEvent() => Relay("ThrowStartCallback");

    public void LoadBoltEvent() => Relay("LoadBoltCallback");

    public void FireBoltEvent() => Relay("FireBoltCallback");

    public void HammerThrowStartEvent() => Relay("HammerThrowCallback");

    void Relay(string message) => SendMessageUpwards(message, SendMessageOptions.DontRequireReceiver);
}
