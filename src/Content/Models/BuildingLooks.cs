/*
 * Builds the lists of coloured primitives that give each building its shape; no scene objects are
 * made here. For picks a method by style, and that method fills a new BuildingLook, first Body and
 * then Finish, with GableRoof and Corners supplying shapes that several buildings share. Parts are
 * placed by their centres, so an underside lies at y minus half the height, and parts that rest on
 * each other must be moved together. The public constants and emblem positions mark places within
 * a look, so they have to change along with the parts standing there. Plain colour names such as
 * Stone come from Palette through the static import.
 */
using Kestrune.Engine;
using static Kestrune.Content.Palette;

namespace Kestrune.Content;

/// <summary>
/// The finished shape of one kind of building, in its own space: the ground centre at the origin and the
/// front, with the door, towards -z (the camera's side). The body rises during construction; the finish
/// (roofs, signs, tools) comes with the completed building.
/// </summary>
internal sealed class BuildingLook
{
    /// <summary>
    /// Nominal size along x, not a bound on the parts: the town hall's plinth is 8.2 wide on a
    /// Width of 8, and the mine's rock reaches x 5.9 on a half-width of 5.
    /// </summary>
    public required float Width { get; init; }

    /// <summary>
    /// Nominal size along z, as loose as Width: the town hall's step reaches z -3.9 on a half-depth
    /// of 3.
    /// </summary>
    public required float Depth { get; init; }

    /// <summary>
    /// The looks below put only upright boxes and cylinders here, the shapes Part.ClippedAt can cut
    /// at a given height. A sphere, a cone or a tilted part would instead pop in whole once 60% of
    /// its height is reached.
    /// </summary>
    public List<Part> Body { get; } = new();

    /// <summary>
    /// Takes the spheres, cones and turned parts, and what rests on the finished body, such as
    /// roofs standing on the wall tops.
    /// </summary>
    public List<Part> Finish { get; } = new();

    /// <summary>Height the scaffolding of the construction stages climbs to; the body's top when 0.</summary>
    public float ScaffoldHeight { get; init; }

    /// <summary>
    /// Worked out anew on each read, so it follows parts added to Body later. It is the highest
    /// part and not the wall top: the blacksmith's chimney gives 4.6 while its walls end at 2.8.
    /// </summary>
    public float BodyTop
    {
        get
        {
            // Starting at 0 makes an empty body 0 high and ignores parts lying wholly below the
            // ground.
            float top = 0f;
            foreach (var p in Body) top = MathF.Max(top, p.Top);
            return top;
        }
    }
}

/// <summary>The building looks of both bases.</summary>
internal static class BuildingLooks
{
    /// <summary>
    /// Each call builds a separate look with its own lists, so changing one result does not touch
    /// another. A style without an arm here throws, so a new style needs both a method and an arm.
    /// </summary>
    public static BuildingLook For(BuildingStyle style) => style switch
    {
        BuildingStyle.TownHall => TownHall(),
        BuildingStyle.Market => Market(),
        BuildingStyle.Mine => Mine(),
        BuildingStyle.Blacksmith => Blacksmith(),
        BuildingStyle.Hospital => Hospital(),
        BuildingStyle.WatchTower => WatchTower(),
        BuildingStyle.Barrack => Barrack(),
        BuildingStyle.EnemyTownHall => EnemyTownHall(),
        BuildingStyle.EnemyTower => EnemyTower(),
        BuildingStyle.EnemyHospital => EnemyHospital(),
        BuildingStyle.EnemyForge => EnemyForge(),
        BuildingStyle.EnemyTent => EnemyTent(),
        _ => throw new ArgumentOutOfRangeException(nameof(style)),
    };

