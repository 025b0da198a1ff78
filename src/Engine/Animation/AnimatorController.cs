namespace Kestrune.Engine;

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    /// <summary>A bool that a transition clears when it uses it.</summary>
    Trigger = 9,
}

public enum AnimatorConditionMode
{
    /// <summary>Bool or trigger is set.</summary>
    If = 1,
    /// <summary>Bool is clear.</summary>
    IfNot = 2,
    Greater = 3,
    Less = 4,
    /// <summary>Int equals the threshold.</summary>
    Equals = 6,
    /// <summary>Int differs from the threshold.</summary>
    NotEqual = 7,
}

public enum AnimatorLayerBlendingMode
{
    /// <summary>The layer's pose replaces the layers below it, by the layer's weight.</summary>
    Override = 0,
    /// <summary>The layer's motion (relative to its clip's first frame) is added on top.</summary>
    Additive = 1,
}

public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        this.name = name;
        this.type = type;
        nameHash = Animator.StringToHash(name);
    }

    public string name { get; }

    public AnimatorControllerParameterType type { get; }

    public int nameHash { get; }

    public float defaultFloat { get; internal set; }

    public int defaultInt { get; internal set; }

    public bool defaultBool { get; internal set; }
}

/// <summary>One test a transition makes on a parameter.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold);

/// <summary>A move from one state (or from Any State) to another, with conditions and a cross-fade.</summary>
public sealed class AnimatorStateTransition
{
    readonly List<AnimatorCondition> conditionList = new();

    readonly AnimatorController owner;

    internal AnimatorStateTransition(AnimatorController owner, AnimatorState? source, AnimatorState destination)
    {
        this.owner = owner;
        this.source = source;
        this.destination = destination;
    }

    /// <summary>The state it leaves; null for an Any State transition.</summary>
    public AnimatorState? source { get; }

    public AnimatorState destination { get; }

    public IReadOnlyList<AnimatorCondition> conditions => conditionList;

    /// <summary>Waits until the source state's normalised time reaches <see cref="exitTime"/>.</summary>
    public bool hasExitTime { get; private set; }

    public float exitTime { get; private set; }

    /// <summary>Cross-fade in seconds; 0 switches at once.</summary>
    public float duration { get; private set; }

    /// <summary>Any State only: may restart the state it is already in.</summary>
    public bool canTransitionToSelf { get; private set; }

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        conditionList.Add(new AnimatorCondition(mode, parameter ?? "", threshold));
        owner.Touch();
        return this;
    }

    /// <summary>The bool or trigger is set (a trigger is cleared when this transition fires).</summary>
    public AnimatorStateTransition If(string parameter) => When(parameter, AnimatorConditionMode.If);

    public AnimatorStateTransition IfNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);

    public AnimatorStateTransition Greater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);

    public AnimatorStateTransition Less(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);

    public AnimatorStateTransition EqualTo(string parameter, int value) => When(parameter, AnimatorConditionMode.Equals, value);

    public AnimatorStateTransition NotEqualTo(string parameter, int value) => When(parameter, AnimatorConditionMode.NotEqual, value);

    /// <summary>Fires once the source state has played to this normalised time (and the conditions hold).</summary>
    public AnimatorStateTransition ExitTime(float normalizedTime)
    {
        if (!(normalizedTime >= 0f) || float.IsInfinity(normalizedTime))
        {
            Debug.LogError("Transition to '" + destination.name + "': exit time must be 0 or more (got " + normalizedTime + "); using 1.");
            normalizedTime = 1f;
        }
        hasExitTime = true;
        exitTime = normalizedTime;
        owner.Touch();
        return this;
    }

    /// <summary>Cross-fades over <paramref name="seconds"/>.</summary>
    public AnimatorStateTransition Fade(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            Debug.LogError("Transition to '" + destination.name + "': fade must be 0 or more seconds (got " + seconds + "); using 0.");
            seconds = 0f;
        }
        duration = seconds;
        owner.Touch();
        return this;
    }

    /// <summary>Any State: allowed to restart the state the layer is already in.</summary>
    public AnimatorStateTransition ToSelf(bool value = true)
    {
        canTransitionToSelf = value;
        owner.Touch();
        return this;
    }
}

/// <summary>A state of a layer: a clip (or none) played at a speed, and its outgoing transitions.</summary>
public sealed class AnimatorState
{
    readonly List<AnimatorStateTransition> transitionList = new();
    float stateSpeed = 1f;
    string? speedParam;

