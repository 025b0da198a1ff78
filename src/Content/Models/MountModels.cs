/*
 * Assembles each mount as a tree of empty pivots, which the animations turn, with drawn primitives
 * hung under them. Build picks the kind; Lizard or HornedBeast then makes a "Model" root holding
 * the body and, beside it, the legs, so that the body can bob and roll without dragging the feet.
 * Saddle adds the same seat to either body, and its pivot goes back to the caller with the root.
 * Pivot names form the paths used by MountAnimations, so renaming or reparenting one breaks its
 * curves. Left and right parts come from one loop over Sides, mirrored by sign.
 */
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Kit;

namespace Kestrune.Content;

/// <summary>
/// The mounts' looks, built of primitives and well over the hero's height: a lizard that runs on its hind
/// legs with a saddle on its back, and a heavy four-legged beast with a bony frill and three horns. Their
/// joints ("Body", "Body/Neck", "Body/Neck/Head/Jaw", "LegL"...) are what <see cref="MountAnimations"/> moves,
/// and "Body/Saddle" is the seat the rider is placed on. Both wear the player's blue on the saddle cloth.
/// </summary>
internal static class MountModels
{
    /// <summary>The built model: its root (the animator's object) and the seat.</summary>
    internal readonly record struct Built(Transform Root, Transform Seat);

    /// <summary>
    /// Rest height of the "Body" pivot above the model's root, used here and in the position keys
    /// of the clips, so the two stay equal. The leg pivots have heights of their own and do not
    /// follow a change.
    /// </summary>
    public const float LizardBodyHeight = 1.55f;
    public const float BeastBodyHeight = 1.45f;

    /// <summary>
    /// Parts of one colour share a material across all models, so changing it on one part would
    /// recolour the others.
    /// </summary>
    static Material M(Color c) => Palette.Of(c);

    static readonly Color Leather = Color.Rgb(110, 72, 40);
    static readonly Color LeatherDark = Color.Rgb(76, 48, 26);
    /// <summary>
    /// Taken from the soldiers' colours, so the saddle cloth changes along with the player's side.
    /// </summary>
    static readonly Color Cloth = SoldierColors.Player.Main;
    static readonly Color ClothTrim = Color.Rgb(246, 200, 58);
    static readonly Color Eye = Color.Rgb(250, 210, 60);
    static readonly Color Pupil = Color.Rgb(24, 20, 16);
    static readonly Color Bone = Color.Rgb(236, 226, 200);

    /// <summary>
    /// Kinds other than the lizard are built as the beast, as MountAnimations.For also assumes.
    /// </summary>
    public static Built Build(MountKind kind, Transform parent) => kind switch
    {
        MountKind.Lizard => Lizard(parent),
        _ => HornedBeast(parent),
    };

    // ---------------- the lizard ----------------

    static readonly Color Scales = Color.Rgb(62, 148, 104);
    static readonly Color ScalesDark = Color.Rgb(36, 96, 70);
    static readonly Color Belly = Color.Rgb(226, 214, 160);

