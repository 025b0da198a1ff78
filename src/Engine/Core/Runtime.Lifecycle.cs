/*
 * Carries behaviours from their first wake-up to destruction. AwakeAndEnable is the common way in,
 * whether a component was added, its object became active or its enabled flag was set; it queues a
 * behaviour that has not started in pendingStart. RunPendingStarts runs Start and only then puts
 * the behaviour in the update lists, from which Disable takes it out again. Destroy just queues,
 * and ProcessDestroys works the queue off through DestroyNow and DestroyComponentNow, which meet
 * in FinalizeComponent. Exceptions from user hooks are logged, so one failing hook does not stop
 * the others.
 */
namespace Kestrune.Engine;

public sealed partial class Runtime
{
    // Enabled, started behaviours that override a frame hook, in the order they came.
    readonly OrderedSlotList<Behaviour> updaters = new(1024, static b => ref b.updateSlot);
    readonly OrderedSlotList<Behaviour> fixedUpdaters = new(256, static b => ref b.fixedSlot);
    readonly OrderedSlotList<Behaviour> lateUpdaters = new(256, static b => ref b.lateSlot);

    /// <summary>
    /// Enabled behaviours waiting for Start; startQueued keeps each from being queued twice.
    /// </summary>
    List<Behaviour> pendingStart = new(256);

    // The starts being run: the pending list and this one trade places, so a frame of starts makes no array.
    List<Behaviour> startBatch = new(256);
    readonly List<EngineObject> pendingDestroy = new(64);
    /// <summary>
    /// The time is absolute on Clock.time. An object may be listed twice: the later entry finds it
    /// destroyed and does nothing.
    /// </summary>
    readonly List<(EngineObject obj, double at)> delayedDestroy = new();

    // ---------------- lifecycle ----------------

    static readonly Dictionary<Type, LifecycleMask> MaskCache = new();

    /// <summary>
    /// A hook counts as present when the method found by reflection is declared below Behaviour, so
    /// an inherited override counts too. The lock is needed because the cache is static, shared by
    /// all runtimes.
    /// </summary>
    static LifecycleMask MaskOf(Type t)
    {
        lock (MaskCache)
        {
            if (MaskCache.TryGetValue(t, out var m)) return m;
            m = LifecycleMask.None;
            const System.Reflection.BindingFlags f = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
            if (t.GetMethod("Update", f, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour)) m |= LifecycleMask.Update;
            if (t.GetMethod("FixedUpdate", f, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour)) m |= LifecycleMask.FixedUpdate;
            if (t.GetMethod("LateUpdate", f, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour)) m |= LifecycleMask.LateUpdate;
            MaskCache[t] = m;
            return m;
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        b.mask = MaskOf(b.GetType());
        b.messageTable ??= TypeMessages.Of(b.GetType());
        var go = c.gameObject;
        // Templates do not wake, and a deferred object's components are woken by the flush.
        if (go.isTemplate || go.deferredPending) return;
        if (deferDepth > 0)
        {
            // An existing object gained a component during construction: create it with the batch.
            Defer(go);
            return;
        }
        if (!go.activeInHierarchyFlag) return;
        AwakeAndEnable(b);
    }

    void ActivateComponents(GameObject go)
    {
        var list = go.components;
        // Count is read again each turn because Awake or OnEnable may add components. Such a one
        // may have woken already through OnComponentAdded; its flags then make the second visit do
        // nothing.
        for (int i = 0; i < list.Count; i++)
        {
            // A hook may have switched off or destroyed the object; the remaining components then
            // stay as they are.
            if (!go.activeInHierarchyFlag || go.IsDestroyed) return;
            if (list[i] is Behaviour b) AwakeAndEnable(b);
        }
    }

    void AwakeAndEnable(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.awoken)
        {
            // Set before the call, so that re-entry cannot run Awake twice and an Awake that
            // throws is not tried again.
            b.awoken = true;
            try { b.Awake(); }
            catch (Exception e) { Debug.LogException(e, b); }
        }
        // Read after Awake, which may have changed any of these. A disabled behaviour on an active
        // object therefore gets Awake but no OnEnable.
        if (b.enabled && b.gameObject.activeInHierarchyFlag && !b.enabledCalled && !b.IsDestroyed) Enable(b);
    }

    void Enable(Behaviour b)
    {
        b.enabledCalled = true;
        try { b.OnEnable(); }
        catch (Exception e) { Debug.LogException(e, b); }
        // OnEnable may have disabled the behaviour again, in which case it must not be queued or
        // updated.
        if (!b.enabledCalled) return;
        if (!b.started)
        {
            if (!b.startQueued)
            {
                b.startQueued = true;
                pendingStart.Add(b);
            }
        }
        else AddToUpdateLists(b);
    }

