namespace Kestrune.Engine;

public sealed partial class Runtime
{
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
        while (c.fixedAccumulator >= c.fixedDelta - 1e-7 && fixedSteps < 16)
        {
            c.fixedAccumulator -= c.fixedDelta;
            c.fixedTime += c.fixedDelta;
            fixedSteps++;
            c.inFixed = true;
            try
            {
                int n = fixedUpdaters.Count;
                for (int i = 0; i < n; i++)
                {
                    var b = fixedUpdaters[i];
                    if (b is null) continue;
                    try { b.FixedUpdate(); }
                    catch (Exception e) { Debug.LogException(e, b); }
                }
                for (int i = 0; i < systems.Count; i++)
                {
                    try { systems[i].FixedStep(c.fixedDelta); }
                    catch (Exception e) { Debug.LogException(e); }
                }
                Routines.RunFixed();
            }
            finally
            {
                c.inFixed = false;
            }
            RunPendingStarts();
        }
        if (fixedSteps == 16) c.fixedAccumulator = 0;

        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].EarlyUpdate(c.delta); }
            catch (Exception e) { Debug.LogException(e); }
        }

        RunPendingStarts();
        {
            int n = updaters.Count;
            for (int i = 0; i < n; i++)
            {
                var b = updaters[i];
                if (b is null) continue;
                try { b.Update(); }
                catch (Exception e) { Debug.LogException(e, b); }
            }
        }

        Invoker.Run();
        Routines.RunFrame();

        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].Update(c.delta); }
            catch (Exception e) { Debug.LogException(e); }
        }

        {
            int n = lateUpdaters.Count;
            for (int i = 0; i < n; i++)
            {
                var b = lateUpdaters[i];
                if (b is null) continue;
                try { b.LateUpdate(); }
                catch (Exception e) { Debug.LogException(e, b); }
            }
        }
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].LateUpdate(c.delta); }
            catch (Exception e) { Debug.LogException(e); }
        }

        Routines.RunEndOfFrame();
        ProcessDestroys();
        if (pendingLoad is int load)
        {
            pendingLoad = null;
            try { LoadSceneNow(load); }
            catch (Exception e) { Debug.LogException(e); }
        }
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].EndOfFrame(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        CompactUpdateLists();
        CompactObjects();
        Input.EndFrame();
        Store.FlushIfDirty();
    }

    /// <summary>Steps whole frames of <paramref name="dt"/> until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < frames; i++) Step(dt);
    }
}
