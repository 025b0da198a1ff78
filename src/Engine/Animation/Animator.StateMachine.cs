/*
 * Runs the state machine of each layer: which state plays, how far it has got, and any cross-fade
 * to another. Scripts switch states through Go, while Step moves a layer on by one frame, queues
 * the clip events it passes, finishes a due fade and then takes at most one transition. Both
 * routes start a state with Fresh and write to the layer's entry in layerState, which Blend reads
 * to build the pose. Parameters reach this code through Holds and StateSpeed, and Take resets the
 * triggers a transition has used.
 */
namespace Kestrune.Engine;

public sealed partial class Animator
{
    /// <summary>
    /// Indexed by layer, as is layerWeights; ValidLayer guards the access from public methods.
    /// </summary>
    LayerRuntime[] layerState = Array.Empty<LayerRuntime>();
    float[] layerWeights = Array.Empty<float>();

    struct Playback
    {
        /// <summary>
        /// Index into the layer's states, not a hash.
        /// </summary>
        public int state;
        /// <summary>
        /// Normalized: 1 is one pass through the clip. It is not wrapped, so 2.25 is a quarter into
        /// the third loop.
        /// </summary>
        public double time;
        /// <summary>
        /// The time before the latest Advance; ExitReached compares the two to see what was
        /// crossed.
        /// </summary>
        public double prev;
        /// <summary>
        /// True until the first Advance, so that an event exactly at the starting time is still
        /// sent.
        /// </summary>
        public bool fresh;
    }

    struct LayerRuntime
    {
        public Playback cur;
        /// <summary>
        /// Meaningful only while fading is true; it is not cleared when a fade ends.
        /// </summary>
        public Playback next;
        public bool fading;
        /// <summary>
        /// In seconds, like fadeDuration.
        /// </summary>
        public float fadeElapsed;
        public float fadeDuration;
    }

    /// <summary>At most this many loops of a clip send their events in one frame.</summary>
    const int MaxEventLoopsPerFrame = 4;

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? layerWeights[layer] : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        // NaN is turned into 0 explicitly; other weights are clamped to 0..1.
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

