namespace Kestrune.Engine;

public sealed partial class Runtime
{
    /// <summary>The points of a frame at which behaviours or systems are called.</summary>
    enum Hook
    {
        Fixed,
        Early,
        Update,
        Late,
        End,
    }

    /// <summary>Advances one frame of <paramref name="dt"/> seconds of real time.</summary>
    public void Step(float dt)
    {
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        current = this;
        var c = Clock;
        c.frame++;
        c.unscaledDelta = dt;
        c.realTime += dt;
        c.delta = MathF.Min(dt, c.maxDelta);
        c.time += c.delta;
        Input.BeginFrame();

        RunPendingStarts();

        c.fixedAccumulator += c.delta;
        int fixedSteps = 0;
        // A slow frame catches up a few fixed steps at most, so it cannot make the next one slower
        // still; the frame after a scene load makes one.
        int cap = c.afterLoad ? 1 : c.maxFixedSteps;
        c.afterLoad = false;
        while (c.fixedAccumulator >= c.fixedDelta - 1e-7 && fixedSteps < cap)
        {
            c.fixedAccumulator -= c.fixedDelta;
            c.fixedTime += c.fixedDelta;
            fixedSteps++;
            c.inFixed = true;
            try
            {
                CallBehaviours(fixedUpdaters, Hook.Fixed);
                CallSystems(Hook.Fixed, c.fixedDelta);
                Routines.RunFixed();
            }
            finally
            {
                c.inFixed = false;
            }
            RunPendingStarts();
        }
        // what could not be caught up is dropped, keeping the phase of the steps
        if (fixedSteps == cap && c.fixedAccumulator >= c.fixedDelta - 1e-7) c.fixedAccumulator %= c.fixedDelta;

        CallSystems(Hook.Early, c.delta);
        RunPendingStarts();
        CallBehaviours(updaters, Hook.Update);
        Invoker.Run();
        Routines.RunFrame();
        CallSystems(Hook.Update, c.delta);
        CallBehaviours(lateUpdaters, Hook.Late);
        CallSystems(Hook.Late, c.delta);

        Routines.RunEndOfFrame();
        ProcessDestroys();
        if (pendingLoad is int load)
        {
            pendingLoad = null;
            try { LoadSceneNow(load); }
            catch (Exception e) { Debug.LogException(e); }
        }
        CallSystems(Hook.End, 0f);
        CompactUpdateLists();
        objects.Compact();
        Input.EndFrame();
        Store.FlushIfDirty();
    }

    /// <summary>Steps whole frames of <paramref name="dt"/> until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Calls the hook of every behaviour in the list when the walk began; one that throws is logged and the walk goes on.</summary>
    static void CallBehaviours(OrderedSlotList<Behaviour> list, Hook hook)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null) continue;
            try
            {
                if (hook == Hook.Update) b.Update();
                else if (hook == Hook.Fixed) b.FixedUpdate();
                else b.LateUpdate();
            }
            catch (Exception e)
            {
                Debug.LogException(e, b);
            }
        }
    }

    /// <summary>Calls the hook of every system that has one, in the systems' order.</summary>
    void CallSystems(Hook hook, float dt)
    {
        var list = hookSystems[(int)hook];
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            try
            {
                switch (hook)
                {
                    case Hook.Fixed: s.FixedStep(dt); break;
                    case Hook.Early: s.EarlyUpdate(dt); break;
                    case Hook.Update: s.Update(dt); break;
                    case Hook.Late: s.LateUpdate(dt); break;
                    default: s.EndOfFrame(); break;
                }
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
