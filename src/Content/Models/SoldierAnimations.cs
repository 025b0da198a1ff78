/*
 * Builds animator graphs in code: named states with looping or one-shot clips, joined by
 * transitions that test parameters set from elsewhere. Figure picks or builds a soldier graph by
 * style and model height, while Horse, Griffin and Balista each hand out one graph built on first
 * use. Each graph starts from WithParameters, then a builder adds layers, states and transitions,
 * and small clip methods supply the keyframes. Clip keys are in seconds but events are placed at
 * fractions of the clip, so the hit and release constants are multiplied by a length wherever a
 * pose must meet its event. Graphs are shared between their users, so they should be treated as
 * finished once returned.
 */
using Kestrune.Engine;
using static Kestrune.Content.FigureJoints;

namespace Kestrune.Content;

/// <summary>How a soldier's figure fights: what its arms do on each attack flag.</summary>
internal enum FightStyle
{
    /// <summary>A sword slash on "SwordAttack" (also the giant's hammer smash, slower).</summary>
    Sword,
    /// <summary>
    /// A two-armed overhead smash on "SwordAttack": it raises the same hit event as the sword, but
    /// 0.96 s into a 1.6 s cycle instead of about 0.5 s into 0.9 s.
    /// </summary>
    Giant,
    /// <summary>A spear thrust on "SpearAttack".</summary>
    Spear,
    /// <summary>Drawing and loosing the bow on "BowAttack".</summary>
    Bow,
    /// <summary>Throwing fire on "BowAttack".</summary>
    Fire,
    /// <summary>Cranking and loosing a ballista on "ShootBalista".</summary>
    Crew,
    /// <summary>The enemy hero's slash on "SwordAttack", telling each swing's start; he falls and lies, not sinking.</summary>
    Champion,
}

/// <summary>
/// The soldiers' animator graphs, over the figure's joints of <see cref="SoldierModels"/>. Layer 0 moves the
/// body (idle, walk, run, the riding seat, death and sinking into the ground); layer 1 plays the kind's
/// attack over the arms while its flag is set, calling the hit and release events at their frames.
/// Every graph has every parameter the soldier code writes. The mounts and the ballista have their own.
/// </summary>
internal static class SoldierAnimations
{
    /// <summary>
    /// These names are the contract with the code that sets the parameters. A transition tests them
    /// by the same string, so one that is renamed or added must also be declared in WithParameters.
    /// </summary>
    public const string Velocity = "Velocity";
    public const string IsDead = "IsDead";
    public const string SwordAttack = "SwordAttack";
    public const string SpearAttack = "SpearAttack";
    public const string BowAttack = "BowAttack";
    public const string ShootBalista = "ShootBalista";
    public const string OnHorse = "OnHorse";
    public const string IsBalista = "IsBalista";
    public const string Rand = "Rand";
    public const string IsShooting = "IsShooting";

    /// <summary>Normalised times of the hit or release in each attack cycle.</summary>
    public const float SlashStart = 0.05f, SlashHit = 0.55f, SmashHit = 0.6f, ThrustHit = 0.5f, BowRelease = 0.7f, FireRelease = 0.65f, BoltLoad = 0.25f, BoltFire = 0.8f;

    /// <summary>Seconds of one attack cycle: the kind's attack rate.</summary>
    public const float SlashLength = 0.9f, SmashLength = 1.6f, ThrustLength = 1f, BowLength = 1.4f, FireLength = 1.8f, CrewLength = 2.4f;

    /// <summary>How far below the ground a dead soldier's model sinks, in the figure's own units.</summary>
    public const float SinkDepth = 2.2f;

    /// <summary>
    /// Resting height of the hips. The clips key the hips at full heights, not offsets, so each
    /// hips track has to include H or the body would drop towards the figure's origin.
    /// </summary>
    const float H = SoldierModels.HipHeight;

    /// <summary>
    /// Finished graphs by style and model height. Height belongs in the key because the Dead clip
    /// has it written into its keyframes; it is compared exactly, so two heights that differ by a
    /// rounding error get two graphs.
    /// </summary>
    static readonly Dictionary<(FightStyle, float), AnimatorController> Made = new();