    /// <summary>
    /// Height adds up to the ground: the leg pivot at 1.5, less 0.72 to the shin, 0.72 to the
    /// foot's centre and 0.06 for half its thickness, leaves the sole at 0.
    /// </summary>
    static Built Lizard(Transform parent)
    {
        var root = Pivot(parent, "Model", Vector3.Zero);
        var body = Pivot(root, "Body", new Vector3(0f, LizardBodyHeight, 0f));
        Ball(body, "Torso", Vector3.Zero, new Vector3(1.1f, 1.0f, 2.3f), M(Scales), shadow: true);
        Ball(body, "Belly", new Vector3(0f, -0.24f, 0.1f), new Vector3(0.9f, 0.62f, 1.7f), M(Belly));
        for (int i = 0; i < 5; i++)
        {
            // Spikes run from z 0.85 back to -0.83 and are highest in the middle, 0.44, 0.47, 0.5,
            // 0.47, 0.44, to follow the curve of the back.
            float z = 0.85f - i * 0.42f;
            Cone(body, "Spike" + i, new Vector3(0f, 0.5f - 0.03f * MathF.Abs(i - 2), z), new Vector3(0.16f, 0.34f, 0.3f), M(ScalesDark), new Vector3(-18f, 0f, 0f));
        }
        for (int i = 0; i < 3; i++)
        {
            Box(body, "StripeL" + i, new Vector3(-0.5f, 0.12f, 0.5f - i * 0.55f), new Vector3(0.06f, 0.42f, 0.16f), M(ScalesDark), new Vector3(0f, 0f, 12f));
            Box(body, "StripeR" + i, new Vector3(0.5f, 0.12f, 0.5f - i * 0.55f), new Vector3(0.06f, 0.42f, 0.16f), M(ScalesDark), new Vector3(0f, 0f, -12f));
        }
        // The torso is 1.0 tall, so 0.5 is the top of its back. The width of 1.2 puts the flaps at
        // 0.6 to either side, just outside the torso's 0.55.
        var seat = Saddle(body, new Vector3(0f, 0.5f, -0.15f), 1.2f);

        // The neck rises in front, the head at its top with a jaw that snaps.
        var neck = Pivot(body, "Neck", new Vector3(0f, 0.2f, 0.95f));
        Pill(neck, "NeckPart", new Vector3(0f, 0.38f, 0.24f), new Vector3(0.52f, 1.1f, 0.56f), M(Scales), new Vector3(35f, 0f, 0f), shadow: true);
        Pill(neck, "Throat", new Vector3(0f, 0.3f, 0.36f), new Vector3(0.4f, 0.9f, 0.36f), M(Belly), new Vector3(35f, 0f, 0f));
        // Placed near the upper end of the slanted neck part: from its centre, half of 1.1 m at 35
        // degrees reaches about y 0.83, z 0.56. As a child of the neck, the head swings with it.
        var head = Pivot(neck, "Head", new Vector3(0f, 0.82f, 0.58f));
        Box(head, "Skull", new Vector3(0f, 0.05f, 0.2f), new Vector3(0.6f, 0.52f, 0.8f), M(Scales), shadow: true);
        Box(head, "Snout", new Vector3(0f, 0.02f, 0.78f), new Vector3(0.46f, 0.32f, 0.62f), M(Scales), shadow: true);
        Box(head, "Brow", new Vector3(0f, 0.32f, 0.3f), new Vector3(0.64f, 0.08f, 0.36f), M(ScalesDark));
        foreach (var (side, sign) in Sides)
        {
            // The eye reaches x 0.34, out of the skull's side at 0.3, and the pupil reaches 0.35,
            // so each shows in front of the one behind it.
            Ball(head, "Eye" + side, new Vector3(0.28f * sign, 0.16f, 0.34f), new Vector3(0.12f, 0.14f, 0.14f), M(Eye));
            Ball(head, "Pupil" + side, new Vector3(0.33f * sign, 0.16f, 0.36f), new Vector3(0.04f, 0.1f, 0.06f), M(Pupil));
            Box(head, "Nostril" + side, new Vector3(0.13f * sign, 0.16f, 1.06f), new Vector3(0.06f, 0.04f, 0.05f), M(Pupil));
        }
        // Turned by 180 degrees to point down, while the lower teeth stand unturned. These belong
        // to the head and stay put when the jaw opens.
        for (int i = 0; i < 4; i++)
            Cone(head, "ToothTop" + i, new Vector3(-0.16f + i * 0.105f, -0.16f, 0.95f), new Vector3(0.05f, 0.1f, 0.05f), M(Bone), new Vector3(180f, 0f, 0f));
        // This pivot is the hinge. The jaw part is 0.84 long and centred 0.42 ahead, so its back
        // edge lies on the hinge and a turn swings only the front. The lower teeth are under it
        // and move along.
        var jaw = Pivot(head, "Jaw", new Vector3(0f, -0.16f, 0.32f));
        Box(jaw, "JawPart", new Vector3(0f, -0.06f, 0.42f), new Vector3(0.42f, 0.14f, 0.84f), M(Belly), shadow: true);
        for (int i = 0; i < 3; i++)
            Cone(jaw, "ToothBottom" + i, new Vector3(-0.12f + i * 0.12f, 0.04f, 0.7f), new Vector3(0.05f, 0.09f, 0.05f), M(Bone));
        Box(head, "Reins", new Vector3(0f, -0.02f, 0.55f), new Vector3(0.62f, 0.06f, 0.06f), M(LeatherDark));

        // Small fore arms, big hind legs under the hips, a long tail for balance.
        foreach (var (side, sign) in Sides)
        {
            // The clips have no curves for the arms; they follow the body as its children.
            var arm = Pivot(body, "Arm" + side, new Vector3(0.38f * sign, -0.2f, 0.82f));
            Pill(arm, "ForeArm" + side, new Vector3(0f, -0.2f, 0.08f), new Vector3(0.16f, 0.46f, 0.16f), M(Scales), new Vector3(-30f, 0f, 0f));
            Cone(arm, "Claw" + side, new Vector3(0f, -0.4f, 0.2f), new Vector3(0.1f, 0.14f, 0.1f), M(Bone), new Vector3(150f, 0f, 0f));
        }
        foreach (var (side, sign) in Sides)
        {
            // Under the root, not the body, which is why the clips call it "LegL" and not
            // "Body/LegL".
            var leg = Pivot(root, "Leg" + side, new Vector3(0.44f * sign, 1.5f, -0.3f));
            Ball(leg, "Thigh" + side, new Vector3(0.04f * sign, -0.28f, 0.06f), new Vector3(0.5f, 0.9f, 0.62f), M(Scales), shadow: true);
            // Both shins have the same name; the leg above tells them apart in a path, as in
            // "LegR/Shin".
            var shin = Pivot(leg, "Shin", new Vector3(0f, -0.72f, 0.1f));
            Pill(shin, "ShinPart" + side, new Vector3(0f, -0.32f, -0.12f), new Vector3(0.26f, 0.76f, 0.26f), M(Scales), new Vector3(-18f, 0f, 0f), shadow: true);
            Box(shin, "Foot" + side, new Vector3(0f, -0.72f, 0.02f), new Vector3(0.42f, 0.12f, 0.6f), M(ScalesDark), shadow: true);
            Cone(shin, "Toe" + side, new Vector3(0f, -0.72f, 0.38f), new Vector3(0.12f, 0.2f, 0.1f), M(Bone), new Vector3(90f, 0f, 0f));
        }
        var tail = Pivot(body, "Tail", new Vector3(0f, 0.05f, -1.0f));
        Pill(tail, "TailBase", new Vector3(0f, -0.05f, -0.55f), new Vector3(0.6f, 1.3f, 0.6f), M(Scales), new Vector3(-80f, 0f, 0f), shadow: true);
        // The tail base ends near z -1.19, so a tip pivot at -1.1 overlaps it and no gap opens
        // when the tip turns.
        var tip = Pivot(tail, "Tip", new Vector3(0f, -0.12f, -1.1f));
        Cone(tip, "TailTip", new Vector3(0f, -0.05f, -0.6f), new Vector3(0.4f, 1.3f, 0.4f), M(Scales), new Vector3(-95f, 0f, 0f), shadow: true);
        Cone(tip, "TailSpike", new Vector3(0f, 0.2f, -0.25f), new Vector3(0.1f, 0.24f, 0.2f), M(ScalesDark), new Vector3(-30f, 0f, 0f));
        return new Built(root, seat);
    }

