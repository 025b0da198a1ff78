/*
 * Builds the field's decoration out of simple shapes. Each method makes a pivot under the given
 * parent and hangs its parts on it in local coordinates, with materials from FieldHeroPalette.
 * Variety comes from the position or a seed and not from a random source, so the same arguments
 * give the same prop. Only the two trees get an OccluderFade.
 */
using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Content.Kit;

namespace Kestrune.Content;

/// <summary>Decoration of the field: trees, bushes, flowers, pebbles and fences. None of it blocks anyone; trees fade while they hide the hero.</summary>
internal static class FieldProps
{
    public static void RoundTree(Transform parent, Vector3 at, float size)
    {
        // The yaw comes from the tree's X, so neighbours differ but a tree looks the same each
        // time: X = 10 gives 370 % 360 = 10 degrees. The turn shows because the top ball sits off
        // the trunk's axis.
        var t = Pivot(parent, "Tree", at, new Vector3(0f, at.X * 37f % 360f, 0f));
        Rod(t, "Trunk", new Vector3(0f, 0.9f * size, 0f), new Vector3(0.32f, 1.8f, 0.32f) * size, FieldHeroPalette.Bark, shadow: true);
        Ball(t, "Crown", new Vector3(0f, 2.3f * size, 0f), new Vector3(1.9f, 1.7f, 1.9f) * size, FieldHeroPalette.Leaves, shadow: true);
        Ball(t, "CrownTop", new Vector3(0.25f, 3.0f * size, 0.1f), new Vector3(1.2f, 1.1f, 1.2f) * size, FieldHeroPalette.LeavesLight);
        t.gameObject.AddComponent<OccluderFade>();
    }

    public static void PineTree(Transform parent, Vector3 at, float size)
    {
        // No yaw here: the trunk and the cones all stand on one axis, so a turn would hardly show.
        var t = Pivot(parent, "Pine", at);
        Rod(t, "Trunk", new Vector3(0f, 0.5f * size, 0f), new Vector3(0.28f, 1f, 0.28f) * size, FieldHeroPalette.Bark);
        // The three cones overlap in height so that no gap opens between them. At size 1 they span
        // about 0.7 to 2.3, 1.7 to 3.1 and 2.65 to 3.75.
        Cone(t, "Low", new Vector3(0f, 1.5f * size, 0f), new Vector3(1.9f, 1.6f, 1.9f) * size, FieldHeroPalette.Pine, shadow: true);
        Cone(t, "Mid", new Vector3(0f, 2.4f * size, 0f), new Vector3(1.45f, 1.4f, 1.45f) * size, FieldHeroPalette.Pine);
        Cone(t, "Top", new Vector3(0f, 3.2f * size, 0f), new Vector3(0.95f, 1.1f, 0.95f) * size, FieldHeroPalette.Pine);
        t.gameObject.AddComponent<OccluderFade>();
    }

    public static void Bush(Transform parent, Vector3 at, float size)
    {
        var t = Pivot(parent, "Bush", at);
        // Offsets and sizes are both multiplied by size, so the three balls keep their overlap at
        // any scale.
        Ball(t, "A", new Vector3(0f, 0.35f, 0f) * size, new Vector3(1f, 0.75f, 0.9f) * size, FieldHeroPalette.GrassDark, shadow: true);
        Ball(t, "B", new Vector3(0.38f, 0.25f, 0.12f) * size, new Vector3(0.65f, 0.5f, 0.6f) * size, FieldHeroPalette.Leaves);
        Ball(t, "C", new Vector3(-0.34f, 0.22f, -0.1f) * size, new Vector3(0.6f, 0.46f, 0.6f) * size, FieldHeroPalette.LeavesLight);
    }

