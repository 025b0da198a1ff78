/*
 * Names the colours used to build things and turns a colour into a material through Of, which
 * keeps one material per colour value for as long as the program runs. Building parts reach it
 * through Kit.Add and the mounts through MountModels, so they share materials wherever their
 * colours are equal.
 */
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>The colours of both bases and the shared materials of the buildings.</summary>
internal static class Palette
{
    // The player's side: blues and warm wood.
    public static readonly Color Wood = Color.Rgb(168, 116, 66);
    public static readonly Color DarkWood = Color.Rgb(108, 72, 44);
    public static readonly Color Plank = Color.Rgb(204, 160, 104);
    public static readonly Color Log = Color.Rgb(186, 134, 80);
    public static readonly Color Roof = Color.Rgb(56, 102, 196);
    public static readonly Color RoofDark = Color.Rgb(40, 76, 150);
    public static readonly Color Banner = Color.Rgb(92, 150, 232);
    public static readonly Color Cream = Color.Rgb(238, 224, 192);
    public static readonly Color White = Color.Rgb(244, 244, 238);
    public static readonly Color Stone = Color.Rgb(164, 162, 154);
    public static readonly Color StoneDark = Color.Rgb(124, 122, 118);
    public static readonly Color Window = Color.Rgb(58, 78, 108);
    public static readonly Color Gold = Color.Rgb(242, 196, 62);
    public static readonly Color Cross = Color.Rgb(214, 44, 44);
    public static readonly Color Iron = Color.Rgb(56, 56, 64);
    public static readonly Color Steel = Color.Rgb(120, 124, 132);
    public static readonly Color Dirt = Color.Rgb(166, 132, 88);
    public static readonly Color Site = Color.Rgb(196, 166, 114);
    public static readonly Color RockGrey = Color.Rgb(136, 134, 130);
    public static readonly Color Tunnel = Color.Rgb(26, 22, 22);
    /// <summary>
    /// Of gives this colour an emission, so parts in it shine.
    /// </summary>
    public static readonly Color Glow = Color.Rgb(255, 140, 40);

    // The enemy's side: reds and dark stone.
    public static readonly Color EnemyRed = Color.Rgb(188, 50, 44);
    public static readonly Color EnemyDarkRed = Color.Rgb(120, 32, 32);
    public static readonly Color EnemyStone = Color.Rgb(88, 82, 90);
    public static readonly Color EnemyStoneDark = Color.Rgb(62, 58, 66);

    /// <summary>
    /// Keyed by value, so two names for the same colour get one material. Entries are never
    /// removed.
    /// </summary>
    static readonly Dictionary<Color, Material> Materials = new();

    /// <summary>One shared material per colour, so the renderer draws like parts together.</summary>
    public static Material Of(Color c)
    {
        // Lookup and creation happen under one lock, so two threads asking for a new colour cannot
        // each make a material.
        lock (Materials)
        {
            if (!Materials.TryGetValue(c, out var m))
            {
                m = new Material(c, "Building " + c);
                // Set before the material is stored, and compared by value: a caller passing an
                // equal colour under another name gets the glow as well.
                if (c == Glow) m.emission = Glow * 0.8f;
                Materials[c] = m;
            }
            return m;
        }
    }
}
