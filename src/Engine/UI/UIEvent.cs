namespace Kestrune.Engine;

/// <summary>
/// A list of listeners added and removed at run time. Listeners run in the order they were added;
/// the list is taken when the call begins, so a change made by a listener counts from the next call.
/// A listener that throws is reported on the console and the others still run.
/// </summary>
public sealed class UIEvent
{
    readonly List<Action> listeners = new();
    Action[] snapshot = [];
    bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
        dirty = true;
    }

    /// <summary>Removes every copy of the listener; nothing when it is not there.</summary>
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

    public void RemoveAllListeners()
    {
        if (listeners.Count == 0) return;
        listeners.Clear();
        dirty = true;
    }

    public void Invoke()
    {
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }
        var calls = snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            try { calls[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