    /// <summary>The graph of a figure that fights in <paramref name="style"/>, whose model stands <paramref name="height"/> above its root.</summary>
    public static AnimatorController Figure(FightStyle style, float height)
    {
        // Lookup, build and store happen under one lock, so two threads asking for the same style
        // and height get the same graph rather than building it twice.
        lock (Made)
        {
            if (!Made.TryGetValue((style, height), out var c))
            {
                c = BuildFigure(style, height);
                Made[(style, height)] = c;
            }
            return c;
        }
    }

    /// <summary>
    /// Declares the full parameter set whatever the graph needs, so the soldier code can write to a
    /// figure, mount or machine alike. A mount's transitions, for example, test just Velocity and
    /// IsDead.
    /// </summary>
    static AnimatorController WithParameters(string name) => new AnimatorController(name)
        .AddFloat(Velocity)
        .AddBool(IsDead)
        .AddBool(SwordAttack)
        .AddBool(SpearAttack)
        .AddBool(BowAttack)
        .AddBool(ShootBalista)
        .AddBool(OnHorse)
        .AddBool(IsBalista)
        .AddFloat(Rand)
        .AddBool(IsShooting);

    /// <summary>
    /// Builds both layers of a figure. They run side by side, so the legs can walk while the arms
    /// strike, and each must react to IsDead by itself: the body layer goes to Dead, the attack
    /// layer goes back to Empty.
    /// </summary>
    static AnimatorController BuildFigure(FightStyle style, float height)
    {
        var c = WithParameters("Soldier " + style);
        var body = c.AddLayer("Base Layer");
        var idle = body.AddState("Idle", Idle());
        var walk = body.AddState("Walk", Walk());
        var run = body.AddState("Run", Run());
        var sit = body.AddState("Sit", Sit());
        // With a height of 1.1 the Dead clip lowers the model to 0.2 by 0.6 s, holds it there
        // until 1.6 s and ends at -2.2 after 5 s. A champion stays at 0.2. A model standing lower
        // than 0.2 keeps its own height while lying.
        var dead = body.AddState("Dead", Dead(height, sink: style != FightStyle.Champion));
        // A Velocity of 0.8 also meets the walk condition added next, so run is put first; keep
        // that order when adding gaits. IfNot(OnHorse) keeps a moving rider from leaving Idle for
        // a gait instead of the seat.
        idle.AddTransition(run).Greater(Velocity, 0.6f).IfNot(OnHorse).Fade(0.12f);
        idle.AddTransition(walk).Greater(Velocity, 0.05f).IfNot(OnHorse).Fade(0.12f);
        walk.AddTransition(idle).Less(Velocity, 0.05f).Fade(0.15f);
        walk.AddTransition(run).Greater(Velocity, 0.6f).Fade(0.15f);
        run.AddTransition(idle).Less(Velocity, 0.05f).Fade(0.15f);
        run.AddTransition(walk).Less(Velocity, 0.6f).Fade(0.15f);
        // Each standing state needs its own way into Sit. Sit has no transition back, so a seated
        // figure stays seated until the any-state transition takes it to Dead.
        idle.AddTransition(sit).If(OnHorse).Fade(0.1f);
        walk.AddTransition(sit).If(OnHorse).Fade(0.1f);
        run.AddTransition(sit).If(OnHorse).Fade(0.1f);
        // Taken from any state, so walkers, runners and riders all fall without a transition of
        // their own. Nothing leads out of Dead, and its clip does not loop.
        body.AddAnyStateTransition(dead).If(IsDead).Fade(0.15f);

        var upper = c.AddLayer("Attack");
        // A state without a clip: while the layer rests here it adds no arm pose, and the body
        // layer's arm swing is what shows.
        var empty = upper.AddState("Empty");
        // Pairs the flag with the clip, since the same flag must both start and end the attack.
        // Bow and Fire share a flag and differ by clip and events; Crew takes the last arm, as
        // would a new style without a case of its own.
        var (flag, clip) = style switch
        {
            FightStyle.Sword => (SwordAttack, Slash()),
            FightStyle.Champion => (SwordAttack, Slash().Event(SlashStart, "SwordAttackStartEvent")),
            FightStyle.Giant => (SwordAttack, Smash()),
            FightStyle.Spear => (SpearAttack, Thrust()),
            FightStyle.Bow => (BowAttack, Shoot()),
            FightStyle.Fire => (BowAttack, Cast()),
            _ => (ShootBalista, Crank()),
        };
        var attack = upper.AddState("Attack", clip);
        // Without IfNot(IsDead), a soldier who died with the flag still set would go from Attack
        // to Empty and straight back again.
        empty.AddTransition(attack).If(flag).IfNot(IsDead).Fade(0.08f);
        // Death has no exit time, so it cuts a swing short; a soldier killed before the hit frame
        // never reaches the clip's hit event.
        attack.AddTransition(empty).If(IsDead).Fade(0.1f);
        // A started swing or shot always reaches its hit before it stops.
        attack.AddTransition(empty).IfNot(flag).ExitTime(0.97f).Fade(0.12f);
        if (style == FightStyle.Spear)
        {
            // The spearman also strikes on the sword flag.
            var stab = upper.AddState("Stab", Thrust());
            // When both flags are set, IfNot(SpearAttack) leaves the start to the Attack state, so
            // just one of the two thrusts can begin. Both use the same clip method and so raise
            // the same hit event.
            empty.AddTransition(stab).If(SwordAttack).IfNot(SpearAttack).IfNot(IsDead).Fade(0.08f);
            stab.AddTransition(empty).If(IsDead).Fade(0.1f);
            stab.AddTransition(empty).IfNot(SwordAttack).ExitTime(0.97f).Fade(0.12f);
        }
        return c;
    }

