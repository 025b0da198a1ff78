/*
 * Builds one animator graph in code, on first use, and hands the same instance to every caller
 * through Controller. Build declares the parameters, then fills two layers, with one method below
 * supplying each clip. Callers drive the graph by setting parameters under the public names, and
 * the swing clips answer with named events. Clips address joints by path, so they work on any
 * figure that has those joints, and they key hip height from HeroModel.HipHeight. Both layers key
 * the arms and torso, while hips, legs and head are keyed by the body layer alone.
 */
using Kestrune.Engine;
using static Kestrune.Content.FigureJoints;

namespace Kestrune.Content;

/// <summary>
/// The hero's animator graph. Layer 0 moves the whole body: idle, walk, run, the death pose and the
/// riding seat ("Sit"). Layer 1 overlays the arms and chest: it rests in a state without a clip and plays
/// the axe chop, the sword slash and the two level-up gestures; the swings call the hit events.
/// </summary>
internal static class HeroAnimations
{
    /// <summary>
    /// Each name is declared as a parameter in Build and tested in its transitions, so callers
    /// should set parameters through these constants instead of retyping the strings.
    /// </summary>
    public const string Velocity = "Velocity";
    public const string IsDead = "IsDead";
    public const string SwordAttack = "SwordAttack";
    public const string AxeAttack = "AxeAttack";
    /// <summary>
    /// This text is also the name of a state on the upper layer, as is ShieldUp; renaming the
    /// constant renames the trigger but leaves the state as it was.
    /// </summary>
    public const string SwordUp = "SwordUp";
    public const string ShieldUp = "ShieldUp";

    /// <summary>Normalised time of the axe's hit in its chop.</summary>
    public const float AxeHitTime = 0.66f;

    /// <summary>Normalised time of the sword's hit in its slash.</summary>
    public const float SwordHitTime = 0.72f;

    /// <summary>
    /// Swing lengths are in seconds, whereas the hit times above are fractions of them: the axe
    /// lands at 0.66 * 0.75 = 0.495 s and the sword at 0.72 * 0.6 = 0.432 s.
    /// </summary>
    public const float ChopLength = 0.75f;
    public const float SlashLength = 0.6f;


    // the arms hang a little away from the body
    const float SpreadR = 12f;
    /// <summary>
    /// Mirrors SpreadR, since the two arms open in opposite directions about z; change both
    /// together to keep the stance even.
    /// </summary>
    const float SpreadL = -12f;

    /// <summary>
    /// Lazy runs Build once, even with several threads asking. If Build throws, the exception is
    /// kept and thrown again at each later access.
    /// </summary>
    static readonly Lazy<AnimatorController> Shared = new(Build);

    /// <summary>One graph for every skin.</summary>
    public static AnimatorController Controller => Shared.Value;

