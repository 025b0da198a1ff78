/*
 * Builds the soldiers, their mounts, the ballista and the projectiles out of boxes, balls, rods
 * and cones hung on named pivots. For a soldier, SoldierTemplates picks the side's colours, calls
 * Build for the jointed figure, then gives that Figure to Props, which fills its holders. A horse,
 * griffin or machine is a separate tree beside the figure under the same soldier root, so each
 * carries its own animator. Pivot names form the paths by which animations find the joints, so
 * renaming or re-parenting a pivot means changing those paths too. Soldiers, mounts and the
 * machine face +z, while projectiles point their tips to -z.
 */
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Kit;

namespace Kestrune.Content;

/// <summary>The colours of one side's soldiers; an elite wears gold besides.</summary>
internal sealed record SoldierColors(Color Main, Color Dark, Color Trim, Color Bar)
{
    /// <summary>
    /// Bar goes to the health bar and not to the model, so the player's side can wear blue and
    /// still show a green bar.
    /// </summary>
    public static readonly SoldierColors Player = new(Color.Rgb(52, 100, 196), Color.Rgb(34, 60, 132), Color.Rgb(136, 182, 244), Color.Rgb(90, 200, 110));
    public static readonly SoldierColors Enemy = new(Color.Rgb(188, 50, 44), Color.Rgb(112, 30, 30), Color.Rgb(236, 132, 108), Color.Rgb(226, 72, 60));

    public static SoldierColors Of(bool enemy) => enemy ? Enemy : Player;
}

/// <summary>
/// The soldiers' looks, built of primitives: a jointed figure ("Hips", "Hips/Torso", "Hips/Torso/ArmR"...)
/// that <see cref="SoldierAnimations"/> moves, the props of each kind under its four weapon holders, the
/// horse, the griffin and the ballista, and the flying projectiles. Every kind reads by its silhouette at
/// the default camera distance: sword and round shield, bow and hood, horse, long spear, wings, twice the
/// size with a hammer, a robe and a fire ball, a wheeled engine.
/// </summary>
internal static class SoldierModels
{
    /// <summary>
    /// Tied to the leg's measures: the leg pivot is 0.05 below the hips, the boot's centre 0.76
    /// below that and its sole another 0.065, so the sole ends at 0.88 - 0.875 = 0.005 above the
    /// model's root. Change this alone and the feet float or sink.
    /// </summary>
    public const float HipHeight = 0.88f;

    /// <summary>How high the griffin flies above its shadow.</summary>
    public const float GriffinHeight = 2.6f;

    /// <summary>Where a rider's model sits above the ground on a horse and on a griffin.</summary>
    public const float SaddleHeight = 0.55f;
    /// <summary>
    /// Comes to 2.6 - 0.35 = 2.25. This is where the rider's feet are, not his seat: his hips are
    /// HipHeight higher, at 3.13, above the griffin's torso, whose top is at 2.85.
    /// </summary>
    public const float GriffinSaddleHeight = GriffinHeight - 0.35f;

    /// <summary>
    /// Paths from the machine's root, in the same order as the positions in Machine: front left,
    /// front right, back left, back right. Machine takes each wheel's pivot name from here, so the
    /// names and the paths can't drift apart, but every entry has to start with "Body/".
    /// </summary>
    public static readonly string[] WheelPaths = ["Body/WheelFL", "Body/WheelFR", "Body/WheelBL", "Body/WheelBR"];

    static readonly Color SkinTone = Color.Rgb(236, 192, 154);
    static readonly Color Leather = Color.Rgb(104, 70, 42);
    static readonly Color Steel = Color.Rgb(198, 204, 214);
    static readonly Color SteelDark = Color.Rgb(122, 128, 140);
    static readonly Color Wood = Color.Rgb(150, 104, 60);
    static readonly Color WoodDark = Color.Rgb(104, 70, 40);
    static readonly Color Gold = Color.Rgb(246, 200, 58);
    static readonly Color Eye = Color.Rgb(30, 30, 36);

    static Material M(Color c) => Palette.Of(c);

    /// <summary>
    /// One material, made on first use and shared by the hand ball, the plain staff's orb and the
    /// flying ball, so changing its colour or emission at run time changes them all.
    /// </summary>
    static readonly Lazy<Material> FireGlow = new(() => new Material(Color.Rgb(255, 150, 40), "FireGlow") { emission = new Color(1f, 0.5f, 0.1f) });

