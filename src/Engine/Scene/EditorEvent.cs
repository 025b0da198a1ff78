namespace Kestrune.Engine;

/// <summary>One wired call of an editor event: a method of a component, by name, without arguments.</summary>
[Serializable]
public sealed class EditorCall
{
    public Behaviour? target;
    public string method = "";
}

/// <summary>
/// A list of actions wired in the editor (component + method name), copied with templates so that a
/// copy calls its own components, plus listeners added at run time, which are not copied.
/// </summary>
[Serializable]
public sealed class EditorEvent
{
    public List<EditorCall> calls = new();

    [NonSerialized] List<Action>? listeners;

    public int CallCount => calls.Count + (listeners?.Count ?? 0);

    /// <summary>Wires a method of a component (editor data).</summary>
    public void AddCall(Behaviour target, string method) => calls.Add(new EditorCall { target = target, method = method });

    public void AddListener(Action listener) => (listeners ??= new List<Action>(2)).Add(listener);

    public void RemoveListener(Action listener) => listeners?.Remove(listener);

    /// <summary>Calls the wired methods, then the run-time listeners, in the order they were added.</summary>
    public void Invoke()
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.target is null || c.target.IsDestroyed) continue;
            var call = MethodCache.GetAction(c.target.GetType(), c.method);
            if (call is null)
            {
                Debug.LogError("Event target " + c.target.GetType().Name + "." + c.method + " couldn't be called.", c.target);
                continue;
            }
            try { call(c.target); }
            catch (Exception e) { Debug.LogException(e, c.target); }
        }
        if (listeners is null || listeners.Count == 0) return;
        var snapshot = listeners.ToArray();
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