    static AnimatorController Build()
    {
        var c = new AnimatorController("Hero")
            .AddFloat(Velocity)
            .AddBool(IsDead)
            .AddBool(SwordAttack)
            .AddBool(AxeAttack)
            .AddTrigger(SwordUp)
            .AddTrigger(ShieldUp);

        var body = c.AddLayer("Base Layer");
        var idle = body.AddState("Idle", Idle());
        var walk = body.AddState("Walk", Walk());
        var run = body.AddState("Run", Run());
        var dead = body.AddState("Dead", Dead());
        // No transition leads into this state, so it has to be entered by name. The only
        // transition out is the any-state one to Dead, and Dead returns to Idle, not here.
        body.AddState("Sit", Sit());
        // Above 0.6 both exits from Idle hold, so Run is added before Walk. At 0.8 the intent is
        // Idle to Run directly, without a pass through Walk.
        idle.AddTransition(run).Greater(Velocity, 0.6f).Fade(0.12f);
        idle.AddTransition(walk).Greater(Velocity, 0.05f).Fade(0.12f);
        // The comparisons are strict, so a Velocity of exactly 0.05 or 0.6 changes nothing and the
        // current gait stays.
        walk.AddTransition(idle).Less(Velocity, 0.05f).Fade(0.15f);
        walk.AddTransition(run).Greater(Velocity, 0.6f).Fade(0.15f);
        // At 0.03 both exits from Run hold, because the value is below 0.05 and below 0.6; Idle is
        // added first for that case.
        run.AddTransition(idle).Less(Velocity, 0.05f).Fade(0.15f);
        run.AddTransition(walk).Less(Velocity, 0.6f).Fade(0.15f);
        body.AddAnyStateTransition(dead).If(IsDead).Fade(0.15f);
        dead.AddTransition(idle).IfNot(IsDead).Fade(0.3f);

        var upper = c.AddLayer("Upper Body");
        // Having no clip, this state leaves the arms and chest to the body layer, so idle and gait
        // swings show whenever no swing or gesture plays.
        var empty = upper.AddState("Empty");
        var chop = upper.AddState("AxeChop", Chop());
        var slash = upper.AddState("SwordSlash", Slash());
        var swordUp = upper.AddState("SwordUp", RaiseSword());
        var shieldUp = upper.AddState("ShieldUp", RaiseShield());
        // Both attack flags may be set at once. The sword is added first here, and the exits from
        // the swings below favour it too.
        empty.AddTransition(slash).If(SwordAttack).IfNot(IsDead).Fade(0.08f);
        empty.AddTransition(chop).If(AxeAttack).IfNot(IsDead).Fade(0.08f);
        empty.AddTransition(swordUp).If(SwordUp).Fade(0.1f);
        empty.AddTransition(shieldUp).If(ShieldUp).Fade(0.1f);
        // A started swing always reaches its hit before it stops.
        chop.AddTransition(empty).If(IsDead).Fade(0.1f);
        // Exit time 0.97 lies past both hit times (0.66 and 0.72), so releasing the flag early
        // still lets the hit event fire. The exits on IsDead have no exit time and can cut a swing
        // before its hit.
        chop.AddTransition(slash).If(SwordAttack).ExitTime(0.97f).Fade(0.08f);
        // While AxeAttack stays set and SwordAttack is clear, no exit applies; the looping clip
        // then repeats and raises its hit event on each pass.
        chop.AddTransition(empty).IfNot(AxeAttack).ExitTime(0.97f).Fade(0.12f);
        slash.AddTransition(empty).If(IsDead).Fade(0.1f);
        // Needs SwordAttack cleared, so with both flags held the hero keeps slashing and does not
        // alternate between the weapons.
        slash.AddTransition(chop).If(AxeAttack).IfNot(SwordAttack).ExitTime(0.97f).Fade(0.08f);
        slash.AddTransition(empty).IfNot(SwordAttack).ExitTime(0.97f).Fade(0.12f);
        // No condition is set, so a gesture plays its full second and then returns by itself.
        swordUp.AddTransition(empty).ExitTime(1f).Fade(0.15f);
        shieldUp.AddTransition(empty).ExitTime(1f).Fade(0.15f);
        return c;
    }

    /// <summary>
    /// First and last keys match, so the loop has no jump. The legs are keyed at zero to make the
    /// straight stance part of the clip.
    /// </summary>
    static AnimationClip Idle() => new AnimationClip("HeroIdle", 2f, loop: true)
        .Move(Hips, (0f, 0, HeroModel.HipHeight, 0), (1f, 0, HeroModel.HipHeight - 0.015f, 0), (2f, 0, HeroModel.HipHeight, 0)).Smooth()
        .Rotate(Torso, (0f, 0, 0, 0), (1f, 3, 0, 0), (2f, 0, 0, 0)).Smooth()
        .Rotate(ArmL, (0f, 8, 0, SpreadL), (1f, 4, 0, SpreadL - 3), (2f, 8, 0, SpreadL)).Smooth()
        .Rotate(ArmR, (0f, -22, 0, SpreadR), (1f, -26, 0, SpreadR + 3), (2f, -22, 0, SpreadR)).Smooth()
        .Rotate(LegL, (0f, 0, 0, 0), (2f, 0, 0, 0))
        .Rotate(LegR, (0f, 0, 0, 0), (2f, 0, 0, 0));

