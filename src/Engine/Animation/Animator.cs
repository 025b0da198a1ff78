namespace Kestrune.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the transforms below its object. Parameters are set
/// by name or hash; the animation system advances the state machines after the frame's updates,
/// blends the poses, writes them to the bound transforms and sends the clips' events as messages
/// to this object (no receiver needed).
/// </summary>
/// <remarks>
/// One concern per file: this one holds the controller, its plan and the frame's step;
/// Animator.Parameters the parameters, Animator.StateMachine the layers, states and transitions,
/// and Animator.Pose the binding to the transforms and the blending of poses.
/// </remarks>
public sealed partial class Animator : Behaviour
{
    [SerializeField] AnimatorController? controller;
    [SerializeField] float playbackSpeed = 1f;

    ControllerPlan? plan;

    bool warnedNoController;
    bool warnedBadLayer;
    internal int systemSlot = -1;
    AnimationSystem? system;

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
}