    /// <summary>
    /// A two second breath: the hips dip 0.015 and the arms open slightly. The constant leg tracks
    /// look idle but give the legs a straight pose to fade to when the soldier stops walking.
    /// </summary>
    static AnimationClip Idle() => new AnimationClip("SoldierIdle", 2f, loop: true)
        .Move(Hips, (0f, 0, H, 0), (1f, 0, H - 0.015f, 0), (2f, 0, H, 0)).Smooth()
        .Rotate(Torso, (0f, 0, 0, 0), (1f, 2, 0, 0), (2f, 0, 0, 0)).Smooth()
        .Rotate(ArmL, (0f, 6, 0, -10), (1f, 3, 0, -13), (2f, 6, 0, -10)).Smooth()
        .Rotate(ArmR, (0f, -20, 0, 10), (1f, -24, 0, 13), (2f, -20, 0, 10)).Smooth()
        .Rotate(LegL, (0f, 0, 0, 0), (2f, 0, 0, 0))
        .Rotate(LegR, (0f, 0, 0, 0), (2f, 0, 0, 0));

    /// <summary>
    /// One cycle is two steps. Each leg swings against the other and against the arm on its side,
    /// and the first and last keys match so that the loop has no jump.
    /// </summary>
    static AnimationClip Walk()
    {
        // A quarter of the cycle, 0.2 s. The legs are furthest apart at 0 and 2q and pass each
        // other at q and 3q, which is where the hips are highest, so the body bobs twice per
        // cycle.
        const float len = 0.8f, q = len / 4f;
        return new AnimationClip("SoldierWalk", len, loop: true)
            .Rotate(LegL, (0f, -26, 0, 0), (2 * q, 26, 0, 0), (len, -26, 0, 0)).Smooth()
            .Rotate(LegR, (0f, 26, 0, 0), (2 * q, -26, 0, 0), (len, 26, 0, 0)).Smooth()
            .Rotate(ArmL, (0f, 22, 0, -10), (2 * q, -22, 0, -10), (len, 22, 0, -10)).Smooth()
            .Rotate(ArmR, (0f, -28, 0, 10), (2 * q, 10, 0, 10), (len, -28, 0, 10)).Smooth()
            .Move(Hips, (0f, 0, H, 0), (q, 0, H + 0.04f, 0), (2 * q, 0, H, 0), (3 * q, 0, H + 0.04f, 0), (len, 0, H, 0)).Smooth();
    }