    static AnimationClip Walk()
    {
        // q is a quarter of the cycle, 0.175 s here. The legs swing in opposite phase and pass
        // each other at q and 3q, where the hips rise by 0.05, giving two bobs per cycle. Each arm
        // swings against the leg on its own side.
        const float len = 0.7f, q = len / 4f, h = HeroModel.HipHeight;
        return new AnimationClip("HeroWalk", len, loop: true)
            .Rotate(LegL, (0f, -28, 0, 0), (2 * q, 28, 0, 0), (len, -28, 0, 0)).Smooth()
            .Rotate(LegR, (0f, 28, 0, 0), (2 * q, -28, 0, 0), (len, 28, 0, 0)).Smooth()
            .Rotate(ArmL, (0f, 24, 0, SpreadL), (2 * q, -24, 0, SpreadL), (len, 24, 0, SpreadL)).Smooth()
            .Rotate(ArmR, (0f, -30, 0, SpreadR), (2 * q, 14, 0, SpreadR), (len, -30, 0, SpreadR)).Smooth()
            .Move(Hips, (0f, 0, h, 0), (q, 0, h + 0.05f, 0), (2 * q, 0, h, 0), (3 * q, 0, h + 0.05f, 0), (len, 0, h, 0)).Smooth()
            .Rotate(Torso, (0f, 3, 6, 0), (2 * q, 3, -6, 0), (len, 3, 6, 0)).Smooth();
    }

    static AnimationClip Run()
    {
        // Same quarter scheme as Walk with wider swings. The torso leans 12 degrees forward and
        // the head turns back 8, which keeps the face closer to level.
        const float len = 0.46f, q = len / 4f, h = HeroModel.HipHeight;
        return new AnimationClip("HeroRun", len, loop: true)
            .Rotate(LegL, (0f, -46, 0, 0), (2 * q, 40, 0, 0), (len, -46, 0, 0)).Smooth()
            .Rotate(LegR, (0f, 40, 0, 0), (2 * q, -46, 0, 0), (len, 40, 0, 0)).Smooth()
            .Rotate(ArmL, (0f, 40, 0, SpreadL), (2 * q, -44, 0, SpreadL), (len, 40, 0, SpreadL)).Smooth()
            .Rotate(ArmR, (0f, -50, 0, SpreadR), (2 * q, 26, 0, SpreadR), (len, -50, 0, SpreadR)).Smooth()
            .Move(Hips, (0f, 0, h - 0.02f, 0), (q, 0, h + 0.08f, 0), (2 * q, 0, h - 0.02f, 0), (3 * q, 0, h + 0.08f, 0), (len, 0, h - 0.02f, 0)).Smooth()
            .Rotate(Torso, (0f, 12, 8, 0), (2 * q, 12, -8, 0), (len, 12, 8, 0)).Smooth()
            .Rotate(Head, (0f, -8, 0, 0), (len, -8, 0, 0));
    }

    /// <summary>
    /// Does not loop. The arms start from the idle pose, the hips drop from 0.92 to 0.18 while
    /// tipping to -86 degrees, and the short return to -80 at 0.6 s makes the body bounce once on
    /// landing.
    /// </summary>
    static AnimationClip Dead() => new AnimationClip("HeroDead", 0.7f)
        .Move(Hips, (0f, 0, HeroModel.HipHeight, 0), (0.25f, 0, 0.7f, -0.15f), (0.5f, 0, 0.2f, -0.35f), (0.7f, 0, 0.18f, -0.35f))
        .Rotate(Hips, (0f, 0, 0, 0), (0.5f, -86, 0, 0), (0.6f, -80, 0, 4), (0.7f, -86, 0, 0))
        .Rotate(LegL, (0f, 0, 0, 0), (0.5f, -10, 0, -8))
        .Rotate(LegR, (0f, 0, 0, 0), (0.5f, -4, 0, 10))
        .Rotate(Torso, (0f, 0, 0, 0), (0.5f, -6, 0, 0))
        .Rotate(Head, (0f, 0, 0, 0), (0.6f, -10, 25, 0))
        .Rotate(ArmL, (0f, 8, 0, SpreadL), (0.5f, -30, 0, -70))
        .Rotate(ArmR, (0f, -22, 0, SpreadR), (0.5f, -30, 0, 70));

