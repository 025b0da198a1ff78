using System.Reflection;

namespace Kestrune.Engine;

public sealed partial class Runtime
{
    readonly List<EngineSystem> systems = new();

    // The systems that take part in each hook, in the systems' order (most take part in one or two).
    readonly List<EngineSystem>[] hookSystems = [new(), new(), new(), new(), new()];

    /// <summary>Where each kind of system sits in <see cref="systems"/>: the same in every runtime, since the order is fixed.</summary>
    static class SystemSlot<T> where T : EngineSystem
    {
        internal static int index = -1;
    }

    /// <summary>
    /// Every system, made once with the runtime, in the order its hooks run in each frame:
    /// physics (fixed steps: bodies and triggers), navigation (agents move after the frame's
    /// updates), animation (poses from this frame's parameters and positions), tweens, pooled
    /// despawns, effects (after the late updates, where the game left their objects), audio (voices
    /// follow the frame's final state), the interface (pointer routing before the updates) and
    /// the render world (what the host draws). What a component touches first changes nothing.
    /// </summary>
    void RegisterSystems()
    {
        Add(new PhysicsWorld());
        Add(new NavigationWorld());
        Add(new AnimationSystem());
        Add(new TweenSystem());
        Add(new PoolSystem());
        Add(new EffectsSystem());
        Add(new AudioSystem());
        Add(new UISystem());
        Add(new RenderWorld());
    }

    void Add<T>(T system) where T : EngineSystem
    {
        system.Runtime = this;
        SystemSlot<T>.index = systems.Count;
        systems.Add(system);
        for (int h = 0; h < hookSystems.Length; h++)
        {
            if (Overrides(typeof(T), (Hook)h)) hookSystems[h].Add(system);
        }
    }

    static bool Overrides(Type type, Hook hook)
    {
        string name = hook switch
        {
            Hook.Fixed => nameof(EngineSystem.FixedStep),
            Hook.Early => nameof(EngineSystem.EarlyUpdate),
            Hook.Update => nameof(EngineSystem.Update),
            Hook.Late => nameof(EngineSystem.LateUpdate),
            _ => nameof(EngineSystem.EndOfFrame),
        };
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        Type[] args = hook == Hook.End ? Type.EmptyTypes : [typeof(float)];
        return type.GetMethod(name, flags, args)?.DeclaringType != typeof(EngineSystem);
    }

    /// <summary>The runtime's system of this type.</summary>
    public T GetSystem<T>() where T : EngineSystem
    {
        int i = SystemSlot<T>.index;
        return i >= 0 ? (T)systems[i] : throw new InvalidOperationException("the runtime has no " + typeof(T).Name);
    }

    /// <summary>The runtime's system of this type, or null for a type that is not one of the engine's systems.</summary>
    public T? FindSystem<T>() where T : EngineSystem
    {
        int i = SystemSlot<T>.index;
        return i >= 0 ? (T)systems[i] : null;
    }

    /// <summary>The systems in the order they run.</summary>
    public IReadOnlyList<EngineSystem> Systems => systems;
}