    // ---------------- the horned beast ----------------

    static readonly Color Hide = Color.Rgb(178, 120, 66);
    static readonly Color HideDark = Color.Rgb(120, 78, 44);
    static readonly Color Frill = Color.Rgb(196, 76, 52);

    /// <summary>
    /// The feet reach the ground here too: the leg pivot at 1.0, less 0.9 to the foot's centre and
    /// 0.1 for half its height, is 0.
    /// </summary>
    static Built HornedBeast(Transform parent)
    {
        var root = Pivot(parent, "Model", Vector3.Zero);
        var body = Pivot(root, "Body", new Vector3(0f, BeastBodyHeight, 0f));
        Ball(body, "Barrel", Vector3.Zero, new Vector3(1.7f, 1.45f, 3.0f), M(Hide), shadow: true);
        Ball(body, "Hump", new Vector3(0f, 0.42f, 0.35f), new Vector3(1.3f, 0.7f, 1.5f), M(Hide), shadow: true);
        Ball(body, "Underside", new Vector3(0f, -0.32f, 0f), new Vector3(1.4f, 0.8f, 2.5f), M(Color.Rgb(214, 170, 120)));
        for (int i = 0; i < 4; i++)
            Ball(body, "Ridge" + i, new Vector3(0f, 0.62f - 0.07f * i, -0.55f - i * 0.3f), new Vector3(0.7f - i * 0.1f, 0.16f, 0.26f), M(HideDark));
        // The barrel is 1.45 tall, so its top is at 0.725 and the saddle sits just above.
        var seat = Saddle(body, new Vector3(0f, 0.74f, 0.1f), 1.45f);

        // The variable head holds the joint named "Neck", and skull the one named "Head" at the
        // same point, so turning "Body/Neck" moves the whole head. MountAnimations.Gore repeats
        // this position in its keys.
        var head = Pivot(body, "Neck", new Vector3(0f, 0.05f, 1.45f));
        var skull = Pivot(head, "Head", Vector3.Zero);
        Box(skull, "Skull", new Vector3(0f, -0.05f, 0.45f), new Vector3(0.95f, 0.85f, 1.0f), M(Hide), shadow: true);
        Box(skull, "Beak", new Vector3(0f, -0.2f, 1.0f), new Vector3(0.6f, 0.5f, 0.5f), M(HideDark), new Vector3(18f, 0f, 0f), shadow: true);
        // A cylinder's Y size is its height, so 0.14 makes a flat oval disc, which the -68 degree
        // turn stands nearly upright. The rim is a slightly larger, thinner disc showing around
        // its edge.
        Rod(skull, "FrillPlate", new Vector3(0f, 0.45f, 0.05f), new Vector3(2.0f, 0.14f, 1.6f), M(Frill), new Vector3(-68f, 0f, 0f), shadow: true);
        Rod(skull, "FrillRim", new Vector3(0f, 0.47f, 0.0f), new Vector3(2.1f, 0.08f, 1.7f), M(HideDark), new Vector3(-68f, 0f, 0f));
        for (int i = 0; i < 5; i++)
        {
            // Angle from the top of the frill in radians, from -0.84 to 0.84. Sine and cosine set
            // the knob on the plate's edge: 0.98 is close to its half width, and 0.74 is its half
            // depth of 0.8 as tilted by 68 degrees. The middle knob lands at (0, 1.19), the last
            // near (0.73, 0.94). The factor 57.3 turns radians into degrees, so the last leans
            // outward by about 48.
            float a = (i - 2) * 0.42f;
            Cone(skull, "FrillKnob" + i, new Vector3(MathF.Sin(a) * 0.98f, 0.45f + MathF.Cos(a) * 0.74f, -0.28f), new Vector3(0.16f, 0.26f, 0.16f), M(Bone), new Vector3(-20f, 0f, -a * 57.3f));
        }
        foreach (var (side, sign) in Sides)
        {
            Cone(skull, "Horn" + side, new Vector3(0.28f * sign, 0.42f, 0.72f), new Vector3(0.2f, 1.15f, 0.2f), M(Bone), new Vector3(62f, 0f, -8f * sign), shadow: true);
            Ball(skull, "Eye" + side, new Vector3(0.46f * sign, 0.12f, 0.6f), new Vector3(0.1f, 0.14f, 0.16f), M(Eye));
            Ball(skull, "Pupil" + side, new Vector3(0.5f * sign, 0.12f, 0.62f), new Vector3(0.04f, 0.1f, 0.08f), M(Pupil));
        }
        Cone(skull, "NoseHorn", new Vector3(0f, 0.18f, 1.02f), new Vector3(0.2f, 0.5f, 0.2f), M(Bone), new Vector3(35f, 0f, 0f), shadow: true);
        Box(skull, "Reins", new Vector3(0f, -0.1f, 0.85f), new Vector3(1.0f, 0.06f, 0.06f), M(LeatherDark));

        // The pivot lies inside the barrel, whose underside is at about 0.73, so the top of the
        // leg stays hidden as it swings.
        foreach (var (name, at) in BeastLegs)
        {
            var leg = Pivot(root, name, at);
            Pill(leg, name + "Part", new Vector3(0f, -0.42f, 0f), new Vector3(0.52f, 1.1f, 0.56f), M(Hide), shadow: true);
            Rod(leg, name + "Foot", new Vector3(0f, -0.9f, 0.04f), new Vector3(0.6f, 0.2f, 0.64f), M(HideDark), shadow: true);
        }
        var tail = Pivot(body, "Tail", new Vector3(0f, 0.1f, -1.4f));
        Cone(tail, "TailPart", new Vector3(0f, -0.15f, -0.45f), new Vector3(0.42f, 1.1f, 0.42f), M(Hide), new Vector3(-110f, 0f, 0f), shadow: true);
        return new Built(root, seat);
    }

