using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Kit;

namespace Kestrune.Content;

/// <summary>
/// The things of the level's end and of the falling structures: the dust of a fall, the enemy's breakable
/// props (a palisade and a stack of crates whose pieces fly apart), the victory chest with its opening
/// animation, sparkle and burst, and the portal home with its two effects.
/// </summary>
internal static class StructureModels
{
    public const string IsOpen = "IsOpen";

    // ---------------- falls ----------------

    /// <summary>The puff of stone dust where a tower falls.</summary>
    public static ParticleSystem FallDust(Transform parent, float radius) =>
        Dust(parent, "FallDust", 70)
            .Starts((0.8f, 1.6f), (2f, 5f), (0.6f, 1.3f), Color.Rgb(170, 160, 146), Color.Rgb(110, 102, 96), ParticleShape.Cone(70f, radius));

    /// <summary>The dust that rolls out of a sinking town hall for as long as it sinks.</summary>
    public static ParticleSystem SinkDust(Transform parent, float radius)
    {
        var ps = ParticleKit.Emitter(parent, "SinkDust", new Vector3(0f, 0.3f, 0f)).Stream(45f, 3.5f, loop: true, maxParticles: 200)
            .Starts((1f, 1.8f), (1.5f, 4f), (0.8f, 1.6f), Color.Rgb(176, 166, 150), Color.Rgb(104, 98, 94), ParticleShape.Cone(80f, radius));
        ps.playOnAwake = false;
        ps.sizeOverLifetime = ParticleCurve.Linear(0.6f, 1.4f);
        ps.colorOverLifetime = ParticleGradient.FadeOut;
        ps.simulationSpace = ParticleSimulationSpace.World;
        return ps;
    }

    static ParticleSystem Dust(Transform parent, string name, int count)
    {
        var ps = ParticleKit.Emitter(parent, name, new Vector3(0f, 0.4f, 0f)).Burst(count, 0.4f);
        ps.sizeOverLifetime = ParticleCurve.Linear(1f, 0.2f);
        ps.colorOverLifetime = ParticleGradient.FadeOut;
        ps.gravityModifier = 0.15f;
        ps.simulationSpace = ParticleSimulationSpace.World;
        return ps;
    }

    // ---------------- breakable props ----------------

    /// <summary>
    /// A breakable prop of the enemy base: its hit box on the prop, and below <c>Pieces</c> the parts that fly
    /// apart, each a body held still until the prop breaks. Returns the prop and its pieces' root.
    /// </summary>
    public static (GameObject prop, Transform pieces, float height) Palisade(Transform parent, string name, Vector3 at, float yaw)
    {
        var prop = Prop(parent, name, at, yaw, new Vector3(6.2f, 2.6f, 1.2f), out var pieces);
        for (int i = 0; i < 6; i++)
        {
            float x = -2.5f + i;
            float h = 1.7f + 0.25f * (i % 3);
            var log = Piece(pieces, "Log" + i, new Vector3(x, 0f, 0f), new Vector3(0.5f, h + 0.45f, 0.5f));
            Rod(log, "Wood", new Vector3(0f, h * 0.5f, 0f), new Vector3(0.46f, h, 0.46f), Palette.Of(Palette.DarkWood), shadow: true);
            Cone(log, "Point", new Vector3(0f, h + 0.2f, 0f), new Vector3(0.46f, 0.45f, 0.46f), Palette.Of(Palette.Wood));
        }
        var beam = Piece(pieces, "Beam", new Vector3(0f, 1f, -0.3f), new Vector3(6f, 0.3f, 0.3f));
        Box(beam, "Wood", Vector3.Zero, new Vector3(6f, 0.26f, 0.26f), Palette.Of(Palette.Wood), shadow: true);
        return (prop, pieces, 2.6f);
    }