    // A gable roof along x over a body of the given width and depth, eaves at eaveY, ridge rise up.
    static void GableRoof(List<Part> parts, float width, float depth, float eaveY, float rise, Color color, Color ridge, Color? gable = null, float cz = 0f)
    {
        // For the town hall, depth 6 and rise 2 give half 3, a slope of sqrt(9 + 4) = 3.61 and an
        // angle of atan(2 / 3) = 33.7 degrees.
        float half = depth * 0.5f;
        float slope = MathF.Sqrt(half * half + rise * rise);
        float angle = MathF.Atan2(rise, half) * 180f / MathF.PI;
        // Midway between eave and ridge; with z a quarter of the depth from the middle, this puts
        // each slab's centre on the middle of its slope.
        float cy = eaveY + rise * 0.5f;
        // The extra 0.3 lengthens the slab by 0.15 at either end: past the eave as an overhang,
        // and into the ridge so that no gap opens there.
        parts.Add(Part.Box(0f, cy, cz - half * 0.5f, width, 0.22f, slope + 0.3f, color, pitch: -angle));
        // The back slope mirrors the front one: opposite side of cz, opposite pitch.
        parts.Add(Part.Box(0f, cy, cz + half * 0.5f, width, 0.22f, slope + 0.3f, color, pitch: angle));
        // The ridge beam covers the seam where the two slabs meet and sticks out 0.1 beyond them
        // at both ends.
        parts.Add(Part.Box(0f, eaveY + rise + 0.05f, cz, width + 0.2f, 0.2f, 0.26f, ridge));
        // The gable walls under the roof, set back so the slopes cover their corners.
        parts.Add(Part.Box(0f, eaveY + rise * 0.25f, cz, width - 0.5f, rise * 0.5f, depth * 0.5f, gable ?? Cream));
    }

    /// <summary>
    /// The walls are 7.2 by 5.2, and the corner posts stand at half of that, 3.6 and 2.6. Resizing
    /// the walls means changing both.
    /// </summary>
    static BuildingLook TownHall()
    {
        var l = new BuildingLook { Width = 8f, Depth = 6f };
        var b = l.Body;
        b.Add(Part.Box(0f, 0.25f, 0f, 8.2f, 0.5f, 6.2f, Stone));
        b.Add(Part.Box(0f, 2.0f, 0f, 7.2f, 3f, 5.2f, Cream));
        foreach (var (x, z) in Corners(3.6f, 2.6f)) b.Add(Part.Box(x, 2.0f, z, 0.42f, 3f, 0.42f, Wood));
        // This beam tops the body at 3.56, just over the roof's eave height of 3.55, so the roof
        // closes on it without a gap.
        b.Add(Part.Box(0f, 3.45f, 0f, 7.5f, 0.22f, 5.5f, DarkWood));
        b.Add(Part.Box(0f, 1.45f, -2.64f, 1.6f, 1.9f, 0.12f, DarkWood));
        b.Add(Part.Box(0f, 2.45f, -2.66f, 1.8f, 0.14f, 0.14f, Wood));
        foreach (float x in new[] { -2.4f, 2.4f }) b.Add(Part.Box(x, 2.2f, -2.64f, 1f, 1f, 0.1f, Window));
        b.Add(Part.Box(0f, 0.15f, -3.45f, 2.6f, 0.3f, 0.9f, StoneDark));
        var f = l.Finish;
        GableRoof(f, 8f, 6f, 3.55f, 2f, Roof, RoofDark);
        f.Add(Part.Box(0f, 6.1f, 0f, 1.3f, 1.2f, 1.3f, Cream));
        f.Add(Part.Cone(0f, 7.2f, 0f, 1.9f, 1.1f, Roof));
        f.Add(Part.Box(0f, 8.3f, 0f, 0.08f, 1.3f, 0.08f, DarkWood));
        f.Add(Part.Box(0.42f, 8.7f, 0f, 0.8f, 0.5f, 0.05f, Banner));
        foreach (float x in new[] { -1.5f, 1.5f }) f.Add(Part.Box(x, 2.35f, -2.7f, 0.62f, 1.3f, 0.05f, Banner));
        f.Add(Part.Box(0f, 2.95f, -2.72f, 1.1f, 0.42f, 0.06f, Gold));
        return l;
    }