    /// <summary>What one figure holds: the model root, its hands and the four holders.</summary>
    internal sealed class Figure
    {
        public Transform Root = null!;
        /// <summary>
        /// The hands hang at the ends of the arms, so whatever is parented to them follows the
        /// arm's swing. Build fills these fields; a Figure created any other way holds nulls.
        /// </summary>
        public Transform HandL = null!, HandR = null!;
        /// <summary>
        /// Build makes all four for each kind, even when Props leaves some empty, so the weapon
        /// controller gets a holder for each weapon whatever the soldier carries.
        /// </summary>
        public Transform SwordPoint = null!, ShieldPoint = null!, SpearPoint = null!, BowPoint = null!;
    }

    /// <summary>A soldier's figure under <paramref name="parent"/>, its feet at <paramref name="at"/>.</summary>
    public static Figure Build(Transform parent, string name, Vector3 at, SoldierColors c, bool elite, NPCType kind)
    {
        var f = new Figure();
        var root = Pivot(parent, name, at);
        f.Root = root;
        bool giant = kind == NPCType.Giant;
        var hips = Pivot(root, "Hips", new Vector3(0f, HipHeight, 0f));
        // The pyromancer's pelvis takes the robe's colour, so it doesn't show as a darker band
        // where the robe begins.
        var cloth = kind == NPCType.Pyromancer ? c.Main : c.Dark;
        Box(hips, "Pelvis", Vector3.Zero, new Vector3(0.38f, 0.2f, 0.25f), M(cloth));
        // Centred 0.42 below the hips and 0.92 high, the robe runs from 0.04 above them to 0.88
        // below, which is exactly ground level. The legs are still built beneath it, so this kind
        // has the same joints as the others.
        if (kind == NPCType.Pyromancer) Cone(hips, "Robe", new Vector3(0f, -0.42f, 0f), new Vector3(0.72f, 0.92f, 0.72f), M(c.Main), shadow: true);
        Leg(hips, "L", -0.11f, giant ? SkinTone : c.Dark);
        Leg(hips, "R", 0.11f, giant ? SkinTone : c.Dark);

        var torso = Pivot(hips, "Torso", new Vector3(0f, 0.08f, 0f));
        Box(torso, "Chest", new Vector3(0f, 0.25f, 0f), new Vector3(0.46f, 0.48f, 0.28f), M(giant ? c.Dark : c.Main), shadow: true);
        Box(torso, "Belt", new Vector3(0f, 0.02f, 0f), new Vector3(0.48f, 0.08f, 0.3f), M(elite ? Gold : Leather));
        if (kind is NPCType.Swordsman or NPCType.Spearman) Box(torso, "Tabard", new Vector3(0f, 0.2f, 0.15f), new Vector3(0.3f, 0.34f, 0.02f), M(c.Trim));
        if (kind == NPCType.Archer) Rod(torso, "Quiver", new Vector3(0.12f, 0.32f, -0.2f), new Vector3(0.14f, 0.5f, 0.14f), M(Leather), new Vector3(-20f, 0f, 15f));

        var head = Pivot(torso, "Head", new Vector3(0f, 0.56f, 0f));
        Ball(head, "Face", new Vector3(0f, 0.18f, 0f), new Vector3(0.36f, 0.38f, 0.36f), M(SkinTone), shadow: true);
        Box(head, "EyeL", new Vector3(-0.07f, 0.2f, 0.17f), new Vector3(0.05f, 0.06f, 0.03f), M(Eye));
        Box(head, "EyeR", new Vector3(0.07f, 0.2f, 0.17f), new Vector3(0.05f, 0.06f, 0.03f), M(Eye));
        Headgear(head, kind, c, elite);

        f.HandL = Arm(torso, "L", -1f, c, giant);
        f.HandR = Arm(torso, "R", 1f, c, giant);
        // Sword and spear share the right hand at the same spot, and the shield takes the left.
        // Props are modelled along the holder's +z, so turning the holder or the hand aims the
        // whole weapon.
        f.SwordPoint = Pivot(f.HandR, "SwordPoint", Vector3.Zero);
        f.SpearPoint = Pivot(f.HandR, "SpearPoint", Vector3.Zero);
        f.ShieldPoint = Pivot(f.HandL, "ShieldPoint", Vector3.Zero);
        // The bow is held out in front of the chest, so an arrow leaves close to the line the archer aims along.
        f.BowPoint = Pivot(torso, "BowPoint", new Vector3(-0.12f, 0.4f, 0.42f));
        // Scaling the root doubles everything below it, including the hammer that Props adds
        // later, but not the root's own position. The top of the face goes from 1.89 to 3.78,
        // which fits the 3.8 high capsule SoldierTemplates gives a giant.
        if (giant) root.localScale = new Vector3(2f);
        return f;
    }