    /// <summary>A stack of supply crates with the enemy's red on their lids.</summary>
    public static (GameObject prop, Transform pieces, float height) Crates(Transform parent, string name, Vector3 at, float yaw)
    {
        var prop = Prop(parent, name, at, yaw, new Vector3(3.6f, 2.4f, 2.4f), out var pieces);
        var spots = new[] { (-1.1f, 0f, 0f), (0f, 0f, 0.1f), (1.1f, 0f, -0.1f), (-0.55f, 1f, 0f), (0.6f, 1f, 0.05f), (0f, 2f, 0f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var (x, y, z) = spots[i];
            var crate = Piece(pieces, "Crate" + i, new Vector3(x, y, z), new Vector3(1f, 1f, 1f));
            Box(crate, "Box", new Vector3(0f, 0.5f, 0f), new Vector3(0.96f, 0.96f, 0.96f), Palette.Of(Palette.Plank), shadow: true);
            Box(crate, "Band", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 0.16f, 1f), Palette.Of(Palette.DarkWood));
            Box(crate, "Lid", new Vector3(0f, 0.97f, 0f), new Vector3(0.7f, 0.05f, 0.7f), Palette.Of(Palette.EnemyRed));
        }
        return (prop, pieces, 3f);
    }

    static GameObject Prop(Transform parent, string name, Vector3 at, float yaw, Vector3 size, out Transform pieces)
    {
        var prop = Pivot(parent, name, at, new Vector3(0f, yaw, 0f)).gameObject;
        prop.tag = Tag.Enemy;
        prop.layer = Layer.Enemy;
        var box = prop.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        box.center = new Vector3(0f, size.Y * 0.5f, 0f);
        pieces = Pivot(prop.transform, "Pieces", Vector3.Zero);
        return prop;
    }

    // A part of a prop that flies apart: a body held still, a box on the layer nothing touches, resting on the ground once loose.
    static Transform Piece(Transform pieces, string name, Vector3 at, Vector3 size)
    {
        var piece = Pivot(pieces, name, at);
        piece.gameObject.layer = Layer.Disable;
        var box = piece.gameObject.AddComponent<BoxCollider>();
        box.size = size;
        box.center = new Vector3(0f, size.Y * 0.5f, 0f);
        var body = piece.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.mass = 2f;
        return piece;
    }

    // ---------------- the victory chest ----------------

    /// <summary>The chest's model under <paramref name="chest"/>: a wooden box with gold bands and a lid on its back hinge, animated by "IsOpen".</summary>
    public static Animator Chest(Transform chest)
    {
        var model = Pivot(chest, "Model", Vector3.Zero);
        var wood = Palette.Of(Color.Rgb(150, 92, 48));
        var gold = Palette.Of(Palette.Gold);
        Box(model, "Box", new Vector3(0f, 0.45f, 0f), new Vector3(1.6f, 0.9f, 1.05f), wood, shadow: true);
        foreach (float x in new[] { -0.55f, 0.55f }) Box(model, "Band", new Vector3(x, 0.45f, 0f), new Vector3(0.14f, 0.92f, 1.08f), gold);
        Box(model, "Rim", new Vector3(0f, 0.88f, 0f), new Vector3(1.64f, 0.08f, 1.09f), gold);
        // Heaped coins inside, seen once the lid is up.
        Box(model, "Hoard", new Vector3(0f, 0.86f, 0f), new Vector3(1.4f, 0.1f, 0.85f), gold);
        var lid = Pivot(model, "Lid", new Vector3(0f, 0.9f, 0.52f));
        Box(lid, "Top", new Vector3(0f, 0.2f, -0.52f), new Vector3(1.62f, 0.4f, 1.06f), wood, shadow: true);
        foreach (float x in new[] { -0.55f, 0.55f }) Box(lid, "Band", new Vector3(x, 0.2f, -0.52f), new Vector3(0.14f, 0.42f, 1.09f), gold);
        Box(lid, "Lock", new Vector3(0f, 0.02f, -1.07f), new Vector3(0.26f, 0.3f, 0.08f), gold);
        model.gameObject.AddComponent<AnimationEvents>();
        var animator = model.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = ChestAnimator();
        return animator;
    }

    /// <summary>Seconds the lid takes to open; the burst comes as it reaches the top.</summary>
    public const float LidOpenTime = 0.7f;

    static AnimatorController? chestAnimator;