    /// <summary>
    /// Two equal keys per joint hold a still pose. The hips stay at standing height, so the seat's
    /// height must come from where the figure is placed.
    /// </summary>
    static AnimationClip Sit() => new AnimationClip("HeroSit", 1f, loop: true)
        .Move(Hips, (0f, 0, HeroModel.HipHeight, 0), (1f, 0, HeroModel.HipHeight, 0))
        .Rotate(LegL, (0f, -78, 0, -20), (1f, -78, 0, -20))
        .Rotate(LegR, (0f, -78, 0, 20), (1f, -78, 0, 20))
        .Rotate(ArmL, (0f, -35, 0, SpreadL), (1f, -35, 0, SpreadL))
        .Rotate(ArmR, (0f, -40, 0, SpreadR), (1f, -40, 0, SpreadR))
        .Rotate(Torso, (0f, 6, 0, 0), (1f, 6, 0, 0));

    static AnimationClip Chop()
    {
        const float len = ChopLength;
        // Rotation keys take seconds but Event takes a fraction, so the hit is converted for the
        // keys only. The wind-up keys are fixed seconds: a ChopLength under about 0.545 would put
        // the hit before the 0.36 s key.
        float hit = AxeHitTime * len;
        return new AnimationClip("HeroAxeChop", len, loop: true)
            .Rotate(ArmR, (0f, -30, 0, SpreadR), (0.26f, -172, 0, 6), (0.36f, -176, 0, 6), (hit, -58, 0, 8), (len, -30, 0, SpreadR))
            .Rotate(ArmL, (0f, 8, 0, SpreadL), (0.3f, -40, 0, SpreadL), (hit, 24, 0, SpreadL), (len, 8, 0, SpreadL))
            .Rotate(Torso, (0f, 0, 0, 0), (0.3f, -10, 12, 0), (hit, 18, -6, 0), (len, 0, 0, 0))
            .Event(AxeHitTime, "AxeAttackEvent");
    }

    static AnimationClip Slash()
    {
        const float len = SlashLength;
        // Converted to seconds as in Chop, giving 0.432. It must stay after the 0.3 s key, which
        // needs a SlashLength above about 0.417. The start event's 0.1 is a fraction too, so it
        // fires at 0.06 s.
        float hit = SwordHitTime * len;
        return new AnimationClip("HeroSwordSlash", len, loop: true)
            .Rotate(ArmR, (0f, -40, 0, SpreadR), (0.2f, -150, -40, 40), (0.3f, -158, -40, 40), (hit, -30, 40, -20), (len, -40, 0, SpreadR))
            .Rotate(ArmL, (0f, -55, 0, -8), (0.3f, -62, 0, -12), (hit, -50, 0, -8), (len, -55, 0, -8))
            .Rotate(Torso, (0f, 0, 0, 0), (0.3f, -4, 26, 0), (hit, 10, -26, 0), (len, 0, 0, 0))
            .Event(0.1f, "SwordAttackStartEvent")
            .Event(SwordHitTime, "SwordAttackEvent");
    }

    /// <summary>
    /// Starts and ends on the right arm's first Idle key, and holds the raised pose from 0.3 to 0.7
    /// s; RaiseShield does the same with the left arm.
    /// </summary>
    static AnimationClip RaiseSword() => new AnimationClip("HeroSwordUp", 1f)
        .Rotate(ArmR, (0f, -22, 0, SpreadR), (0.3f, -178, 0, 4), (0.7f, -178, 0, 4), (1f, -22, 0, SpreadR))
        .Rotate(Torso, (0f, 0, 0, 0), (0.3f, -6, 0, 0), (0.7f, -6, 0, 0), (1f, 0, 0, 0));

    static AnimationClip RaiseShield() => new AnimationClip("HeroShieldUp", 1f)
        .Rotate(ArmL, (0f, 8, 0, SpreadL), (0.3f, -100, 0, -4), (0.7f, -100, 0, -4), (1f, 8, 0, SpreadL))
        .Rotate(Torso, (0f, 0, 0, 0), (0.3f, 0, -10, 0), (0.7f, 0, -10, 0), (1f, 0, 0, 0));
}
