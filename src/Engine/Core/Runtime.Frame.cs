namespace Kestrune.Engine;

public sealed partial class Runtime
{
    /// <summary>The points of a frame at which behaviours or systems are called.</summary>
    internal enum Hook
    {
        Fixed,
        Early,
        Update,
        Late,
        End,
    }

    /// <summary>Records where each frame's time goes while set (benchmarks and profiling); null costs nothing.</summary>
    public FrameProfile? Profile { get; set; }

    long sectionStart, sectionBytes;

    // Ends a part of the frame for the profile and starts the next.
    void Section(string name)
    {
        if (Profile is not { } p) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        p.Add(name, now - sectionStart, bytes - sectionBytes);
        sectionStart = now;
        sectionBytes = bytes;
    }

    /// <summary>Advances one frame of <paramref name="dt"/> seconds of real time; the runtime is the current one from then on.</summary>
    public void Step(float dt)
    {
        MakeCurrent();
        using (new Entered(this)) Frame(dt);
    }

    void Frame(float dt)
    {
        if (Profile is { } profile)
        {
            profile.Frame();
            sectionStart = System.Diagnostics.Stopwatch.GetTimestamp();
            sectionBytes = GC.GetAllocatedBytesForCurrentThread();
        }
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        var c = Clock;
        c.frame++;
        c.unscaledDelta = dt;
        c.realTime += dt;
        c.delta = MathF.Min(dt, c.maxDelta);
        c.time += c.delta;
        Input.BeginFrame();

        RunPendingStarts();
        Section("starts");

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
                Section("fixed routines");
            }
            finally
            {
                c.inFixed = false;
            }
            RunPendingStarts();
            Section("starts");
        }
        // what could not be caught up is dropped, keeping the phase of the steps
        if (fixedSteps == cap && c.fixedAccumulator >= c.fixedDelta - 1e-7) c.fixedAccumulator %= c.fixedDelta;

        CallSystems(Hook.Early, c.delta);
        RunPendingStarts();
        Section("starts");
        CallBehaviours(updaters, Hook.Update);
        Invoker.Run();
        Section("invoked calls");
        Routines.RunFrame();
        Section("routines");
        CallSystems(Hook.Update, c.delta);
        CallBehaviours(lateUpdaters, Hook.Late);
        CallSystems(Hook.Late, c.delta);

        Routines.RunEndOfFrame();
        Section("end-of-frame routines");
        ProcessDestroys();
        Section("destroys");
        if (pendingLoad is int load)
        {
            pendingLoad = null;
            try { LoadRequested(load); }
            catch (Exception e) { Debug.LogException(e); }
        }
        else if (building is not null)
        {
            try { BuildParts(SceneLoadBudget); }
            catch (Exception e) { Debug.LogException(e); }
        }
        CallSystems(Hook.End, 0f);
        CompactUpdateLists();
        objects.Compact();
        Input.EndFrame();
        Store.FlushIfDirty();
        Section("end of frame");
    }

    /// <summary>Steps whole frames of <paramref name="dt"/> until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Calls the hook of every behaviour in the list when the walk began; one that throws is logged and the walk goes on.</summary>
    void CallBehaviours(OrderedSlotList<Behaviour> list, Hook hook)
    {
        if (Profile is { } p)
        {
            ProfileBehaviours(p, list, hook);
            return;
        }
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is not null) Call(b, hook);
        }
    }

    static void Call(Behaviour b, Hook hook)
    {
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

    // The same walk, each behaviour timed under its type.
    void ProfileBehaviours(FrameProfile p, OrderedSlotList<Behaviour> list, Hook hook)
    {
        Section("other");
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null) continue;
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            Call(b, hook);
            p.AddBehaviour(b.GetType(), (int)hook, System.Diagnostics.Stopwatch.GetTimestamp() - t0, GC.GetAllocatedBytesForCurrentThread() - b0);
        }
        Section(hook switch { Hook.Fixed => "fixed behaviours", Hook.Update => "updates", _ => "late updates" });
    }

    /// <summary>Calls the hook of every system that has one, in the systems' order.</summary>
    void CallSystems(Hook hook, float dt)
    {
        var list = hookSystems[(int)hook];
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (Profile is not null) Section("other");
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
            if (Profile is not null) Section(SectionName(hook, s));
        }
    }

    Dictionary<(Hook, EngineSystem), string>? sectionNames;

    string SectionName(Hook hook, EngineSystem s)
    {
        sectionNames ??= new();
        if (!sectionNames.TryGetValue((hook, s), out var name)) sectionNames[(hook, s)] = name = hook.ToString().ToLowerInvariant() + ": " + s.GetType().Name;
        return name;
    }
}
