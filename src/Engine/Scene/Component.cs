/*
 * Gives a component access to the GameObject it sits on by forwarding lookups, name, tag and
 * messages to it. Attach has to run first, since it stores the owner and its transform; until then
 * the forwarding members throw. State such as name and tag lives on the GameObject, so its
 * components share it.
 */
namespace Kestrune.Engine;

/// <summary>Something attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    GameObject? owner;

    // the owner's transform, kept at hand: drawing and moving reach it for every part, every frame
    Transform? ownerTransform;

    internal void Attach(GameObject go)
    {
        owner = go;
        ownerTransform = go.transform;
    }

    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");

    /// <summary>Copies of this component are made ahead and wait inactive: the lists they will join make room for them.</summary>
    internal virtual void ExpectCopies(Runtime rt, int copies) { }

    /// <summary>
    /// Falls back to the owner when no transform was cached, so an unattached component gets the
    /// exception from gameObject instead of a null.
    /// </summary>
    public Transform transform => ownerTransform ?? gameObject.transform;

    /// <summary>
    /// Setting this renames the whole object, not just this component.
    /// </summary>
    public override string name { get => gameObject.name; set => gameObject.name = value; }

    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => gameObject.GetComponentsInChildren(includeInactive, results);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    /// <summary>
    /// Passes false for the value flag. A call whose second argument is a SendMessageOptions binds
    /// here, as an exact type match beats the conversion to object in the overload below.
    /// </summary>
    public void SendMessageUpwards(string methodName, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        Messages.Send(gameObject, methodName, null, false, true, options, GetType());

    public void SendMessageUpwards(string methodName, object? value, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        Messages.Send(gameObject, methodName, value, true, true, options, GetType());

    /// <summary>
    /// The value flag is true even when value is left out, so the message then goes out with a null
    /// argument rather than with none.
    /// </summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        Messages.Send(gameObject, methodName, value, true, false, options, GetType());

    /// <summary>Engine hook: the owner's layer changed.</summary>
    internal virtual void OnLayerChanged() { }
}
