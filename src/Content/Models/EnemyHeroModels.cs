/*
 * Builds the enemy hero's body and the sword and shield models that go in his holders. Figure
 * takes the jointed soldier from SoldierModels.Build and hangs armour on joints looked up by name,
 * so each piece follows its joint. Swords and Shields fill a holder with one inactive model per
 * level, leaving the caller to activate the one to show. For each model the level sets the sizes
 * through a 0 to 1 fraction, picks the materials in a switch and adds details at thresholds. Both
 * sets are drawn in the figure's colours and two glowing materials kept here.
 */
using System.Globalization;
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Kit;

namespace Kestrune.Content;

/// <summary>
/// The enemy hero's looks: a soldier's jointed figure, a third taller, in crimson and black with gold, a cape,
/// horned helm and heavy pauldrons; his 21 swords and 20 shields, each finer than the one before, held in
/// the soldier's frame (a blade reaches along the holder's +z, a shield faces its -x).
/// </summary>
internal static class EnemyHeroModels
{
    /// <summary>The figure's own size beside a soldier's, before his level adds to it.</summary>
    public const float BodyScale = 1.3f;

    /// <summary>Models in the sword holder (the first is never shown) and in the shield holder.</summary>
    public const int SwordChildren = 22, ShieldModels = 20;

    /// <summary>
    /// Also read directly for the cape, the plume and the shield faces, so a change here recolours
    /// those along with the soldier underneath.
    /// </summary>
    public static readonly SoldierColors Colors = new(Color.Rgb(150, 24, 30), Color.Rgb(38, 26, 30), Color.Rgb(236, 188, 64), Color.Rgb(236, 60, 48));

    static Material M(Color c) => Palette.Of(c);

    /// <summary>
    /// Holds the same numbers as the third colour in Colors but is not linked to it; change both to
    /// keep the trim matching.
    /// </summary>
    static readonly Color Gold = Color.Rgb(236, 188, 64);
    static readonly Color BlackIron = Color.Rgb(46, 44, 50);
    static readonly Color Iron = Color.Rgb(96, 92, 96);
    static readonly Color Rust = Color.Rgb(128, 78, 52);
    static readonly Color Steel = Color.Rgb(196, 200, 210);
    static readonly Color Bone = Color.Rgb(232, 224, 204);
    static readonly Color Leather = Color.Rgb(80, 50, 34);

    /// <summary>
    /// Created on first use and then shared by all the blades, pommels and shield eyes that take
    /// it, so altering the material at run time changes them all.
    /// </summary>
    static readonly Lazy<Material> Ember = new(() => new Material(Color.Rgb(255, 96, 40), "ChampionEmber") { emission = new Color(0.8f, 0.25f, 0.05f) });
    static readonly Lazy<Material> Blood = new(() => new Material(Color.Rgb(210, 30, 40), "ChampionRuby") { emission = new Color(0.35f, 0.02f, 0.04f) });

