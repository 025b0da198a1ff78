/*
 * Builds the hero's axe and every sword and shield model from primitives, under holder transforms
 * that the caller supplies. Swords and Shields create all their levels up front and leave each one
 * inactive, so showing a tool means activating the right child, found by its position among the
 * holder's children. Sword and Shield derive sizes from the level on a 0 to 1 scale and switch
 * materials and ornaments at fixed level thresholds. The axe has a single model, stays active, and
 * comes back with a trail point near its edge.
 */
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Kit;

namespace Kestrune.Content;

/// <summary>
/// The hero's axe, his 20 swords and his 20 shields, each finer than the one before. Tools are held at
/// the hand's origin and reach along the hand's -y (the arm's own direction); blades cut toward the
/// hand's -z, the way the arm swings. Shields face +z.
/// </summary>
internal static class HeroTools
{
    /// <summary>
    /// Sets how many swords are built and also the scale of their growth: the last level always
    /// gets full size. It must be at least 2, as Sword divides by this number less one.
    /// </summary>
    public const int SwordModels = 20;
    public const int ShieldModels = 20;

    /// <summary>The axe at rest and while chopping (local pose inside its holder).</summary>
    public static readonly Vector3 AxeIdlePos = new(0f, 0f, 0.02f);
    /// <summary>
    /// Angles in degrees. Axe() builds the model in the idle pose; the hit pose tilts it 25 degrees
    /// further about x and moves it 0.05 along the holder's -y.
    /// </summary>
    public static readonly Vector3 AxeIdleRotation = new(-10f, 0f, 0f);
    public static readonly Vector3 AxeHitPos = new(0f, -0.05f, 0f);
    public static readonly Vector3 AxeHitRotation = new(-35f, 0f, 0f);

    /// <summary>
    /// These glowing materials are single instances shared by the levels that use them, across
    /// swords and shields, so changing one at run time changes all those models together.
    /// </summary>
    static readonly Material Glass = new(Color.Rgb(120, 210, 255), "SwordCrystal") { emission = new Color(0.2f, 0.45f, 0.6f) };
    static readonly Material Flame = new(Color.Rgb(255, 120, 50), "SwordFlame") { emission = new Color(0.7f, 0.3f, 0.08f) };
    static readonly Material Ruby = new(Color.Rgb(220, 40, 70), "Ruby") { emission = new Color(0.3f, 0.02f, 0.08f) };
    static readonly Material Sapphire = new(Color.Rgb(50, 110, 240), "Sapphire") { emission = new Color(0.05f, 0.12f, 0.35f) };
    static readonly Material Emerald = new(Color.Rgb(40, 200, 110), "Emerald") { emission = new Color(0.04f, 0.25f, 0.1f) };

    /// <summary>The axe model; returns it and the point its trail streams from.</summary>
    public static (Transform axe, Transform trailPoint) Axe(Transform holder)
    {
        // The parts hang on this pivot and not on the holder, so one change of its local pose
        // moves the axe and its trail point as a unit.
        var axe = Pivot(holder, "AxeModel", AxeIdlePos, AxeIdleRotation);
        Rod(axe, "Handle", new Vector3(0f, -0.36f, 0f), new Vector3(0.07f, 0.98f, 0.07f), FieldHeroPalette.Wood);
        Rod(axe, "Grip", new Vector3(0f, 0.03f, 0f), new Vector3(0.085f, 0.18f, 0.085f), FieldHeroPalette.LeatherDark);
        Box(axe, "Head", new Vector3(0f, -0.76f, -0.12f), new Vector3(0.08f, 0.24f, 0.24f), FieldHeroPalette.SteelDark, shadow: true);
        Box(axe, "Blade", new Vector3(0f, -0.76f, -0.27f), new Vector3(0.05f, 0.44f, 0.1f), FieldHeroPalette.Steel);
        Box(axe, "Butt", new Vector3(0f, -0.76f, 0.06f), new Vector3(0.09f, 0.12f, 0.1f), FieldHeroPalette.SteelDark);
        // At the height of the blade's middle and just inside its edge, which lies at z = -0.27 -
        // 0.05 = -0.32.
        var trail = Pivot(axe, "AxeTrailPoint", new Vector3(0f, -0.76f, -0.3f));
        return (axe, trail);
    }

    /// <summary>21 children: an unused first one, then the swords of levels 0 to 19.</summary>
    public static void Swords(Transform holder)
    {
        // Takes child index 0, so the sword of a level sits at index level + 1. That holds only if
        // the holder was empty before; a child added earlier would shift every index.
        var unused = Pivot(holder, "SwordUnused", Vector3.Zero);
        unused.gameObject.SetActive(false);
        // Ascending order matters because it fixes the child indices. All start inactive, so no
        // sword shows until one is activated.
        for (int level = 0; level < SwordModels; level++) Sword(holder, level).gameObject.SetActive(false);
    }

