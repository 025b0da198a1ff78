using System.Numerics;

namespace Kestrune.Engine;

/// <summary>What a layer's current (or next) state is doing.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int shortNameHash, int fullPathHash, float normalizedTime, float length, bool loop, float speed)
    {
        this.shortNameHash = shortNameHash;
        this.fullPathHash = fullPathHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.loop = loop;
        this.speed = speed;
    }

    /// <summary>Hash of the state's name.</summary>
    public int shortNameHash { get; }

    /// <summary>Hash of "Layer.State".</summary>
    public int fullPathHash { get; }

    /// <summary>Plays so far, in clip lengths: the integer part counts finished loops.</summary>
    public float normalizedTime { get; }

    /// <summary>Clip length in seconds (1 for a state without a clip).</summary>
    public float length { get; }

    public bool loop { get; }

    /// <summary>The state's speed times its speed parameter.</summary>
    public float speed { get; }

    /// <summary>True for the state's name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h == shortNameHash || h == fullPathHash;
    }
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the transforms below its object. Parameters are set
/// by name or hash; the animation system advances the state machines after the frame's updates,
/// blends the poses, writes them to the bound transforms and sends the clips' events as messages
/// to this object (no receiver needed).
/// </summary>
public sealed class Animator : Behaviour
{
    [SerializeField] AnimatorController? controller;
    [SerializeField] float playbackSpeed = 1f;

    ControllerPlan? plan;
    float[] floats = Array.Empty<float>();
    int[] ints = Array.Empty<int>();
    LayerRuntime[] layerState = Array.Empty<LayerRuntime>();
    float[] layerWeights = Array.Empty<float>();

    // binding: transforms by bone, the bind pose and scratch poses by channel
    bool bound;
    Transform?[] bones = Array.Empty<Transform?>();
    Vector4[] bindPose = Array.Empty<Vector4>();
    Vector4[] pose = Array.Empty<Vector4>();
    Vector4[] bufA = Array.Empty<Vector4>();
    Vector4[] bufB = Array.Empty<Vector4>();
    Vector4[] refA = Array.Empty<Vector4>();
    Vector4[] refB = Array.Empty<Vector4>();
    int[] stampA = Array.Empty<int>();
    int[] stampB = Array.Empty<int>();
    int[] stampDone = Array.Empty<int>();
    int stamp;

    bool warnedNoController;
    bool warnedBadLayer;
    internal int systemSlot = -1;
    AnimationSystem? system;

    struct Playback
    {
        public int state;
        public double time;
        public double prev;
        public bool fresh;
    }

    struct LayerRuntime
    {
        public Playback cur;
        public Playback next;
        public bool fading;
        public float fadeElapsed;
        public float fadeDuration;
    }