    /// <summary>
    /// Does nothing without an earlier Enable, so the destruction paths can call it repeatedly and
    /// OnDisable still runs once. An entry in pendingStart stays there and is dropped when its turn
    /// comes.
    /// </summary>
    void Disable(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        RemoveFromUpdateLists(b);
        try { b.OnDisable(); }
        catch (Exception e) { Debug.LogException(e, b); }
    }

    /// <summary>Room in the update lists for copies of a behaviour type that are made ahead.</summary>
    internal void ExpectUpdates(Type type, int copies)
    {
        var m = MaskOf(type);
        if ((m & LifecycleMask.Update) != 0) updaters.Expect(copies);
        if ((m & LifecycleMask.FixedUpdate) != 0) fixedUpdaters.Expect(copies);
        if ((m & LifecycleMask.LateUpdate) != 0) lateUpdaters.Expect(copies);
    }

    void AddToUpdateLists(Behaviour b)
    {
        if ((b.mask & LifecycleMask.Update) != 0) updaters.Add(b);
        if ((b.mask & LifecycleMask.FixedUpdate) != 0) fixedUpdaters.Add(b);
        if ((b.mask & LifecycleMask.LateUpdate) != 0) lateUpdaters.Add(b);
    }

    /// <summary>
    /// Also reached by a behaviour disabled before its Start, so Remove has to accept one that is
    /// in none of the lists.
    /// </summary>
    void RemoveFromUpdateLists(Behaviour b)
    {
        updaters.Remove(b);
        fixedUpdaters.Remove(b);
        lateUpdaters.Remove(b);
    }

    void CompactUpdateLists()
    {
        updaters.Compact();
        fixedUpdaters.Compact();
        lateUpdaters.Compact();
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        var go = b.gameObject;
        if (go.isTemplate || b.IsDestroyed) return;
        if (go.deferredPending) return;
        if (b.enabled)
        {
            // On an inactive object nothing happens now; ActivateComponents reads the enabled flag
            // later.
            if (go.activeInHierarchyFlag) AwakeAndEnable(b);
        }
        else Disable(b);
    }

    internal void OnParentChanged(GameObject go)
    {
        var parent = go.transform.parent?.gameObject;
        bool toTemplate = parent is not null && parent.isTemplate;
        // A template stays one when moved under a live object: copies are the supported way out.
        if (toTemplate && !go.isTemplate) MakeTemplate(go);
        if (!go.isTemplate) RefreshActive(go);
    }

    void MakeTemplate(GameObject go)
    {
        // Running components get their OnDisable before the object is marked as a template and
        // leaves the registry.
        if (go.activeInHierarchyFlag) SetHierarchyInactive(go);
        go.isTemplate = true;
        Unregister(go);
        // Left in the deferred list, which the flush passes over: taking it out searched the whole scene built so far.
        go.deferredPending = false;
        var t = go.transform;
        for (int i = 0; i < t.children.Count; i++) MakeTemplate(t.children[i].gameObject);
    }

    void SetHierarchyInactive(GameObject go)
    {
        go.activeInHierarchyFlag = false;
        DeactivateComponents(go);
        var t = go.transform;
        for (int i = 0; i < t.children.Count; i++)
        {
            var c = t.children[i].gameObject;
            if (c.activeInHierarchyFlag) SetHierarchyInactive(c);
        }
    }

