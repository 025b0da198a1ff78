namespace Kestrune.Engine;

/// <summary>
/// An editor-wired list of actions (button clicks, enable and disable relays). Bound listeners are editor data: they are copied with
/// templates (calling the copy's own object), kept by <see cref="RemoveAllListeners"/> and run first.
/// Run-time listeners are added and removed by code. The lists are taken when a call begins, so a
/// change made by a listener counts from the next call; a listener that throws is reported on the
/// console and the others still run.
/// </summary>
[Serializable]
public sealed class EditorEvent
{
    [SerializeField] List<BoundCall> bound = new();

    readonly List<Action> listeners = new();
    Action[] snapshot = [];
    BoundCall[] boundSnapshot = [];
    List<BoundCall>? boundSnapshotOf;
    bool dirty;

    /// <summary>Run-time listeners.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>Listeners bound in the editor (scene and template data).</summary>
    public int BoundListenerCount => bound.Count;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
        dirty = true;
    }

    /// <summary>Removes every run-time copy of the listener; nothing when it is not there.</summary>
    public void RemoveListener(Action call)
    {
        if (call is null) return;
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            if (!listeners[i].Equals(call)) continue;
            listeners.RemoveAt(i);
            dirty = true;
        }
    }

    /// <summary>Removes the run-time listeners; bound ones stay.</summary>
    public void RemoveAllListeners()
    {
        if (listeners.Count == 0) return;
        listeners.Clear();
        dirty = true;
    }

    /// <summary>
    /// Binds a call on an object as editor data. A copy of a template calls the copy of
    /// <paramref name="target"/>; a destroyed target is skipped.
    /// </summary>
    public void AddBoundListener<T>(T target, Action<T> call) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        bound.Add(new BoundCall { target = target, method = new BoundMethod(o => call((T)o)) });
        dirty = true;
    }

    public void Invoke()
    {
        if (dirty || !ReferenceEquals(boundSnapshotOf, bound))
        {
            snapshot = listeners.ToArray();
            boundSnapshot = bound.ToArray();
            boundSnapshotOf = bound;
            dirty = false;
        }
        var b = boundSnapshot;
        for (int i = 0; i < b.Length; i++)
        {
            var target = b[i].target;
            var method = b[i].method;
            if (target is null || target.IsDestroyed || method is null) continue;
            try { method.call(target); }
            catch (Exception e) { Debug.LogException(e, target); }
        }
        var calls = snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>One editor-bound call: the target is remapped when a template is copied.</summary>
[Serializable]
public sealed class BoundCall
{
    public EngineObject? target;
    public BoundMethod? method;
}

/// <summary>The method of a bound call, shared by all copies.</summary>
public sealed class BoundMethod
{
    internal readonly Action<EngineObject> call;

    internal BoundMethod(Action<EngineObject> call) => this.call = call;
}