    internal AnimatorState(AnimatorControllerLayer layer, string name, AnimationClip? clip, string? clipName)
    {
        this.layer = layer;
        this.name = name;
        this.clip = clip;
        this.clipName = clip?.name ?? clipName;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(layer.name + "." + name);
    }

    public AnimatorControllerLayer layer { get; }

    public string name { get; }

    public int nameHash { get; }

    /// <summary>Hash of "Layer.State".</summary>
    public int fullPathHash { get; }

    /// <summary>The clip given directly; null when none was given or it is looked up by <see cref="clipName"/>.</summary>
    public AnimationClip? clip { get; }

    /// <summary>Name of the clip the state plays (looked up among the controller's clips when no clip was given).</summary>
    public string? clipName { get; }

    public float speed
    {
        get => stateSpeed;
        set
        {
            if (!float.IsFinite(value))
            {
                Debug.LogError("State '" + name + "': speed must be a number (got " + value + "); using 1.");
                value = 1f;
            }
            stateSpeed = value;
            layer.controller.Touch();
        }
    }

    /// <summary>A float parameter the speed is multiplied by; null for none.</summary>
    public string? speedParameter
    {
        get => speedParam;
        set
        {
            speedParam = string.IsNullOrEmpty(value) ? null : value;
            layer.controller.Touch();
        }
    }

    public IReadOnlyList<AnimatorStateTransition> transitions => transitionList;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(layer.controller, this, destination);
        transitionList.Add(t);
        layer.controller.Touch();
        return t;
    }

    /// <summary>Multiplies the speed by a float parameter (fluent form of <see cref="speedParameter"/>).</summary>
    public AnimatorState SpeedFrom(string floatParameter)
    {
        speedParameter = floatParameter;
        return this;
    }
}

/// <summary>A layer of the state machine: its states, the default state, Any State transitions, weight and blending.</summary>
public sealed class AnimatorControllerLayer
{
    readonly List<AnimatorState> stateList = new();
    readonly List<AnimatorStateTransition> anyList = new();
    AnimatorState? defaultStateRef;

    internal AnimatorControllerLayer(AnimatorController controller, string name, float weight, AnimatorLayerBlendingMode blending)
    {
        this.controller = controller;
        this.name = name;
        defaultWeight = weight;
        blendingMode = blending;
    }

    public AnimatorController controller { get; }

    public string name { get; }

    public float defaultWeight { get; }

    public AnimatorLayerBlendingMode blendingMode { get; }

    public IReadOnlyList<AnimatorState> states => stateList;

    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => anyList;

    /// <summary>The state the layer starts in: the first state added unless set.</summary>
    public AnimatorState? defaultState
    {
        get => defaultStateRef ?? (stateList.Count > 0 ? stateList[0] : null);
        set
        {
            if (value is not null && value.layer != this)
            {
                Debug.LogError("Layer '" + name + "': default state '" + value.name + "' belongs to layer '" + value.layer.name + "'; ignored.");
                return;
            }
            defaultStateRef = value;
            controller.Touch();
        }
    }

    /// <summary>Adds a state that plays <paramref name="clip"/> (or nothing when null).</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f) => Add(name, clip, null, speed);

    /// <summary>Adds a state that plays the controller's clip named <paramref name="clipName"/>.</summary>
    public AnimatorState AddState(string name, string clipName, float speed = 1f) => Add(name, null, clipName, speed);

    AnimatorState Add(string name, AnimationClip? clip, string? clipName, float speed)
    {
        name ??= "";
        for (int i = 0; i < stateList.Count; i++)
        {
            if (stateList[i].name == name)
                Debug.LogError("Layer '" + this.name + "' of controller '" + controller.name + "' already has a state named '" + name + "'; Play finds the first one.");
        }
        var s = new AnimatorState(this, name, clip, clipName) { speed = speed };
        stateList.Add(s);
        controller.Touch();
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < stateList.Count; i++)
        {
            if (stateList[i].name == name) return stateList[i];
        }
        return null;
    }

    /// <summary>A transition taken from whatever state the layer is in.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(controller, null, destination);
        anyList.Add(t);
        controller.Touch();
        return t;
    }
}