    static Transform Sword(Transform holder, int level)
    {
        // forward-down at rest, so it shows beside the body
        var s = Pivot(holder, "Sword " + (level + 1), Vector3.Zero, new Vector3(-40f, 0f, 0f));
        // The cast avoids integer division, which would give 0 for every level but the last. Level
        // 0 gives 0 and level 19 gives 1, so blades grow from 0.55 to 1.15 long and from 0.075 to
        // 0.125 wide.
        float t = level / (float)(SwordModels - 1);
        float length = 0.55f + 0.6f * t;
        float width = 0.075f + 0.05f * t;
        // The first matching arm wins, so each limit covers the levels from the previous one up:
        // 0-2, 3-6, 7-10, 11-14, 15-17, and the last arm takes 18 and 19.
        var (blade, edge, guard, grip) = level switch
        {
            < 3 => (FieldHeroPalette.Wood, FieldHeroPalette.WoodDark, FieldHeroPalette.WoodDark, FieldHeroPalette.Leather),
            < 7 => (FieldHeroPalette.Iron, FieldHeroPalette.SteelDark, FieldHeroPalette.SteelDark, FieldHeroPalette.Leather),
            < 11 => (FieldHeroPalette.Steel, FieldHeroPalette.White, FieldHeroPalette.SteelDark, FieldHeroPalette.LeatherDark),
            < 15 => (FieldHeroPalette.Steel, FieldHeroPalette.Gold, FieldHeroPalette.Gold, FieldHeroPalette.BlueDark),
            < 18 => (Glass, FieldHeroPalette.White, FieldHeroPalette.Gold, FieldHeroPalette.PurpleDark),
            _ => (Flame, FieldHeroPalette.Gold, FieldHeroPalette.Gold, FieldHeroPalette.RedDark),
        };
        Rod(s, "Grip", new Vector3(0f, 0.04f, 0f), new Vector3(0.05f, 0.16f, 0.05f), grip);
        // Grows from 0.16 to 0.32 along z, the same axis as the blade's width, so the guard stays
        // wider than the blade at all levels.
        float guardWidth = 0.16f + 0.16f * t;
        Box(s, "Guard", new Vector3(0f, -0.06f, 0f), new Vector3(0.06f, 0.05f, guardWidth), guard);
        if (level >= 5)
        {
            Cone(s, "GuardTipF", new Vector3(0f, -0.08f, guardWidth * 0.5f), new Vector3(0.05f, 0.08f, 0.05f), guard, new Vector3(180f, 0f, 0f));
            Cone(s, "GuardTipB", new Vector3(0f, -0.08f, -guardWidth * 0.5f), new Vector3(0.05f, 0.08f, 0.05f), guard, new Vector3(180f, 0f, 0f));
        }
        // The box is centred, so half the length is added to start the blade at y = -0.09, inside
        // the guard. The tip's centre lies 0.06 further, half its own height, so its base meets
        // the blade's end.
        Box(s, "Blade", new Vector3(0f, -0.09f - length * 0.5f, 0f), new Vector3(0.03f, length, width), blade, shadow: true);
        Cone(s, "Tip", new Vector3(0f, -0.09f - length - 0.06f, 0f), new Vector3(0.03f, 0.12f, width), blade, new Vector3(180f, 0f, 0f));
        // Slightly thicker than the blade (0.034 against 0.03), so the strip shows on both sides.
        // It covers the blade from 10 to 80 percent of its length.
        if (level >= 8) Box(s, "Fuller", new Vector3(0f, -0.09f - length * 0.45f, 0f), new Vector3(0.034f, length * 0.7f, width * 0.25f), edge);
        // These limits are separate from the blade's. Level 12, for example, has a steel blade
        // with a gold guard, a sapphire pommel and, from the check below, a sapphire in the guard.
        var pommel = level switch
        {
            < 10 => guard,
            < 14 => Sapphire,
            < 18 => Emerald,
            _ => Ruby,
        };
        Ball(s, "Pommel", new Vector3(0f, 0.14f, 0f), new Vector3(0.07f + 0.03f * t), pommel);
        if (level >= 12) Ball(s, "GuardGem", new Vector3(0f, -0.06f, 0f), new Vector3(0.07f, 0.07f, 0.07f), pommel);
        return s;
    }

