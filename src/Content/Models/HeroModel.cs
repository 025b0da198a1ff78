/*
 * Assembles a hero figure from primitive shapes in the colours of a chosen outfit. Build creates a
 * chain of pivots from hips to torso to head and arms, with the legs on the hips, and hangs the
 * visible parts on those pivots, so turning a pivot carries everything below it. Leg and Arm are
 * each called once per side, and Headwear adds the one part set that differs in shape between
 * skins. Positions are local to the parent pivot, with +z to the front and the ground at the
 * root's y = 0. Pivot names form the paths the animation clips look up, so they must not vary by
 * skin.
 */
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Kit;

namespace Kestrune.Content;

/// <summary>What a hero skin wears.</summary>
internal enum Headgear
{
    /// <summary>
    /// Each value needs a case in Headwear; the switch there has no default, so a value without one
    /// leaves the head bare and raises no error.
    /// </summary>
    KnightHelmet,
    Hood,
    HornedHelmet,
    Crown,
}

/// <summary>The colours and outfit of one hero skin.</summary>
internal sealed record HeroOutfit(
    string Name,
    Material Tunic,
    Material Trim,
    Material Trousers,
    Material Boots,
    Material SkinTone,
    Material Hair,
    Headgear Headgear,
    Material Shoulders,
    bool Beard = false);

/// <summary>
/// The hero's body: a jointed figure of primitives whose pivots the hero animations turn. Every skin has
/// the same joints ("Hips", "Hips/Torso", "Hips/Torso/Head", "Hips/Torso/ArmL", ...), so one animator
/// graph drives them all; the hands ("HandL", "HandR") are where the tools are held.
/// </summary>
internal static class HeroModel
{
    /// <summary>
    /// Height of the hip pivot above the root. The clips write it into the hips' position keys, and
    /// the leg parts are sized to it, so a change here also means reworking Leg, or the soles leave
    /// the ground.
    /// </summary>
    public const float HipHeight = 0.92f;
    /// <summary>
    /// Distance from the shoulder pivot down to the hand pivot. The arm's pills have their own
    /// fixed sizes and do not follow this value.
    /// </summary>
    public const float ArmLength = 0.5f;

    /// <summary>The skins on offer, in skin-number order.</summary>
    public static readonly HeroOutfit[] Outfits =
    [
        new("Knight", FieldHeroPalette.Blue, FieldHeroPalette.Steel, FieldHeroPalette.SteelDark, FieldHeroPalette.LeatherDark, FieldHeroPalette.Skin, FieldHeroPalette.Hair, Headgear.KnightHelmet, FieldHeroPalette.Steel),
        new("Ranger", FieldHeroPalette.Green, FieldHeroPalette.Leather, FieldHeroPalette.Leather, FieldHeroPalette.LeatherDark, FieldHeroPalette.Skin, FieldHeroPalette.HairBlond, Headgear.Hood, FieldHeroPalette.Leather),
        new("Berserker", FieldHeroPalette.Red, FieldHeroPalette.Fur, FieldHeroPalette.LeatherDark, FieldHeroPalette.Leather, FieldHeroPalette.SkinTan, FieldHeroPalette.Hair, Headgear.HornedHelmet, FieldHeroPalette.Fur, Beard: true),
        new("Royal", FieldHeroPalette.Purple, FieldHeroPalette.Gold, FieldHeroPalette.White, FieldHeroPalette.Black, FieldHeroPalette.Skin, FieldHeroPalette.HairBlond, Headgear.Crown, FieldHeroPalette.Gold),
    ];