    public static void Flowers(Transform parent, Vector3 at, int seed)
    {
        var t = Pivot(parent, "Flowers", at);
        var colours = new[] { FieldHeroPalette.FlowerRed, FieldHeroPalette.FlowerYellow, FieldHeroPalette.FlowerWhite };
        for (int i = 0; i < 5; i++)
        {
            // Steps of 2.4 radians, about 137 degrees, keep the five flowers from lining up; the
            // seed turns the whole group.
            float a = (seed * 1.7f + i * 2.4f) % MathF.Tau;
            // The seed must not be negative, or the same remainder used as colour index below goes
            // negative and throws. Radius and colour go together: remainder 0 is red at 0.2, 1
            // yellow at 0.32, 2 white at 0.44.
            float r = 0.2f + 0.12f * ((seed + i) % 3);
            var p = new Vector3(MathF.Cos(a) * r, 0.12f, MathF.Sin(a) * r);
            Rod(t, "Stem" + i, p - new Vector3(0f, 0.06f, 0f), new Vector3(0.03f, 0.14f, 0.03f), FieldHeroPalette.GrassDark);
            Ball(t, "Bloom" + i, p + new Vector3(0f, 0.04f, 0f), new Vector3(0.13f, 0.08f, 0.13f), colours[(seed + i) % colours.Length]);
        }
    }

    public static void Pebbles(Transform parent, Vector3 at, int seed)
    {
        var t = Pivot(parent, "Pebbles", at);
        for (int i = 0; i < 3; i++)
        {
            // Three steps of 2.1 radians make nearly a full circle, so the pebbles lie evenly
            // around the middle.
            float a = seed * 0.9f + i * 2.1f;
            var p = new Vector3(MathF.Cos(a) * 0.35f, 0.06f, MathF.Sin(a) * 0.35f);
            Ball(t, "Pebble" + i, p, new Vector3(0.22f - 0.04f * i, 0.12f, 0.18f), FieldHeroPalette.Pebble, new Vector3(0f, a * 50f, 0f));
        }
    }

    /// <summary>A run of fence from <paramref name="from"/> to <paramref name="to"/>, a post every 2 m.</summary>
    public static void Fence(Transform parent, Vector3 from, Vector3 to)
    {
        // The pivot stays at zero because from and to are already in the parent's space.
        var t = Pivot(parent, "Fence", Vector3.Zero);
        var d = to - from;
        float len = d.Length();
        // Counts the gaps, not the posts; the loop below sets one post more. The spacing stretches
        // to fit: 7 m gives 4 gaps of 1.75 m. The minimum of 1 keeps a very short run from
        // dividing by zero.
        int posts = Math.Max(1, (int)MathF.Round(len / 2f));
        // The rails are long along Z, so the yaw is measured from +Z: a run along +X gives 90
        // degrees. Y is left out and the rails stay level, so keep both ends at one height.
        float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        for (int i = 0; i <= posts; i++)
        {
            var p = from + d * (i / (float)posts);
            Box(t, "Post" + i, p + new Vector3(0f, 0.45f, 0f), new Vector3(0.16f, 0.9f, 0.16f), FieldHeroPalette.Fence, shadow: true);
        }
        var mid = (from + to) * 0.5f;
        Box(t, "RailLow", mid + new Vector3(0f, 0.35f, 0f), new Vector3(0.08f, 0.1f, len), FieldHeroPalette.Fence, new Vector3(0f, yaw, 0f));
        Box(t, "RailHigh", mid + new Vector3(0f, 0.7f, 0f), new Vector3(0.08f, 0.1f, len), FieldHeroPalette.Fence, new Vector3(0f, yaw, 0f));
    }

    /// <summary>A banner pole in the colour of a side.</summary>
    public static void Banner(Transform parent, Vector3 at, Material cloth)
    {
        var t = Pivot(parent, "Banner", at);
        Rod(t, "Pole", new Vector3(0f, 1.5f, 0f), new Vector3(0.1f, 3f, 0.1f), FieldHeroPalette.WoodDark, shadow: true);
        // The cloth reaches from X 0.01 to 0.71, so its inner edge lies inside the pole and no gap
        // shows.
        Box(t, "Cloth", new Vector3(0.36f, 2.45f, 0f), new Vector3(0.7f, 0.9f, 0.04f), cloth);
        Ball(t, "Knob", new Vector3(0f, 3.05f, 0f), new Vector3(0.16f), FieldHeroPalette.Gold);
    }
}
