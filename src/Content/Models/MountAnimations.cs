/*
 * Builds one animator graph per kind of mount from clips keyed in code, and hands it out through
 * For. The first request for a kind makes its four clips and passes them to Graph, which wires the
 * same states and transitions for both kinds; later requests get that same controller, so mounts
 * of a kind share it. Clips find joints by path and set their local position or angles, so paths
 * and rest positions must agree with what MountModels builds. Keys are written as a time in
 * seconds followed by x, y and z.
 */
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>
/// The mounts' animator graphs, over the joints of <see cref="MountModels"/>. Layer 0 moves the body: idle,
/// walk, and the fall that ends sinking into the ground. Layer 1 plays the attack over the neck while
/// "SwordAttack" is set, the lizard's bite or the beast's gore, calling the hit event at its frame. Every
/// graph has every parameter the mount's weapon writes.
/// </summary>
internal static class MountAnimations
{
    public const string Velocity = "Velocity";
    public const string IsDead = "IsDead";
    public const string SwordAttack = "SwordAttack";
    public const string Rand = "Rand";

    /// <summary>Normalised time of the hit in each attack, and the attack's length in seconds.</summary>
    public const float BiteHit = 0.45f, GoreHit = 0.55f;
    /// <summary>
    /// Multiplied by the hit fraction, this gives the hit in seconds: the bite lands at 0.45 * 0.8
    /// = 0.36 s, the gore at 0.55 * 1.1 = 0.605 s.
    /// </summary>
    public const float BiteLength = 0.8f, GoreLength = 1.1f;

    static readonly Lazy<AnimatorController> LizardGraph = new(() => Graph("Lizard", LizardIdle(), LizardWalk(), LizardDead(), Bite()));
    static readonly Lazy<AnimatorController> BeastGraph = new(() => Graph("HornedBeast", BeastIdle(), BeastWalk(), BeastDead(), Gore()));

    /// <summary>
    /// A kind other than the lizard gets the beast's graph, the same split as in MountModels.Build.
    /// The two must choose alike, or the clips would name joints that the model lacks.
    /// </summary>
    public static AnimatorController For(MountKind kind) => kind == MountKind.Lizard ? LizardGraph.Value : BeastGraph.Value;

    static AnimatorController Graph(string name, AnimationClip idle, AnimationClip walk, AnimationClip dead, AnimationClip attack)
    {
        var c = new AnimatorController(name)
            .AddFloat(Velocity)
            .AddBool(IsDead)
            .AddBool(SwordAttack)
            .AddFloat(Rand);
        var body = c.AddLayer("Base Layer");
        var still = body.AddState("Idle", idle);
        var move = body.AddState("Walk", walk);
        var fall = body.AddState("Dead", dead);
        // At exactly 0.05 neither this transition nor the one back fires, so the current state
        // holds.
        still.AddTransition(move).Greater(Velocity, 0.05f).Fade(0.15f);
        move.AddTransition(still).Less(Velocity, 0.05f).Fade(0.2f);
        // Reached from any state, and no transition leads out of it, so a dead mount stays down.
        body.AddAnyStateTransition(fall).If(IsDead).Fade(0.15f);

        var upper = c.AddLayer("Attack");
        // It has no clip, so between attacks the body layer alone poses the neck and jaw.
        var empty = upper.AddState("Empty");
        var strike = upper.AddState("Attack", attack);
        empty.AddTransition(strike).If(SwordAttack).IfNot(IsDead).Fade(0.08f);
        // Without an exit time, death breaks off an attack even before its hit. The other way out
        // waits for 0.97 of the clip, which is past both hits, at 0.45 and 0.55.
        strike.AddTransition(empty).If(IsDead).Fade(0.1f);
        // A started attack always reaches its hit before it stops.
        strike.AddTransition(empty).IfNot(SwordAttack).ExitTime(0.97f).Fade(0.15f);
        return c;
    }

    /// <summary>How far below the ground a fallen mount sinks.</summary>
    const float SinkDepth = 2.6f;