    /// <summary>The joints and parts of one skin under <paramref name="parent"/>; the root carries the animator.</summary>
    public static (Transform root, Transform handL, Transform handR) Build(Transform parent, HeroOutfit o)
    {
        // Only this root's name carries the skin's name; the joints below it are named alike for
        // all skins, which keeps the clip paths valid.
        var root = Pivot(parent, "Skin " + o.Name, Vector3.Zero);
        // Sits at HipHeight so the built pose agrees with the first key of the idle clip. Pelvis,
        // legs and torso all hang here, so moving the hips moves the whole body.
        var hips = Pivot(root, "Hips", new Vector3(0f, HipHeight, 0f));
        Box(hips, "Pelvis", Vector3.Zero, new Vector3(0.42f, 0.22f, 0.27f), o.Trousers);

        // Left is negative x. The legs are children of the hips and not of the torso, so a torso
        // lean does not drag them along.
        Leg(hips, "L", -0.12f, o);
        Leg(hips, "R", 0.12f, o);

        // Joint heights add up: the torso pivot is at 0.92 + 0.08 = 1.0, the head pivot at 1.6 and
        // the shoulders at 1.48 above the root.
        var torso = Pivot(hips, "Torso", new Vector3(0f, 0.08f, 0f));
        Box(torso, "Chest", new Vector3(0f, 0.27f, 0f), new Vector3(0.5f, 0.5f, 0.3f), o.Tunic, shadow: true);
        Box(torso, "Belt", new Vector3(0f, 0.03f, 0f), new Vector3(0.52f, 0.08f, 0.32f), FieldHeroPalette.LeatherDark);
        // The belt's front is at z = 0.16, and the buckle spans 0.155 to 0.175, so it is sunk in
        // slightly and stands out in front.
        Box(torso, "Buckle", new Vector3(0f, 0.03f, 0.165f), new Vector3(0.09f, 0.07f, 0.02f), FieldHeroPalette.Gold);
        // The chest's front is at z = 0.15 and this strip reaches 0.158. The small step keeps the
        // two faces from lying in one plane, where they would flicker.
        Box(torso, "Trim", new Vector3(0f, 0.45f, 0.153f), new Vector3(0.3f, 0.07f, 0.01f), o.Trim);
        Box(torso, "Collar", new Vector3(0f, 0.53f, 0f), new Vector3(0.3f, 0.06f, 0.24f), o.Trim);

        // Everything on the head, headgear included, is parented to this pivot so that it follows
        // the head's turns.
        var head = Pivot(torso, "Head", new Vector3(0f, 0.6f, 0f));
        Ball(head, "Neck", new Vector3(0f, 0.02f, 0f), new Vector3(0.16f, 0.12f, 0.16f), o.SkinTone);
        Ball(head, "Face", new Vector3(0f, 0.2f, 0f), new Vector3(0.4f, 0.42f, 0.4f), o.SkinTone, shadow: true);
        Box(head, "EyeL", new Vector3(-0.08f, 0.22f, 0.185f), new Vector3(0.055f, 0.07f, 0.03f), FieldHeroPalette.Eye);
        Box(head, "EyeR", new Vector3(0.08f, 0.22f, 0.185f), new Vector3(0.055f, 0.07f, 0.03f), FieldHeroPalette.Eye);
        Box(head, "Nose", new Vector3(0f, 0.16f, 0.2f), new Vector3(0.05f, 0.07f, 0.05f), o.SkinTone);
        if (o.Beard) Box(head, "Beard", new Vector3(0f, 0.07f, 0.15f), new Vector3(0.3f, 0.16f, 0.14f), o.Hair);
        Headwear(head, o);

        // The sign mirrors the arm in x. Arm returns the hand pivot rather than the arm, so the
        // caller gets the places to attach tools without searching by name.
        var armL = Arm(torso, "L", -1f, o);
        var armR = Arm(torso, "R", 1f, o);
        return (root, armL, armR);
    }

    static void Leg(Transform hips, string side, float x, HeroOutfit o)
    {
        // One pivot moves the whole leg, as there is no knee joint. The sole meets the ground:
        // 0.92 - 0.06 - 0.79 puts the boot's centre at 0.07, and half its height of 0.14 is 0.07.
        var leg = Pivot(hips, "Leg" + side, new Vector3(x, -0.06f, 0f));
        Pill(leg, "Thigh" + side, new Vector3(0f, -0.36f, 0f), new Vector3(0.17f, 0.74f, 0.17f), o.Trousers);
        // Moved 0.05 forward, so the boot reaches 0.2 ahead of the leg's axis and 0.1 behind it,
        // forming a foot that points to +z.
        Box(leg, "Boot" + side, new Vector3(0f, -0.79f, 0.05f), new Vector3(0.19f, 0.14f, 0.3f), o.Boots);
        Box(leg, "Cuff" + side, new Vector3(0f, -0.66f, 0f), new Vector3(0.2f, 0.08f, 0.2f), o.Boots);
    }