    /// <summary>
    /// The walk's pattern in 0.5 s with wider swings and a higher bob. The constant torso track
    /// holds a forward lean of 10 degrees; leaving it out would make the soldier run upright.
    /// </summary>
    static AnimationClip Run()
    {
        const float len = 0.5f, q = len / 4f;
        return new AnimationClip("SoldierRun", len, loop: true)
            .Rotate(LegL, (0f, -44, 0, 0), (2 * q, 38, 0, 0), (len, -44, 0, 0)).Smooth()
            .Rotate(LegR, (0f, 38, 0, 0), (2 * q, -44, 0, 0), (len, 38, 0, 0)).Smooth()
            .Rotate(ArmL, (0f, 36, 0, -10), (2 * q, -40, 0, -10), (len, 36, 0, -10)).Smooth()
            .Rotate(ArmR, (0f, -46, 0, 10), (2 * q, 22, 0, 10), (len, -46, 0, 10)).Smooth()
            .Move(Hips, (0f, 0, H - 0.02f, 0), (q, 0, H + 0.07f, 0), (2 * q, 0, H - 0.02f, 0), (3 * q, 0, H + 0.07f, 0), (len, 0, H - 0.02f, 0)).Smooth()
            .Rotate(Torso, (0f, 10, 0, 0), (len, 10, 0, 0));
    }

    /// <summary>
    /// Thighs raised 80 degrees and spread 22 to each side to straddle the mount. Just the hips
    /// move, by 0.03, so the equal key pairs on the other joints exist to hold the pose.
    /// </summary>
    static AnimationClip Sit() => new AnimationClip("SoldierSit", 1f, loop: true)
        .Move(Hips, (0f, 0, H, 0), (0.5f, 0, H + 0.03f, 0), (1f, 0, H, 0)).Smooth()
        .Rotate(LegL, (0f, -80, 0, -22), (1f, -80, 0, -22))
        .Rotate(LegR, (0f, -80, 0, 22), (1f, -80, 0, 22))
        .Rotate(ArmL, (0f, -30, 0, -10), (1f, -30, 0, -10))
        .Rotate(ArmR, (0f, -34, 0, 10), (1f, -34, 0, 10))
        .Rotate(Torso, (0f, 4, 0, 0), (1f, 4, 0, 0));

    /// <summary>Falls on its back, lies still, then sinks into the ground (the soldier is removed 10 s after death); without <paramref name="sink"/> it stays lying.</summary>
    static AnimationClip Dead(float height, bool sink) => new AnimationClip(sink ? "SoldierDead" : "SoldierFallen", 5f)
        .Move("", (0f, 0, height, 0), (0.6f, 0, MathF.Min(height, 0.2f), 0), (1.6f, 0, MathF.Min(height, 0.2f), 0), (5f, 0, sink ? -SinkDepth : MathF.Min(height, 0.2f), 0))
        .Move(Hips, (0f, 0, H, 0), (0.3f, 0, H * 0.7f, -0.15f), (0.6f, 0, 0.22f, -0.35f), (5f, 0, 0.22f, -0.35f))
        .Rotate(Hips, (0f, 0, 0, 0), (0.6f, -86, 0, 0), (0.7f, -80, 0, 4), (0.8f, -86, 0, 0), (5f, -86, 0, 0))
        .Rotate(LegL, (0f, 0, 0, 0), (0.6f, -10, 0, -8))
        .Rotate(LegR, (0f, 0, 0, 0), (0.6f, -4, 0, 10))
        .Rotate(Head, (0f, 0, 0, 0), (0.7f, -10, 25, 0))
        .Rotate(ArmL, (0f, 6, 0, -10), (0.6f, -30, 0, -70))
        .Rotate(ArmR, (0f, -20, 0, 10), (0.6f, -30, 0, 70));

    /// <summary>
    /// Winds up until 0.38 s, then cuts through to the hit pose with the torso turning from 24 to
    /// -24 degrees. The clip loops, so it raises its hit event once per cycle for as long as the
    /// state lasts.
    /// </summary>
    static AnimationClip Slash()
    {
        const float len = SlashLength;
        // 0.55 of 0.9 s is 0.495 s. It must stay later than the 0.38 s wind-up key, or the keys
        // would be out of order.
        float hit = SlashHit * len;
        return new AnimationClip("SoldierSlash", len, loop: true)
            .Rotate(ArmR, (0f, -30, 0, 10), (0.3f, -160, -30, 35), (0.38f, -165, -30, 35), (hit, -25, 35, -15), (len, -30, 0, 10))
            .Rotate(ArmL, (0f, -50, 0, -10), (0.38f, -58, 0, -14), (hit, -46, 0, -10), (len, -50, 0, -10))
            .Rotate(Torso, (0f, 0, 0, 0), (0.38f, -4, 24, 0), (hit, 10, -24, 0), (len, 0, 0, 0))
            .Event(SlashHit, "SwordAttackEvent");
    }