    /// <summary>The champion's figure under <paramref name="parent"/>: the soldier's joints, his armour over them.</summary>
    public static SoldierModels.Figure Figure(Transform parent)
    {
        var f = SoldierModels.Build(parent, "Model", Vector3.Zero, Colors, elite: true, NPCType.Swordsman);
        // Assigns the scale instead of multiplying it, so any scale already on the root is
        // replaced. The armour below is placed in joint space and grows with it.
        f.Root.localScale = new Vector3(BodyScale);
        var torso = f.Root.Find(FigureJoints.Torso)!;
        var head = f.Root.Find(FigureJoints.Head)!;
        // a cape down the back, split at the hem
        Box(torso, "Cape", new Vector3(0f, 0.12f, -0.19f), new Vector3(0.56f, 0.86f, 0.04f), M(Colors.Main), new Vector3(8f, 0f, 0f), shadow: true);
        Box(torso, "CapeHem", new Vector3(0f, -0.3f, -0.25f), new Vector3(0.6f, 0.08f, 0.05f), M(Gold), new Vector3(8f, 0f, 0f));
        Box(torso, "Breastplate", new Vector3(0f, 0.3f, 0.15f), new Vector3(0.4f, 0.34f, 0.04f), M(BlackIron));
        Box(torso, "Sigil", new Vector3(0f, 0.32f, 0.175f), new Vector3(0.1f, 0.16f, 0.02f), M(Gold));
        // The sign mirrors both offset and roll: the left spike sits at x -0.12 rolled +30
        // degrees, the right at +0.12 rolled -30, so both lean outwards. Horns hang on the head,
        // so they stay put when an arm swings.
        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            var arm = f.Root.Find(side == "L" ? FigureJoints.ArmL : FigureJoints.ArmR)!;
            Ball(arm, "Pauldron" + side, new Vector3(0.04f * sign, 0.04f, 0f), new Vector3(0.3f, 0.22f, 0.32f), M(BlackIron), shadow: true);
            Box(arm, "PauldronRim" + side, new Vector3(0.06f * sign, -0.04f, 0f), new Vector3(0.26f, 0.04f, 0.3f), M(Gold));
            Cone(arm, "Spike" + side, new Vector3(0.12f * sign, 0.14f, 0f), new Vector3(0.07f, 0.16f, 0.07f), M(Bone), new Vector3(0f, 0f, -30f * sign));
            Cone(head, "Horn" + side, new Vector3(0.2f * sign, 0.36f, 0f), new Vector3(0.09f, 0.3f, 0.09f), M(Bone), new Vector3(0f, 0f, -38f * sign));
        }
        Box(head, "Plume", new Vector3(0f, 0.58f, -0.12f), new Vector3(0.06f, 0.22f, 0.3f), M(Colors.Main), new Vector3(-20f, 0f, 0f));
        return f;
    }

    // ---------------- the swords ----------------

    /// <summary><see cref="SwordChildren"/> children: an unused first one, then the swords of stat levels 0 to 20.</summary>
    public static void Swords(Transform holder)
    {
        // Takes the first place in the holder, so in a holder that starts empty the sword of level
        // n is child n + 1, and level 20 is child 21.
        Pivot(holder, "SwordUnused", Vector3.Zero).gameObject.SetActive(false);
        for (int level = 0; level < SwordChildren - 1; level++) Sword(holder, level).gameObject.SetActive(false);
    }

    static Transform Sword(Transform holder, int level)
    {
        var s = Pivot(holder, "Sword " + (level + 1).ToString(CultureInfo.InvariantCulture), Vector3.Zero);
        // Runs from 0 at level 0 to 1 at level 20; the cast avoids integer division. Length thus
        // goes from 0.7 to 1.25 and width from 0.08 to 0.17.
        float t = level / (float)(SwordChildren - 2);
        float length = 0.7f + 0.55f * t;
        float width = 0.08f + 0.09f * t;
        // Arms are tried from the top, so each needs only its upper bound: level 7 fails the first
        // two and lands in the third, which covers 7 to 10.
        var (blade, edge, guard) = level switch
        {
            < 3 => (M(Rust), M(Iron), M(Leather)),
            < 7 => (M(Iron), M(Steel), M(BlackIron)),
            < 11 => (M(Steel), M(Steel), M(BlackIron)),
            < 15 => (M(BlackIron), Blood.Value, M(Gold)),
            < 18 => (M(BlackIron), M(Gold), M(Gold)),
            _ => (Ember.Value, M(Gold), M(Gold)),
        };
        const float y = -0.02f;
        Box(s, "Grip", new Vector3(0f, y, -0.02f), new Vector3(0.055f, 0.055f, 0.18f), M(Leather));
        float guardWidth = 0.24f + 0.2f * t;
        Box(s, "Guard", new Vector3(0f, y, 0.09f), new Vector3(guardWidth, 0.06f, 0.06f), guard);
        if (level >= 5)
        {
            Cone(s, "GuardTipL", new Vector3(-guardWidth * 0.5f, y, 0.12f), new Vector3(0.05f, 0.1f, 0.05f), guard, new Vector3(90f, 0f, 0f));
            Cone(s, "GuardTipR", new Vector3(guardWidth * 0.5f, y, 0.12f), new Vector3(0.05f, 0.1f, 0.05f), guard, new Vector3(90f, 0f, 0f));
        }
        // A box is placed by its centre, hence the half length. The blade starts at z 0.12, the
        // guard's front face (0.09 + 0.03); at level 0 it ends at 0.82.
        Box(s, "Blade", new Vector3(0f, y, 0.12f + length * 0.5f), new Vector3(width, 0.035f, length), blade, shadow: true);
        Cone(s, "Tip", new Vector3(0f, y, 0.12f + length + 0.07f), new Vector3(width, 0.14f, 0.035f), blade, new Vector3(90f, 0f, 0f));
        if (level >= 8) Box(s, "Edge", new Vector3(width * 0.5f, y, 0.12f + length * 0.5f), new Vector3(0.02f, 0.04f, length * 0.92f), edge);
        // the fine ones are toothed along the back of the blade
        int teeth = level >= 12 ? 2 + (level - 12) / 3 : 0;
        // Integer division adds a tooth every three levels: 2 at level 12, 3 at 15, 4 at 18 to 20.
        // Below 12 the count is 0 and the loop, with its division by teeth, is skipped.
        for (int i = 0; i < teeth; i++)
        {
            // Centres each tooth in an equal share of 70% of the blade, from z 0.2 on. At level 12
            // the length is 1.03, so two teeth stand at about 0.38 and 0.74.
            float z = 0.2f + (i + 0.5f) * length * 0.7f / teeth;
            Cone(s, "Tooth" + i.ToString(CultureInfo.InvariantCulture), new Vector3(-width * 0.5f - 0.03f, y, z), new Vector3(0.05f, 0.09f, 0.035f), edge, new Vector3(0f, 0f, 90f));
        }
        // These steps differ from the blade's, so levels 16 and 17 pair a glowing ember pommel
        // with a black iron blade.
        var pommel = level switch
        {
            < 10 => guard,
            < 16 => Blood.Value,
            _ => Ember.Value,
        };
        Ball(s, "Pommel", new Vector3(0f, y, -0.14f), new Vector3(0.08f + 0.04f * t), pommel);
        return s;
    }

    // ---------------- the shields ----------------

    /// <summary><see cref="ShieldModels"/> children: the shields of stat levels 0 to 19.</summary>
    public static void Shields(Transform holder)
    {
        // Has no filler child as the swords do: in an empty holder the shield of level n is child
        // n.
        for (int level = 0; level < ShieldModels; level++) Shield(holder, level).gameObject.SetActive(false);
    }

    /// <summary>
    /// Parts are laid out facing local +z, which the pivot's yaw turns to -x; a larger z therefore
    /// lies further out from the arm.
    /// </summary>
    static Transform Shield(Transform holder, int level)
    {
        // on the left forearm, its face turned outwards (-x)
        var s = Pivot(holder, "Shield " + (level + 1).ToString(CultureInfo.InvariantCulture), new Vector3(-0.1f, 0.05f, 0.1f), new Vector3(0f, -90f, 0f));
        float t = level / (float)(ShieldModels - 1);
        var disc = new Vector3(90f, 0f, 0f);
        if (level < 5)
        {
            // a round buckler, iron-rimmed from the third on
            float d = 0.56f + 0.05f * level;
            Rod(s, "Face", Vector3.Zero, new Vector3(d, 0.06f, d), M(level < 2 ? Leather : Colors.Dark), disc, shadow: true);
            // Wider than the face but set slightly back, so only a ring of it shows around the
            // edge.
            if (level >= 2) Rod(s, "Rim", new Vector3(0f, 0f, -0.01f), new Vector3(d + 0.07f, 0.05f, d + 0.07f), M(Iron), disc);
            Ball(s, "Boss", new Vector3(0f, 0f, 0.04f), new Vector3(0.16f, 0.16f, 0.1f), M(level >= 3 ? Steel : Iron));
            return s;
        }
        // Only levels 5 to 19 get here, so t starts at 5/19, not 0: width goes from about 0.62 to
        // 0.8 and height from about 0.77 to 1.06.
        float w = 0.56f + 0.24f * t;
        float h = 0.66f + 0.4f * t;
        var (field, rim, mark) = level switch
        {
            < 9 => (M(Colors.Main), M(Iron), M(BlackIron)),
            < 13 => (M(Colors.Main), M(BlackIron), M(Gold)),
            < 17 => (M(BlackIron), M(Gold), Blood.Value),
            _ => (M(BlackIron), M(Gold), Ember.Value),
        };
        Box(s, "Rim", new Vector3(0f, 0.03f, -0.012f), new Vector3(w + 0.07f, h * 0.78f + 0.07f, 0.05f), rim);
        Box(s, "Face", new Vector3(0f, 0.03f, 0f), new Vector3(w, h * 0.78f, 0.05f), field, shadow: true);
        // Turned upside down to point downwards. Its centre lies 0.13, half its height, under the
        // face's lower edge at 0.03 - 0.39h, so the two meet without a gap.
        Cone(s, "Foot", new Vector3(0f, -h * 0.39f - 0.1f, 0f), new Vector3(w, 0.26f, 0.05f), field, new Vector3(180f, 0f, 0f));
        // a horned skull of the enemy's, growing finer
        Ball(s, "Skull", new Vector3(0f, 0.1f, 0.04f), new Vector3(0.16f + 0.06f * t, 0.18f + 0.06f * t, 0.05f), M(Bone));
        Box(s, "Jaw", new Vector3(0f, -0.02f, 0.04f), new Vector3(0.1f, 0.05f, 0.03f), M(Bone));
        if (level >= 9) Ball(s, "Eyes", new Vector3(0f, 0.12f, 0.07f), new Vector3(0.09f, 0.035f, 0.02f), mark);
        if (level >= 11)
        {
            Cone(s, "HornL", new Vector3(-0.14f, 0.2f, 0.04f), new Vector3(0.05f, 0.16f, 0.04f), M(Bone), new Vector3(0f, 0f, 35f));
            Cone(s, "HornR", new Vector3(0.14f, 0.2f, 0.04f), new Vector3(0.05f, 0.16f, 0.04f), M(Bone), new Vector3(0f, 0f, -35f));
        }
        if (level >= 14)
        {
            // spikes round the rim
            for (int i = 0; i < 4; i++)
            {
                // Even i goes left and odd i right, while the first two sit high and the last two
                // low. At level 19 that gives x of -0.42 or 0.42, and heights of about 0.23 and
                // -0.13.
                float x = (i % 2 == 0 ? -1f : 1f) * (w * 0.5f + 0.02f);
                float yy = (i < 2 ? 0.22f : -0.12f) * h;
                Cone(s, "Spike" + i.ToString(CultureInfo.InvariantCulture), new Vector3(x, yy, 0f), new Vector3(0.05f, 0.14f, 0.05f), rim, new Vector3(0f, 0f, x < 0f ? 90f : -90f));
            }
        }
        return s;
    }
}