    /// <summary>An arm hanging from the shoulder; returns its hand.</summary>
    static Transform Arm(Transform torso, string side, float sign, HeroOutfit o)
    {
        // The pivot is at the shoulder, 0.31 from the middle and so outside the chest's half width
        // of 0.25. Both arm pills hang on it directly, so the arm swings as one stiff piece.
        var arm = Pivot(torso, "Arm" + side, new Vector3(0.31f * sign, 0.48f, 0f));
        Pill(arm, "UpperArm" + side, new Vector3(0f, -0.2f, 0f), new Vector3(0.15f, 0.46f, 0.15f), o.Tunic);
        Pill(arm, "Forearm" + side, new Vector3(0f, -0.38f, 0f), new Vector3(0.13f, 0.22f, 0.13f), o.SkinTone);
        Ball(arm, "Shoulder" + side, new Vector3(0.03f * sign, 0.02f, 0f), new Vector3(0.24f, 0.18f, 0.26f), o.Shoulders);
        // Placed at the arm's end without a rotation of its own, so the hand's -y continues the
        // arm's direction, which is what the tools rely on.
        var hand = Pivot(arm, "Hand" + side, new Vector3(0f, -ArmLength, 0f));
        Ball(hand, "Fist" + side, Vector3.Zero, new Vector3(0.14f), FieldHeroPalette.LeatherDark);
        return hand;
    }

    static void Headwear(Transform head, HeroOutfit o)
    {
        // Some pieces take the outfit's colours (the hood its Tunic, fringe and crown hair its
        // Hair), while helmets, horns and crown use fixed palette colours whatever the outfit
        // says.
        switch (o.Headgear)
        {
            case Headgear.KnightHelmet:
                Ball(head, "Helmet", new Vector3(0f, 0.28f, -0.01f), new Vector3(0.46f, 0.4f, 0.46f), FieldHeroPalette.Steel, shadow: true);
                Box(head, "Visor", new Vector3(0f, 0.3f, 0.2f), new Vector3(0.34f, 0.05f, 0.06f), FieldHeroPalette.SteelDark);
                Box(head, "Crest", new Vector3(0f, 0.5f, -0.02f), new Vector3(0.06f, 0.12f, 0.36f), FieldHeroPalette.Blue);
                break;
            case Headgear.Hood:
                Ball(head, "Hood", new Vector3(0f, 0.26f, -0.04f), new Vector3(0.48f, 0.44f, 0.48f), o.Tunic, shadow: true);
                Cone(head, "HoodTip", new Vector3(0f, 0.44f, -0.16f), new Vector3(0.22f, 0.26f, 0.22f), o.Tunic, new Vector3(-35f, 0f, 0f));
                Box(head, "Fringe", new Vector3(0f, 0.34f, 0.17f), new Vector3(0.3f, 0.06f, 0.06f), o.Hair);
                break;
            case Headgear.HornedHelmet:
                Ball(head, "Helmet", new Vector3(0f, 0.3f, 0f), new Vector3(0.44f, 0.34f, 0.44f), FieldHeroPalette.Iron, shadow: true);
                Box(head, "Band", new Vector3(0f, 0.24f, 0f), new Vector3(0.46f, 0.06f, 0.46f), FieldHeroPalette.LeatherDark);
                // The horns mirror each other in x and in their z angle, so both lean outward;
                // change the pair together.
                Cone(head, "HornL", new Vector3(-0.26f, 0.4f, 0f), new Vector3(0.1f, 0.3f, 0.1f), FieldHeroPalette.White, new Vector3(0f, 0f, 40f));
                Cone(head, "HornR", new Vector3(0.26f, 0.4f, 0f), new Vector3(0.1f, 0.3f, 0.1f), FieldHeroPalette.White, new Vector3(0f, 0f, -40f));
                break;
            case Headgear.Crown:
                Ball(head, "Hair", new Vector3(0f, 0.3f, -0.03f), new Vector3(0.43f, 0.3f, 0.43f), o.Hair);
                Rod(head, "Crown", new Vector3(0f, 0.45f, 0f), new Vector3(0.34f, 0.12f, 0.34f), FieldHeroPalette.Gold, shadow: true);
                for (int i = 0; i < 5; i++)
                {
                    // Five points at steps of 72 degrees on a circle of radius 0.15. Point 0 has
                    // sine 0 and cosine 1, so it stands at the front, above the jewel; point 1
                    // lies at about x = 0.143, z = 0.046.
                    float a = i * MathF.Tau / 5f;
                    Cone(head, "Point" + i, new Vector3(MathF.Sin(a) * 0.15f, 0.56f, MathF.Cos(a) * 0.15f), new Vector3(0.07f, 0.1f, 0.07f), FieldHeroPalette.Gold);
                }
                Ball(head, "Jewel", new Vector3(0f, 0.46f, 0.17f), new Vector3(0.06f), FieldHeroPalette.Red);
                break;
        }
    }
}
