/*
 * Turns an editable controller into index-based arrays for animators to play from. Build numbers
 * the parameters first, then the states and pose channels, and resolves transitions last, since
 * they refer to parameter and state indices. Curves with the same path and property share a
 * channel across clips and layers, so poses can be combined by channel number.
 * AnimatorController.Plan uses Stamp to decide whether a plan still holds; when it doesn't, Build
 * makes a new object, and an Animator that sees a different reference adopts it. PoseScratch holds
 * working arrays that use the same channel numbering.
 */
using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// The compiled form of a controller: parameter and state indices, the pose channels every clip of
/// the controller drives, and per-state curve-to-channel maps. Shared by all animators of the controller.
/// </summary>
internal sealed class ControllerPlan
{
    /// <summary>
    /// AnimationAssets.version when this plan was last found current. While the two match, the Plan
    /// getter returns it without taking the lock or computing a stamp.
    /// </summary>
    internal int version;
    /// <summary>
    /// Result of Stamp at build time. It lets the plan outlive a change of the global version
    /// caused by some other controller or clip, so animators keep their binding.
    /// </summary>
    internal long stamp;
    internal AnimatorController controller = null!;

    // parameters
    internal string[] paramNames = Array.Empty<string>();
    /// <summary>
    /// Runs parallel to paramNames, as do the two default arrays. The same index reaches an
    /// animator's own floats and ints, which Adopt sizes and fills from these defaults.
    /// </summary>
    internal AnimatorControllerParameterType[] paramTypes = Array.Empty<AnimatorControllerParameterType>();
    internal float[] defaultFloats = Array.Empty<float>();
    internal int[] defaultInts = Array.Empty<int>();
    internal readonly Dictionary<string, int> paramByName = new(StringComparer.Ordinal);
    internal readonly Dictionary<int, int> paramByHash = new();

    // channels: one pose property of one bone
    internal string[] bonePaths = Array.Empty<string>();
    /// <summary>
    /// Indexed by bone, like boneRotation and boneScale: the channel that drives that property, or
    /// -1 when no curve does.
    /// </summary>
    internal int[] bonePosition = Array.Empty<int>();
    internal int[] boneRotation = Array.Empty<int>();
    internal int[] boneScale = Array.Empty<int>();
    /// <summary>
    /// Indexed by channel, parallel to channelBone; its length is the channel count.
    /// </summary>
    internal ClipProperty[] channelProperty = Array.Empty<ClipProperty>();
    internal int[] channelBone = Array.Empty<int>();

    internal LayerPlan[] layers = Array.Empty<LayerPlan>();

    internal int ChannelCount => channelProperty.Length;

    /// <summary>
    /// Sums the edit counters of the controller, its clip library and the clips given directly to
    /// states; clips used by name are covered by the library. A clip in both places counts twice,
    /// which does no harm: controller 5 and clip 2 give 5 + 2 + 2 = 9, and the clip at 3 gives 11.
    /// </summary>
    internal static long Stamp(AnimatorController c)
    {
        long s = c.editVersion;
        var clips = c.clips;
        for (int i = 0; i < clips.Count; i++) s += clips[i].editVersion;
        var layers = c.layers;
        for (int l = 0; l < layers.Count; l++)
        {
            var states = layers[l].states;
            for (int i = 0; i < states.Count; i++)
            {
                if (states[i].clip is { } clip) s += clip.editVersion;
            }
        }
        return s;
    }