    static void Leg(Transform hips, string side, float x, Color cloth)
    {
        // The pivot is at the top of the leg, so rotating it swings the thigh and boot together
        // from the hip; there is no knee.
        var leg = Pivot(hips, "Leg" + side, new Vector3(x, -0.05f, 0f));
        // A straight leg: its ends sit in the pelvis and the boot, where a capsule's rounded ends were never seen.
        Rod(leg, "Thigh" + side, new Vector3(0f, -0.35f, 0f), new Vector3(0.16f, 0.72f, 0.16f), M(cloth));
        Box(leg, "Boot" + side, new Vector3(0f, -0.76f, 0.04f), new Vector3(0.18f, 0.13f, 0.28f), M(Leather));
    }

    static Transform Arm(Transform torso, string side, float sign, SoldierColors c, bool bare)
    {
        // sign is -1 for the left arm and 1 for the right and mirrors the x offsets. The pivot is
        // at the shoulder, with the hand 0.47 below it, so a hanging hand is 0.88 + 0.08 + 0.46 -
        // 0.47 = 0.95 above the feet.
        var arm = Pivot(torso, "Arm" + side, new Vector3(0.29f * sign, 0.46f, 0f));
        Pill(arm, "UpperArm" + side, new Vector3(0f, -0.22f, 0f), new Vector3(0.14f, 0.48f, 0.14f), M(bare ? SkinTone : c.Main));
        Ball(arm, "Shoulder" + side, new Vector3(0.02f * sign, 0.02f, 0f), new Vector3(0.2f, 0.16f, 0.22f), M(bare ? c.Dark : c.Trim));
        var hand = Pivot(arm, "Hand" + side, new Vector3(0f, -0.47f, 0f));
        Ball(hand, "Fist" + side, Vector3.Zero, new Vector3(0.12f), M(Leather));
        return hand;
    }

    static void Headgear(Transform head, NPCType kind, SoldierColors c, bool elite)
    {
        switch (kind)
        {
            case NPCType.Archer:
            case NPCType.Horseman:
                Ball(head, "Hood", new Vector3(0f, 0.24f, -0.04f), new Vector3(0.42f, 0.4f, 0.42f), M(c.Dark), shadow: true);
                Cone(head, "HoodTip", new Vector3(0f, 0.4f, -0.16f), new Vector3(0.2f, 0.24f, 0.2f), M(c.Dark), new Vector3(-35f, 0f, 0f));
                break;
            case NPCType.Spearman:
            case NPCType.SpearHorseman:
                Cone(head, "Helmet", new Vector3(0f, 0.38f, 0f), new Vector3(0.42f, 0.36f, 0.42f), M(Steel), shadow: true);
                Rod(head, "Rim", new Vector3(0f, 0.24f, 0f), new Vector3(0.44f, 0.05f, 0.44f), M(SteelDark));
                break;
            case NPCType.Pyromancer:
                Cone(head, "Hat", new Vector3(0f, 0.5f, -0.03f), new Vector3(0.46f, 0.6f, 0.46f), M(c.Dark), new Vector3(-8f, 0f, 0f), shadow: true);
                Rod(head, "Brim", new Vector3(0f, 0.26f, 0f), new Vector3(0.62f, 0.04f, 0.62f), M(c.Dark));
                Box(head, "Beard", new Vector3(0f, 0.04f, 0.15f), new Vector3(0.26f, 0.2f, 0.1f), M(Color.Rgb(228, 226, 220)));
                break;
            case NPCType.Giant:
                Box(head, "Brow", new Vector3(0f, 0.3f, 0.14f), new Vector3(0.36f, 0.07f, 0.1f), M(Color.Rgb(80, 52, 34)));
                Ball(head, "Hair", new Vector3(0f, 0.32f, -0.05f), new Vector3(0.36f, 0.22f, 0.34f), M(Color.Rgb(80, 52, 34)));
                break;
            case NPCType.Balista:
                Ball(head, "Cap", new Vector3(0f, 0.28f, -0.02f), new Vector3(0.38f, 0.24f, 0.38f), M(Leather));
                break;
            // Swordsmen and griffin riders land here, as would any kind without a case of its own.
            default:
                Ball(head, "Helmet", new Vector3(0f, 0.26f, -0.01f), new Vector3(0.42f, 0.36f, 0.42f), M(Steel), shadow: true);
                Box(head, "Visor", new Vector3(0f, 0.27f, 0.18f), new Vector3(0.3f, 0.05f, 0.05f), M(SteelDark));
                // Left out for an elite because the gold crest below takes the same place: this
                // one spans 0.40 to 0.50 in height, the gold one 0.39 to 0.57.
                if (!elite) Box(head, "Crest", new Vector3(0f, 0.45f, -0.02f), new Vector3(0.06f, 0.1f, 0.32f), M(c.Main));
                break;
        }
        // The elite's mark: a gold crest over any headgear.
        if (elite)
        {
            // The crest's centre, set just above the top of each headgear so that its lower edge
            // sinks in and leaves no gap. The spearman's helmet ends at 0.38 + 0.18 = 0.56, and a
            // crest 0.18 high centred at 0.6 starts at 0.51. A taller hat needs its own value
            // here.
            float top = kind switch
            {
                NPCType.Pyromancer => 0.86f,
                NPCType.Spearman or NPCType.SpearHorseman => 0.6f,
                _ => 0.48f,
            };
            Box(head, "EliteCrest", new Vector3(0f, top, -0.02f), new Vector3(0.08f, 0.18f, 0.42f), M(Gold), shadow: true);
            Ball(head, "EliteGem", new Vector3(0f, top - 0.06f, 0.2f), new Vector3(0.09f), M(Gold));
        }
    }