    /// <summary>
    /// The posts run from 0.2, the top of the floor, to 3.0, which is the body's top; the awning
    /// above them belongs to the finish.
    /// </summary>
    static BuildingLook Market()
    {
        var l = new BuildingLook { Width = 6f, Depth = 4f };
        var b = l.Body;
        b.Add(Part.Box(0f, 0.1f, 0f, 6f, 0.2f, 4f, Plank));
        b.Add(Part.Box(0f, 0.7f, -1.2f, 4.8f, 1f, 0.8f, Wood));
        b.Add(Part.Box(0f, 1.2f, -1.62f, 4.9f, 0.12f, 0.06f, DarkWood));
        b.Add(Part.Box(0f, 1.3f, 1.5f, 5f, 2.2f, 0.5f, DarkWood));
        foreach (var (x, z) in Corners(2.7f, 1.7f)) b.Add(Part.Box(x, 1.6f, z, 0.2f, 2.8f, 0.2f, Wood));
        var f = l.Finish;
        // Six strips, each 1.1 wide and 1.1 apart, lie edge to edge from x -3.3 to 3.3. Even ones
        // are blue and odd ones cream, and they share one pitch so that they form a single
        // slanting awning.
        for (int i = 0; i < 6; i++)
            f.Add(Part.Box(-2.75f + i * 1.1f, 3.3f, 0f, 1.1f, 0.12f, 4.4f, i % 2 == 0 ? Banner : Cream, pitch: -12f));
        var goods = new[] { Color.Rgb(236, 120, 40), Color.Rgb(210, 40, 40), Color.Rgb(120, 190, 60), Gold, Color.Rgb(236, 120, 40) };
        // The counter's top is at 1.2, so balls 0.42 across centred at 1.4 just touch it. Five of
        // them, 0.9 apart, run from -1.8 to 1.8; a different count needs a new start to stay
        // centred.
        for (int i = 0; i < goods.Length; i++) f.Add(Part.Sphere(-1.8f + i * 0.9f, 1.4f, -1.2f, 0.42f, 0.42f, 0.42f, goods[i]));
        f.Add(Part.Box(-3.45f, 0.45f, -0.9f, 0.8f, 0.8f, 0.8f, Plank));
        f.Add(Part.Box(-3.35f, 1.1f, -0.9f, 0.55f, 0.5f, 0.55f, Wood));
        f.Add(Part.Cylinder(3.45f, 0.5f, -0.9f, 0.8f, 1f, Wood));
        f.Add(Part.Box(0f, 2.55f, -1.95f, 2.2f, 0.62f, 0.08f, Gold));
        return l;
    }

    /// <summary>The mine: rails from the store pile (left) to the tunnel in the rock (right).</summary>
    public const float MineRailsX = -3.6f, MineRailsZ = 0.6f;

    /// <summary>The mine's store pile, at its front left, where the hero collects.</summary>
    public const float MinePileX = -4f, MinePileZ = -1.7f;

    /// <summary>
    /// The rails, tunnel and frame hang on MineRailsX and MineRailsZ only in part: the tunnel's x
    /// is a plain number, so moving MineRailsX alone would pull the rails away from it.
    /// </summary>
    static BuildingLook Mine()
    {
        var l = new BuildingLook { Width = 10f, Depth = 6f };
        var b = l.Body;
        b.Add(Part.Box(0f, 0.05f, 0f, 10f, 0.1f, 6f, Dirt));
        // Rails and sleepers, in the rails' own x from -0.6 to 5.6.
        for (int i = 0; i < 8; i++) b.Add(Part.Box(MineRailsX - 0.4f + i * 0.85f, 0.14f, MineRailsZ, 0.22f, 0.08f, 1.2f, DarkWood));
        // The rails' underside, 0.18, is exactly the sleepers' top. They run from x -4.3 to 2.1,
        // ending inside the tunnel's dark box.
        foreach (float dz in new[] { -0.38f, 0.38f }) b.Add(Part.Box(MineRailsX + 2.5f, 0.22f, MineRailsZ + dz, 6.4f, 0.08f, 0.08f, Steel));
        // The platform under the store pile; its top is at 0.36, and it moves with the pile
        // constants.
        b.Add(Part.Box(MinePileX, 0.18f, MinePileZ, 1.9f, 0.36f, 1.7f, Wood));
        // The tunnel in the rock face, framed in wood.
        b.Add(Part.Box(2.1f, 1.0f, MineRailsZ, 0.3f, 1.8f, 1.7f, Tunnel));
        // The posts end at 2.3 and the lintel starts at 2.2, so they overlap and leave no gap.
        foreach (float dz in new[] { -0.95f, 0.95f }) b.Add(Part.Box(1.95f, 1.15f, MineRailsZ + dz, 0.3f, 2.3f, 0.3f, Wood));
        b.Add(Part.Box(1.95f, 2.35f, MineRailsZ, 0.4f, 0.3f, 2.3f, Wood));
        // The rocks are spheres and so belong to the finish; until then the tunnel frame stands
        // free.
        l.Finish.Add(Part.Sphere(3.6f, 1.1f, 1.4f, 4.6f, 4f, 5.2f, RockGrey));
        l.Finish.Add(Part.Sphere(2.8f, 0.6f, -1.2f, 2.2f, 1.6f, 1.8f, Color.Rgb(120, 118, 114)));
        l.Finish.Add(Part.Sphere(4.4f, 2.8f, 1.6f, 2.2f, 1.4f, 2.4f, Color.Rgb(150, 148, 142)));
        l.Finish.Add(Part.Box(-1.9f, 1.2f, -2.5f, 0.14f, 2.4f, 0.14f, DarkWood));
        // Glow is the one colour Palette.Of gives an emission, which makes this lantern shine.
        l.Finish.Add(Part.Box(-1.9f, 2.5f, -2.5f, 0.36f, 0.36f, 0.36f, Glow));
        return l;
    }