    /// <summary>
    /// Called by the Plan getter under its lock. Wiring mistakes are logged and then left out or
    /// given a fallback, not thrown, so the rest of the controller still plays.
    /// </summary>
    internal static ControllerPlan Build(AnimatorController c)
    {
        // Version and stamp are taken before the contents are read. An edit counted during the
        // build then leaves them behind, and the next read of Plan checks again.
        var p = new ControllerPlan
        {
            controller = c,
            version = AnimationAssets.version,
            stamp = Stamp(c),
        };
        var prefix = "AnimatorController '" + c.name + "': ";

        // parameters
        var ps = c.parameters;
        p.paramNames = new string[ps.Count];
        p.paramTypes = new AnimatorControllerParameterType[ps.Count];
        p.defaultFloats = new float[ps.Count];
        p.defaultInts = new int[ps.Count];
        for (int i = 0; i < ps.Count; i++)
        {
            var q = ps[i];
            p.paramNames[i] = q.name;
            p.paramTypes[i] = q.type;
            p.defaultFloats[i] = q.defaultFloat;
            // Bools and triggers live in the int array as 0 or 1. Floats and triggers get 0 here,
            // because only AddBool sets defaultBool.
            p.defaultInts[i] = q.type == AnimatorControllerParameterType.Int ? q.defaultInt : q.defaultBool ? 1 : 0;
            p.paramByName[q.name] = i;
            // If two names hash alike, the id finds the parameter added first; lookup by name
            // still tells them apart.
            p.paramByHash.TryAdd(q.nameHash, i);
        }

        // channels, in order of first use
        var channelIndex = new Dictionary<(string, ClipProperty), int>();
        var boneIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var bones = new List<string>();
        var chProp = new List<ClipProperty>();
        var chBone = new List<int>();

        var ls = c.layers;
        p.layers = new LayerPlan[ls.Count];
        for (int l = 0; l < ls.Count; l++)
        {
            var layer = ls[l];
            var lp = new LayerPlan
            {
                name = layer.name,
                weight = layer.defaultWeight,
                blending = layer.blendingMode,
                states = new StatePlan[layer.states.Count],
            };
            p.layers[l] = lp;
            for (int s = 0; s < layer.states.Count; s++)
            {
                var st = layer.states[s];
                // A clip given directly wins over a name; a name takes the first match in the
                // library.
                var clip = st.clip ?? (string.IsNullOrEmpty(st.clipName) ? null : c.FindClip(st.clipName));
                // A state without a clip counts as one second long and not looping. The
                // missingClip flag separates a name that wasn't found from a state meant to play
                // nothing.
                var sp = new StatePlan
                {
                    state = st,
                    shortHash = st.nameHash,
                    fullHash = st.fullPathHash,
                    clip = clip,
                    missingClip = clip is null && !string.IsNullOrEmpty(st.clipName),
                    length = clip?.length ?? 1f,
                    loop = clip?.loop ?? false,
                    speed = st.speed,
                };
                if (st.speedParameter is { } spName)
                {
                    // Only a float parameter is accepted, since its index is meant for the float
                    // values; otherwise speedParam stays -1.
                    if (p.paramByName.TryGetValue(spName, out int pi) && p.paramTypes[pi] == AnimatorControllerParameterType.Float) sp.speedParam = pi;
                    else Debug.LogError(prefix + "state '" + st.name + "' takes its speed from '" + spName + "', which is not a float parameter; it plays at its own speed.", c);
                }
                if (clip is not null)
                {
                    var curves = clip.curves;
                    sp.curves = new ClipCurve[curves.Count];
                    sp.curveChannel = new int[curves.Count];
                    sp.additiveRef = new Vector4[curves.Count];
                    for (int k = 0; k < curves.Count; k++)
                    {
                        var cv = curves[k];
                        sp.curves[k] = cv;
                        // The curve's value at time 0, kept as the base from which an additive
                        // layer measures its motion.
                        sp.additiveRef[k] = cv.Sample(0f);
                        // Example: clip A moves and turns "Arm", clip B turns "Arm" and scales
                        // "Leg". A's curves map to channels 0 and 1, B's to 1 and 2; Arm is bone 0
                        // and Leg bone 1.
                        if (!channelIndex.TryGetValue((cv.path, cv.property), out int ch))
                        {
                            if (!boneIndex.TryGetValue(cv.path, out int b))
                            {
                                b = bones.Count;
                                bones.Add(cv.path);
                                boneIndex[cv.path] = b;
                            }
                            ch = chProp.Count;
                            chProp.Add(cv.property);
                            chBone.Add(b);
                            channelIndex[(cv.path, cv.property)] = ch;
                        }
                        sp.curveChannel[k] = ch;
                    }
                    var evs = clip.events;
                    sp.events = new AnimationEvent[evs.Count];
                    for (int k = 0; k < evs.Count; k++) sp.events[k] = evs[k];
                }
                lp.states[s] = sp;
            }
            var def = layer.defaultState;
            // Stays -1 for a layer without states, which Evaluate skips.
            lp.defaultState = def is null ? -1 : IndexOf(layer, def);
        }

        // transitions, once every state has its index
        for (int l = 0; l < ls.Count; l++)
        {
            var layer = ls[l];
            var lp = p.layers[l];
            for (int s = 0; s < layer.states.Count; s++)
            {
                var st = layer.states[s];
                lp.states[s].transitions = Transitions(p, layer, st.transitions, "'" + st.name + "'", prefix);
            }
            lp.anyState = Transitions(p, layer, layer.anyStateTransitions, "Any State", prefix);
        }

        p.bonePaths = bones.ToArray();
        p.channelProperty = chProp.ToArray();
        p.channelBone = chBone.ToArray();
        // Filled with -1 because 0 is a valid channel number.
        p.bonePosition = Filled(bones.Count);
        p.boneRotation = Filled(bones.Count);
        p.boneScale = Filled(bones.Count);
        for (int ch = 0; ch < chProp.Count; ch++)
        {
            int b = chBone[ch];
            switch (chProp[ch])
            {
                case ClipProperty.LocalPosition: p.bonePosition[b] = ch; break;
                case ClipProperty.LocalRotation: p.boneRotation[b] = ch; break;
                default: p.boneScale[b] = ch; break;
            }
        }
        return p;
    }

