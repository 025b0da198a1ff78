using Kestrune.Engine;

namespace Kestrune;

/// <summary>Runs the wired actions each time it is disabled.</summary>
public class SyncDisable : Behaviour
{
    public EditorEvent? disableEvent;

    protected override void OnDisable() => disableEvent?.Invoke();
}