    /// <summary>
    /// Both arms go up, hang almost still from 0.6 to 0.8 s, and come down by 0.96 s. That pause
    /// makes the blow readable; SmashHit times SmashLength has to stay above 0.8.
    /// </summary>
    static AnimationClip Smash()
    {
        const float len = SmashLength;
        float hit = SmashHit * len;
        return new AnimationClip("GiantSmash", len, loop: true)
            .Rotate(ArmR, (0f, -30, 0, 10), (0.6f, -175, 0, 10), (0.8f, -178, 0, 10), (hit, -40, 0, 6), (len, -30, 0, 10))
            .Rotate(ArmL, (0f, 6, 0, -10), (0.6f, -170, 0, -10), (0.8f, -175, 0, -10), (hit, -40, 0, -6), (len, 6, 0, -10))
            .Rotate(Torso, (0f, 0, 0, 0), (0.8f, -16, 0, 0), (hit, 24, 0, 0), (len, 0, 0, 0))
            .Event(SmashHit, "SwordAttackEvent");
    }

    /// <summary>
    /// Draws back until 0.3 s, drives forward to the hit at 0.5 s and recovers from 0.7 s. A
    /// changed ThrustHit or ThrustLength must keep the hit between those two fixed keys.
    /// </summary>
    static AnimationClip Thrust()
    {
        const float len = ThrustLength;
        float hit = ThrustHit * len;
        return new AnimationClip("SoldierThrust", len, loop: true)
            .Rotate(ArmR, (0f, -60, 0, 10), (0.3f, -70, 0, 20), (hit, -88, 0, 4), (0.7f, -80, 0, 8), (len, -60, 0, 10))
            .Rotate(ArmL, (0f, -40, 0, -12), (hit, -60, 0, -6), (len, -40, 0, -12))
            .Rotate(Torso, (0f, 0, 0, 0), (0.3f, -6, -18, 0), (hit, 8, 10, 0), (len, 0, 0, 0))
            .Event(ThrustHit, "SwordAttackEvent");
    }

    /// <summary>
    /// The left arm holds the bow level from 0.3 s until the release at 0.98 s, while the right arm
    /// and torso turn to draw the string.
    /// </summary>
    static AnimationClip Shoot()
    {
        const float len = BowLength;
        float release = BowRelease * len;
        // The right arm is fully drawn 0.05 s before this moment and has sprung away 0.08 s after
        // it, so the arrow event falls within the snap of the string.
        return new AnimationClip("SoldierShoot", len, loop: true)
            .Rotate(ArmL, (0f, -80, 0, -10), (0.3f, -90, 0, -4), (release, -90, 0, -4), (len, -80, 0, -10))
            .Rotate(ArmR, (0f, -70, 0, 10), (0.3f, -90, -10, 6), (release - 0.05f, -92, -60, 4), (release + 0.08f, -80, 20, 20), (len, -70, 0, 10))
            .Rotate(Torso, (0f, 0, 0, 0), (0.3f, 0, -30, 0), (release, 0, -34, 0), (len, 0, 0, 0))
            .Event(BowRelease, "BowAttackEvent");
    }

    /// <summary>
    /// The left arm does the throwing: up to -170 degrees at 1.07 s and down to -60 at 1.27 s, with
    /// the release at 1.17 s midway. ThrowStartEvent comes at a tenth of the cycle, 0.18 s, well
    /// ahead of PyroAttackEvent.
    /// </summary>
    static AnimationClip Cast()
    {
        const float len = FireLength;
        float release = FireRelease * len;
        return new AnimationClip("SoldierCast", len, loop: true)
            .Rotate(ArmL, (0f, -20, 0, -10), (0.5f, -150, 0, -20), (release - 0.1f, -170, 0, -10), (release + 0.1f, -60, 0, -10), (len, -20, 0, -10))
            .Rotate(ArmR, (0f, -30, 0, 10), (0.5f, -50, 0, 20), (release, -70, 0, 10), (len, -30, 0, 10))
            .Rotate(Torso, (0f, 0, 0, 0), (release - 0.1f, -12, 10, 0), (release + 0.1f, 14, -8, 0), (len, 0, 0, 0))
            .Event(0.1f, "ThrowStartEvent")
            .Event(FireRelease, "PyroAttackEvent");
    }