    static int[] Filled(int n)
    {
        var a = new int[n];
        Array.Fill(a, -1);
        return a;
    }

    /// <summary>
    /// Compares references, not names, so states that share a name keep separate indices. Returns
    /// -1 for a state of another layer.
    /// </summary>
    static int IndexOf(AnimatorControllerLayer layer, AnimatorState st)
    {
        for (int i = 0; i < layer.states.Count; i++)
        {
            if (layer.states[i] == st) return i;
        }
        return -1;
    }

    /// <summary>
    /// Keeps the list's order but drops unusable entries, so a position in the result can differ
    /// from the one in the source list.
    /// </summary>
    static TransitionPlan[] Transitions(ControllerPlan p, AnimatorControllerLayer layer, IReadOnlyList<AnimatorStateTransition> list, string from, string prefix)
    {
        var result = new List<TransitionPlan>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            string what = prefix + "transition " + from + " -> '" + t.destination.name + "'";
            int dest = IndexOf(layer, t.destination);
            if (dest < 0)
            {
                Debug.LogError(what + " leads to a state of another layer; it is ignored.", p.controller);
                continue;
            }
            // An exit time alone is enough; with neither, nothing would hold the transition back.
            if (!t.hasExitTime && t.conditions.Count == 0)
            {
                Debug.LogWarning(what + " has neither conditions nor an exit time; it is ignored.", p.controller);
                continue;
            }
            var conds = new CondPlan[t.conditions.Count];
            var triggers = new List<int>();
            bool ok = true;
            for (int k = 0; k < conds.Length; k++)
            {
                var c = t.conditions[k];
                if (!p.paramByName.TryGetValue(c.parameter, out int pi))
                {
                    Debug.LogError(what + " tests parameter '" + c.parameter + "', which does not exist; the transition never fires.", p.controller);
                    ok = false;
                    break;
                }
                var type = p.paramTypes[pi];
                // Equality tests are for ints only, and a trigger can only be tested for being
                // set. Greater on a Bool, for example, doesn't fit.
                bool fits = c.mode switch
                {
                    AnimatorConditionMode.If => type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger,
                    AnimatorConditionMode.IfNot => type == AnimatorControllerParameterType.Bool,
                    AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int,
                    AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual => type == AnimatorControllerParameterType.Int,
                    _ => false,
                };
                if (!fits)
                {
                    Debug.LogError(what + " tests " + type + " parameter '" + c.parameter + "' with " + c.mode + ", which does not apply to it; the transition never fires.", p.controller);
                    ok = false;
                    break;
                }
                conds[k] = new CondPlan { param = pi, mode = c.mode, threshold = c.threshold, isFloat = type == AnimatorControllerParameterType.Float };
                // Remembered separately so that firing can clear the triggers without going
                // through the conditions again.
                if (type == AnimatorControllerParameterType.Trigger) triggers.Add(pi);
            }
            // One bad condition drops the whole transition; keeping the others would let it fire
            // on fewer tests than were written.
            if (!ok) continue;
            result.Add(new TransitionPlan
            {
                dest = dest,
                conditions = conds,
                triggers = triggers.ToArray(),
                hasExitTime = t.hasExitTime,
                exitTime = t.exitTime,
                duration = t.duration,
                toSelf = t.canTransitionToSelf,
            });
        }
        return result.ToArray();
    }
}