    /// <summary>20 children: the shields of levels 0 to 19.</summary>
    public static void Shields(Transform holder)
    {
        // There is no leading placeholder here, so in a holder that starts empty the child index
        // equals the level, one less than for the swords.
        for (int level = 0; level < ShieldModels; level++) Shield(holder, level).gameObject.SetActive(false);
    }

    static Transform Shield(Transform holder, int level)
    {
        // strapped to the forearm, turned out to the left
        var s = Pivot(holder, "Shield " + (level + 1), new Vector3(-0.06f, 0.14f, 0.02f), new Vector3(0f, -35f, 0f));
        float t = level / (float)(ShieldModels - 1);
        // Turns a rod's axis from y to z, so that its round face looks forward.
        var disc = new Vector3(90f, 0f, 0f);
        // Levels 0 to 4 are round shields and return early; they grow by 0.05 per level, from 0.5
        // to 0.7 across. Level 1 adds the plank, level 2 the rim and darker wood, level 3 a steel
        // boss.
        if (level < 5)
        {
            float d = 0.5f + 0.05f * level;
            var face = level < 2 ? FieldHeroPalette.Wood : FieldHeroPalette.WoodDark;
            if (level >= 2) Rod(s, "Rim", new Vector3(0f, 0f, -0.01f), new Vector3(d + 0.06f, 0.05f, d + 0.06f), FieldHeroPalette.Iron, disc);
            Rod(s, "Face", Vector3.Zero, new Vector3(d, 0.06f, d), face, disc, shadow: true);
            Ball(s, "Boss", new Vector3(0f, 0f, 0.04f), new Vector3(0.14f, 0.14f, 0.08f), level >= 3 ? FieldHeroPalette.Steel : FieldHeroPalette.Iron);
            if (level >= 1) Box(s, "Plank", new Vector3(0f, 0f, 0.035f), new Vector3(d * 0.9f, 0.04f, 0.01f), FieldHeroPalette.LeatherDark);
            return s;
        }
        // Only levels 5 and up get here, so t starts at 5/19 and not at 0: width runs from about
        // 0.56 to 0.72 and height from about 0.69 to 0.94.
        float w = 0.5f + 0.22f * t;
        float h = 0.6f + 0.34f * t;
        var (field, rim, emblem) = level switch
        {
            < 9 => (FieldHeroPalette.Blue, FieldHeroPalette.Iron, FieldHeroPalette.White),
            < 13 => (FieldHeroPalette.Blue, FieldHeroPalette.Steel, FieldHeroPalette.Gold),
            < 17 => (FieldHeroPalette.BlueDark, FieldHeroPalette.Gold, FieldHeroPalette.Gold),
            _ => (FieldHeroPalette.Purple, FieldHeroPalette.Gold, (Material)Glass),
        };
        // Larger than the face by 0.03 on each side and set 0.012 behind it at equal depth, so it
        // shows as a border without covering the field.
        Box(s, "Rim", new Vector3(0f, 0.03f, -0.012f), new Vector3(w + 0.06f, h * 0.78f + 0.06f, 0.05f), rim);
        Box(s, "Face", new Vector3(0f, 0.03f, 0f), new Vector3(w, h * 0.78f, 0.05f), field, shadow: true);
        // the pointed foot of a kite shield
        Cone(s, "Foot", new Vector3(0f, -h * 0.39f - 0.1f, 0f), new Vector3(w, 0.26f, 0.05f), field, new Vector3(180f, 0f, 0f));
        Box(s, "Bar", new Vector3(0f, 0.03f, 0.03f), new Vector3(0.07f, h * 0.7f, 0.02f), emblem);
        Box(s, "Cross", new Vector3(0f, 0.12f, 0.03f), new Vector3(w * 0.7f, 0.07f, 0.02f), emblem);
        // Sits where the bar and the cross meet, at y = 0.12, and stands in front of both; it is a
        // sapphire for levels 10 to 16 and a ruby from 17.
        if (level >= 10) Ball(s, "Gem", new Vector3(0f, 0.12f, 0.05f), new Vector3(0.1f, 0.1f, 0.05f), level >= 17 ? Ruby : Sapphire);
        if (level >= 14)
        {
            // Placed as fractions of width and height, so the studs stay inside the face's upper
            // corners as the shield grows.
            Ball(s, "StudL", new Vector3(-w * 0.38f, h * 0.3f, 0.03f), new Vector3(0.06f), FieldHeroPalette.Gold);
            Ball(s, "StudR", new Vector3(w * 0.38f, h * 0.3f, 0.03f), new Vector3(0.06f), FieldHeroPalette.Gold);
        }
        return s;
    }
}