    // ---------------- the lizard ----------------

    const float LH = MountModels.LizardBodyHeight;

    /// <summary>
    /// Position keys replace the joint's local position instead of adding to it, hence the body's
    /// rest height in each of them. The first and last keys match so that the loop has no jump. The
    /// curves that stay at zero bring the legs and jaw back to rest when the walk fades into this
    /// clip.
    /// </summary>
    static AnimationClip LizardIdle() => new AnimationClip("LizardIdle", 2.4f, loop: true)
        .Move("Body", (0f, 0, LH, 0), (1.2f, 0, LH - 0.04f, 0), (2.4f, 0, LH, 0)).Smooth()
        .Rotate("Body", (0f, 0, 0, 0), (2.4f, 0, 0, 0))
        .Rotate("Body/Neck", (0f, 0, 0, 0), (0.8f, -4, 8, 0), (1.6f, -2, -8, 0), (2.4f, 0, 0, 0)).Smooth()
        .Rotate("Body/Neck/Head/Jaw", (0f, 0, 0, 0), (2.4f, 0, 0, 0))
        .Rotate("Body/Tail", (0f, 0, -10, 0), (1.2f, 0, 10, 0), (2.4f, 0, -10, 0)).Smooth()
        .Rotate("Body/Tail/Tip", (0f, 0, -12, 0), (1.2f, 0, 12, 0), (2.4f, 0, -12, 0)).Smooth()
        .Rotate("LegL", (0f, 0, 0, 0), (2.4f, 0, 0, 0))
        .Rotate("LegR", (0f, 0, 0, 0), (2.4f, 0, 0, 0))
        .Rotate("LegL/Shin", (0f, 0, 0, 0), (2.4f, 0, 0, 0))
        .Rotate("LegR/Shin", (0f, 0, 0, 0), (2.4f, 0, 0, 0));

    /// <summary>
    /// The legs swing half a cycle apart: at 0 s the left is at -38 degrees and the right at 34,
    /// and at 2q they have traded places. Each shin bends most, to 40, midway through its own leg's
    /// turn from -38 to 34: the left at q, the right at 3q. The body rises twice per cycle, once
    /// for each step.
    /// </summary>
    static AnimationClip LizardWalk()
    {
        const float len = 0.62f, q = len / 4f;
        return new AnimationClip("LizardRun", len, loop: true)
            .Rotate("LegL", (0f, -38, 0, 0), (2 * q, 34, 0, 0), (len, -38, 0, 0)).Smooth()
            .Rotate("LegR", (0f, 34, 0, 0), (2 * q, -38, 0, 0), (len, 34, 0, 0)).Smooth()
            .Rotate("LegL/Shin", (0f, 10, 0, 0), (q, 40, 0, 0), (2 * q, 6, 0, 0), (len, 10, 0, 0)).Smooth()
            .Rotate("LegR/Shin", (0f, 6, 0, 0), (2 * q, 10, 0, 0), (3 * q, 40, 0, 0), (len, 6, 0, 0)).Smooth()
            .Move("Body", (0f, 0, LH - 0.05f, 0), (q, 0, LH + 0.1f, 0), (2 * q, 0, LH - 0.05f, 0), (3 * q, 0, LH + 0.1f, 0), (len, 0, LH - 0.05f, 0)).Smooth()
            .Rotate("Body", (0f, 4, 3, 0), (2 * q, 4, -3, 0), (len, 4, 3, 0)).Smooth()
            .Rotate("Body/Neck", (0f, 6, 0, 0), (2 * q, -4, 0, 0), (len, 6, 0, 0)).Smooth()
            .Rotate("Body/Neck/Head/Jaw", (0f, 0, 0, 0), (len, 0, 0, 0))
            .Rotate("Body/Tail", (0f, 0, 8, 0), (2 * q, 0, -8, 0), (len, 0, 8, 0)).Smooth()
            .Rotate("Body/Tail/Tip", (0f, 0, -10, 0), (2 * q, 0, 10, 0), (len, 0, -10, 0)).Smooth();
    }