internal sealed class LayerPlan
{
    internal string name = "";
    internal float weight;
    internal AnimatorLayerBlendingMode blending;
    /// <summary>
    /// In the order of the layer's states. Adopt carries a playing state into a new plan by this
    /// index, which works because states are only appended.
    /// </summary>
    internal StatePlan[] states = Array.Empty<StatePlan>();
    internal TransitionPlan[] anyState = Array.Empty<TransitionPlan>();
    internal int defaultState = -1;
}

internal sealed class StatePlan
{
    internal AnimatorState state = null!;
    internal int shortHash;
    internal int fullHash;
    internal AnimationClip? clip;
    internal bool missingClip;
    internal float length = 1f;
    internal bool loop;
    internal float speed = 1f;
    internal int speedParam = -1;
    internal ClipCurve[] curves = Array.Empty<ClipCurve>();
    /// <summary>
    /// Parallel to curves and additiveRef: entry k is the pose channel that curve k writes.
    /// </summary>
    internal int[] curveChannel = Array.Empty<int>();
    internal Vector4[] additiveRef = Array.Empty<Vector4>();
    internal AnimationEvent[] events = Array.Empty<AnimationEvent>();
    internal TransitionPlan[] transitions = Array.Empty<TransitionPlan>();
}

internal sealed class TransitionPlan
{
    /// <summary>
    /// Index into the states of the same layer.
    /// </summary>
    internal int dest;
    internal CondPlan[] conditions = Array.Empty<CondPlan>();
    internal int[] triggers = Array.Empty<int>();
    internal bool hasExitTime;
    internal float exitTime;
    internal float duration;
    internal bool toSelf;
}

internal struct CondPlan
{
    internal int param;
    internal AnimatorConditionMode mode;
    internal float threshold;
    /// <summary>
    /// Tells whether param is read from the float or the int values; the threshold is a float in
    /// both cases.
    /// </summary>
    internal bool isFloat;
}

/// <summary>The per-channel working arrays of one pose evaluation.</summary>
internal sealed class PoseScratch
{
    internal readonly Vector4[] pose, bufA, bufB, refA, refB;
    /// <summary>
    /// Marks per channel, to be compared with stamp; raising stamp makes old marks stale without
    /// clearing the arrays.
    /// </summary>
    internal readonly int[] stampA, stampB, stampDone;

    // marks the channels written in one blend; shared, as the arrays are
    internal int stamp;

    /// <summary>
    /// Sizes every array for one channel count, so a plan with more channels needs a larger
    /// instance. Marks and stamp both start at 0, so stamp must be raised before a match means
    /// anything.
    /// </summary>
    internal PoseScratch(int channels)
    {
        pose = new Vector4[channels];
        bufA = new Vector4[channels];
        bufB = new Vector4[channels];
        refA = new Vector4[channels];
        refB = new Vector4[channels];
        stampA = new int[channels];
        stampB = new int[channels];
        stampDone = new int[channels];
    }
}