    /// <summary>
    /// The arms pump in opposite directions until 1.5 s, then the right one reaches out at 1.9 s.
    /// The bolt is loaded at 0.6 s and fired at 1.92 s, both raised by this clip and not by the
    /// machine's.
    /// </summary>
    static AnimationClip Crank()
    {
        const float len = CrewLength;
        return new AnimationClip("CrewCrank", len, loop: true)
            .Rotate(ArmL, (0f, -70, 0, -10), (0.5f, -100, 0, -10), (1.0f, -60, 0, -10), (1.5f, -100, 0, -10), (len, -70, 0, -10))
            .Rotate(ArmR, (0f, -70, 0, 10), (0.5f, -40, 0, 10), (1.0f, -100, 0, 10), (1.5f, -40, 0, 10), (1.9f, -20, 0, 30), (len, -70, 0, 10))
            .Rotate(Torso, (0f, 20, 0, 0), (1.0f, 26, 0, 0), (1.9f, 10, 0, 0), (len, 20, 0, 0))
            .Event(BoltLoad, "LoadBoltEvent")
            .Event(BoltFire, "FireBoltEvent");
    }

    // ---------------- mounts and the machine ----------------

    static readonly Lazy<AnimatorController> HorseGraph = new(() => Mount("Horse", HorseGallop(), HorseIdle(), HorseDead()));
    /// <summary>
    /// Mount and machine graphs do not depend on a height, so one instance each is enough and no
    /// keyed cache is needed. Lazy builds it on first read and lets one thread do so.
    /// </summary>
    static readonly Lazy<AnimatorController> GriffinGraph = new(() => Mount("Griffin", GriffinFly(), GriffinHover(), GriffinDead()));
    static readonly Lazy<AnimatorController> BalistaGraph = new(BuildBalista);

    public static AnimatorController Horse => HorseGraph.Value;

    public static AnimatorController Griffin => GriffinGraph.Value;

    public static AnimatorController Balista => BalistaGraph.Value;

    /// <summary>
    /// The moving clip comes before the still one, and both have the same type, so swapped
    /// arguments would compile and show a mount galloping on the spot.
    /// </summary>
    static AnimatorController Mount(string name, AnimationClip moving, AnimationClip still, AnimationClip dead)
    {
        var c = WithParameters(name);
        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState("Idle", still);
        var move = layer.AddState("Move", moving);
        var fall = layer.AddState("Dead", dead);
        // The threshold matches the soldiers' step from Idle to Walk, so a rider's mount starts to
        // move at the same Velocity at which a soldier on foot would.
        idle.AddTransition(move).Greater(Velocity, 0.05f).Fade(0.15f);
        move.AddTransition(idle).Less(Velocity, 0.05f).Fade(0.2f);
        layer.AddAnyStateTransition(fall).If(IsDead).Fade(0.15f);
        return c;
    }

    const string Body = "Body";
    /// <summary>
    /// Joints are found by their path below the animated object, so renaming or re-parenting a leg
    /// in the model requires the same change here.
    /// </summary>
    const string FrontL = "Body/LegFL", FrontR = "Body/LegFR", BackL = "Body/LegBL", BackR = "Body/LegBR";

    /// <summary>
    /// Just the neck moves. The constant leg and body tracks bring the horse back to a square stand
    /// after a gallop.
    /// </summary>
    static AnimationClip HorseIdle() => new AnimationClip("HorseIdle", 2.4f, loop: true)
        .Rotate("Body/Neck", (0f, 0, 0, 0), (1.2f, 8, 0, 0), (2.4f, 0, 0, 0)).Smooth()
        .Rotate(FrontL, (0f, 0, 0, 0), (2.4f, 0, 0, 0))
        .Rotate(FrontR, (0f, 0, 0, 0), (2.4f, 0, 0, 0))
        .Rotate(BackL, (0f, 0, 0, 0), (2.4f, 0, 0, 0))
        .Rotate(BackR, (0f, 0, 0, 0), (2.4f, 0, 0, 0))
        .Move(Body, (0f, 0, 0, 0), (2.4f, 0, 0, 0));