    /// <summary>The head lunges, the jaw opens wide and snaps shut at the hit.</summary>
    static AnimationClip Bite()
    {
        // The clip loops, so while SwordAttack stays set the bite repeats every 0.8 s, with one
        // hit event per pass.
        const float len = BiteLength;
        // Keys take seconds but Event takes the normalised time, so both come from BiteHit. The
        // neck draws back until 0.22 s, and the jaw is widest at 0.24 s and shut at 0.36 s, when
        // the event fires. Only the neck and jaw have curves, which leaves the legs walking on the
        // body layer.
        float hit = BiteHit * len;
        return new AnimationClip("LizardBite", len, loop: true)
            .Rotate("Body/Neck", (0f, 0, 0, 0), (hit - 0.14f, -18, 0, 0), (hit, 26, 0, 0), (hit + 0.14f, 20, 0, 0), (len, 0, 0, 0)).Smooth()
            .Rotate("Body/Neck/Head/Jaw", (0f, 0, 0, 0), (hit - 0.12f, 38, 0, 0), (hit, 0, 0, 0), (len, 0, 0, 0))
            .Event(BiteHit, "SwordAttackEvent");
    }

    /// <summary>
    /// The body drops and rolls to 80 degrees in 0.6 s, rebounds to 74 and settles by 0.9 s. The
    /// whole model lies still until 1.6 s, then sinks by SinkDepth until 5 s. The legs have their
    /// own turns because they are not children of the body and its roll does not carry them.
    /// </summary>
    static AnimationClip LizardDead() => new AnimationClip("LizardDead", 5f)
        .Move("", (0f, 0, 0, 0), (1.6f, 0, 0, 0), (5f, 0, -SinkDepth, 0))
        .Move("Body", (0f, 0, LH, 0), (0.6f, 0, 0.75f, 0), (5f, 0, 0.75f, 0))
        .Rotate("Body", (0f, 0, 0, 0), (0.6f, 0, 0, 80), (0.75f, 0, 0, 74), (0.9f, 0, 0, 80), (5f, 0, 0, 80))
        .Rotate("Body/Neck", (0f, 0, 0, 0), (0.7f, 20, 0, 0))
        .Rotate("Body/Neck/Head/Jaw", (0f, 0, 0, 0), (0.7f, 25, 0, 0))
        .Rotate("LegL", (0f, 0, 0, 0), (0.6f, -30, 0, -70))
        .Rotate("LegR", (0f, 0, 0, 0), (0.6f, 20, 0, -70));

    // ---------------- the horned beast ----------------

    const float BH = MountModels.BeastBodyHeight;

    /// <summary>
    /// The legs are held at zero for the same reason as in the lizard's idle: they return to rest
    /// after the walk.
    /// </summary>
    static AnimationClip BeastIdle() => new AnimationClip("BeastIdle", 3f, loop: true)
        .Move("Body", (0f, 0, BH, 0), (1.5f, 0, BH - 0.035f, 0), (3f, 0, BH, 0)).Smooth()
        .Rotate("Body", (0f, 0, 0, 0), (3f, 0, 0, 0))
        .Rotate("Body/Neck", (0f, 0, 0, 0), (1f, 10, 6, 0), (2f, 4, -6, 0), (3f, 0, 0, 0)).Smooth()
        .Rotate("Body/Tail", (0f, 0, -15, 0), (1.5f, 0, 15, 0), (3f, 0, -15, 0)).Smooth()
        .Rotate("LegFL", (0f, 0, 0, 0), (3f, 0, 0, 0))
        .Rotate("LegFR", (0f, 0, 0, 0), (3f, 0, 0, 0))
        .Rotate("LegBL", (0f, 0, 0, 0), (3f, 0, 0, 0))
        .Rotate("LegBR", (0f, 0, 0, 0), (3f, 0, 0, 0));