    static AnimatorController ChestAnimator()
    {
        if (chestAnimator is not null) return chestAnimator;
        var c = new AnimatorController("Chest").AddBool(IsOpen);
        var layer = c.AddLayer("Base Layer");
        var closed = layer.AddState("Closed", new AnimationClip("ChestClosed", 1f, loop: true)
            .Rotate("Lid", (0f, 0, 0, 0), (1f, 0, 0, 0)));
        var open = layer.AddState("Open", new AnimationClip("ChestOpen", LidOpenTime)
            .Rotate("Lid", (0f, 0, 0, 0), (0.15f, -4, 0, 0), (LidOpenTime * 0.8f, 118, 0, 0), (LidOpenTime, 108, 0, 0))
            .Move("", (0f, 0, 0, 0), (0.12f, 0, -0.06f, 0), (0.3f, 0, 0.12f, 0), (LidOpenTime, 0, 0, 0))
            .Event(0.8f, "ChestOpenEvent"));
        closed.AddTransition(open).If(IsOpen).Fade(0.05f);
        open.AddTransition(closed).IfNot(IsOpen).Fade(0.4f);
        chestAnimator = c;
        return c;
    }

    /// <summary>The golden glitter of the closed chest, always on until it opens.</summary>
    public static ParticleSystem ChestSparkle(Transform chest)
    {
        var ps = ParticleKit.Emitter(chest, "Sparkle", new Vector3(0f, 0.9f, 0f)).Stream(9f, 1f, loop: true, maxParticles: 40)
            .Starts((0.6f, 1.1f), (0.4f, 1.2f), (0.1f, 0.22f), Palette.Gold, Color.White, ParticleShape.Sphere(0.9f));
        ps.playOnAwake = true;
        ps.sizeOverLifetime = ParticleCurve.Linear(1f, 0f);
        ps.simulationSpace = ParticleSimulationSpace.World;
        return ps;
    }

    /// <summary>Seconds of the chest's burst; the reward is offered 0.6 s before its end.</summary>
    public const float BurstTime = 2f;

    /// <summary>Coins and sparks thrown up out of the open chest.</summary>
    public static ParticleSystem ChestBurst(Transform chest)
    {
        var ps = ParticleKit.Emitter(chest, "Burst", new Vector3(0f, 1f, 0f)).Burst(90, BurstTime)
            .Starts((1.2f, 2f), (5f, 10f), (0.22f, 0.5f), Palette.Gold, Color.Rgb(255, 250, 214), ParticleShape.Cone(30f, 0.5f));
        ps.gravityModifier = 1f;
        ps.sizeOverLifetime = ParticleCurve.Linear(1f, 0.3f);
        ps.simulationSpace = ParticleSimulationSpace.World;
        return ps;
    }

    // ---------------- the portal ----------------

    /// <summary>The portal's two effects as its children 0 and 1: a column of light rising off a ring, and the sparks around it.</summary>
    public static void PortalEffects(Transform portal)
    {
        var column = ParticleKit.Emitter(portal, "Column", new Vector3(0f, 0.05f, 0f)).Stream(90f, 1f, loop: true, maxParticles: 260)
            .Starts((1f, 1.5f), (2.2f, 3.6f), (0.32f, 0.62f), Color.Rgb(96, 170, 255), Color.Rgb(190, 120, 255), ParticleShape.Cone(2f, 1.3f));
        column.playOnAwake = false;
        column.sizeOverLifetime = ParticleCurve.Linear(1f, 0.1f);
        column.colorOverLifetime = ParticleGradient.FadeOut;
        var sparks = ParticleKit.Emitter(portal, "Sparks", new Vector3(0f, 1.2f, 0f)).Stream(30f, 1f, loop: true, maxParticles: 90)
            .Starts((0.5f, 1f), (0.5f, 2f), (0.12f, 0.25f), Color.White, Color.Rgb(160, 210, 255), ParticleShape.Sphere(1.4f));
        sparks.playOnAwake = false;
        sparks.sizeOverLifetime = ParticleCurve.Linear(1f, 0f);
    }
}
