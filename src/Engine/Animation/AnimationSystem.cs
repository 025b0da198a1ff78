namespace Kestrune.Engine;

/// <summary>
/// Steps every enabled animator once a frame, after the components' updates and routines:
/// state machines, cross-fades, poses, then the clips' events as messages to the animator's object.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    readonly OrderedSlotList<Animator> animators = new(512, static a => ref a.systemSlot);
    readonly List<PendingEvent> pending = new(32);

    internal readonly record struct PendingEvent(Animator animator, AnimationEvent evt);

    /// <summary>Animators being stepped.</summary>
    public int Count => animators.LiveCount;

    // The working poses of an evaluation by plan, shared by this runtime's animators of the plan (they run
    // one at a time); another runtime, perhaps on another thread, has its own.
    readonly Dictionary<ControllerPlan, PoseScratch> scratches = new();

    internal PoseScratch ScratchOf(ControllerPlan plan)
    {
        if (!scratches.TryGetValue(plan, out var s)) scratches[plan] = s = new PoseScratch(plan.ChannelCount);
        return s;
    }

    internal void Add(Animator a) => animators.Add(a);

    internal void Remove(Animator a) => animators.Remove(a);

    protected internal override void Update(float dt)
    {
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a is null) continue;
            try
            {
                a.Evaluate(dt, pending);
            }
            catch (Exception e)
            {
                Debug.LogException(e, a);
            }
            if (pending.Count > 0) Send(a);
        }
        animators.Compact();
    }

    void Send(Animator a)
    {
        // handlers may change this or any animator; the queue belongs to this one only
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i].evt;
            if (a.IsDestroyed) break;
            var go = a.gameObject;
            if (e.argument == AnimationEventArgument.None) go.SendMessage(e.functionName, SendMessageOptions.DontRequireReceiver);
            else go.SendMessage(e.functionName, e.boxed, SendMessageOptions.DontRequireReceiver);
        }
        pending.Clear();
    }
}
