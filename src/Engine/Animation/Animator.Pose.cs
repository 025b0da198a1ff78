/*
 * Turns the layers' playback positions into local positions, rotations and scales on the animated
 * transforms. Bind must come first: it finds the bones, records their bind pose and borrows the
 * plan's shared working buffers. Blend then handles one layer, sampling its current state and,
 * during a fade, its next one, and Mix merges each sampled channel into pose. Since Mix reads pose
 * as the result of what lies below, layers build on each other and their order matters. Apply
 * finally copies pose to the bones.
 */
using System.Numerics;

namespace Kestrune.Engine;

public sealed partial class Animator
{
    // binding: transforms by bone and the bind pose by channel; the working poses are shared by the runtime's animators of the plan
    bool bound;
    /// <summary>
    /// An entry is null when its path was not found below the animator; the loops over bones skip
    /// it.
    /// </summary>
    Transform?[] bones = Array.Empty<Transform?>();
    /// <summary>
    /// Holds the values the transforms had when Bind ran. Channels of a bone that was not found
    /// stay zero.
    /// </summary>
    Vector4[] bindPose = Array.Empty<Vector4>();
    PoseScratch scratch = EmptyScratch;
    /// <summary>
    /// This and the buffers below are the scratch's own arrays, not copies, so another animator of
    /// the same plan overwrites them; nothing in them may be relied on from one evaluation to the
    /// next.
    /// </summary>
    Vector4[] pose = Array.Empty<Vector4>();
    Vector4[] bufA = Array.Empty<Vector4>();
    Vector4[] bufB = Array.Empty<Vector4>();
    Vector4[] refA = Array.Empty<Vector4>();
    Vector4[] refB = Array.Empty<Vector4>();
    /// <summary>
    /// A channel of bufA or bufB counts only if its stamp equals the current Blend's number, which
    /// spares clearing the buffers for every layer.
    /// </summary>
    int[] stampA = Array.Empty<int>();
    int[] stampB = Array.Empty<int>();
    int[] stampDone = Array.Empty<int>();

    /// <summary>
    /// Stands in until Bind runs; it has no channels.
    /// </summary>
    static readonly PoseScratch EmptyScratch = new(0);

