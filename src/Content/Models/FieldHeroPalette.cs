/*
 * Builds the fixed set of named materials for the ground, rocks, figures and tools as static
 * fields, filled once when the type is initialised. Plain colours go through M, and Gold goes
 * through Glow, which adds light of its own. Models that use the same field share one material, so
 * a change to a colour here shows on all of them. The two helpers read no field, so the fields can
 * be declared in any order.
 */
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>The shared materials of the field, the hero and his tools.</summary>
internal static class FieldHeroPalette
{
    /// <summary>
    /// Channels run from 0 to 255, and the name is a label passed to the material, which need not
    /// match the field's name.
    /// </summary>
    static Material M(int r, int g, int b, string name) => new(Color.Rgb(r, g, b), name);

    /// <summary>
    /// The emission is the base colour scaled by glow, so the light keeps the surface's hue.
    /// Color's constructor takes fractions where Color.Rgb takes 0 to 255, hence the division; the
    /// 255f also keeps it from being integer division, which would turn channels below 255 into 0.
    /// </summary>
    static Material Glow(int r, int g, int b, float glow, string name) =>
        new(Color.Rgb(r, g, b), name) { emission = new Color(r / 255f * glow, g / 255f * glow, b / 255f * glow) };

    // ground and field
    public static readonly Material Grass = M(104, 164, 82, "Grass");
    public static readonly Material GrassDark = M(86, 146, 70, "GrassDark");
    public static readonly Material GrassEnemy = M(96, 140, 74, "GrassEnemy");
    public static readonly Material Sand = M(226, 200, 146, "Sand");
    public static readonly Material SandDark = M(204, 176, 124, "SandDark");
    public static readonly Material Bark = M(112, 78, 50, "Bark");
    public static readonly Material Leaves = M(66, 138, 62, "Leaves");
    public static readonly Material LeavesLight = M(98, 168, 72, "LeavesLight");
    public static readonly Material Pine = M(46, 112, 70, "Pine");
    public static readonly Material FlowerRed = M(230, 84, 84, "FlowerRed");
    public static readonly Material FlowerYellow = M(250, 214, 80, "FlowerYellow");
    public static readonly Material FlowerWhite = M(244, 240, 232, "FlowerWhite");
    public static readonly Material Pebble = M(168, 164, 156, "Pebble");
    public static readonly Material Fence = M(160, 116, 72, "Fence");
    public static readonly Material Banner = M(60, 104, 196, "BannerBlue");
    public static readonly Material BannerEnemy = M(190, 56, 50, "BannerRed");

    // rocks
    public static readonly Material Stone = M(150, 150, 156, "Stone");
    /// <summary>
    /// Stone with 26 added to each channel, so it is lighter with nearly the same tint.
    /// </summary>
    public static readonly Material StoneLight = M(176, 176, 182, "StoneLight");
    public static readonly Material StoneDark = M(118, 118, 126, "StoneDark");
    public static readonly Material StoneBroken = M(196, 186, 170, "StoneBroken");
    public static readonly Material Brick = M(204, 196, 184, "Brick");
    public static readonly Material BrickDark = M(176, 168, 156, "BrickDark");

    // the hero
    public static readonly Material Skin = M(240, 196, 158, "SkinTone");
    public static readonly Material SkinTan = M(206, 156, 112, "SkinTan");
    public static readonly Material Hair = M(92, 60, 36, "Hair");
    public static readonly Material HairBlond = M(226, 186, 96, "HairBlond");
    public static readonly Material Eye = M(30, 30, 36, "Eye");
    public static readonly Material Leather = M(120, 80, 48, "Leather");
    public static readonly Material LeatherDark = M(84, 56, 36, "LeatherDark");
    public static readonly Material Steel = M(196, 202, 212, "Steel");
    public static readonly Material SteelDark = M(120, 126, 138, "SteelDark");
    public static readonly Material Iron = M(140, 140, 146, "Iron");
    /// <summary>
    /// With glow 0.15 the emission comes to about (0.14, 0.11, 0.04), a faint warm light over the
    /// base colour.
    /// </summary>
    public static readonly Material Gold = Glow(240, 192, 64, 0.15f, "Gold");
    public static readonly Material Wood = M(168, 118, 70, "Wood");
    public static readonly Material WoodDark = M(128, 86, 50, "WoodDark");
    public static readonly Material Blue = M(52, 100, 196, "Blue");
    public static readonly Material BlueDark = M(36, 64, 140, "BlueDark");
    public static readonly Material Green = M(62, 140, 72, "Green");
    public static readonly Material Red = M(196, 56, 50, "Red");
    public static readonly Material RedDark = M(132, 36, 36, "RedDark");
    public static readonly Material Purple = M(120, 70, 170, "Purple");
    public static readonly Material PurpleDark = M(78, 44, 118, "PurpleDark");
    /// <summary>
    /// The material is named for its use, so a search by name needs "Cloth", not "White".
    /// </summary>
    public static readonly Material White = M(236, 234, 228, "Cloth");
    public static readonly Material Fur = M(170, 140, 110, "Fur");
    public static readonly Material Black = M(40, 40, 46, "BlackCloth");
}