    /// <summary>
    /// A trot: the diagonal pairs, front left with back right and front right with back left, swing
    /// half a cycle apart. The body lifts at q and 3q, once per pair, and rolls 3 degrees to either
    /// side.
    /// </summary>
    static AnimationClip BeastWalk()
    {
        const float len = 0.72f, q = len / 4f;
        return new AnimationClip("BeastTrot", len, loop: true)
            .Rotate("LegFL", (0f, -26, 0, 0), (2 * q, 24, 0, 0), (len, -26, 0, 0)).Smooth()
            .Rotate("LegBR", (0f, -26, 0, 0), (2 * q, 24, 0, 0), (len, -26, 0, 0)).Smooth()
            .Rotate("LegFR", (0f, 24, 0, 0), (2 * q, -26, 0, 0), (len, 24, 0, 0)).Smooth()
            .Rotate("LegBL", (0f, 24, 0, 0), (2 * q, -26, 0, 0), (len, 24, 0, 0)).Smooth()
            .Move("Body", (0f, 0, BH, 0), (q, 0, BH + 0.08f, 0), (2 * q, 0, BH, 0), (3 * q, 0, BH + 0.08f, 0), (len, 0, BH, 0)).Smooth()
            .Rotate("Body", (0f, 0, 0, 3), (2 * q, 0, 0, -3), (len, 0, 0, 3)).Smooth()
            .Rotate("Body/Neck", (0f, 6, 0, 0), (q, 0, 0, 0), (2 * q, 6, 0, 0), (3 * q, 0, 0, 0), (len, 6, 0, 0)).Smooth()
            .Rotate("Body/Tail", (0f, 0, 10, 0), (2 * q, 0, -10, 0), (len, 0, 10, 0)).Smooth();
    }

    /// <summary>The head drops, the horns thrust forward and up at the hit.</summary>
    static AnimationClip Gore()
    {
        // The neck's position is keyed too, and its first and last keys repeat the pivot that
        // MountModels gives it, (0, 0.05, 1.45). Move that pivot and these keys must follow, or
        // the head jumps when an attack starts.
        const float len = GoreLength;
        // The head is lowest at 0.355 s, then thrusts from z 1.3 to 1.85 by the hit at 0.605 s.
        float hit = GoreHit * len;
        return new AnimationClip("BeastGore", len, loop: true)
            .Rotate("Body/Neck", (0f, 0, 0, 0), (hit - 0.25f, 30, 0, 0), (hit, -22, 0, 0), (hit + 0.2f, -14, 0, 0), (len, 0, 0, 0)).Smooth()
            .Move("Body/Neck", (0f, 0, 0.05f, 1.45f), (hit - 0.25f, 0, -0.1f, 1.3f), (hit, 0, 0.1f, 1.85f), (len, 0, 0.05f, 1.45f)).Smooth()
            .Event(GoreHit, "SwordAttackEvent");
    }

    /// <summary>
    /// It falls to the opposite side from the lizard, with a rebound from -84 to -78 degrees, and
    /// settles by 1 s. The sinking has the same timing.
    /// </summary>
    static AnimationClip BeastDead() => new AnimationClip("BeastDead", 5f)
        .Move("", (0f, 0, 0, 0), (1.6f, 0, 0, 0), (5f, 0, -SinkDepth, 0))
        .Move("Body", (0f, 0, BH, 0), (0.7f, 0, 0.85f, 0), (5f, 0, 0.85f, 0))
        .Rotate("Body", (0f, 0, 0, 0), (0.7f, 0, 0, -84), (0.85f, 0, 0, -78), (1f, 0, 0, -84), (5f, 0, 0, -84))
        .Rotate("LegFL", (0f, 0, 0, 0), (0.7f, 0, 0, 70))
        .Rotate("LegBL", (0f, 0, 0, 0), (0.7f, 0, 0, 70))
        .Rotate("LegFR", (0f, 0, 0, 0), (0.7f, 20, 0, 80))
        .Rotate("LegBR", (0f, 0, 0, 0), (0.7f, -20, 0, 80));
}
