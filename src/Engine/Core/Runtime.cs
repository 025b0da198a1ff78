using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Options of a runtime.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Seed of the global random source; null keeps the current state.</summary>
    public int? Seed { get; init; }

    /// <summary>The stored-settings store; null gives an in-memory store.</summary>
    public SettingsStore? Store { get; init; }
}

/// <summary>
/// The engine: the objects of the loaded scenes, their lifecycle, and the frame loop.
/// One runtime is current at a time; <see cref="Step"/> advances one frame.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    static Runtime? current;

    public static Runtime Current => current ?? throw new InvalidOperationException("no engine runtime is running");

    public static Runtime? CurrentOrNull => current;

    readonly List<GameObject?> objects = new(1024);
    int objectCount;
    bool objectsNeedCompact;
    int creationCounter;

    readonly List<Behaviour?> updaters = new(1024);
    readonly List<Behaviour?> fixedUpdaters = new(256);
    readonly List<Behaviour?> lateUpdaters = new(256);
    bool updateListsDirty;

    readonly List<Behaviour> pendingStart = new(256);
    readonly List<EngineObject> pendingDestroy = new(64);
    readonly List<(EngineObject obj, double at)> delayedDestroy = new();

    // Objects created while lifecycle calls are deferred (scene construction, template copies).
    int deferDepth;
    readonly List<GameObject> deferred = new(256);
    int templateDepth;

    readonly Dictionary<int, (string name, SceneBuilder build)> scenes = new();
    int? pendingLoad;
    readonly List<EngineSystem> systems = new();
    readonly Dictionary<Type, EngineSystem> systemsByType = new();

    public Clock Clock { get; } = new();

    public RoutineRunner Routines { get; }

    public Invoker Invoker { get; }

    public SettingsStore Store { get; }

    public InputState Input { get; } = new();

    public Scene? ActiveScene { get; private set; }

    public int SceneCount => scenes.Count;

    /// <summary>Live (registered, not destroyed) scene objects.</summary>
    public int ObjectCount => objectCount;

    internal bool IsBuildingTemplate => templateDepth > 0;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        if (options.Seed is int seed) Rand.InitState(seed);
        Routines = new RoutineRunner(this);
        Invoker = new Invoker(this);
        Store = options.Store ?? SettingsStore.InMemory();
        current = this;
    }

    /// <summary>Makes this runtime the current one (tests that hold several).</summary>
    public void MakeCurrent() => current = this;

    public void Dispose()
    {
        Store.Flush();
        if (current == this) current = null;
    }

    // ---------------- systems ----------------

    /// <summary>The system of this type, created and registered on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var n = new T { Runtime = this };
        systems.Add(n);
        systemsByType[typeof(T)] = n;
        return n;
    }

    public T? FindSystem<T>() where T : EngineSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public IReadOnlyList<EngineSystem> Systems => systems;

    // ---------------- scenes ----------------

    /// <summary>Adds a scene to the build under an index.</summary>
    public void RegisterScene(int buildIndex, string name, SceneBuilder build) => scenes[buildIndex] = (name, build);

    internal void RequestSceneLoad(int buildIndex)
    {
        if (!scenes.ContainsKey(buildIndex))
        {
            Debug.LogError("Scene with build index " + buildIndex + " couldn't be loaded because it has not been added to the build.");
            return;
        }
        pendingLoad = buildIndex;
    }

    /// <summary>Loads a scene at once (start-up and tests). During a frame use <see cref="SceneManager.LoadScene"/>.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        if (!scenes.TryGetValue(buildIndex, out var entry))
            throw new ArgumentException("no scene with build index " + buildIndex, nameof(buildIndex));
        pendingLoad = null;
        UnloadScene();
        var scene = new Scene(buildIndex, entry.name);
        ActiveScene = scene;
        deferDepth++;
        try
        {
            entry.build();
        }
        finally
        {
            deferDepth--;
        }
        scene.isLoaded = true;
        Clock.levelLoadTime = Clock.time;
        FlushDeferred();
        SceneManager.RaiseLoaded(scene);
    }

    void UnloadScene()
    {
        for (int i = 0; i < systems.Count; i++) systems[i].SceneUnloading();
        if (ActiveScene is not null) ActiveScene.isLoaded = false;
        // Destroy every root object that is not kept.
        var roots = new List<GameObject>();
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is null || go.IsDestroyed || go.transform.parent is not null) continue;
            if (!go.keptAcrossLoads) roots.Add(go);
        }
        foreach (var go in roots) DestroyNow(go);
        CompactObjects();
    }

    // ---------------- object registry ----------------

    internal void Register(GameObject go)
    {
        go.registryIndex = objects.Count;
        go.creationOrder = creationCounter++;
        go.sceneRef = ActiveScene;
        objects.Add(go);
        objectCount++;
        if (deferDepth > 0) Defer(go);
    }

    void Unregister(GameObject go)
    {
        if (go.registryIndex < 0) return;
        objects[go.registryIndex] = null;
        go.registryIndex = -1;
        objectCount--;
        objectsNeedCompact = true;
    }

    void CompactObjects()
    {
        if (!objectsNeedCompact) return;
        objectsNeedCompact = false;
        int w = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is null) continue;
            go.registryIndex = w;
            objects[w++] = go;
        }
        objects.RemoveRange(w, objects.Count - w);
    }

    /// <summary>Scope in which new objects are templates (never started, never drawn, only copied).</summary>
    public IDisposable TemplateScope() => new Scope(this, true);

    /// <summary>Scope in which lifecycle calls wait until the scope ends, then run in creation order.</summary>
    public IDisposable BuildScope() => new Scope(this, false);

    sealed class Scope : IDisposable
    {
        readonly Runtime rt;
        readonly bool template;
        bool done;

        public Scope(Runtime rt, bool template)
        {
            this.rt = rt;
            this.template = template;
            if (template) rt.templateDepth++;
            else rt.deferDepth++;
        }

        public void Dispose()
        {
            if (done) return;
            done = true;
            if (template) rt.templateDepth--;
            else
            {
                rt.deferDepth--;
                rt.FlushDeferred();
            }
        }
    }

    void Defer(GameObject go)
    {
        if (go.deferredPending) return;
        go.deferredPending = true;
        deferred.Add(go);
    }

    void FlushDeferred()
    {
        if (deferDepth > 0 || deferred.Count == 0) return;
        var list = deferred.ToArray();
        deferred.Clear();
        foreach (var go in list) go.deferredPending = false;
        // Active state first, for the whole batch, then create and enable in creation order.
        foreach (var go in list) go.activeInHierarchyFlag = ComputeActive(go);
        foreach (var go in list)
        {
            if (go.IsDestroyed || go.isTemplate || !go.activeInHierarchyFlag) continue;
            ActivateComponents(go);
        }
    }

    static bool ComputeActive(GameObject go)
    {
        if (go.isTemplate || go.IsDestroyed) return false;
        var p = go.transform.parent;
        return go.activeSelfFlag && (p is null || p.gameObject.activeInHierarchyFlag || ComputeActiveUp(p.gameObject));
    }

    static bool ComputeActiveUp(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            if (!t.gameObject.activeSelfFlag || t.gameObject.isTemplate) return false;
        }
        return true;
    }

    internal void KeepAcrossLoads(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        var root = go.transform.root.gameObject;
        if (root != go) Debug.LogWarning("DontDestroyOnLoad only works for root GameObjects or components on root GameObjects.", go);
        root.keptAcrossLoads = true;
    }

    // ---------------- lifecycle ----------------

    static readonly Dictionary<Type, LifecycleMask> MaskCache = new();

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
        var go = c.gameObject;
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
        for (int i = 0; i < list.Count; i++)
        {
            if (!go.activeInHierarchyFlag || go.IsDestroyed) return;
            if (list[i] is Behaviour b) AwakeAndEnable(b);
        }
    }

    void AwakeAndEnable(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.awoken)
        {
            b.awoken = true;
            try { b.Awake(); }
            catch (Exception e) { Debug.LogException(e, b); }
        }
        if (b.enabled && b.gameObject.activeInHierarchyFlag && !b.enabledCalled && !b.IsDestroyed) Enable(b);
    }

    void Enable(Behaviour b)
    {
        b.enabledCalled = true;
        try { b.OnEnable(); }
        catch (Exception e) { Debug.LogException(e, b); }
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

    void Disable(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        RemoveFromUpdateLists(b);
        try { b.OnDisable(); }
        catch (Exception e) { Debug.LogException(e, b); }
    }

    void AddToUpdateLists(Behaviour b)
    {
        if ((b.mask & LifecycleMask.Update) != 0 && b.updateSlot < 0) { b.updateSlot = updaters.Count; updaters.Add(b); }
        if ((b.mask & LifecycleMask.FixedUpdate) != 0 && b.fixedSlot < 0) { b.fixedSlot = fixedUpdaters.Count; fixedUpdaters.Add(b); }
        if ((b.mask & LifecycleMask.LateUpdate) != 0 && b.lateSlot < 0) { b.lateSlot = lateUpdaters.Count; lateUpdaters.Add(b); }
    }

    void RemoveFromUpdateLists(Behaviour b)
    {
        if (b.updateSlot >= 0) { updaters[b.updateSlot] = null; b.updateSlot = -1; updateListsDirty = true; }
        if (b.fixedSlot >= 0) { fixedUpdaters[b.fixedSlot] = null; b.fixedSlot = -1; updateListsDirty = true; }
        if (b.lateSlot >= 0) { lateUpdaters[b.lateSlot] = null; b.lateSlot = -1; updateListsDirty = true; }
    }

    void CompactUpdateLists()
    {
        if (!updateListsDirty) return;
        updateListsDirty = false;
        Compact(updaters, static (b, i) => b.updateSlot = i);
        Compact(fixedUpdaters, static (b, i) => b.fixedSlot = i);
        Compact(lateUpdaters, static (b, i) => b.lateSlot = i);
    }

    static void Compact(List<Behaviour?> list, Action<Behaviour, int> setSlot)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b is null) continue;
            setSlot(b, w);
            list[w++] = b;
        }
        list.RemoveRange(w, list.Count - w);
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        var go = b.gameObject;
        if (go.isTemplate || b.IsDestroyed) return;
        if (go.deferredPending) return;
        if (b.enabled)
        {
            if (go.activeInHierarchyFlag) AwakeAndEnable(b);
        }
        else Disable(b);
    }

    internal void OnParentChanged(GameObject go)
    {
        var parent = go.transform.parent?.gameObject;
        bool toTemplate = parent is not null && parent.isTemplate;
        if (toTemplate && !go.isTemplate) MakeTemplate(go);
        else if (!toTemplate && go.isTemplate && go.registryIndex < 0 && parent is not null)
        {
            // a template moved under a live object is no longer a template; copies are the supported way
        }
        if (!go.isTemplate) RefreshActive(go);
    }

    void MakeTemplate(GameObject go)
    {
        if (go.activeInHierarchyFlag) SetHierarchyInactive(go);
        go.isTemplate = true;
        Unregister(go);
        if (go.deferredPending) { go.deferredPending = false; deferred.Remove(go); }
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
            Routines.StopAll(b);
        }
        for (int i = 0; i < list.Count; i++) list[i].OnLayerChanged();
    }

    internal void RefreshActive(GameObject go)
    {
        if (go.isTemplate || go.IsDestroyed) return;
        bool now = ComputeActive(go);
        if (go.deferredPending)
        {
            go.activeInHierarchyFlag = now;
            return;
        }
        if (now == go.activeInHierarchyFlag) return;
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
        while (pendingStart.Count > 0 && guard++ < 64)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var b in batch)
            {
                b.startQueued = false;
                if (b.started || b.IsDestroyed) continue;
                if (!b.enabledCalled) continue;
                b.started = true;
                try { b.Start(); }
                catch (Exception e) { Debug.LogException(e, b); }
                if (b.enabledCalled && !b.IsDestroyed) AddToUpdateLists(b);
            }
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
        if (go.activeInHierarchyFlag)
        {
            go.activeInHierarchyFlag = false;
            DeactivateComponents(go);
        }
        for (int i = t.children.Count - 1; i >= 0; i--)
        {
            if (i < t.children.Count) DestroyNow(t.children[i].gameObject);
        }
        var list = go.components;
        for (int i = 0; i < list.Count; i++) FinalizeComponent(list[i]);
        t.parent?.children.Remove(t);
        go.IsDestroyed = true;
        Unregister(go);
        if (go.deferredPending) { go.deferredPending = false; deferred.Remove(go); }
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b) Disable(b);
        FinalizeComponent(c);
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
            if (b.awoken)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { Debug.LogException(e, b); }
            }
        }
        c.IsDestroyPending = true;
        c.IsDestroyed = true;
    }

    void ProcessDestroys()
    {
        if (delayedDestroy.Count > 0)
        {
            for (int i = delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (obj, at) = delayedDestroy[i];
                if (Clock.time >= at - 1e-9)
                {
                    delayedDestroy.RemoveAt(i);
                    Destroy(obj, 0f);
                }
            }
        }
        int guard = 0;
        while (pendingDestroy.Count > 0 && guard++ < 16)
        {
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

    // ---------------- lookups ----------------

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is null || go.IsDestroyed) continue;
            if (!includeInactive && !go.activeInHierarchyFlag) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is null || go.IsDestroyed) continue;
            if (!includeInactive && !go.activeInHierarchyFlag) continue;
            go.GetComponents(result);
        }
        return result.ToArray();
    }

    /// <summary>Every live root object, in creation order.</summary>
    public void GetRootObjects(List<GameObject> results)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is not null && !go.IsDestroyed && go.transform.parent is null) results.Add(go);
        }
    }

    /// <summary>The first live object with this name (active or not), searched in creation order.</summary>
    public GameObject? FindByName(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is not null && !go.IsDestroyed && go.name == name) return go;
        }
        return null;
    }

    // ---------------- the frame ----------------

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

    // ---------------- copies of templates ----------------

    internal T Clone<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        GameObject sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("only objects and components can be copied", nameof(original)),
        };
        GameObject copy;
        Dictionary<EngineObject, EngineObject> map;
        deferDepth++;
        try
        {
            (copy, map) = Cloner.CloneHierarchy(sourceRoot);
            if (original is GameObject) copy.name = sourceRoot.name + "(Clone)";
            var ct = copy.transform;
            if (parent is not null) ct.SetParent(parent, worldPositionStays && position is null);
            if (position is Vector3 p) ct.position = p;
            if (rotation is Quaternion r) ct.rotation = r;
        }
        finally
        {
            deferDepth--;
        }
        FlushDeferred();
        return original is GameObject ? (T)(EngineObject)copy : (T)map[original];
    }
}