    /// <summary>
    /// Names are the joint paths in the beast's clips. Left is negative x and front is positive z,
    /// as in Sides and the head's placing.
    /// </summary>
    static readonly (string name, Vector3 at)[] BeastLegs =
    [
        ("LegFL", new Vector3(-0.6f, 1.0f, 0.95f)),
        ("LegFR", new Vector3(0.6f, 1.0f, 0.95f)),
        ("LegBL", new Vector3(-0.6f, 1.0f, -0.95f)),
        ("LegBR", new Vector3(0.6f, 1.0f, -0.95f)),
    ];

    /// <summary>
    /// The sign multiplies x positions and sideways angles, so one line of numbers describes both
    /// sides.
    /// </summary>
    static readonly (string side, float sign)[] Sides = [("L", -1f), ("R", 1f)];

    // A saddle on the back: the cloth of the player's colour hanging down both flanks, the seat and its horn.
    // Its pivot, on top of the seat, is where the rider sits.
    static Transform Saddle(Transform body, Vector3 at, float width)
    {
        // A child of the body, so a rider placed on it follows the bob and roll.
        var saddle = Pivot(body, "Saddle", at);
        Box(saddle, "Cloth", new Vector3(0f, -0.12f, 0f), new Vector3(width, 0.08f, 1.0f), M(Cloth), shadow: true);
        foreach (var (side, sign) in Sides)
        {
            // Each flap spans y -0.72 to -0.12, from the cloth down, and the hem covers its lower
            // edge. The stirrup hangs 0.06 further out, clear of the flap.
            Box(saddle, "Flap" + side, new Vector3(width * 0.5f * sign, -0.42f, 0f), new Vector3(0.06f, 0.6f, 0.9f), M(Cloth));
            Box(saddle, "Hem" + side, new Vector3(width * 0.5f * sign, -0.74f, 0f), new Vector3(0.07f, 0.07f, 0.92f), M(ClothTrim));
            Box(saddle, "Stirrup" + side, new Vector3((width * 0.5f + 0.06f) * sign, -0.6f, 0.25f), new Vector3(0.05f, 0.5f, 0.05f), M(LeatherDark));
        }
        Box(saddle, "Seat", new Vector3(0f, -0.02f, 0f), new Vector3(0.62f, 0.16f, 0.7f), M(Leather), shadow: true);
        Box(saddle, "Cantle", new Vector3(0f, 0.1f, -0.34f), new Vector3(0.58f, 0.2f, 0.1f), M(LeatherDark));
        Rod(saddle, "Horn", new Vector3(0f, 0.1f, 0.34f), new Vector3(0.12f, 0.22f, 0.12f), M(LeatherDark));
        return saddle;
    }
}
