using Kestrune.Engine;

namespace Kestrune;

/// <summary>Runs the wired actions each time it is enabled.</summary>
public class OnEnableEvent : Behaviour
{
    public EditorEvent? enableEvent;

    protected override void OnEnable() => enableEvent?.Invoke();
}
