/*
 * Keeps a scene object's component list, flags and identity, and answers searches over that list
 * and the transform tree. The constructor lists the transform, then registers with the current
 * runtime, unless the object is a template or no runtime exists. Later components pass through
 * AttachComponent, which links and lists them before physics and the runtime are told. Destroyed
 * components can still sit in the list, so the typed look-ups skip them. Named messages go to
 * Messages.Send, which walks the same list.
 */
namespace Kestrune.Engine;

/// <summary>A scene object: a transform, a list of components, a name, a tag and a layer.</summary>
public sealed class GameObject : EngineObject
{
    string objectName;
    int objectLayer;
    internal readonly List<Component> components = new(4);
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;
    internal bool isTemplate;
    internal bool keptAcrossLoads;
    internal int registryIndex = -1;
    internal Scene? sceneRef;
    internal int creationOrder;
    internal bool deferredPending;

    public GameObject() : this("GameObject") { }

    /// <summary>
    /// Takes the template flag from the runtime, so objects made while a template is being built
    /// become template objects too.
    /// </summary>
    public GameObject(string name) : this(name, Runtime.CurrentOrNull?.IsBuildingTemplate ?? false) { }

    internal GameObject(string name, bool template)
    {
        objectName = name ?? "";
        isTemplate = template;
        transform = new Transform();
        // Attached by hand because AttachComponent refuses a Transform.
        transform.Attach(this);
        components.Add(transform);
        var rt = Runtime.CurrentOrNull;
        // A template, or an object made with no runtime, is not registered and starts with
        // activeInHierarchy false although activeSelf is true.
        if (rt is null || template)
        {
            activeInHierarchyFlag = false;
            return;
        }
        // Register runs while activeInHierarchyFlag still has its default, false.
        rt.Register(this);
        activeInHierarchyFlag = true;
    }

    /// <summary>Makes a template: an object outside the scene that only serves to be copied.</summary>
    public static GameObject CreateTemplate(string name) => new(name, true);

    /// <summary>
    /// The types are added in the order given; a Transform among them makes AttachComponent throw.
    /// </summary>
    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    public override string name { get => objectName; set => objectName = value ?? ""; }

    public string tag { get; set; } = "Untagged";

    /// <summary>Physics layer 0..31.</summary>
    public int layer
    {
        get => objectLayer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
            if (objectLayer == value) return;
            objectLayer = value;
            for (int i = 0; i < components.Count; i++) components[i].OnLayerChanged();
        }
    }

    public Transform transform { get; }

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy => activeInHierarchyFlag;

    public bool IsTemplate => isTemplate;

    public Scene? scene => sceneRef;

    public GameObject gameObject => this;

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        // The runtime is called only on a real change, after the flag is stored. With no runtime,
        // activeInHierarchy keeps its old value.
        if (activeSelfFlag == value) return;
        activeSelfFlag = value;
        Runtime.CurrentOrNull?.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // The type needs a public parameterless constructor; one that is not a Component fails at
        // the cast, before anything is attached.
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException("cannot create " + type));
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.Attach(this);
        components.Add(c);
        if (c is Rigidbody) PhysicsWorld.BodiesChanged();
        Runtime.CurrentOrNull?.OnComponentAdded(c);
    }

    /// <summary>
    /// Returns the first live match in list order. T may be an interface, since the test is a type
    /// pattern.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed) return components[i];
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends without clearing the list; CollectInChildren relies on this to gather a whole tree
    /// into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var l = new List<T>();
        GetComponents(l);
        return l.ToArray();
    }

    /// <summary>
    /// Counts the transform and any destroyed component still listed, so GetComponentAt may return
    /// a destroyed one.
    /// </summary>
    public int ComponentCount => components.Count;

    public Component GetComponentAt(int index) => components[index];

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        FindInChildren<T>(transform, includeInactive);

    /// <summary>
    /// Depth first: the object itself, then each child's whole branch in sibling order. An object
    /// that fails the active test ends its branch.
    /// </summary>
    static T? FindInChildren<T>(Transform t, bool includeInactive) where T : class
    {
        var go = t.gameObject;
        if (!includeInactive && !go.activeInHierarchyFlag && !go.isTemplate) return null;
        // Templates are made with activeInHierarchyFlag false, so their own flag decides: a
        // switched-off child of a template hides itself and everything below it.
        if (!includeInactive && go.isTemplate && !go.activeSelfFlag) return null;
        var c = go.GetComponent<T>();
        if (c is not null) return c;
        for (int i = 0; i < t.children.Count; i++)
        {
            var r = FindInChildren<T>(t.children[i], includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class =>
        CollectInChildren(transform, includeInactive, results);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        CollectInChildren(transform, includeInactive, l);
        return l.ToArray();
    }

    static void CollectInChildren<T>(Transform t, bool includeInactive, List<T> results) where T : class
    {
        var go = t.gameObject;
        // The same active test as in FindInChildren, written as one condition.
        if (!includeInactive && !(go.isTemplate ? go.activeSelfFlag : go.activeInHierarchyFlag)) return;
        go.GetComponents(results);
        for (int i = 0; i < t.children.Count; i++) CollectInChildren(t.children[i], includeInactive, results);
    }

    /// <summary>The component on this object or the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            // An inactive object is passed over but the climb goes on, unlike the child searches,
            // which stop there. Template objects pass whatever their own flag says.
            if (!includeInactive && !go.activeInHierarchyFlag && !go.isTemplate) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Calls the named method on every component of this object and its ancestors that has it.</summary>
    public void SendMessageUpwards(string methodName, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        Messages.Send(this, methodName, null, false, true, options);

    /// <summary>
    /// Passing true for hasValue keeps a null value distinct from no value: null still reaches a
    /// one-argument method, unless its parameter is a value type, when a no-argument method is
    /// tried.
    /// </summary>
    public void SendMessageUpwards(string methodName, object? value, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        Messages.Send(this, methodName, value, true, true, options);

    /// <summary>Calls the named method on every component of this object that has it.</summary>
    public void SendMessage(string methodName, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        Messages.Send(this, methodName, null, false, false, options);

    /// <summary>
    /// A lone SendMessageOptions as second argument binds to the other overload, so it is read as
    /// options and not sent as the value.
    /// </summary>
    public void SendMessage(string methodName, object? value, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        Messages.Send(this, methodName, value, true, false, options);
}

public enum SendMessageOptions
{
    /// <summary>
    /// With no receiver an error is logged, not thrown, once per method name in each runtime for
    /// sends from here. A method that throws counts as received.
    /// </summary>
    RequireReceiver = 0,
    DontRequireReceiver = 1,
}
