using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Palette;

namespace Kestrune.Content;

/// <summary>
/// The construction stages of a building: a marked-out site first, then the walls rising inside
/// scaffolding, and last the finished building.
/// </summary>
internal static class BuildingStages
{
    /// <summary>Makes <paramref name="count"/> stage objects under the plot, in order; the last is the finished building.</summary>
    public static Transform[] Build(Transform plot, BuildingLook look, int count)
    {
        var stages = new Transform[count];
        float top = look.ScaffoldHeight > 0f ? look.ScaffoldHeight : look.BodyTop;
        for (int i = 0; i < count; i++)
        {
            var stage = Kit.Child(plot, "Stage" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).transform;
            stages[i] = stage;
            if (i == count - 1)
            {
                Kit.AddAll(stage, look.Body);
                Kit.AddAll(stage, look.Finish);
                continue;
            }
            Site(stage, look);
            if (i == 0) continue;
            float height = top * i / (count - 1);
            foreach (var p in look.Body)
            {
                if (!p.ClippedAt(height, out var clipped)) continue;
                if (clipped.Top < p.Top - 0.01f && IsBlock(p)) Walls(stage, clipped);
                else Kit.Add(stage, clipped);
            }
            Scaffold(stage, look, height);
        }
        return stages;
    }

    // A large upright block that is still rising stands as four walls, open inside, so the bricks can be
    // seen landing in it.
    static bool IsBlock(Part p) =>
        p.Mesh == PrimitiveMesh.Box && p.Euler == Vector3.Zero && p.Size.X > 1.5f && p.Size.Z > 1.5f;

    const float WallThickness = 0.3f;

    static void Walls(Transform stage, Part p)
    {
        var c = p.Center;
        var s = p.Size;
        float t = WallThickness;
        Kit.Add(stage, p with { Center = c with { Z = c.Z - (s.Z - t) / 2 }, Size = s with { Z = t } }, "Wall");
        Kit.Add(stage, p with { Center = c with { Z = c.Z + (s.Z - t) / 2 }, Size = s with { Z = t } }, "Wall");
        Kit.Add(stage, p with { Center = c with { X = c.X - (s.X - t) / 2 }, Size = s with { X = t, Z = s.Z - 2 * t } }, "Wall");
        Kit.Add(stage, p with { Center = c with { X = c.X + (s.X - t) / 2 }, Size = s with { X = t, Z = s.Z - 2 * t } }, "Wall");
    }

    // The marked-out ground with corner stakes and a stack of bricks waiting.
    static void Site(Transform stage, BuildingLook look)
    {
        float w = look.Width + 0.6f, d = look.Depth + 0.6f;
        Kit.Add(stage, Part.Box(0f, 0.03f, 0f, w, 0.06f, d, Palette.Site), "Ground", shadows: false);
        foreach (var (x, z) in new[] { (-w / 2, -d / 2), (w / 2, -d / 2), (-w / 2, d / 2), (w / 2, d / 2) })
            Kit.Add(stage, Part.Box(x, 0.35f, z, 0.14f, 0.7f, 0.14f, Wood), "Stake");
        float px = w / 2 - 0.6f, pz = -d / 2 + 0.5f;
        Kit.Add(stage, Part.Box(px, 0.14f, pz, 0.6f, 0.28f, 0.3f, Color.Rgb(178, 84, 60)), "Bricks");
        Kit.Add(stage, Part.Box(px - 0.05f, 0.42f, pz, 0.6f, 0.28f, 0.3f, Color.Rgb(222, 190, 130)), "Bricks");
    }

    // Poles at the corners a little above the walls, with planks at the walls' height.
    static void Scaffold(Transform stage, BuildingLook look, float height)
    {
        float x = look.Width / 2 + 0.25f, z = look.Depth / 2 + 0.25f;
        float pole = height + 0.8f;
        foreach (var (px, pz) in new[] { (-x, -z), (x, -z), (-x, z), (x, z) })
            Kit.Add(stage, Part.Box(px, pole / 2, pz, 0.12f, pole, 0.12f, Plank), "Pole");
        float plankY = MathF.Max(0.3f, height);
        Kit.Add(stage, Part.Box(0f, plankY, -z, look.Width + 0.5f, 0.08f, 0.35f, Plank), "Plank");
        Kit.Add(stage, Part.Box(0f, plankY, z, look.Width + 0.5f, 0.08f, 0.35f, Plank), "Plank");
        Kit.Add(stage, Part.Box(-x, plankY, 0f, 0.35f, 0.08f, look.Depth + 0.5f, Plank), "Plank");
        Kit.Add(stage, Part.Box(x, plankY, 0f, 0.35f, 0.08f, look.Depth + 0.5f, Plank), "Plank");
    }
}