    // ---------------- the props ----------------

    /// <summary>The props of the kind in the figure's holders, and the fire ball in the pyromancer's hand (returned).</summary>
    public static GameObject? Props(Figure f, NPCType kind, SoldierColors c, bool elite)
    {
        // Needs a Figure from Build, since it writes straight into the holders. The swordsman and
        // the griffin rider carry both a sword and a bow, but the rider gets no shield.
        switch (kind)
        {
            case NPCType.Swordsman:
            case NPCType.GriffinRider:
                Sword(f.SwordPoint, elite);
                if (kind == NPCType.Swordsman) Shield(f.ShieldPoint, c, elite);
                Bow(f.BowPoint);
                break;
            case NPCType.Archer:
            case NPCType.Horseman:
                Bow(f.BowPoint);
                break;
            case NPCType.Spearman:
            case NPCType.SpearHorseman:
                Spear(f.SpearPoint, kind == NPCType.SpearHorseman ? 3f : 2.5f, c, elite);
                break;
            case NPCType.Giant:
                Hammer(f.SwordPoint, elite);
                break;
            case NPCType.Pyromancer:
                Staff(f.SwordPoint, elite);
                // Parented to the left hand itself and not to a holder. SoldierTemplates passes
                // the returned object to PyroAttack as its handBall.
                var ball = Ball(f.HandL, "HandBall", new Vector3(0f, -0.1f, 0.08f), new Vector3(0.3f), FireGlow.Value);
                return ball.gameObject;
        }
        // The usual result: no other kind has a hand ball, and a ballista's crew reaches this
        // point without any prop at all.
        return null;
    }

    static void Sword(Transform holder, bool elite)
    {
        Box(holder, "Blade", new Vector3(0f, -0.02f, 0.5f), new Vector3(0.07f, 0.03f, 0.8f), M(Steel), shadow: true);
        Box(holder, "Guard", new Vector3(0f, -0.02f, 0.09f), new Vector3(0.26f, 0.05f, 0.05f), M(elite ? Gold : SteelDark));
        Box(holder, "Grip", new Vector3(0f, -0.02f, -0.02f), new Vector3(0.05f, 0.05f, 0.16f), M(Leather));
    }

    static void Shield(Transform holder, SoldierColors c, bool elite)
    {
        // A rod is upright by default; the 90 degree turn about z lays its axis along x, so the
        // disc faces sideways, away from the left arm. The rim is wider, 0.66 against 0.62, but
        // its outer face lies 0.02 further in, so it shows as a ring and doesn't cover the side's
        // colour.
        Rod(holder, "Shield", new Vector3(-0.08f, 0.05f, 0.1f), new Vector3(0.62f, 0.06f, 0.62f), M(c.Main), new Vector3(0f, 0f, 90f), shadow: true);
        Rod(holder, "Rim", new Vector3(-0.07f, 0.05f, 0.1f), new Vector3(0.66f, 0.04f, 0.66f), M(elite ? Gold : SteelDark), new Vector3(0f, 0f, 90f));
        Ball(holder, "Boss", new Vector3(-0.12f, 0.05f, 0.1f), new Vector3(0.16f), M(elite ? Gold : Steel));
    }

    static void Bow(Transform holder)
    {
        Box(holder, "Grip", new Vector3(0f, 0f, 0.06f), new Vector3(0.06f, 0.2f, 0.06f), M(Leather));
        Box(holder, "LimbUp", new Vector3(0f, 0.34f, 0.0f), new Vector3(0.05f, 0.52f, 0.05f), M(Wood), new Vector3(-22f, 0f, 0f), shadow: true);
        Box(holder, "LimbDown", new Vector3(0f, -0.34f, 0.0f), new Vector3(0.05f, 0.52f, 0.05f), M(Wood), new Vector3(22f, 0f, 0f), shadow: true);
        // Placed to meet the limb ends. A limb 0.52 long, centred at 0.34 and tilted 22 degrees,
        // ends at about y 0.58 and z -0.10; the string reaches y 0.56 at z -0.11. Change the tilt
        // or length of the limbs and the string has to move too.
        Box(holder, "String", new Vector3(0f, 0f, -0.11f), new Vector3(0.01f, 1.12f, 0.01f), M(Color.Rgb(240, 236, 220)));
    }