/// <summary>
/// An animator state machine, shared by reference: parameters with defaults, layers of states and
/// transitions, and a library of clips that states may name.
/// <code>
/// var c = new AnimatorController("Walker").AddFloat("Velocity").AddBool("IsDead");
/// var body = c.AddLayer("Base Layer");
/// var idle = body.AddState("Idle", idleClip);
/// var walk = body.AddState("Walk", walkClip);
/// idle.AddTransition(walk).Greater("Velocity", 0.1f).Fade(0.15f);
/// walk.AddTransition(idle).Less("Velocity", 0.1f).Fade(0.15f);
/// body.AddAnyStateTransition(body.AddState("Dead", deadClip)).If("IsDead").Fade(0.1f);
/// </code>
/// </summary>
public sealed class AnimatorController : DataAsset
{
    readonly List<AnimatorControllerParameter> parameterList = new();
    readonly List<AnimatorControllerLayer> layerList = new();
    readonly List<AnimationClip> clipList = new();
    ControllerPlan? plan;
    readonly object planGate = new();

    // names already reported, so bad calls warn once per controller (shared by every game of the process)
    internal readonly HashSet<string> warnedNames = new(StringComparer.Ordinal);
    internal readonly HashSet<int> warnedHashes = new();
    internal readonly HashSet<string> warnedPaths = new(StringComparer.Ordinal);
    internal readonly HashSet<string> warnedStates = new(StringComparer.Ordinal);

    /// <summary>True the first time <paramref name="key"/> is reported in <paramref name="reported"/>.</summary>
    internal static bool FirstReport<TKey>(HashSet<TKey> reported, TKey key)
    {
        lock (reported) return reported.Add(key);
    }

    public AnimatorController(string name = "") => this.name = name;

    public IReadOnlyList<AnimatorControllerParameter> parameters => parameterList;

    public IReadOnlyList<AnimatorControllerLayer> layers => layerList;

    /// <summary>Clips that states refer to by name.</summary>
    public IReadOnlyList<AnimationClip> clips => clipList;

    public AnimatorController AddFloat(string name, float defaultValue = 0f)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Float);
        if (p is not null) p.defaultFloat = defaultValue;
        return this;
    }

    public AnimatorController AddInt(string name, int defaultValue = 0)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Int);
        if (p is not null) p.defaultInt = defaultValue;
        return this;
    }

    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Bool);
        if (p is not null) p.defaultBool = defaultValue;
        return this;
    }

    public AnimatorController AddTrigger(string name)
    {
        AddParameter(name, AnimatorControllerParameterType.Trigger);
        return this;
    }

    AnimatorControllerParameter? AddParameter(string name, AnimatorControllerParameterType type)
    {
        if (string.IsNullOrEmpty(name))
        {
            Debug.LogError("AnimatorController '" + this.name + "': a parameter needs a name; ignored.");
            return null;
        }
        for (int i = 0; i < parameterList.Count; i++)
        {
            if (parameterList[i].name == name)
            {
                Debug.LogError("AnimatorController '" + this.name + "' already has a parameter named '" + name + "'; the second is ignored.");
                return null;
            }
        }
        var p = new AnimatorControllerParameter(name, type);
        parameterList.Add(p);
        Touch();
        return p;
    }

    public AnimatorControllerLayer AddLayer(string name, float weight = 1f, AnimatorLayerBlendingMode blending = AnimatorLayerBlendingMode.Override)
    {
        var l = new AnimatorControllerLayer(this, name ?? "", Mathf.Clamp01(float.IsNaN(weight) ? 0f : weight), blending);
        layerList.Add(l);
        Touch();
        return l;
    }

    /// <summary>Adds clips that states can name.</summary>
    public AnimatorController AddClips(params AnimationClip[] clips)
    {
        foreach (var c in clips)
        {
            if (c is null) continue;
            clipList.Add(c);
        }
        Touch();
        return this;
    }

    internal int editVersion;

    internal void Touch()
    {
        editVersion++;
        AnimationAssets.Changed();
    }

    internal AnimationClip? FindClip(string name)
    {
        for (int i = 0; i < clipList.Count; i++)
        {
            if (clipList[i].name == name) return clipList[i];
        }
        return null;
    }

    /// <summary>The compiled form, rebuilt after any change to a controller or clip; one at a time, as a controller may serve the games of several threads.</summary>
    internal ControllerPlan Plan
    {
        get
        {
            var p = plan;
            if (p is not null && p.version == AnimationAssets.version) return p;
            lock (planGate)
            {
                p = plan;
                if (p is not null && p.stamp == ControllerPlan.Stamp(this))
                {
                    p.version = AnimationAssets.version;
                    return p;
                }
                plan = p = ControllerPlan.Build(this);
                return p;
            }
        }
    }
}