    /// <summary>
    /// The front legs swing nearly together, 10 to 15 degrees apart, and against the hind pair. The
    /// body rises twice in each 0.5 s cycle, at about the quarter and three-quarter marks, as the
    /// legs pass the middle.
    /// </summary>
    static AnimationClip HorseGallop()
    {
        const float len = 0.5f;
        return new AnimationClip("HorseGallop", len, loop: true)
            .Rotate(FrontL, (0f, -40, 0, 0), (0.25f, 35, 0, 0), (len, -40, 0, 0)).Smooth()
            .Rotate(FrontR, (0f, -25, 0, 0), (0.25f, 45, 0, 0), (len, -25, 0, 0)).Smooth()
            .Rotate(BackL, (0f, 35, 0, 0), (0.25f, -35, 0, 0), (len, 35, 0, 0)).Smooth()
            .Rotate(BackR, (0f, 45, 0, 0), (0.25f, -25, 0, 0), (len, 45, 0, 0)).Smooth()
            .Move(Body, (0f, 0, 0, 0), (0.12f, 0, 0.08f, 0), (0.25f, 0, 0, 0), (0.37f, 0, 0.08f, 0), (len, 0, 0, 0)).Smooth()
            .Rotate("Body/Neck", (0f, -6, 0, 0), (0.25f, 6, 0, 0), (len, -6, 0, 0)).Smooth();
    }

    /// <summary>
    /// Rolls onto its side in 0.6 s, lies until 1.6 s and is SinkDepth down at 5 s. These are the
    /// times of the soldiers' Dead clip, so a rider and horse that die together also sink together.
    /// </summary>
    static AnimationClip HorseDead() => new AnimationClip("HorseDead", 5f)
        .Rotate(Body, (0f, 0, 0, 0), (0.6f, 0, 0, 84), (5f, 0, 0, 84))
        .Move(Body, (0f, 0, 0, 0), (0.6f, 0, -0.45f, 0), (1.6f, 0, -0.45f, 0), (5f, 0, -SinkDepth, 0))
        .Rotate(FrontL, (0f, 0, 0, 0), (0.6f, -30, 0, 0))
        .Rotate(BackL, (0f, 0, 0, 0), (0.6f, 30, 0, 0));

    const string WingL = "Body/WingL", WingR = "Body/WingR";

    /// <summary>
    /// The wings turn by mirrored angles, hence the opposite signs, and the body rises 0.18 during
    /// the stroke. The constant body rotation levels the griffin again after the tilt of its flying
    /// clip.
    /// </summary>
    static AnimationClip GriffinHover() => new AnimationClip("GriffinHover", 1f, loop: true)
        .Rotate(WingL, (0f, 0, 0, 30), (0.5f, 0, 0, -25), (1f, 0, 0, 30)).Smooth()
        .Rotate(WingR, (0f, 0, 0, -30), (0.5f, 0, 0, 25), (1f, 0, 0, -30)).Smooth()
        .Move(Body, (0f, 0, 0, 0), (0.5f, 0, 0.18f, 0), (1f, 0, 0, 0)).Smooth()
        .Rotate(Body, (0f, 0, 0, 0), (1f, 0, 0, 0));

    /// <summary>
    /// A faster and wider wingbeat than hovering, 0.6 s instead of 1 s, with the body held pitched
    /// by 8 degrees.
    /// </summary>
    static AnimationClip GriffinFly() => new AnimationClip("GriffinFly", 0.6f, loop: true)
        .Rotate(WingL, (0f, 0, 0, 40), (0.3f, 0, 0, -35), (0.6f, 0, 0, 40)).Smooth()
        .Rotate(WingR, (0f, 0, 0, -40), (0.3f, 0, 0, 35), (0.6f, 0, 0, -40)).Smooth()
        .Move(Body, (0f, 0, 0, 0), (0.3f, 0, 0.12f, 0), (0.6f, 0, 0, 0)).Smooth()
        .Rotate(Body, (0f, 8, 0, 0), (0.6f, 8, 0, 0));

    /// <summary>The griffin drops out of the air, lies on its side and sinks.</summary>
    static AnimationClip GriffinDead() => new AnimationClip("GriffinDead", 5f)
        .Move(Body, (0f, 0, 0, 0), (0.7f, 0, -SoldierModels.GriffinHeight + 0.35f, 0), (1.6f, 0, -SoldierModels.GriffinHeight + 0.35f, 0), (5f, 0, -SoldierModels.GriffinHeight - SinkDepth, 0))
        .Rotate(Body, (0f, 0, 0, 0), (0.7f, 10, 0, 70), (5f, 10, 0, 70))
        .Rotate(WingL, (0f, 0, 0, 0), (0.7f, 0, 0, -20))
        .Rotate(WingR, (0f, 0, 0, 0), (0.7f, 0, 0, 60));

