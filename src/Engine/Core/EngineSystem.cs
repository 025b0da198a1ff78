namespace Kestrune.Engine;

/// <summary>
/// A per-runtime service stepped by the frame loop (physics, navigation, animation, tweens, pool,
/// effects, audio, UI, rendering). Every runtime makes each system once, and the hooks run in that
/// fixed order (Runtime.Systems.cs).
/// </summary>
public abstract class EngineSystem
{
    protected internal Runtime Runtime { get; internal set; } = null!;

    /// <summary>Once per fixed step, after the components' fixed updates.</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>Before the components' frame updates (input routing).</summary>
    protected internal virtual void EarlyUpdate(float dt) { }

    /// <summary>After the frame updates and routines, before the late updates.</summary>
    protected internal virtual void Update(float dt) { }

    /// <summary>After the late updates.</summary>
    protected internal virtual void LateUpdate(float dt) { }

    /// <summary>At the very end of the frame, after destruction and scene loads.</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>A scene is about to be replaced.</summary>
    protected internal virtual void SceneUnloading() { }
}