    /// <summary>At most this many loops of a clip send their events in one frame.</summary>
    const int MaxEventLoopsPerFrame = 4;

    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            if (controller == value) return;
            RestoreBindPose();
            bound = false;
            plan = null;
            controller = value;
            warnedNoController = false;
            if (EnsurePlan() && isActiveAndEnabled) Bind();
        }
    }

    /// <summary>Playback speed of every layer (1 = normal).</summary>
    public float speed
    {
        get => playbackSpeed;
        set => playbackSpeed = float.IsFinite(value) ? value : 1f;
    }

    public int layerCount => EnsurePlan() ? plan!.layers.Length : 0;

    /// <summary>Hash used by the id overloads; equal strings give equal ids.</summary>
    public static int StringToHash(string name)
    {
        if (name is null) return 0;
        unchecked
        {
            uint h = 2166136261;
            for (int i = 0; i < name.Length; i++)
            {
                h ^= name[i];
                h *= 16777619;
            }
            return (int)h;
        }
    }

    // ---------------- lifecycle ----------------

    protected internal override void OnEnable()
    {
        system = Runtime.Current.GetSystem<AnimationSystem>();
        system.Add(this);
        if (EnsurePlan() && !bound) Bind();
    }

    protected internal override void OnDisable()
    {
        system?.Remove(this);
        // a disabled animator starts over from its default states when enabled again
        ResetStates();
    }

    /// <summary>Puts the bound transforms back in their bind pose, binds the controller's paths again and resets every layer to its default state.</summary>
    public void Rebind()
    {
        RestoreBindPose();
        bound = false;
        if (!EnsurePlan()) return;
        if (isActiveAndEnabled) Bind();
        ResetStates();
    }

    // ---------------- parameters ----------------

    public void SetFloat(string name, float value)
    {
        int i = Param(name, AnimatorControllerParameterType.Float, false);
        if (i >= 0) floats[i] = value;
    }

    public void SetFloat(int id, float value)
    {
        int i = Param(id, AnimatorControllerParameterType.Float, false);
        if (i >= 0) floats[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Param(name, AnimatorControllerParameterType.Float, false);
        return i >= 0 ? floats[i] : 0f;
    }

    public float GetFloat(int id)
    {
        int i = Param(id, AnimatorControllerParameterType.Float, false);
        return i >= 0 ? floats[i] : 0f;
    }

    public void SetBool(string name, bool value)
    {
        int i = Param(name, AnimatorControllerParameterType.Bool, false);
        if (i >= 0) ints[i] = value ? 1 : 0;
    }

    public void SetBool(int id, bool value)
    {
        int i = Param(id, AnimatorControllerParameterType.Bool, false);
        if (i >= 0) ints[i] = value ? 1 : 0;
    }

    /// <summary>A bool, or whether a trigger is set.</summary>
    public bool GetBool(string name)
    {
        int i = Param(name, AnimatorControllerParameterType.Bool, true);
        return i >= 0 && ints[i] != 0;
    }

    public bool GetBool(int id)
    {
        int i = Param(id, AnimatorControllerParameterType.Bool, true);
        return i >= 0 && ints[i] != 0;
    }

    public void SetInteger(string name, int value)
    {
        int i = Param(name, AnimatorControllerParameterType.Int, false);
        if (i >= 0) ints[i] = value;
    }

    public void SetInteger(int id, int value)
    {
        int i = Param(id, AnimatorControllerParameterType.Int, false);
        if (i >= 0) ints[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Param(name, AnimatorControllerParameterType.Int, false);
        return i >= 0 ? ints[i] : 0;
    }

    public int GetInteger(int id)
    {
        int i = Param(id, AnimatorControllerParameterType.Int, false);
        return i >= 0 ? ints[i] : 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        int i = Param(name, AnimatorControllerParameterType.Trigger, false);
        if (i >= 0) ints[i] = 1;
    }

    public void SetTrigger(int id)
    {
        int i = Param(id, AnimatorControllerParameterType.Trigger, false);
        if (i >= 0) ints[i] = 1;
    }

    public void ResetTrigger(string name)
    {
        int i = Param(name, AnimatorControllerParameterType.Trigger, false);
        if (i >= 0) ints[i] = 0;
    }

    public void ResetTrigger(int id)
    {
        int i = Param(id, AnimatorControllerParameterType.Trigger, false);
        if (i >= 0) ints[i] = 0;
    }

    int Param(string name, AnimatorControllerParameterType type, bool triggerAsBool)
    {
        if (!EnsurePlan())
        {
            WarnNoController(name);
            return -1;
        }
        var p = plan!;
        if (name is null || !p.paramByName.TryGetValue(name, out int i))
        {
            name ??= "";
            if (p.controller.warnedNames.Add(name))
                Debug.LogWarning("Animator on '" + gameObject.name + "': parameter '" + name + "' does not exist in controller '" + p.controller.name + "'.", this);
            return -1;
        }
        return Checked(p, i, type, triggerAsBool);
    }

    int Param(int id, AnimatorControllerParameterType type, bool triggerAsBool)
    {
        if (!EnsurePlan())
        {
            WarnNoController("#" + id);
            return -1;
        }
        var p = plan!;
        if (!p.paramByHash.TryGetValue(id, out int i))
        {
            if (p.controller.warnedHashes.Add(id))
                Debug.LogWarning("Animator on '" + gameObject.name + "': no parameter has the id " + id + " in controller '" + p.controller.name + "'.", this);
            return -1;
        }
        return Checked(p, i, type, triggerAsBool);
    }

    int Checked(ControllerPlan p, int i, AnimatorControllerParameterType type, bool triggerAsBool)
    {
        var actual = p.paramTypes[i];
        if (actual == type || (triggerAsBool && actual == AnimatorControllerParameterType.Trigger)) return i;
        if (p.controller.warnedNames.Add(p.paramNames[i]))
            Debug.LogWarning("Animator on '" + gameObject.name + "': parameter '" + p.paramNames[i] + "' is a " + actual + ", not a " + type + ".", this);
        return -1;
    }

    void WarnNoController(string what)
    {
        if (warnedNoController) return;
        warnedNoController = true;
        Debug.LogWarning("Animator on '" + gameObject.name + "' has no controller; '" + what + "' and other parameters are ignored.", this);
    }

    // ---------------- layers and states ----------------

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? layerWeights[layer] : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (ValidLayer(layer)) layerWeights[layer] = float.IsNaN(weight) ? 0f : Mathf.Clamp01(weight);
    }

    public bool IsInTransition(int layer) => ValidLayer(layer) && layerState[layer].fading;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) =>
        ValidLayer(layer) ? Info(layer, layerState[layer].cur) : default;

    /// <summary>The state a cross-fade is heading to; empty when the layer is not in transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) =>
        ValidLayer(layer) && layerState[layer].fading ? Info(layer, layerState[layer].next) : default;

    /// <summary>How many clips the layer's current state plays: 0 for a state without a clip (or with a missing one), else 1.</summary>
    public int GetCurrentAnimatorClipInfoCount(int layer)
    {
        if (!ValidLayer(layer)) return 0;
        var sp = StateOf(layer, layerState[layer].cur.state);
        return sp?.clip is null ? 0 : 1;
    }

    /// <summary>Whether the layer's current state plays a clip.</summary>
    public bool HasClip(int layer) => GetCurrentAnimatorClipInfoCount(layer) > 0;

    /// <summary>Switches the layer (or, with -1, the first layer that has the state) to a state at once.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) =>
        Go(StringToHash(stateName), stateName, layer, normalizedTime, 0f, false);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f) =>
        Go(stateNameHash, null, layer, normalizedTime, 0f, false);

    /// <summary>Cross-fades to a state over a duration given as a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        Go(StringToHash(stateName), stateName, layer, normalizedTimeOffset, normalizedTransitionDuration, true);

    /// <summary>Cross-fades to a state over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = 0f) =>
        Go(StringToHash(stateName), stateName, layer, normalizedTimeOffset, seconds, false);

    void Go(int hash, string? name, int layer, float normalizedTime, float fade, bool fadeIsNormalized)
    {
        if (!EnsurePlan())
        {
            WarnNoController(name ?? "#" + hash);
            return;
        }
        var p = plan!;
        int l0 = layer, l1 = layer;
        if (layer < 0)
        {
            l0 = 0;
            l1 = p.layers.Length - 1;
        }
        else if (!ValidLayer(layer)) return;
        for (int l = l0; l <= l1; l++)
        {
            var states = p.layers[l].states;
            for (int s = 0; s < states.Length; s++)
            {
                if (states[s].shortHash != hash && states[s].fullHash != hash) continue;
                float t = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
                ref var ls = ref layerState[l];
                float seconds = fade;
                if (fadeIsNormalized)
                {
                    var cur = StateOf(l, ls.cur.state);
                    seconds = fade * (cur is null ? 1f : cur.length);
                }
                if (!(seconds > 0f))
                {
                    ls.cur = Fresh(s, t);
                    ls.fading = false;
                }
                else
                {
                    ls.next = Fresh(s, t);
                    ls.fading = true;
                    ls.fadeElapsed = 0f;
                    ls.fadeDuration = seconds;
                }
                return;
            }
        }
        string label = name ?? "#" + hash;
        if (p.controller.warnedStates.Add(label))
            Debug.LogWarning("Animator on '" + gameObject.name + "': no state '" + label + "' in " + (layer < 0 ? "any layer" : "layer " + layer) + " of controller '" + p.controller.name + "'.", this);
    }

    bool ValidLayer(int layer)
    {
        if (!EnsurePlan()) return false;
        if (layer >= 0 && layer < layerState.Length) return true;
        if (!warnedBadLayer)
        {
            warnedBadLayer = true;
            Debug.LogError("Animator on '" + gameObject.name + "': layer index " + layer + " is out of range (the controller has " + layerState.Length + " layers).", this);
        }
        return false;
    }

    StatePlan? StateOf(int layer, int state)
    {
        var states = plan!.layers[layer].states;
        return state >= 0 && state < states.Length ? states[state] : null;
    }

    AnimatorStateInfo Info(int layer, in Playback pb)
    {
        var sp = StateOf(layer, pb.state);
        if (sp is null) return default;
        return new AnimatorStateInfo(sp.shortHash, sp.fullHash, (float)pb.time, sp.length, sp.loop, StateSpeed(sp));
    }

    static Playback Fresh(int state, double time) => new() { state = state, time = time, prev = time, fresh = true };

    // ---------------- plan and binding ----------------

    /// <summary>Makes sure the parameters and layers match the controller's current plan.</summary>
    bool EnsurePlan()
    {
        var c = controller;
        if (c is null) return false;
        var np = c.Plan;
        if (np != plan) Adopt(np);
        return true;
    }

    void Adopt(ControllerPlan np)
    {
        var old = plan;
        bool wasBound = bound;
        if (wasBound) RestoreBindPose();
        bound = false;

        int pc = np.paramNames.Length;
        var nf = new float[pc];
        var ni = new int[pc];
        Array.Copy(np.defaultFloats, nf, pc);
        Array.Copy(np.defaultInts, ni, pc);
        int lc = np.layers.Length;
        var nl = new LayerRuntime[lc];
        var nw = new float[lc];
        for (int l = 0; l < lc; l++)
        {
            nw[l] = np.layers[l].weight;
            nl[l].cur = Fresh(np.layers[l].defaultState, 0);
        }
        if (old is not null && old.controller == np.controller)
        {
            // an edit of the controller or its clips: keep the values and the playing states
            for (int i = 0; i < old.paramNames.Length; i++)
            {
                if (np.paramByName.TryGetValue(old.paramNames[i], out int j) && np.paramTypes[j] == old.paramTypes[i])
                {
                    nf[j] = floats[i];
                    ni[j] = ints[i];
                }
            }
            for (int l = 0; l < lc && l < layerState.Length; l++)
            {
                var ls = layerState[l];
                int n = np.layers[l].states.Length;
                if (ls.cur.state >= n) continue;
                if (ls.fading && ls.next.state >= n) ls.fading = false;
                nl[l] = ls;
                nw[l] = layerWeights[l];
            }
        }
        floats = nf;
        ints = ni;
        layerState = nl;
        layerWeights = nw;
        plan = np;
        if (wasBound || isActiveAndEnabled) Bind();
    }

    void ResetStates()
    {
        var p = plan;
        if (p is null) return;
        for (int l = 0; l < layerState.Length; l++)
        {
            layerState[l] = default;
            layerState[l].cur = Fresh(p.layers[l].defaultState, 0);
        }
    }

    void Bind()
    {
        var p = plan!;
        int nb = p.bonePaths.Length;
        int nc = p.ChannelCount;
        bones = new Transform?[nb];
        bindPose = new Vector4[nc];
        pose = new Vector4[nc];
        bufA = new Vector4[nc];
        bufB = new Vector4[nc];
        refA = new Vector4[nc];
        refB = new Vector4[nc];
        stampA = new int[nc];
        stampB = new int[nc];
        stampDone = new int[nc];
        stamp = 0;
        var root = transform;
        for (int b = 0; b < nb; b++)
        {
            string path = p.bonePaths[b];
            var t = path.Length == 0 ? root : root.Find(path);
            bones[b] = t;
            if (t is null)
            {
                if (p.controller.warnedPaths.Add(path))
                    Debug.LogWarning("Animator on '" + gameObject.name + "': controller '" + p.controller.name + "' animates '" + path + "', which is not below the object; that part is skipped.", this);
                continue;
            }
            if (p.bonePosition[b] >= 0) bindPose[p.bonePosition[b]] = V(t.localPosition);
            if (p.boneRotation[b] >= 0) bindPose[p.boneRotation[b]] = V(t.localRotation);
            if (p.boneScale[b] >= 0) bindPose[p.boneScale[b]] = V(t.localScale);
        }
        for (int l = 0; l < p.layers.Length; l++)
        {
            var states = p.layers[l].states;
            for (int s = 0; s < states.Length; s++)
            {
                var sp = states[s];
                if (!sp.missingClip) continue;
                if (p.controller.warnedStates.Add("missing clip " + l + "/" + s))
                    Debug.LogError("Animator on '" + PathOf(root) + "': state '" + sp.state.name + "' of layer '" + p.layers[l].name + "' plays clip '" + sp.state.clipName + "', which is missing from controller '" + p.controller.name + "'; the state plays no pose.", this);
            }
        }
        bound = true;
    }

    static string PathOf(Transform t)
    {
        var s = t.gameObject.name;
        for (var p = t.parent; p is not null; p = p.parent) s = p.gameObject.name + "/" + s;
        return s;
    }

    void RestoreBindPose()
    {
        if (!bound || plan is null) return;
        var p = plan;
        for (int b = 0; b < bones.Length; b++)
        {
            var t = bones[b];
            if (t is null || t.IsDestroyed) continue;
            if (p.bonePosition[b] >= 0) t.localPosition = V3(bindPose[p.bonePosition[b]]);
            if (p.boneRotation[b] >= 0) t.localRotation = Q(bindPose[p.boneRotation[b]]);
            if (p.boneScale[b] >= 0) t.localScale = V3(bindPose[p.boneScale[b]]);
        }
    }

    static Vector4 V(Vector3 v) => new(v.X, v.Y, v.Z, 0f);

    static Vector4 V(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);

    static Quaternion Q(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    // ---------------- evaluation ----------------

    float StateSpeed(StatePlan sp) => sp.speedParam >= 0 ? sp.speed * floats[sp.speedParam] : sp.speed;

    /// <summary>Advances the layers by <paramref name="dt"/>, takes transitions, writes the pose and queues the events passed.</summary>
    internal void Evaluate(float dt, List<AnimationSystem.PendingEvent> events)
    {
        if (!EnsurePlan()) return;
        if (!bound) Bind();
        var p = plan!;
        var layers = p.layers;
        int nc = p.ChannelCount;
        Array.Copy(bindPose, pose, nc);
        for (int l = 0; l < layers.Length; l++)
        {
            var lp = layers[l];
            if (lp.states.Length == 0) continue;
            float w = l == 0 ? 1f : layerWeights[l];
            ref var ls = ref layerState[l];
            if (ls.cur.state < 0) ls.cur = Fresh(lp.defaultState >= 0 ? lp.defaultState : 0, 0);
            Step(lp, ref ls, dt, w, events);
            if (w > 0f && nc > 0) Blend(lp, ref ls, w);
        }
        if (nc > 0) Apply(p);
    }

    void Step(LayerPlan lp, ref LayerRuntime ls, float dt, float weight, List<AnimationSystem.PendingEvent> events)
    {
        Advance(lp.states[ls.cur.state], ref ls.cur, dt, weight, events);
        if (ls.fading)
        {
            Advance(lp.states[ls.next.state], ref ls.next, dt, weight, events);
            ls.fadeElapsed += dt;
            if (ls.fadeElapsed >= ls.fadeDuration)
            {
                ls.cur = ls.next;
                ls.fading = false;
            }
        }
        if (ls.fading) return;

        // Any State first, then the current state's own transitions, in order; one per frame
        var cur = lp.states[ls.cur.state];
        var any = lp.anyState;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (!t.toSelf && t.dest == ls.cur.state) continue;
            if (t.hasExitTime && !ExitReached(cur, ls.cur, t.exitTime)) continue;
            if (!Holds(t)) continue;
            Take(ref ls, t);
            return;
        }
        var own = cur.transitions;
        for (int i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (t.hasExitTime && !ExitReached(cur, ls.cur, t.exitTime)) continue;
            if (!Holds(t)) continue;
            Take(ref ls, t);
            return;
        }
    }

    void Advance(StatePlan sp, ref Playback pb, float dt, float weight, List<AnimationSystem.PendingEvent> events)
    {
        double start = pb.time;
        bool wasFresh = pb.fresh;
        pb.fresh = false;
        pb.prev = start;
        double step = dt * (double)StateSpeed(sp) * playbackSpeed / sp.length;
        pb.time = start + step;
        if (weight > 0f && sp.events.Length > 0 && step >= 0 && (step > 0 || wasFresh))
            CollectEvents(sp, start, pb.time, wasFresh, events);
    }

    void CollectEvents(StatePlan sp, double from, double to, bool includeFrom, List<AnimationSystem.PendingEvent> events)
    {
        var evs = sp.events;
        if (!sp.loop)
        {
            if (from > 1.0) return;
            double end = to < 1.0 ? to : 1.0;
            for (int i = 0; i < evs.Length; i++)
            {
                double e = evs[i].time;
                if ((includeFrom ? e >= from : e > from) && e <= end) events.Add(new AnimationSystem.PendingEvent(this, evs[i]));
            }
            return;
        }
        if (to - from > MaxEventLoopsPerFrame)
        {
            from = to - MaxEventLoopsPerFrame;
            includeFrom = false;
        }
        long k0 = Math.Max(0L, (long)Math.Floor(from) - 1);
        long k1 = (long)Math.Floor(to);
        for (long k = k0; k <= k1; k++)
        {
            for (int i = 0; i < evs.Length; i++)
            {
                double at = k + (double)evs[i].time;
                if ((includeFrom ? at >= from : at > from) && at <= to) events.Add(new AnimationSystem.PendingEvent(this, evs[i]));
            }
        }
    }

    static bool ExitReached(StatePlan sp, in Playback pb, float exitTime)
    {
        if (!sp.loop || exitTime >= 1f) return pb.time >= exitTime;
        // a looping state reaches an exit time below 1 once in every loop
        return Math.Floor(pb.time - exitTime) > Math.Floor(pb.prev - exitTime);
    }

    bool Holds(TransitionPlan t)
    {
        var conds = t.conditions;
        for (int i = 0; i < conds.Length; i++)
        {
            ref readonly var c = ref conds[i];
            switch (c.mode)
            {
                case AnimatorConditionMode.If:
                    if (ints[c.param] == 0) return false;
                    break;
                case AnimatorConditionMode.IfNot:
                    if (ints[c.param] != 0) return false;
                    break;
                case AnimatorConditionMode.Greater:
                    if (!((c.isFloat ? floats[c.param] : ints[c.param]) > c.threshold)) return false;
                    break;
                case AnimatorConditionMode.Less:
                    if (!((c.isFloat ? floats[c.param] : ints[c.param]) < c.threshold)) return false;
                    break;
                case AnimatorConditionMode.Equals:
                    if (ints[c.param] != (int)c.threshold) return false;
                    break;
                case AnimatorConditionMode.NotEqual:
                    if (ints[c.param] == (int)c.threshold) return false;
                    break;
                default:
                    return false;
            }
        }
        return true;
    }

    void Take(ref LayerRuntime ls, TransitionPlan t)
    {
        var trig = t.triggers;
        for (int i = 0; i < trig.Length; i++) ints[trig[i]] = 0;
        if (t.duration > 0f)
        {
            ls.next = Fresh(t.dest, 0);
            ls.fading = true;
            ls.fadeElapsed = 0f;
            ls.fadeDuration = t.duration;
        }
        else
        {
            ls.cur = Fresh(t.dest, 0);
            ls.fading = false;
        }
    }

    static float ClipTime(StatePlan sp, double normalized)
    {
        double f = sp.loop ? normalized - Math.Floor(normalized) : (normalized < 0 ? 0 : normalized > 1 ? 1 : normalized);
        return (float)(f * sp.length);
    }

    static void Sample(StatePlan sp, double normalized, Vector4[] buf, Vector4[] refs, int[] stamps, int s, bool additive)
    {
        var curves = sp.curves;
        if (curves.Length == 0) return;
        float t = ClipTime(sp, normalized);
        var map = sp.curveChannel;
        for (int i = 0; i < curves.Length; i++)
        {
            int ch = map[i];
            buf[ch] = curves[i].Sample(t);
            if (additive) refs[ch] = sp.additiveRef[i];
            stamps[ch] = s;
        }
    }

    void Blend(LayerPlan lp, ref LayerRuntime ls, float weight)
    {
        int s = ++stamp;
        if (s == int.MaxValue)
        {
            // stamps wrap: start the scratch marks over
            Array.Clear(stampA);
            Array.Clear(stampB);
            Array.Clear(stampDone);
            stamp = s = 1;
        }
        bool additive = lp.blending == AnimatorLayerBlendingMode.Additive;
        var a = lp.states[ls.cur.state];
        Sample(a, ls.cur.time, bufA, refA, stampA, s, additive);
        StatePlan? b = null;
        float f = 0f;
        if (ls.fading)
        {
            b = lp.states[ls.next.state];
            Sample(b, ls.next.time, bufB, refB, stampB, s, additive);
            f = ls.fadeDuration > 0f ? Mathf.Clamp01(ls.fadeElapsed / ls.fadeDuration) : 1f;
        }
        var props = plan!.channelProperty;
        var map = a.curveChannel;
        for (int i = 0; i < map.Length; i++) Mix(map[i], s, props, additive, b is not null, f, weight);
        if (b is not null)
        {
            map = b.curveChannel;
            for (int i = 0; i < map.Length; i++) Mix(map[i], s, props, additive, true, f, weight);
        }
    }

    void Mix(int ch, int s, ClipProperty[] props, bool additive, bool fading, float f, float weight)
    {
        if (stampDone[ch] == s) return;
        stampDone[ch] = s;
        bool rot = props[ch] == ClipProperty.LocalRotation;
        var under = pose[ch];
        bool hasA = stampA[ch] == s, hasB = fading && stampB[ch] == s;
        if (!additive)
        {
            var va = hasA ? bufA[ch] : under;
            var v = va;
            if (fading) v = Lerp(va, hasB ? bufB[ch] : under, f, rot);
            pose[ch] = weight >= 1f ? v : Lerp(under, v, weight, rot);
            return;
        }
        var identity = rot ? new Vector4(0, 0, 0, 1) : Vector4.Zero;
        var da = hasA ? Delta(bufA[ch], refA[ch], rot) : identity;
        var d = da;
        if (fading) d = Lerp(da, hasB ? Delta(bufB[ch], refB[ch], rot) : identity, f, rot);
        if (rot)
        {
            var q = Quaternion.Slerp(Quaternion.Identity, Q(d), weight);
            pose[ch] = V(Quaternion.Normalize(Q(under) * q));
        }
        else pose[ch] = under + d * weight;
    }

    static Vector4 Delta(Vector4 value, Vector4 reference, bool rot) =>
        rot ? V(Quaternion.Inverse(Q(reference)) * Q(value)) : value - reference;

    static Vector4 Lerp(Vector4 a, Vector4 b, float t, bool rot)
    {
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        return rot ? V(Quaternion.Slerp(Q(a), Q(b), t)) : Vector4.Lerp(a, b, t);
    }

    void Apply(ControllerPlan p)
    {
        var bp = p.bonePosition;
        var br = p.boneRotation;
        var bs = p.boneScale;
        for (int b = 0; b < bones.Length; b++)
        {
            var t = bones[b];
            if (t is null) continue;
            int pc = bp[b], rc = br[b], sc = bs[b];
            if (pc >= 0 || rc >= 0)
            {
                var lp = t.localPosition;
                var lr = t.localRotation;
                var np = pc >= 0 ? V3(pose[pc]) : lp;
                var nr = rc >= 0 ? Q(pose[rc]) : lr;
                if (np != lp || nr != lr) t.SetLocalPositionAndRotation(np, nr);
            }
            if (sc >= 0)
            {
                var ns = V3(pose[sc]);
                if (ns != t.localScale) t.localScale = ns;
            }
        }
    }
}