    static void Spear(Transform holder, float length, SoldierColors c, bool elite)
    {
        // The grip is a fifth of the way up the shaft. At length 2.5 the shaft runs from -0.5
        // behind the hand to 2.0 in front, and the head, centred at 2.12 and 0.3 long, overlaps
        // its end by 0.03. Head and pennant are placed from length as well, so the rider's 3.0
        // spear needs no other numbers.
        Rod(holder, "Shaft", new Vector3(0f, -0.02f, length * 0.3f), new Vector3(0.06f, length, 0.06f), M(Wood), new Vector3(90f, 0f, 0f), shadow: true);
        Cone(holder, "Head", new Vector3(0f, -0.02f, length * 0.8f + 0.12f), new Vector3(0.12f, 0.3f, 0.12f), M(elite ? Gold : Steel), new Vector3(90f, 0f, 0f));
        Box(holder, "Pennant", new Vector3(0f, 0.1f, length * 0.8f - 0.15f), new Vector3(0.02f, 0.18f, 0.3f), M(c.Main));
    }

    static void Hammer(Transform holder, bool elite)
    {
        // Sizes are before the giant's scaling: the 1.1 handle shows as 2.2 in the world.
        Rod(holder, "Handle", new Vector3(0f, -0.02f, 0.4f), new Vector3(0.08f, 1.1f, 0.08f), M(WoodDark), new Vector3(90f, 0f, 0f), shadow: true);
        Box(holder, "HammerHead", new Vector3(0f, -0.02f, 0.95f), new Vector3(0.46f, 0.32f, 0.3f), M(elite ? Gold : SteelDark), shadow: true);
    }

    static void Staff(Transform holder, bool elite)
    {
        // Not turned like the other weapons, so it stands upright in the hand, from 0.6 below it
        // to 1.1 above, with the orb over its top end.
        Rod(holder, "Staff", new Vector3(0f, 0.25f, 0.06f), new Vector3(0.06f, 1.7f, 0.06f), M(WoodDark), shadow: true);
        Ball(holder, "Orb", new Vector3(0f, 1.12f, 0.06f), new Vector3(0.16f), elite ? M(Gold) : FireGlow.Value);
    }

    // ---------------- the mounts and the machine ----------------

    /// <summary>A horse under its rider: legs "Body/LegFL"... for the gallop, a saddle cloth of the side's colour.</summary>
    public static Transform Horse(Transform parent, SoldierColors c, bool elite, bool armoured)
    {
        var horse = Pivot(parent, "Horse", Vector3.Zero);
        var body = Pivot(horse, "Body", Vector3.Zero);
        // The flag only chooses a pale coat and mane over brown ones and adds no parts; the gold
        // plate on the head depends on elite.
        var coat = M(armoured ? Color.Rgb(220, 214, 204) : Color.Rgb(130, 84, 50));
        var mane = M(armoured ? Color.Rgb(160, 150, 140) : Color.Rgb(60, 40, 28));
        Box(body, "Barrel", new Vector3(0f, 1.0f, 0f), new Vector3(0.52f, 0.52f, 1.4f), coat, shadow: true);
        Box(body, "Cloth", new Vector3(0f, 1.05f, -0.05f), new Vector3(0.58f, 0.42f, 0.7f), M(c.Main));
        // Its top is at 1.34. A rider's model stands at SaddleHeight, so his hips are at 0.55 +
        // 0.88 = 1.43 and the underside of his pelvis at 1.33, just touching the saddle. Moving
        // the saddle means moving SaddleHeight too.
        Box(body, "Saddle", new Vector3(0f, 1.3f, -0.05f), new Vector3(0.4f, 0.08f, 0.46f), M(Leather));
        var neck = Pivot(body, "Neck", new Vector3(0f, 1.2f, 0.62f));
        Box(neck, "NeckPart", new Vector3(0f, 0.22f, 0.12f), new Vector3(0.26f, 0.56f, 0.3f), coat, new Vector3(-30f, 0f, 0f));
        Box(neck, "HeadPart", new Vector3(0f, 0.46f, 0.38f), new Vector3(0.22f, 0.24f, 0.52f), coat, new Vector3(20f, 0f, 0f), shadow: true);
        Box(neck, "Mane", new Vector3(0f, 0.32f, 0.0f), new Vector3(0.08f, 0.5f, 0.2f), mane, new Vector3(-30f, 0f, 0f));
        if (elite) Box(neck, "Plate", new Vector3(0f, 0.56f, 0.46f), new Vector3(0.24f, 0.1f, 0.3f), M(Gold), new Vector3(20f, 0f, 0f));
        Box(body, "Tail", new Vector3(0f, 1.02f, -0.8f), new Vector3(0.1f, 0.5f, 0.12f), mane, new Vector3(25f, 0f, 0f));
        HorseLeg(body, "LegFL", new Vector3(-0.17f, 0.86f, 0.52f), coat);
        HorseLeg(body, "LegFR", new Vector3(0.17f, 0.86f, 0.52f), coat);
        HorseLeg(body, "LegBL", new Vector3(-0.17f, 0.86f, -0.52f), coat);
        HorseLeg(body, "LegBR", new Vector3(0.17f, 0.86f, -0.52f), coat);
        return horse;
    }