    /// <summary>
    /// The house sits 0.6 behind the middle to leave room for the anvil in front, so the roof is
    /// passed the same 0.6 as cz. Its eave height, 2.8, is the top of the walls (1.6 + 1.2).
    /// </summary>
    static BuildingLook Blacksmith()
    {
        var l = new BuildingLook { Width = 6f, Depth = 5f };
        var b = l.Body;
        b.Add(Part.Box(0f, 0.2f, 0f, 6f, 0.4f, 5f, Stone));
        b.Add(Part.Box(0f, 1.6f, 0.6f, 5.4f, 2.4f, 3.4f, StoneDark));
        b.Add(Part.Box(-1.9f, 2.5f, 1.6f, 0.8f, 4.2f, 0.8f, Stone));
        b.Add(Part.Box(1.3f, 1.3f, -1.12f, 1.1f, 1.8f, 0.1f, DarkWood));
        b.Add(Part.Box(-0.9f, 1.6f, -1.12f, 1.3f, 0.8f, 0.1f, Glow));
        var f = l.Finish;
        GableRoof(f, 5.8f, 3.8f, 2.8f, 1.2f, Roof, RoofDark, StoneDark, cz: 0.6f);
        // The cap starts at 4.6, where the chimney ends, well above the ridge at 4.0.
        f.Add(Part.Box(-1.9f, 4.75f, 1.6f, 0.95f, 0.3f, 0.95f, StoneDark));
        // The anvil out front, with its hammer.
        f.Add(Part.Box(0.4f, 0.6f, -1.8f, 0.55f, 0.45f, 0.45f, Iron));
        f.Add(Part.Box(0.4f, 0.92f, -1.8f, 1.1f, 0.24f, 0.5f, Iron));
        f.Add(Part.Box(0.05f, 0.9f, -1.8f, 0.4f, 0.16f, 0.3f, Iron));
        f.Add(Part.Box(0.6f, 1.1f, -1.8f, 0.1f, 0.1f, 0.7f, Wood, yaw: 30f));
        // The head shares the handle's yaw and is offset along that same direction, about 0.37
        // from the handle's centre, so it sits at the handle's end. Turning the hammer means
        // moving the head as well.
        f.Add(Part.Box(0.42f, 1.12f, -2.12f, 0.32f, 0.2f, 0.2f, Steel, yaw: 30f));
        f.Add(Part.Cylinder(-2.3f, 0.75f, -1.8f, 0.75f, 0.7f, Wood));
        f.Add(Part.Box(-1.7f, 2.95f, -1.2f, 1.1f, 0.62f, 0.08f, Gold));
        return l;
    }

