using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// What the structures that fall share: their own box colliders, lifted out of reach when they fall and put
/// back where they were when they stand again, their standing model (stage 3 of the plot), and the pieces
/// of a breakable prop that a fall sets loose.
/// </summary>
public sealed class StructureParts
{
    /// <summary>Where a fallen structure's boxes go: nothing can hit or enter them there.</summary>
    public static readonly Vector3 OutOfReach = new(0f, 1000f, 0f);

    /// <summary>The construction stage that is the standing building.</summary>
    public const int ModelStage = 3;

    /// <summary>Seconds a fall's shake lasts, and its strength, vibrato and randomness.</summary>
    public const float ShakeTime = 4f, ShakeStrength = 0.1f, ShakeRandomness = 90f;
    public const int ShakeVibrato = 10;

    /// <summary>How deep a town hall sinks when it falls.</summary>
    public const float SinkHeight = -8f;

    readonly BoxCollider[] boxes;
    readonly Vector3[] centres;

    public StructureParts(Component owner)
    {
        boxes = owner.GetComponents<BoxCollider>();
        centres = new Vector3[boxes.Length];
        for (int i = 0; i < boxes.Length; i++) centres[i] = boxes[i].center;
    }

    /// <summary>The boxes out of reach: the structure can no longer be hit or entered.</summary>
    public void Lift()
    {
        for (int i = 0; i < boxes.Length; i++) boxes[i].center = OutOfReach;
    }

    /// <summary>The boxes back where the structure was built with them.</summary>
    public void Restore()
    {
        for (int i = 0; i < boxes.Length; i++) boxes[i].center = centres[i];
    }

    /// <summary>The standing model of a plot; none without enough stages.</summary>
    public static Transform? Model(BaseController? plot) =>
        plot is not null && plot.steps.Length > ModelStage ? plot.steps[ModelStage] : null;

    /// <summary>The model back in place and shown.</summary>
    public static void Stand(Transform? model)
    {
        if (model is null) return;
        // A sink still under way ends here.
        model.TweenKill();
        model.localPosition = Vector3.Zero;
        model.gameObject.SetActive(true);
    }

    /// <summary>Every rigid body below <paramref name="brokenParts"/> falls free with a random turn.</summary>
    public static void Break(Transform brokenParts)
    {
        foreach (var body in brokenParts.GetComponentsInChildren<Rigidbody>(true))
        {
            body.isKinematic = false;
            body.AddTorque(Rand.insideUnitSphere * 7f, ForceMode.Impulse);
        }
    }

    /// <summary>The fading shake of a fall.</summary>
    public static void Shake(Transform? t)
    {
        t?.TweenShakePosition(ShakeTime, ShakeStrength, ShakeVibrato, ShakeRandomness);
    }

    /// <summary>Plays an effect and stops it after <paramref name="seconds"/>.</summary>
    public static void PlayFor(Behaviour owner, ParticleSystem? effect, float seconds)
    {
        if (effect is null || effect.IsDestroyed) return;
        effect.Play();
        Helper.Wait(owner, seconds, () =>
        {
            if (!effect.IsDestroyed) effect.Stop();
        });
    }

    /// <summary>Forty per cent of <paramref name="health"/>, rounded up to a multiple of ten (493.6 becomes 500).</summary>
    public static int FortyPercent(int health) => (int)(((long)health * 4 + 99) / 100 * 10);
}