    void Bind()
    {
        var p = plan!;
        int nb = p.bonePaths.Length;
        int nc = p.ChannelCount;
        bones = new Transform?[nb];
        bindPose = new Vector4[nc];
        // Uses the current runtime's animation system when the animator has none of its own yet.
        scratch = (system ?? Runtime.Current.GetSystem<AnimationSystem>()).ScratchOf(p);
        pose = scratch.pose;
        bufA = scratch.bufA;
        bufB = scratch.bufB;
        refA = scratch.refA;
        refB = scratch.refB;
        stampA = scratch.stampA;
        stampB = scratch.stampB;
        stampDone = scratch.stampDone;
        var root = transform;
        for (int b = 0; b < nb; b++)
        {
            string path = p.bonePaths[b];
            // An empty path means the animator's own transform.
            var t = path.Length == 0 ? root : root.Find(path);
            bones[b] = t;
            if (t is null)
            {
                if (AnimatorController.FirstReport(p.controller.warnedPaths, path))
                    Debug.LogWarning("Animator on '" + gameObject.name + "': controller '" + p.controller.name + "' animates '" + path + "', which is not below the object; that part is skipped.", this);
                continue;
            }
            // A negative channel index means the controller does not animate that property of the
            // bone, so nothing is recorded or later written for it.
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
                // The key carries layer and state index, which keeps two states with the same clip
                // name apart in the record.
                if (AnimatorController.FirstReport(p.controller.warnedStates, "missing clip " + l + "/" + s))
                    Debug.LogError("Animator on '" + PathOf(root) + "': state '" + sp.state.name + "' of layer '" + p.layers[l].name + "' plays clip '" + sp.state.clipName + "', which is missing from controller '" + p.controller.name + "'; the state plays no pose.", this);
            }
        }
        bound = true;
    }

    /// <summary>
    /// Walks up the parents and puts each name in front, giving for example "Hero/Body/Arm".
    /// </summary>
    static string PathOf(Transform t)
    {
        var s = t.gameObject.name;
        for (var p = t.parent; p is not null; p = p.parent) s = p.gameObject.name + "/" + s;
        return s;
    }

    /// <summary>
    /// Puts back the values recorded by Bind, touching only animated properties. It does nothing
    /// before Bind, and skips bones destroyed since.
    /// </summary>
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

    /// <summary>
    /// Channels of every kind are kept as Vector4 so that one array can hold a whole pose;
    /// positions and scales leave W at 0.
    /// </summary>
    static Vector4 V(Vector3 v) => new(v.X, v.Y, v.Z, 0f);

    static Vector4 V(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);

    static Quaternion Q(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Converts normalized time to seconds in the clip. With a length of 2, a time of 2.25 gives
    /// 0.5 when looping and 2 when not; -0.25 gives 1.5 when looping and 0 when not.
    /// </summary>
    static float ClipTime(StatePlan sp, double normalized)
    {
        double f = sp.loop ? normalized - Math.Floor(normalized) : (normalized < 0 ? 0 : normalized > 1 ? 1 : normalized);
        return (float)(f * sp.length);
    }

    /// <summary>
    /// Writes only the channels the state has curves for and stamps them with s; for an additive
    /// layer it also stores the reference values that Delta subtracts.
    /// </summary>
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
        // The counter lives in the shared scratch, so marks left by another animator of the plan
        // cannot match this number.
        int s = ++scratch.stamp;
        if (s == int.MaxValue)
        {
            // stamps wrap: start the scratch marks over
            Array.Clear(stampA);
            Array.Clear(stampB);
            Array.Clear(stampDone);
            // Restarts at 1, not 0, because the cleared marks are 0 and would otherwise all look
            // current.
            scratch.stamp = s = 1;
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
            // Fraction of the next state: 0.125 s into a fade of 0.5 s gives 0.25.
            f = ls.fadeDuration > 0f ? Mathf.Clamp01(ls.fadeElapsed / ls.fadeDuration) : 1f;
        }
        var props = plan!.channelProperty;
        var map = a.curveChannel;
        // The two loops together visit the channels of either state; Mix skips the ones it has
        // already done.
        for (int i = 0; i < map.Length; i++) Mix(map[i], s, props, additive, b is not null, f, weight);
        if (b is not null)
        {
            map = b.curveChannel;
            for (int i = 0; i < map.Length; i++) Mix(map[i], s, props, additive, true, f, weight);
        }
    }

    void Mix(int ch, int s, ClipProperty[] props, bool additive, bool fading, float f, float weight)
    {
        // A channel animated by both states comes up twice. Mixing it again would apply the layer
        // on top of its own result.
        if (stampDone[ch] == s) return;
        stampDone[ch] = s;
        bool rot = props[ch] == ClipProperty.LocalRotation;
        var under = pose[ch];
        bool hasA = stampA[ch] == s, hasB = fading && stampB[ch] == s;
        if (!additive)
        {
            // A state without a curve for the channel contributes the value from below. With 0
            // below, A at 10, no curve in B, f 0.25 and weight 0.5, v is 7.5 and the pose gets
            // 3.75.
            var va = hasA ? bufA[ch] : under;
            var v = va;
            if (fading) v = Lerp(va, hasB ? bufB[ch] : under, f, rot);
            pose[ch] = weight >= 1f ? v : Lerp(under, v, weight, rot);
            return;
        }
        // In an additive layer a missing curve means no change, hence a zero offset or the
        // identity rotation.
        var identity = rot ? new Vector4(0, 0, 0, 1) : Vector4.Zero;
        var da = hasA ? Delta(bufA[ch], refA[ch], rot) : identity;
        var d = da;
        if (fading) d = Lerp(da, hasB ? Delta(bufB[ch], refB[ch], rot) : identity, f, rot);
        if (rot)
        {
            var q = Quaternion.Slerp(Quaternion.Identity, Q(d), weight);
            // The delta multiplies on the right to match Delta: reference * (inverse(reference) *
            // value) gives value back.
            pose[ch] = V(Quaternion.Normalize(Q(under) * q));
        }
        else pose[ch] = under + d * weight;
    }

    /// <summary>
    /// Difference from the reference. A value of 5 against 3 gives 2, which at weight 0.5 raises a
    /// 10 below to 11.
    /// </summary>
    static Vector4 Delta(Vector4 value, Vector4 reference, bool rot) =>
        rot ? V(Quaternion.Inverse(Q(reference)) * Q(value)) : value - reference;

    /// <summary>
    /// Returns the end values untouched at or beyond 0 and 1, and slerps rotations so that they
    /// stay unit length.
    /// </summary>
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
            // Position and rotation go out in one call; whichever is not animated keeps its
            // present value.
            if (pc >= 0 || rc >= 0)
            {
                var lp = t.localPosition;
                var lr = t.localRotation;
                var np = pc >= 0 ? V3(pose[pc]) : lp;
                var nr = rc >= 0 ? Q(pose[rc]) : lr;
                // Writes only on a real change, so a bone at rest causes no transform update.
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