    /// <summary>
    /// No gable colour is passed to the roof, so it falls back to Cream.
    /// </summary>
    static BuildingLook Hospital()
    {
        var l = new BuildingLook { Width = 6f, Depth = 5f };
        var b = l.Body;
        b.Add(Part.Box(0f, 0.2f, 0f, 6f, 0.4f, 5f, Stone));
        b.Add(Part.Box(0f, 1.7f, 0f, 5.4f, 2.6f, 4.4f, White));
        b.Add(Part.Box(0f, 1.2f, -2.22f, 1.2f, 1.6f, 0.08f, Banner));
        foreach (float x in new[] { -1.8f, 1.8f }) b.Add(Part.Box(x, 1.9f, -2.22f, 0.8f, 0.8f, 0.08f, Window));
        var f = l.Finish;
        GableRoof(f, 5.8f, 4.8f, 3f, 1.5f, Roof, RoofDark);
        // The red cross over the door and on the ridge.
        f.Add(Part.Box(0f, 2.55f, -2.27f, 0.26f, 0.78f, 0.06f, Cross));
        f.Add(Part.Box(0f, 2.55f, -2.27f, 0.78f, 0.26f, 0.06f, Cross));
        // The upright starts at 4.5, the height of the eaves (3) plus the roof's rise (1.5).
        f.Add(Part.Box(0f, 5.2f, 0f, 0.36f, 1.4f, 0.36f, Cross));
        f.Add(Part.Box(0f, 5.35f, 0f, 1.1f, 0.36f, 0.36f, Cross));
        f.Add(Part.Box(-2.1f, 0.65f, -2.9f, 1.4f, 0.12f, 0.45f, Wood));
        return l;
    }

    /// <summary>Height of the wall's base on the tower's plinth.</summary>
    public const float TowerPlinth = 0.5f;

    /// <summary>
    /// The body is only the plinth, 0.5 high, so ScaffoldHeight is set to 3 to keep the scaffolding
    /// from stopping there.
    /// </summary>
    static BuildingLook WatchTower()
    {
        var l = new BuildingLook { Width = 3.4f, Depth = 3.4f, ScaffoldHeight = 3f };
        l.Body.Add(Part.Cylinder(0f, TowerPlinth * 0.5f, 0f, 3.2f, TowerPlinth, Stone));
        var f = l.Finish;
        // The core spans 0.5 to 3.0, from the plinth's top to the scaffold height. Both are plain
        // numbers here, so a change to TowerPlinth or ScaffoldHeight has to be carried over by
        // hand.
        f.Add(Part.Cylinder(0f, 1.75f, 0f, 2.1f, 2.5f, StoneDark));
        f.Add(Part.Box(0f, 0.95f, -1.58f, 0.7f, 0.95f, 0.12f, DarkWood));
        f.Add(Part.Box(0f, 1.5f, -1.6f, 0.86f, 0.14f, 0.16f, Wood));
        return l;
    }

    static BuildingLook Barrack()
    {
        var l = new BuildingLook { Width = 5f, Depth = 3f };
        var b = l.Body;
        b.Add(Part.Box(0f, 0.2f, 0f, 5f, 0.4f, 3f, Stone));
        b.Add(Part.Box(0f, 1.5f, 0f, 4.6f, 2.2f, 2.6f, Log));
        foreach (var (x, z) in Corners(2.3f, 1.3f)) b.Add(Part.Box(x, 1.5f, z, 0.32f, 2.2f, 0.32f, DarkWood));
        b.Add(Part.Box(0f, 1.2f, -1.32f, 1.2f, 1.6f, 0.1f, DarkWood));
        b.Add(Part.Box(0f, 2.1f, -1.35f, 1.4f, 0.14f, 0.14f, Wood));
        var f = l.Finish;
        GableRoof(f, 5.2f, 3f, 2.6f, 1.1f, Roof, RoofDark);
        // The flag at the front right corner.
        f.Add(Part.Box(2.75f, 2.6f, -1.7f, 0.09f, 5.2f, 0.09f, DarkWood));
        // The flag starts at x 2.8, right against its pole; BarrackFlagEmblem repeats its x and y.
        f.Add(Part.Box(3.3f, 4.8f, -1.7f, 1f, 0.62f, 0.05f, Banner));
        // The signboard at the front left that carries the kind's emblem.
        f.Add(Part.Box(-2.9f, 0.75f, -1.95f, 0.12f, 1.5f, 0.12f, DarkWood));
        // The board's front face is at z -2.0, and BarrackEmblem lies 0.02 before it, so the
        // emblem is not hidden in the wood.
        f.Add(Part.Box(-2.9f, 1.85f, -1.95f, 1.1f, 1.1f, 0.1f, Cream));
        return l;
    }

