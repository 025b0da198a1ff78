using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>The coin reward's pictures: the open chest heaped with gold, and the rays that turn behind it.</summary>
public static partial class GameIcons
{
    /// <summary>An open chest, its lid thrown back, coins heaped in it and spilling over the front.</summary>
    public static readonly Sprite OpenChest = Sprite.Icon("OpenChest", OpenChestParts());

    /// <summary>Twelve golden rays from the middle, fading towards their ends.</summary>
    public static readonly Sprite Rays = Sprite.Icon("Rays", RayParts());

    static readonly Sprite[] RewardIcons = [OpenChest, Rays];

    static ShapePart[] OpenChestParts()
    {
        var wood = C(150, 92, 48);
        var darkWood = C(104, 60, 30);
        var gold = C(236, 178, 40);
        var bright = C(255, 214, 72);
        var parts = new List<ShapePart>
        {
            // the lid, thrown back behind the box
            ShapePart.Poly(darkWood, 0.14f, 0.6f, 0.2f, 0.9f, 0.8f, 0.9f, 0.86f, 0.6f),
            ShapePart.Poly(wood, 0.17f, 0.62f, 0.22f, 0.86f, 0.78f, 0.86f, 0.83f, 0.62f),
            ShapePart.Rect(0.33f, 0.74f, 0.07f, 0.26f, gold),
            ShapePart.Rect(0.67f, 0.74f, 0.07f, 0.26f, gold),
            // the heap of coins
            ShapePart.Ellipse(0.5f, 0.6f, 0.7f, 0.22f, C(214, 150, 20)),
            ShapePart.Ellipse(0.5f, 0.63f, 0.6f, 0.16f, bright),
        };
        foreach (var (x, y) in new[] { (0.3f, 0.64f), (0.44f, 0.69f), (0.58f, 0.68f), (0.7f, 0.63f), (0.5f, 0.6f) })
            parts.AddRange(ShapePart.Transformed(CoinParts(), 0f, 0.16f, new(x - 0.5f, y - 0.5f)));
        parts.AddRange(
        [
            // the box, its bands and its lock
            ShapePart.RoundRect(0.5f, 0.36f, 0.8f, 0.44f, 0.04f, darkWood),
            ShapePart.RoundRect(0.5f, 0.36f, 0.74f, 0.38f, 0.03f, wood),
            ShapePart.Rect(0.5f, 0.55f, 0.82f, 0.05f, gold),
            ShapePart.Rect(0.3f, 0.36f, 0.07f, 0.44f, gold),
            ShapePart.Rect(0.7f, 0.36f, 0.07f, 0.44f, gold),
            ShapePart.RoundRect(0.5f, 0.44f, 0.12f, 0.14f, 0.02f, gold),
            ShapePart.Circle(0.5f, 0.43f, 0.025f, darkWood),
        ]);
        // coins spilt in front
        foreach (var (x, y) in new[] { (0.16f, 0.12f), (0.84f, 0.14f), (0.72f, 0.08f) })
            parts.AddRange(ShapePart.Transformed(CoinParts(), 0f, 0.18f, new(x - 0.5f, y - 0.5f)));
        return parts.ToArray();
    }

    static ShapePart[] RayParts()
    {
        var parts = new ShapePart[13];
        parts[0] = ShapePart.Circle(0.5f, 0.5f, 0.2f, C(255, 236, 150, 150));
        for (int i = 0; i < 12; i++)
        {
            var ray = ShapePart.Poly(C(255, 214, 90, 120), 0.5f, 0.5f, 0.46f, 1f, 0.54f, 1f);
            parts[i + 1] = ray.Transformed(i * 30f, 1f, new(0.5f, 0.5f), default);
        }
        return parts;
    }
}