    static void HorseLeg(Transform body, string name, Vector3 at, Material coat)
    {
        // The pivot is at 0.86 and the hoof's underside 0.82 + 0.04 = 0.86 below it, so the horse
        // stands exactly on the ground.
        var leg = Pivot(body, name, at);
        Box(leg, "Shin", new Vector3(0f, -0.4f, 0f), new Vector3(0.13f, 0.8f, 0.14f), coat);
        Box(leg, "Hoof", new Vector3(0f, -0.82f, 0.02f), new Vector3(0.15f, 0.08f, 0.17f), M(Color.Rgb(50, 40, 34)));
    }

    /// <summary>A griffin flying <see cref="GriffinHeight"/> above the ground: wings "Body/WingL" and "Body/WingR".</summary>
    public static Transform Griffin(Transform parent, SoldierColors c, bool elite)
    {
        // The height is in this pivot and not in the soldier's root, which stays on the ground
        // where its agent moves. The wings hang under Body, so the whole animal can bob without
        // touching this offset.
        var griffin = Pivot(parent, "Griffin", new Vector3(0f, GriffinHeight, 0f));
        var body = Pivot(griffin, "Body", Vector3.Zero);
        var fur = M(Color.Rgb(196, 150, 86));
        var feathers = M(Color.Rgb(240, 236, 226));
        Box(body, "Torso", Vector3.Zero, new Vector3(0.6f, 0.5f, 1.3f), fur, shadow: true);
        Box(body, "Harness", new Vector3(0f, 0.05f, -0.1f), new Vector3(0.64f, 0.3f, 0.5f), M(c.Main));
        Ball(body, "Head", new Vector3(0f, 0.35f, 0.78f), new Vector3(0.42f, 0.42f, 0.46f), feathers, shadow: true);
        Cone(body, "Beak", new Vector3(0f, 0.3f, 1.06f), new Vector3(0.14f, 0.26f, 0.14f), M(Color.Rgb(246, 190, 40)), new Vector3(100f, 0f, 0f));
        Box(body, "Tail", new Vector3(0f, 0.05f, -0.85f), new Vector3(0.3f, 0.06f, 0.5f), fur, new Vector3(-15f, 0f, 0f));
        if (elite) Box(body, "Crown", new Vector3(0f, 0.6f, 0.74f), new Vector3(0.1f, 0.16f, 0.3f), M(Gold));
        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            // The pivot sits on the body's flank and the feathers, 1.4 wide, are centred 0.7 out,
            // so their inner edge is at the pivot and the wing flaps from its root, not about its
            // middle.
            var wing = Pivot(body, "Wing" + side, new Vector3(0.28f * sign, 0.18f, 0.1f));
            Box(wing, "Feathers" + side, new Vector3(0.7f * sign, 0f, -0.05f), new Vector3(1.4f, 0.06f, 0.7f), M(Color.Rgb(176, 128, 70)), shadow: true);
            Box(wing, "Quills" + side, new Vector3(0.75f * sign, -0.01f, -0.42f), new Vector3(1.2f, 0.05f, 0.3f), feathers);
            Box(wing, "Tip" + side, new Vector3(1.45f * sign, 0f, -0.25f), new Vector3(0.4f, 0.05f, 0.5f), M(c.Main));
            // Hung on the body and not on the wing, so the claws stay still while the wings beat.
            Box(body, "Claw" + side, new Vector3(0.18f * sign, -0.38f, 0.3f), new Vector3(0.1f, 0.3f, 0.1f), M(Color.Rgb(246, 190, 40)));
        }
        return griffin;
    }

    /// <summary>The ballista's machine: a wheeled frame, two bow arms ("Body/BowL", "Body/BowR") and the bolt lying on it (returned).</summary>
    public static (Transform machine, GameObject childBolt) Machine(Transform parent, SoldierColors c, bool elite)
    {
        var machine = Pivot(parent, "Machine", Vector3.Zero);
        var body = Pivot(machine, "Body", Vector3.Zero);
        Box(body, "Frame", new Vector3(0f, 0.62f, 0f), new Vector3(0.9f, 0.22f, 2.0f), M(Wood), shadow: true);
        Box(body, "Rail", new Vector3(0f, 0.82f, 0.1f), new Vector3(0.2f, 0.18f, 1.9f), M(WoodDark));
        Box(body, "Banner", new Vector3(0f, 0.62f, -1.02f), new Vector3(0.6f, 0.3f, 0.04f), M(c.Main));
        if (elite) Box(body, "Trim", new Vector3(0f, 0.75f, 1.0f), new Vector3(0.94f, 0.08f, 0.08f), M(Gold));
        // Same order as WheelPaths, which the loop reads by index, so a position added here needs
        // a path there. The height 0.38 is half the wheel's 0.76 diameter, which puts the rim on
        // the ground.
        var wheelAt = new[] { new Vector3(-0.55f, 0.38f, 0.6f), new Vector3(0.55f, 0.38f, 0.6f), new Vector3(-0.55f, 0.38f, -0.6f), new Vector3(0.55f, 0.38f, -0.6f) };
        for (int i = 0; i < wheelAt.Length; i++)
        {
            var wheel = Pivot(body, WheelPaths[i]["Body/".Length..], wheelAt[i]);
            // The sideways turn is on the rod and not on the pivot, so the pivot's own x axis
            // stays the axle and rolling is a plain rotation about x. The spoke is what makes the
            // turning visible on a plain disc.
            Rod(wheel, "Wheel", Vector3.Zero, new Vector3(0.76f, 0.12f, 0.76f), M(WoodDark), new Vector3(0f, 0f, 90f), shadow: true);
            Box(wheel, "Spoke", Vector3.Zero, new Vector3(0.14f, 0.66f, 0.08f), M(Wood));
        }
        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            // Each arm is 1.1 long and centred 0.55 out from its pivot, so it bends from its inner
            // end beside the rail.
            var arm = Pivot(body, "Bow" + side, new Vector3(0.1f * sign, 0.86f, 0.85f));
            Box(arm, "Arm" + side, new Vector3(0.55f * sign, 0f, 0f), new Vector3(1.1f, 0.09f, 0.09f), M(WoodDark), shadow: true);
        }
        // The loaded bolt points the way the machine shoots.
        var bolt = Pivot(body, "ChildBolt", new Vector3(0f, 0.98f, 0.25f));
        // Points to +z, unlike the flying bolt from BoltTemplate, whose tip is at -z. The pivot
        // holding shaft and tip is returned as one object, so the controller can handle the loaded
        // bolt as a whole.
        Rod(bolt, "Shaft", Vector3.Zero, new Vector3(0.07f, 1.4f, 0.07f), M(WoodDark), new Vector3(90f, 0f, 0f));
        Cone(bolt, "Tip", new Vector3(0f, 0f, 0.78f), new Vector3(0.14f, 0.22f, 0.14f), M(Steel), new Vector3(90f, 0f, 0f));
        return (machine, bolt.gameObject);
    }

    // ---------------- projectiles ----------------

    /// <summary>A flying projectile: a trigger box, a rigid body without gravity, an <see cref="Arrow"/> and a trail; its tip points to -z.</summary>
    public static GameObject Projectile(string name, Vector3 box, bool pierce, Action<Transform> look, Color trailColor, float trailWidth)
    {
        var go = GameObject.CreateTemplate(name);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = box;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        var arrow = go.AddComponent<Arrow>();
        // A piercing shot isn't destroyed by what it hits. Of the templates below, the bolt alone
        // asks for this.
        arrow.destroyOnCollision = !pierce;
        // The callback adds the visible parts straight under the template, in its own axes, so it
        // has to keep the tip on the -z side.
        look(go.transform);
        // Starts at the tail: half the box length on the +z side, 0.4 for the arrow and 0.8 for
        // the bolt.
        var trail = Child(go.transform, "Trail", new Vector3(0f, 0f, box.Z * 0.5f)).AddComponent<TrailRenderer>();
        trail.time = 0.18f;
        trail.startWidth = trailWidth;
        trail.endWidth = 0f;
        trail.startColor = trailColor;
        // Fades to the same colour with no alpha, so the trail thins out without shifting towards
        // another tint.
        trail.endColor = trailColor.WithAlpha(0f);
        trail.minVertexDistance = 0.1f;
        return go;
    }

    public static GameObject ArrowTemplate() => Projectile("Arrow", new Vector3(0.3f, 0.3f, 0.8f), false, t =>
    {
        Rod(t, "Shaft", Vector3.Zero, new Vector3(0.04f, 0.8f, 0.04f), M(Wood), new Vector3(90f, 0f, 0f));
        Cone(t, "Tip", new Vector3(0f, 0f, -0.44f), new Vector3(0.08f, 0.14f, 0.08f), M(Steel), new Vector3(-90f, 0f, 0f));
        Box(t, "Fletching", new Vector3(0f, 0f, 0.36f), new Vector3(0.14f, 0.02f, 0.14f), M(Color.Rgb(240, 240, 240)));
    }, Color.Rgb(255, 255, 255, 140), 0.08f);

    public static GameObject BoltTemplate() => Projectile("Bolt", new Vector3(0.4f, 0.4f, 1.6f), true, t =>
    {
        Rod(t, "Shaft", Vector3.Zero, new Vector3(0.09f, 1.5f, 0.09f), M(WoodDark), new Vector3(90f, 0f, 0f));
        Cone(t, "Tip", new Vector3(0f, 0f, -0.84f), new Vector3(0.18f, 0.26f, 0.18f), M(Steel), new Vector3(-90f, 0f, 0f));
        Box(t, "Vanes", new Vector3(0f, 0f, 0.66f), new Vector3(0.28f, 0.03f, 0.22f), M(Color.Rgb(220, 60, 50)));
    }, Color.Rgb(255, 240, 200, 170), 0.16f);

    /// <summary>
    /// The head's front face is at -0.3 - 0.15 = -0.45, level with the front of the 0.9 long
    /// trigger box.
    /// </summary>
    public static GameObject HammerTemplate() => Projectile("Hammer", new Vector3(0.5f, 0.5f, 0.9f), false, t =>
    {
        Rod(t, "Handle", new Vector3(0f, 0f, 0.15f), new Vector3(0.08f, 0.8f, 0.08f), M(WoodDark), new Vector3(90f, 0f, 0f));
        Box(t, "HammerHead", new Vector3(0f, 0f, -0.3f), new Vector3(0.46f, 0.32f, 0.3f), M(SteelDark));
    }, Color.Rgb(220, 220, 230, 120), 0.2f);

    /// <summary>The fire ball that flies: a glowing ball, and as its first child a trail of flame and smoke that fades after the burst.</summary>
    public static GameObject FireBallTemplate()
    {
        var go = GameObject.CreateTemplate("FireBall");
        // Made before the ball, which is what makes the flames the first child; keep this order.
        var flames = ParticleKit.Emitter(go.transform, "Flames")
            .Stream(40f, 1f, loop: true, maxParticles: 60)
            .Starts((0.3f, 0.6f), (0.2f, 0.8f), (0.25f, 0.5f), Color.Rgb(255, 200, 80), Color.Rgb(255, 90, 30), ParticleShape.Sphere(0.2f));
        flames.sizeOverLifetime = ParticleCurve.Linear(1f, 0.1f);
        flames.colorOverLifetime = ParticleGradient.FadeOut;
        // Flames stay where they were emitted while the ball flies on, which draws the trail; in
        // local space they would travel along with it.
        flames.simulationSpace = ParticleSimulationSpace.World;
        var ball = Ball(go.transform, "Ball", Vector3.Zero, new Vector3(0.5f), FireGlow.Value).gameObject;
        var fireBall = go.AddComponent<FireBall>();
        fireBall.ball = ball;
        // Called once the flames and the ball are both in place, so anything it looks up under the
        // object already exists.
        fireBall.FindEffects();
        return go;
    }

    /// <summary>The burst of a fire ball: flame and sparks thrown out, then gone.</summary>
    public static ParticleSystem ExplosionTemplate()
    {
        var go = GameObject.CreateTemplate("Explosion");
        var ps = go.AddComponent<ParticleSystem>().Burst(60, 0.4f)
            .Starts((0.4f, 0.9f), (3f, 7f), (0.35f, 0.8f), Color.Rgb(255, 220, 90), Color.Rgb(240, 70, 20), ParticleShape.Sphere(0.6f));
        // Leaves room above the single burst of 60, so the cap never trims it.
        ps.maxParticles = 80;
        ps.gravityModifier = 0.3f;
        ps.sizeOverLifetime = ParticleCurve.Linear(1f, 0.2f);
        ps.colorOverLifetime = ParticleGradient.FadeOut;
        ps.simulationSpace = ParticleSimulationSpace.World;
        var smoke = ParticleKit.Emitter(go.transform, "Smoke").Burst(16, 0.3f)
            .Starts((0.8f, 1.4f), (0.6f, 1.6f), (0.8f, 1.4f), Color.Rgb(90, 80, 76, 200), Color.Rgb(60, 56, 54, 150), ParticleShape.Sphere(0.8f));
        // Negative, so the smoke drifts up while the sparks, with 0.3, fall.
        smoke.gravityModifier = -0.15f;
        smoke.colorOverLifetime = ParticleGradient.FadeOut;
        smoke.simulationSpace = ParticleSimulationSpace.World;
        return ps;
    }
}