    /// <summary>Where the barrack's emblems sit: on its signboard and on its flag.</summary>
    public static readonly System.Numerics.Vector3 BarrackEmblem = new(-2.9f, 1.85f, -2.02f);

    /// <summary>
    /// The flag's front face is at z -1.725; this lies 0.015 before it for the same reason.
    /// </summary>
    public static readonly System.Numerics.Vector3 BarrackFlagEmblem = new(3.3f, 4.8f, -1.74f);

    /// <summary>
    /// The corner towers reach 5.3, above the walls' 4.6, so they set the body's top.
    /// </summary>
    static BuildingLook EnemyTownHall()
    {
        var l = new BuildingLook { Width = 10f, Depth = 7f };
        var b = l.Body;
        b.Add(Part.Box(0f, 0.3f, 0f, 10.2f, 0.6f, 7.2f, EnemyStoneDark));
        b.Add(Part.Box(0f, 2.6f, 0.5f, 7f, 4f, 5f, EnemyStone));
        b.Add(Part.Box(0f, 1.8f, -2.05f, 2f, 2.4f, 0.14f, EnemyDarkRed));
        foreach (var (x, z) in Corners(4f, 2.8f)) b.Add(Part.Cylinder(x, 2.8f, z, 1.7f, 5f, EnemyStoneDark));
        var f = l.Finish;
        // The same Corners values as the towers keep each cone on its tower; the cones start at
        // 5.2, sunk 0.1 into the tower tops.
        foreach (var (x, z) in Corners(4f, 2.8f)) f.Add(Part.Cone(x, 5.95f, z, 2.3f, 1.5f, EnemyRed));
        // Seven merlons stand 1 apart from x -3 to 3, with gaps as wide as the blocks, on the wall
        // top at 4.6.
        for (int i = 0; i < 7; i++) f.Add(Part.Box(-3f + i, 4.85f, -1.95f, 0.5f, 0.5f, 0.5f, EnemyStoneDark));
        f.Add(Part.Box(0f, 5.2f, 1.2f, 3f, 1.2f, 2.6f, EnemyStone));
        f.Add(Part.Cone(0f, 6.6f, 1.2f, 3.6f, 1.6f, EnemyRed));
        f.Add(Part.Box(0f, 8.2f, 1.2f, 0.1f, 1.8f, 0.1f, EnemyStoneDark));
        f.Add(Part.Box(0.55f, 8.7f, 1.2f, 1f, 0.6f, 0.05f, EnemyRed));
        foreach (float x in new[] { -2.2f, 2.2f }) f.Add(Part.Box(x, 3f, -2.05f, 0.8f, 1.8f, 0.06f, EnemyRed));
        return l;
    }

    /// <summary>
    /// The pieces stack without gaps: shaft to 4.8, ring to 5.1, then the cone to 6.6.
    /// </summary>
    static BuildingLook EnemyTower()
    {
        var l = new BuildingLook { Width = 3f, Depth = 3f };
        l.Body.Add(Part.Cylinder(0f, 0.2f, 0f, 3f, 0.4f, EnemyStoneDark));
        l.Body.Add(Part.Cylinder(0f, 2.6f, 0f, 2.3f, 4.4f, EnemyStone));
        var f = l.Finish;
        f.Add(Part.Cylinder(0f, 4.95f, 0f, 2.8f, 0.3f, EnemyStoneDark));
        f.Add(Part.Cone(0f, 5.85f, 0f, 3f, 1.5f, EnemyRed));
        f.Add(Part.Box(0f, 3.2f, -1.16f, 0.25f, 0.7f, 0.06f, Tunnel));
        f.Add(Part.Box(0f, 1.9f, -1.18f, 0.7f, 1.1f, 0.06f, EnemyRed));
        return l;
    }