    /// <summary>
    /// Finds the state by hash and starts it, at once or with a fade. The fade is in seconds, or a
    /// fraction of the current state's length if fadeIsNormalized: 0.25 of a state 2 s long fades
    /// for 0.5 s.
    /// </summary>
    void Go(int hash, string? name, int layer, float normalizedTime, float fade, bool fadeIsNormalized)
    {
        if (!EnsurePlan())
        {
            WarnNoController(name ?? "#" + hash);
            return;
        }
        var p = plan!;
        int l0 = layer, l1 = layer;
        // A negative layer searches all of them, and the first match in layer order wins.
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
                // Accepts either hash of a state, so callers may give its short or its full name.
                if (states[s].shortHash != hash && states[s].fullHash != hash) continue;
                float t = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
                ref var ls = ref layerState[l];
                float seconds = fade;
                if (fadeIsNormalized)
                {
                    var cur = StateOf(l, ls.cur.state);
                    seconds = fade * (cur is null ? 1f : cur.length);
                }
                // Written as a negation so that NaN, like zero and negative durations, switches at
                // once.
                if (!(seconds > 0f))
                {
                    ls.cur = Fresh(s, t);
                    ls.fading = false;
                }
                else
                {
                    // A fade already running is replaced: the current state stays, the former
                    // target is dropped and the elapsed time starts again.
                    ls.next = Fresh(s, t);
                    ls.fading = true;
                    ls.fadeElapsed = 0f;
                    ls.fadeDuration = seconds;
                }
                return;
            }
        }
        string label = name ?? "#" + hash;
        if (AnimatorController.FirstReport(p.controller.warnedStates, label))
            Debug.LogWarning("Animator on '" + gameObject.name + "': no state '" + label + "' in " + (layer < 0 ? "any layer" : "layer " + layer) + " of controller '" + p.controller.name + "'.", this);
    }

    /// <summary>
    /// Also builds the plan if needed, so callers may use layerState right after a true result.
    /// Without a controller it returns false and logs nothing itself.
    /// </summary>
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

    /// <summary>
    /// Returns null for an index outside the layer's states. The plan must exist and the layer must
    /// be valid.
    /// </summary>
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

    /// <summary>
    /// Setting prev to the starting time means no exit time counts as crossed before the first
    /// Advance.
    /// </summary>
    static Playback Fresh(int state, double time) => new() { state = state, time = time, prev = time, fresh = true };

    /// <summary>
    /// A negative speedParam means no multiplier. Otherwise the float parameter scales the speed: 2
    /// with a parameter of 0.5 plays at 1, 0 freezes the state and a negative value runs it
    /// backwards.
    /// </summary>
    float StateSpeed(StatePlan sp) => sp.speedParam >= 0 ? sp.speed * floats[sp.speedParam] : sp.speed;

    void Step(LayerPlan lp, ref LayerRuntime ls, float dt, float weight, List<AnimationSystem.PendingEvent> events)
    {
        // The current state keeps playing and sending events during a fade, alongside the next
        // one.
        Advance(lp.states[ls.cur.state], ref ls.cur, dt, weight, events);
        if (ls.fading)
        {
            Advance(lp.states[ls.next.state], ref ls.next, dt, weight, events);
            ls.fadeElapsed += dt;
            if (ls.fadeElapsed >= ls.fadeDuration)
            {
                // Copies the whole playback, so the new state goes on from the time it reached
                // during the fade.
                ls.cur = ls.next;
                ls.fading = false;
            }
        }
        // No transition is tested during a fade. One that ended just above falls through, so its
        // state can be left again in the same step.
        if (ls.fading) return;

        // Any State first, then the current state's own transitions, in order; one per frame
        var cur = lp.states[ls.cur.state];
        var any = lp.anyState;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            // Unless toSelf is set, an Any State transition into the playing state is skipped;
            // otherwise it would restart that state for as long as its conditions held.
            if (!t.toSelf && t.dest == ls.cur.state) continue;
            if (t.hasExitTime && !ExitReached(cur, ls.cur, t.exitTime)) continue;
            if (!Holds(t)) continue;
            // Returning after the first match makes the order of the transitions their priority.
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

    /// <summary>
    /// Moves one playback on by dt and queues the events it passed.
    /// </summary>
    void Advance(StatePlan sp, ref Playback pb, float dt, float weight, List<AnimationSystem.PendingEvent> events)
    {
        double start = pb.time;
        bool wasFresh = pb.fresh;
        pb.fresh = false;
        pb.prev = start;
        // Seconds become a share of the clip: dt 0.1 at speed 2 and playbackSpeed 1, over a length
        // of 4, adds 0.05.
        double step = dt * (double)StateSpeed(sp) * playbackSpeed / sp.length;
        pb.time = start + step;
        // Time moves on regardless, but a layer at weight 0 and backward play send no events. A
        // step of zero sends them only for a fresh playback, whose starting time has not been
        // covered yet.
        if (weight > 0f && sp.events.Length > 0 && step >= 0 && (step > 0 || wasFresh))
            CollectEvents(sp, start, pb.time, wasFresh, events);
    }

    /// <summary>
    /// Covers the times after from, up to and including to, so an event on the border of two frames
    /// is sent once. For a fresh playback includeFrom adds the starting time itself.
    /// </summary>
    void CollectEvents(StatePlan sp, double from, double to, bool includeFrom, List<AnimationSystem.PendingEvent> events)
    {
        var evs = sp.events;
        if (!sp.loop)
        {
            // A state that does not loop passed its last event once its time went beyond 1.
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
            // After a very long step only the latest loops count: 0.5 to 10.5 becomes 6.5 to 10.5.
            from = to - MaxEventLoopsPerFrame;
            includeFrom = false;
        }
        // Starts one loop early because an event at time 1 belongs to the loop before the whole
        // number it falls on. Loops before 0 are left out.
        long k0 = Math.Max(0L, (long)Math.Floor(from) - 1);
        long k1 = (long)Math.Floor(to);
        for (long k = k0; k <= k1; k++)
        {
            for (int i = 0; i < evs.Length; i++)
            {
                // An event at 0.25 is tried at 0.25, 1.25 and 2.25 for a step from 1.9 to 2.3, and
                // only 2.25 lies inside.
                double at = k + (double)evs[i].time;
                if ((includeFrom ? at >= from : at > from) && at <= to) events.Add(new AnimationSystem.PendingEvent(this, evs[i]));
            }
        }
    }

    /// <summary>
    /// For a looping state and an exit time of 0.75, going from 1.7 to 1.8 crosses 1.75 and gives
    /// true, while 1.8 to 1.9 gives false. If the other conditions fail in that one step, the
    /// transition waits for the next loop. In the other case the result stays true once the time is
    /// reached.
    /// </summary>
    static bool ExitReached(StatePlan sp, in Playback pb, float exitTime)
    {
        if (!sp.loop || exitTime >= 1f) return pb.time >= exitTime;
        // a looping state reaches an exit time below 1 once in every loop
        return Math.Floor(pb.time - exitTime) > Math.Floor(pb.prev - exitTime);
    }

    /// <summary>
    /// All conditions must hold, so a transition without any always passes. It changes nothing;
    /// triggers are reset only in Take.
    /// </summary>
    bool Holds(TransitionPlan t)
    {
        var conds = t.conditions;
        for (int i = 0; i < conds.Length; i++)
        {
            ref readonly var c = ref conds[i];
            switch (c.mode)
            {
                case AnimatorConditionMode.If:
                    // Works for triggers as well as bools, since both are stored as 0 or 1.
                    if (ints[c.param] == 0) return false;
                    break;
                case AnimatorConditionMode.IfNot:
                    if (ints[c.param] != 0) return false;
                    break;
                case AnimatorConditionMode.Greater:
                    // The negated comparison makes a NaN parameter fail the condition; Less does
                    // the same.
                    if (!((c.isFloat ? floats[c.param] : ints[c.param]) > c.threshold)) return false;
                    break;
                case AnimatorConditionMode.Less:
                    if (!((c.isFloat ? floats[c.param] : ints[c.param]) < c.threshold)) return false;
                    break;
                case AnimatorConditionMode.Equals:
                    // Compares as integers: the cast drops the fraction, so a threshold of 2.9
                    // matches 2.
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

    /// <summary>
    /// Starts the transition's target from time 0. The target is first advanced by the next Step.
    /// </summary>
    void Take(ref LayerRuntime ls, TransitionPlan t)
    {
        var trig = t.triggers;
        // Uses up the triggers; left set, they could fire another transition in a later step.
        for (int i = 0; i < trig.Length; i++) ints[trig[i]] = 0;
        // The duration is in seconds, since Step adds dt to the elapsed time; zero or less
        // switches without a fade.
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
}
