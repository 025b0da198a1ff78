/*
 * Keeps the registry of scene objects, holds back their lifecycle calls while a batch is being
 * built, and serves look-ups and copies. Register adds an object to the registry and, while
 * deferDepth is above zero, to the deferred list as well. Build scopes, Clone and scene loading
 * raise that counter and call FlushDeferred after lowering it. The flush settles the active flags
 * of the batch and then wakes its components. Look-ups walk the registry by index, so they answer
 * in creation order and have to skip holes.
 */
using System.Numerics;

namespace Kestrune.Engine;

public sealed partial class Runtime
{
    // Every live object in creation order; a destroyed one leaves a hole until the end of the frame.
    readonly OrderedSlotList<GameObject> objects = new(1024, static go => ref go.registryIndex);
    int creationCounter;

    // Objects created while lifecycle calls are deferred (scene construction, template copies).
    int deferDepth;
    readonly List<GameObject> deferred = new(256);
    int templateDepth;

    /// <summary>Live (registered, not destroyed) scene objects.</summary>
    public int ObjectCount => objects.LiveCount;

    internal bool IsBuildingTemplate => templateDepth > 0;

    internal void Register(GameObject go)
    {
        go.creationOrder = creationCounter++;
        // LoadScene sets ActiveScene before it builds any part, so objects made by the builder
        // belong to the new scene.
        go.sceneRef = ActiveScene;
        objects.Add(go);
        if (deferDepth > 0) Defer(go);
    }

    void Unregister(GameObject go) => objects.Remove(go);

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
            // A second Dispose must not lower the counter again, which would end an outer scope
            // early.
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
        // Keeps an object in the list once. The flag also makes OnComponentAdded and RefreshActive
        // hold back the hooks.
        if (go.deferredPending) return;
        go.deferredPending = true;
        deferred.Add(go);
    }

    void FlushDeferred()
    {
        // Inside an outer scope nothing happens yet: a Clone within a BuildScope goes from 1 to 2
        // and back to 1, and its copy wakes when the scope ends.
        if (deferDepth > 0 || deferred.Count == 0) return;
        // Copied and cleared first, because hooks run below may defer and flush objects of their
        // own.
        var list = deferred.ToArray();
        deferred.Clear();
        foreach (var go in list) go.deferredPending = false;
        // Active state first, for the whole batch, then create and enable in creation order.
        foreach (var go in list) go.activeInHierarchyFlag = ComputeActive(go);
        foreach (var go in list)
        {
            // Tested at each object's turn, since hooks of earlier ones may have destroyed it or
            // switched it off.
            if (go.IsDestroyed || go.isTemplate || !go.activeInHierarchyFlag) continue;
            ActivateComponents(go);
        }
    }

    /// <summary>
    /// A parent's true flag is taken as it stands, but a false one may not be computed yet. If a
    /// child precedes its parent in a flush and both are switched on, the parent's flag is still
    /// false, and the walk up through the own flags gives the child true.
    /// </summary>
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

    /// <summary>
    /// The mark goes on the root even when a child was given, because UnloadScene looks only at
    /// roots; the whole tree is then kept, despite the warning.
    /// </summary>
    internal void KeepAcrossLoads(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        var root = go.transform.root.gameObject;
        if (root != go) Debug.LogWarning("DontDestroyOnLoad only works for root GameObjects or components on root GameObjects.", go);
        root.keptAcrossLoads = true;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is null || go.IsDestroyed) continue;
            // Tested before the component search, which is then spared for inactive objects.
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
            // Relies on GetComponents appending, as one list gathers the finds of all objects.
            go.GetComponents(result);
        }
        return result.ToArray();
    }

    /// <summary>Every live root object, in creation order.</summary>
    public void GetRootObjects(List<GameObject> results)
    {
        // Adds to what the caller's list already holds, inactive roots included.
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
            // The comparison is exact and case-sensitive; among equal names the oldest object
            // wins.
            if (go is not null && !go.IsDestroyed && go.name == name) return go;
        }
        return null;
    }

    /// <summary>A copy of a template that waits inactive: nothing of it has woken yet.</summary>
    internal GameObject CloneInactive(GameObject template) => Clone(template, null, null, null, false, inactive: true);

    /// <summary>
    /// Copies the whole hierarchy even when a component was given, and returns the copy's
    /// counterpart of the original.
    /// </summary>
    internal T Clone<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays, bool inactive = false) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        GameObject sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("only objects and components can be copied", nameof(original)),
        };
        GameObject copy;
        EngineObject originalCopy;
        // Holds back Awake and OnEnable until name, parent and position are set, so the hooks see
        // the finished copy.
        deferDepth++;
        try
        {
            copy = Cloner.CloneHierarchy(sourceRoot, original, out originalCopy);
            if (original is GameObject) copy.name = Cloner.CloneName(sourceRoot.name);
            // With its own flag off, the root computes as inactive in the flush, and so does
            // everything under it.
            if (inactive) copy.activeSelfFlag = false;
            var ct = copy.transform;
            // A given position overrides worldPositionStays, as it is assigned right after.
            if (parent is not null) ct.SetParent(parent, worldPositionStays && position is null);
            if (position is Vector3 p) ct.position = p;
            if (rotation is Quaternion r) ct.rotation = r;
        }
        finally
        {
            // Lowered even when copying throws, or lifecycle calls would stay held back for good.
            // The flush below is skipped then.
            deferDepth--;
        }
        FlushDeferred();
        return (T)originalCopy;
    }
}