    /// <summary>
    /// Walls and roof have the measures of Hospital, in the enemy's colours.
    /// </summary>
    static BuildingLook EnemyHospital()
    {
        var l = new BuildingLook { Width = 6f, Depth = 5f };
        var b = l.Body;
        b.Add(Part.Box(0f, 0.2f, 0f, 6f, 0.4f, 5f, EnemyStoneDark));
        b.Add(Part.Box(0f, 1.7f, 0f, 5.4f, 2.6f, 4.4f, EnemyStone));
        b.Add(Part.Box(0f, 1.2f, -2.22f, 1.2f, 1.6f, 0.08f, EnemyDarkRed));
        var f = l.Finish;
        // The gable colour must be given, or the enemy's gables would turn out in the player's
        // Cream.
        GableRoof(f, 5.8f, 4.8f, 3f, 1.5f, EnemyRed, EnemyDarkRed, EnemyStone);
        f.Add(Part.Box(0f, 2.55f, -2.27f, 0.26f, 0.78f, 0.06f, White));
        f.Add(Part.Box(0f, 2.55f, -2.27f, 0.78f, 0.26f, 0.06f, White));
        return l;
    }

    /// <summary>
    /// The chimney reaches 4.0 and sets the body's top, while the walls end at 2.4, the roof's eave
    /// height. The roof's cz of 0.5 matches the walls' own shift.
    /// </summary>
    static BuildingLook EnemyForge()
    {
        var l = new BuildingLook { Width = 5f, Depth = 4f };
        var b = l.Body;
        b.Add(Part.Box(0f, 0.2f, 0f, 5f, 0.4f, 4f, EnemyStoneDark));
        b.Add(Part.Box(0f, 1.4f, 0.5f, 4.4f, 2f, 2.8f, EnemyStone));
        b.Add(Part.Box(1.6f, 2.2f, 1.2f, 0.7f, 3.6f, 0.7f, EnemyStoneDark));
        b.Add(Part.Box(-0.8f, 1.3f, -0.92f, 1.2f, 0.7f, 0.08f, Glow));
        var f = l.Finish;
        GableRoof(f, 4.8f, 3.2f, 2.4f, 1f, EnemyRed, EnemyDarkRed, EnemyStone, cz: 0.5f);
        f.Add(Part.Box(0.6f, 0.6f, -1.5f, 0.5f, 0.4f, 0.4f, Iron));
        f.Add(Part.Box(0.6f, 0.88f, -1.5f, 1f, 0.2f, 0.45f, Iron));
        return l;
    }

    /// <summary>
    /// The tent stands off centre at x -0.9, which leaves the right side free for the crates; the
    /// cone, pole and pennant must follow if it moves.
    /// </summary>
    static BuildingLook EnemyTent()
    {
        var l = new BuildingLook { Width = 5f, Depth = 4f };
        l.Body.Add(Part.Box(0f, 0.05f, 0f, 5f, 0.1f, 4f, Dirt));
        l.Body.Add(Part.Cylinder(-0.9f, 0.6f, 0f, 2.6f, 1.2f, EnemyDarkRed));
        var f = l.Finish;
        f.Add(Part.Cone(-0.9f, 2f, 0f, 3f, 1.8f, EnemyRed));
        f.Add(Part.Box(-0.9f, 3.3f, 0f, 0.08f, 1f, 0.08f, DarkWood));
        f.Add(Part.Box(-0.55f, 3.55f, 0f, 0.6f, 0.35f, 0.05f, EnemyRed));
        f.Add(Part.Box(1.6f, 0.45f, -0.6f, 0.8f, 0.8f, 0.8f, Plank));
        f.Add(Part.Box(1.75f, 1.2f, -0.5f, 0.65f, 0.65f, 0.65f, Wood));
        f.Add(Part.Box(1.5f, 0.4f, 0.8f, 0.7f, 0.7f, 0.7f, Plank));
        return l;
    }

    /// <summary>
    /// Takes half-sizes and returns the front pair first (-z), left before right, then the back
    /// pair. Corners(2, 1) gives (-2, -1), (2, -1), (-2, 1), (2, 1).
    /// </summary>
    static (float x, float z)[] Corners(float x, float z) => [(-x, -z), (x, -z), (-x, z), (x, z)];
}
