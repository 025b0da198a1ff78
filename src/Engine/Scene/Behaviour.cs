using System.Collections;

namespace Kestrune.Engine;

/// <summary>
/// A component with an enabled flag and the lifecycle the runtime drives:
/// Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabledFlag = true;

    // Lifecycle bookkeeping, owned by the runtime.
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    internal bool startQueued;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal LifecycleMask mask;

    internal override void ExpectCopies(Runtime rt, int copies) => rt.ExpectUpdates(GetType(), copies);
    internal List<Routine>? routines;
    // the first of its pending delayed and repeating calls, which chain on from there
    internal Invocation? firstInvocation;
    internal TypeMessages? messageTable;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            Runtime.CurrentOrNull?.OnEnabledChanged(this);
        }
    }

    internal bool RawEnabled { get => enabledFlag; set => enabledFlag = value; }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledFlag && enabledCalled;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A trigger contact began; delivered even while this component is disabled.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A trigger contact ended; delivered even while this component is disabled.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    // ---- Timed routines ----

    /// <summary>Starts a timed routine owned by this component's object; its first step runs inside this call.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);

    /// <summary>
    /// Starts a timed routine like <see cref="StartCoroutine"/> for a caller that keeps no handle: it ends with its
    /// object or <see cref="StopAllCoroutines"/>, and its record serves a later routine once it has ended.
    /// </summary>
    public void RunCoroutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine, detached: true);

    public void StopCoroutine(Routine? routine) => Runtime.Current.Routines.Stop(routine);

    public void StopAllCoroutines() => Runtime.Current.Routines.StopAll(this);

    // ---- Calls of own methods by name ----

    /// <summary>Calls this component's own method by name after a delay in game time.</summary>
    public void Invoke(string methodName, float time) => Runtime.Current.Invoker.Schedule(this, methodName, time, -1f);

    /// <summary>Calls this component's own method by name after a delay, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate) =>
        Runtime.Current.Invoker.Schedule(this, methodName, time, repeatRate);

    public void CancelInvoke(string methodName) => Runtime.Current.Invoker.Cancel(this, methodName);

    public void CancelInvoke() => Runtime.Current.Invoker.Cancel(this, null);

    public bool IsInvoking(string methodName) => Runtime.Current.Invoker.IsInvoking(this, methodName);
}

[Flags]
internal enum LifecycleMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}