    void DeactivateComponents(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b) continue;
            Disable(b);
            // Runs even if Disable returned early, so routines of an already disabled behaviour
            // end with the object's activity. Disabling only the behaviour does not stop them.
            Routines.StopAll(b);
        }
        // A second pass, so that components are told only after the behaviours of the object have
        // been disabled.
        for (int i = 0; i < list.Count; i++) list[i].OnLayerChanged();
    }

    internal void RefreshActive(GameObject go)
    {
        if (go.isTemplate || go.IsDestroyed) return;
        bool now = ComputeActive(go);
        // Only the flag is kept up to date here; the hooks wait for FlushDeferred.
        if (go.deferredPending)
        {
            go.activeInHierarchyFlag = now;
            return;
        }
        // No change here means none below: when a parent is switched on, a child whose own flag is
        // off stays false and its subtree is not visited.
        if (now == go.activeInHierarchyFlag) return;
        // Must be set before the calls below, as AwakeAndEnable and the children's ComputeActive
        // read it.
        go.activeInHierarchyFlag = now;
        if (now)
        {
            ActivateComponents(go);
            var t = go.transform;
            for (int i = 0; i < t.children.Count; i++) RefreshActive(t.children[i].gameObject);
        }
        else
        {
            DeactivateComponents(go);
            var t = go.transform;
            for (int i = 0; i < t.children.Count; i++) RefreshActive(t.children[i].gameObject);
        }
    }

    void RunPendingStarts()
    {
        int guard = 0;
        // Behaviours queued by a Start are started in the next round of the same call. After 64
        // rounds the rest wait for the next call, so starts that keep queuing others cannot hang
        // the frame.
        while (pendingStart.Count > 0 && guard++ < 64)
        {
            // what the starts queue goes to the other list, for the next round
            var batch = pendingStart;
            pendingStart = startBatch;
            startBatch = batch;
            for (int i = 0; i < batch.Count; i++)
            {
                var b = batch[i];
                b.startQueued = false;
                if (b.started || b.IsDestroyed) continue;
                // Disabled while waiting: the entry is dropped, and as startQueued is already
                // cleared, the next Enable queues it anew.
                if (!b.enabledCalled) continue;
                b.started = true;
                try { b.Start(); }
                catch (Exception e) { Debug.LogException(e, b); }
                if (b.enabledCalled && !b.IsDestroyed) AddToUpdateLists(b);
            }
            batch.Clear();
        }
    }

    // ---------------- destruction ----------------

    internal void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is Transform)
        {
            Debug.LogError("Destroying the transform component is not permitted; destroy the object instead.", obj);
            return;
        }
        if (delay > 0f)
        {
            // With a delay of 2 at time 10 the entry falls due at 12. The object is not marked
            // pending, so a direct Destroy in the meantime still takes effect.
            delayedDestroy.Add((obj, Clock.time + delay));
            return;
        }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        pendingDestroy.Add(obj);
    }

    internal void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyNow(go); break;
            case Component c: DestroyComponentNow(c); break;
            default: obj.IsDestroyed = true; break;
        }
    }

    void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.IsDestroyPending = true;
        var t = go.transform;
        // Deactivating first lets all the object's behaviours get OnDisable before the first
        // OnDestroy.
        if (go.activeInHierarchyFlag)
        {
            go.activeInHierarchyFlag = false;
            DeactivateComponents(go);
        }
        // Backwards, because each child removes itself from this list. The bound is tested again
        // since hooks can remove siblings: if destroying child 3 of four also removes child 2, the
        // count is 2, index 2 is skipped and 1 follows.
        for (int i = t.children.Count - 1; i >= 0; i--)
        {
            if (i < t.children.Count) DestroyNow(t.children[i].gameObject);
        }
        var list = go.components;
        for (int i = 0; i < list.Count; i++) FinalizeComponent(list[i]);
        t.parent?.children.Remove(t);
        // Set after the components' OnDestroy, which therefore still see the object as not
        // destroyed.
        go.IsDestroyed = true;
        Unregister(go);
        // the flush passes over destroyed objects left in the deferred list
        go.deferredPending = false;
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b) Disable(b);
        FinalizeComponent(c);
        // Only a component destroyed by itself leaves the list; when the whole object goes, its
        // list is kept.
        c.gameObject.components.Remove(c);
    }

    void FinalizeComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            Disable(b);
            Routines.StopAll(b);
            Invoker.Forget(b);
            // A behaviour that never woke, for instance on an object that was never active, gets
            // no OnDestroy.
            if (b.awoken)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { Debug.LogException(e, b); }
            }
        }
        c.IsDestroyPending = true;
        c.IsDestroyed = true;
        if (c is Rigidbody) PhysicsWorld.BodiesChanged();
    }

    void ProcessDestroys()
    {
        if (delayedDestroy.Count > 0)
        {
            // Backwards, so that RemoveAt shifts only entries already visited. Due entries join
            // pendingDestroy and are destroyed in this same call.
            for (int i = delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (obj, at) = delayedDestroy[i];
                // The margin absorbs rounding: an entry for 12 is already due at 11.9999999995.
                if (Clock.time >= at - 1e-9)
                {
                    delayedDestroy.RemoveAt(i);
                    Destroy(obj, 0f);
                }
            }
        }
        int guard = 0;
        // Destructions asked for by hooks run in further rounds, up to 16; what is left waits for
        // the next call.
        while (pendingDestroy.Count > 0 && guard++ < 16)
        {
            // Works on a copy because the hooks may add to pendingDestroy meanwhile.
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var o in batch)
            {
                if (o is GameObject go) DestroyNow(go);
                else if (o is Component c) DestroyComponentNow(c);
                else o.IsDestroyed = true;
            }
        }
    }
}