    const string ArmsL = "Body/BowL", ArmsR = "Body/BowR";

    /// <summary>
    /// The machine's states for the crew to drive. Shoot can be entered from rest or while rolling
    /// but leads back to Idle alone, so a machine that moves on after a shot passes through Idle
    /// first.
    /// </summary>
    static AnimatorController BuildBalista()
    {
        var c = WithParameters("Balista");
        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState("Idle", MachineRest());
        var roll = layer.AddState("Roll", MachineRoll());
        var shoot = layer.AddState("Shoot", MachineShoot());
        var dead = layer.AddState("Dead", MachineDead());
        // IfNot(IsShooting) makes the two ways out of Idle exclusive: a machine told to shoot
        // while it still has speed goes to Shoot and not to Roll.
        idle.AddTransition(roll).Greater(Velocity, 0.05f).IfNot(IsShooting).Fade(0.1f);
        roll.AddTransition(idle).Less(Velocity, 0.05f).Fade(0.1f);
        idle.AddTransition(shoot).If(IsShooting).Fade(0.1f);
        roll.AddTransition(shoot).If(IsShooting).Fade(0.1f);
        // The exit time of 0.97 lies after the firing moment at 0.8, so clearing the flag halfway
        // still lets the bow arms finish their release.
        shoot.AddTransition(idle).IfNot(IsShooting).ExitTime(0.97f).Fade(0.1f);
        layer.AddAnyStateTransition(dead).If(IsDead).Fade(0.15f);
        return c;
    }

    /// <summary>
    /// Holds the bow arms 12 degrees out, the same pose in which the shooting clip begins and ends.
    /// </summary>
    static AnimationClip MachineRest() => new AnimationClip("BalistaRest", 1f, loop: true)
        .Rotate(ArmsL, (0f, 0, -12, 0), (1f, 0, -12, 0))
        .Rotate(ArmsR, (0f, 0, 12, 0), (1f, 0, 12, 0));

    static AnimationClip MachineRoll()
    {
        var clip = new AnimationClip("BalistaRoll", 0.8f, loop: true);
        // A full turn in three steps of 120 degrees. Each step stays below half a turn, so its
        // direction is unambiguous, and 360 looks the same as 0 where the loop restarts.
        foreach (var w in SoldierModels.WheelPaths) clip.Rotate(w, (0f, 0, 0, 0), (0.27f, 120, 0, 0), (0.53f, 240, 0, 0), (0.8f, 360, 0, 0));
        return clip;
    }

    /// <summary>
    /// Drawn to 40 degrees at 1.87 s, the arms snap 6 degrees past straight by 2 s and settle at
    /// 12. Length and firing moment come from the crew's constants, so the snap stays in step with
    /// FireBoltEvent as long as both clips start together.
    /// </summary>
    static AnimationClip MachineShoot() => new AnimationClip("BalistaShoot", CrewLength, loop: true)
        .Rotate(ArmsL, (0f, 0, -12, 0), (BoltFire * CrewLength - 0.05f, 0, -40, 0), (BoltFire * CrewLength + 0.08f, 0, 6, 0), (CrewLength, 0, -12, 0))
        .Rotate(ArmsR, (0f, 0, 12, 0), (BoltFire * CrewLength - 0.05f, 0, 40, 0), (BoltFire * CrewLength + 0.08f, 0, -6, 0), (CrewLength, 0, 12, 0));

    /// <summary>
    /// Tips over and drops 0.2 in half a second, rests until 1.6 s, then sinks by SinkDepth until 5
    /// s, like the soldiers and mounts.
    /// </summary>
    static AnimationClip MachineDead() => new AnimationClip("BalistaDead", 5f)
        .Rotate(Body, (0f, 0, 0, 0), (0.5f, 12, 0, 18), (5f, 12, 0, 18))
        .Move(Body, (0f, 0, 0, 0), (0.5f, 0, -0.2f, 0), (1.6f, 0, -0.2f, 0), (5f, 0, -SinkDepth, 0));
}
