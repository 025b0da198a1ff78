using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// The game's drawn sprites by name: plain shapes and icons built from shapes. Soldier icons are
/// named after the soldier kinds (Swordsman, Archer, Horseman, Spearman, SpearHorseman,
/// GriffinRider, Giant, Pyromancer, Balista). Icons carry their own colours; a white graphic
/// colour shows them as drawn.
/// </summary>
public static class Sprites
{
    static readonly Dictionary<string, Sprite> ByName = new(StringComparer.Ordinal);
    static readonly object Gate = new();
    static readonly Vector2 Mid = new(0.5f, 0.5f);

    public static readonly Sprite Square = Add(new Sprite("Square") { shape = SpriteShape.Rectangle });
    public static readonly Sprite RoundedRect = Add(Sprite.RoundedRect("RoundedRect", 24f));
    public static readonly Sprite RoundedRectSmall = Add(Sprite.RoundedRect("RoundedRectSmall", 10f));
    public static readonly Sprite Circle = Add(new Sprite("Circle") { shape = SpriteShape.Circle });
    public static readonly Sprite Ring = Add(new Sprite("Ring") { shape = SpriteShape.Ring, ringThickness = 0.2f });
    public static readonly Sprite ThinRing = Add(new Sprite("ThinRing") { shape = SpriteShape.Ring, ringThickness = 0.08f });

    public static readonly Sprite Coin = Add(Sprite.Icon("Coin", CoinParts()));
    public static readonly Sprite Rock = Add(Sprite.Icon("Rock", RockParts()));
    public static readonly Sprite Sword = Add(Sprite.Icon("Sword", Turned(SwordParts(), -45f, 1.1f)));
    public static readonly Sprite Shield = Add(Sprite.Icon("Shield", ShieldParts()));
    public static readonly Sprite Heart = Add(Sprite.Icon("Heart", HeartParts()));
    public static readonly Sprite Lock = Add(Sprite.Icon("Lock", LockParts()));
    public static readonly Sprite Play = Add(Sprite.Icon("Play", ShapePart.Poly(Color.White, 0.28f, 0.14f, 0.86f, 0.5f, 0.28f, 0.86f)));
    public static readonly Sprite Arrow = Add(Sprite.Icon("Arrow", ShapePart.Poly(Color.White,
        0.5f, 0.96f, 0.9f, 0.5f, 0.64f, 0.5f, 0.64f, 0.06f, 0.36f, 0.06f, 0.36f, 0.5f, 0.1f, 0.5f)));

    public static readonly Sprite Swordsman = Add(Sprite.Icon("Swordsman", Turned(SwordParts(), -45f, 1.1f)));
    public static readonly Sprite Archer = Add(Sprite.Icon("Archer", BowParts()));
    public static readonly Sprite Horseman = Add(Sprite.Icon("Horseman", HorseParts()));
    public static readonly Sprite Spearman = Add(Sprite.Icon("Spearman", Turned(SpearParts(), -45f, 1.1f)));
    public static readonly Sprite SpearHorseman = Add(Sprite.Icon("SpearHorseman",
        [.. Turned(SpearParts(), -45f, 1.1f), .. Moved(HorseParts(), 0.8f, new Vector2(-0.08f, -0.08f))]));
    public static readonly Sprite GriffinRider = Add(Sprite.Icon("GriffinRider", WingParts()));
    public static readonly Sprite Giant = Add(Sprite.Icon("Giant", FistParts()));
    public static readonly Sprite Pyromancer = Add(Sprite.Icon("Pyromancer", StaffParts()));
    public static readonly Sprite Balista = Add(Sprite.Icon("Balista", BallistaParts()));

    /// <summary>The sprite with this name; an unknown name is an error that names it.</summary>
    public static Sprite Get(string name)
    {
        if (TryGet(name, out var s)) return s;
        throw new KeyNotFoundException("no sprite named '" + name + "' in the sprite catalogue");
    }

    public static bool TryGet(string name, out Sprite sprite)
    {
        lock (Gate) return ByName.TryGetValue(name ?? "", out sprite!);
    }

    /// <summary>Adds (or replaces) a sprite under its name.</summary>
    public static Sprite Register(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (string.IsNullOrEmpty(sprite.name)) throw new ArgumentException("a catalogue sprite needs a name", nameof(sprite));
        lock (Gate) ByName[sprite.name] = sprite;
        return sprite;
    }

    public static IReadOnlyCollection<string> Names
    {
        get { lock (Gate) return ByName.Keys.ToArray(); }
    }

    static Sprite Add(Sprite s) => Register(s);

    static ShapePart[] Turned(ShapePart[] parts, float degrees, float scale)
    {
        var r = new ShapePart[parts.Length];
        for (int i = 0; i < parts.Length; i++) r[i] = parts[i].Transformed(degrees, scale, Mid, Vector2.Zero);
        return r;
    }

    static ShapePart[] Moved(ShapePart[] parts, float scale, Vector2 offset)
    {
        var r = new ShapePart[parts.Length];
        for (int i = 0; i < parts.Length; i++) r[i] = parts[i].Transformed(0f, scale, Mid, offset);
        return r;
    }

    static Color C(int r, int g, int b, int a = 255) => Color.Rgb(r, g, b, a);

    static ShapePart[] CoinParts() =>
    [
        ShapePart.Circle(0.5f, 0.5f, 0.47f, C(196, 128, 22)),
        ShapePart.Circle(0.5f, 0.52f, 0.42f, C(255, 200, 48)),
        ShapePart.Arc(0.5f, 0.52f, 0.32f, 0.045f, 0f, 360f, C(222, 150, 30)),
        ShapePart.RoundRect(0.5f, 0.52f, 0.1f, 0.34f, 0.04f, C(222, 150, 30)),
        ShapePart.Ellipse(0.36f, 0.68f, 0.09f, 0.17f, C(255, 240, 170, 220), -35f),
    ];

    static ShapePart[] RockParts() =>
    [
        ShapePart.Poly(C(118, 118, 128), 0.1f, 0.24f, 0.3f, 0.1f, 0.72f, 0.08f, 0.93f, 0.3f, 0.87f, 0.62f, 0.62f, 0.87f, 0.3f, 0.82f, 0.07f, 0.52f),
        ShapePart.Poly(C(160, 160, 170), 0.07f, 0.52f, 0.3f, 0.82f, 0.62f, 0.87f, 0.56f, 0.58f, 0.24f, 0.52f),
        ShapePart.Poly(C(88, 88, 98), 0.56f, 0.58f, 0.87f, 0.62f, 0.93f, 0.3f, 0.72f, 0.08f, 0.6f, 0.3f),
    ];

    static ShapePart[] SwordParts() =>
    [
        ShapePart.Poly(C(226, 232, 240), 0.445f, 0.3f, 0.555f, 0.3f, 0.555f, 0.8f, 0.5f, 0.94f, 0.445f, 0.8f),
        ShapePart.Poly(C(170, 178, 192), 0.5f, 0.3f, 0.555f, 0.3f, 0.555f, 0.8f, 0.5f, 0.94f),
        ShapePart.RoundRect(0.5f, 0.28f, 0.34f, 0.065f, 0.03f, C(214, 160, 52)),
        ShapePart.Rect(0.5f, 0.18f, 0.075f, 0.15f, C(110, 64, 30)),
        ShapePart.Circle(0.5f, 0.09f, 0.05f, C(214, 160, 52)),
    ];

    static ShapePart[] ShieldParts() =>
    [
        ShapePart.Poly(C(196, 202, 212), 0.1f, 0.92f, 0.9f, 0.92f, 0.9f, 0.5f, 0.74f, 0.21f, 0.5f, 0.03f, 0.26f, 0.21f, 0.1f, 0.5f),
        ShapePart.Poly(C(52, 104, 206), 0.16f, 0.86f, 0.84f, 0.86f, 0.84f, 0.51f, 0.7f, 0.25f, 0.5f, 0.1f, 0.3f, 0.25f, 0.16f, 0.51f),
        ShapePart.Rect(0.5f, 0.49f, 0.09f, 0.64f, C(246, 210, 80)),
        ShapePart.Rect(0.5f, 0.64f, 0.6f, 0.09f, C(246, 210, 80)),
    ];

    static ShapePart[] HeartParts() =>
    [
        ShapePart.Circle(0.32f, 0.64f, 0.2f, C(230, 52, 64)),
        ShapePart.Circle(0.68f, 0.64f, 0.2f, C(230, 52, 64)),
        ShapePart.Poly(C(230, 52, 64), 0.127f, 0.59f, 0.873f, 0.59f, 0.5f, 0.1f),
        ShapePart.Ellipse(0.3f, 0.7f, 0.1f, 0.13f, C(255, 255, 255, 120), 30f),
    ];

    static ShapePart[] LockParts() =>
    [
        ShapePart.Arc(0.5f, 0.58f, 0.24f, 0.08f, 0f, 180f, C(150, 156, 168)),
        ShapePart.Rect(0.3f, 0.53f, 0.08f, 0.12f, C(150, 156, 168)),
        ShapePart.Rect(0.7f, 0.53f, 0.08f, 0.12f, C(150, 156, 168)),
        ShapePart.RoundRect(0.5f, 0.31f, 0.68f, 0.48f, 0.08f, C(240, 184, 50)),
        ShapePart.Circle(0.5f, 0.36f, 0.065f, C(90, 60, 24)),
        ShapePart.Poly(C(90, 60, 24), 0.465f, 0.34f, 0.535f, 0.34f, 0.56f, 0.17f, 0.44f, 0.17f),
    ];

    static ShapePart[] BowParts() =>
    [
        ShapePart.Arc(0.3f, 0.5f, 0.42f, 0.07f, -70f, 70f, C(140, 86, 38)),
        ShapePart.Line(C(236, 226, 200), 0.022f, 0.432f, 0.862f, 0.432f, 0.138f),
        ShapePart.Line(C(200, 160, 110), 0.04f, 0.16f, 0.5f, 0.8f, 0.5f),
        ShapePart.Poly(C(186, 190, 200), 0.78f, 0.57f, 0.94f, 0.5f, 0.78f, 0.43f),
        ShapePart.Poly(C(214, 64, 52), 0.1f, 0.57f, 0.22f, 0.57f, 0.27f, 0.5f, 0.22f, 0.43f, 0.1f, 0.43f, 0.15f, 0.5f),
    ];

    static ShapePart[] HorseParts() =>
    [
        ShapePart.Poly(C(150, 94, 52),
            0.62f, 0.06f, 0.88f, 0.06f, 0.85f, 0.4f, 0.75f, 0.66f, 0.64f, 0.84f, 0.58f, 0.95f, 0.52f, 0.82f,
            0.4f, 0.78f, 0.18f, 0.58f, 0.09f, 0.47f, 0.13f, 0.38f, 0.26f, 0.38f, 0.4f, 0.46f, 0.5f, 0.42f, 0.58f, 0.28f),
        ShapePart.Poly(C(84, 50, 28), 0.64f, 0.84f, 0.75f, 0.66f, 0.85f, 0.4f, 0.88f, 0.06f, 0.96f, 0.08f, 0.93f, 0.42f, 0.81f, 0.72f, 0.68f, 0.9f),
        ShapePart.Circle(0.4f, 0.65f, 0.035f, C(30, 20, 14)),
        ShapePart.Circle(0.15f, 0.45f, 0.02f, C(60, 36, 20)),
    ];

    static ShapePart[] SpearParts() =>
    [
        ShapePart.Rect(0.5f, 0.42f, 0.05f, 0.78f, C(138, 88, 44)),
        ShapePart.Poly(C(214, 220, 230), 0.5f, 0.99f, 0.575f, 0.8f, 0.5f, 0.74f, 0.425f, 0.8f),
        ShapePart.Circle(0.5f, 0.73f, 0.04f, C(210, 50, 44)),
    ];

    static ShapePart[] WingParts() =>
    [
        ShapePart.Ellipse(0.55f, 0.78f, 0.72f, 0.16f, C(246, 240, 226), 15f),
        ShapePart.Ellipse(0.52f, 0.62f, 0.66f, 0.15f, C(222, 212, 190), 0f),
        ShapePart.Ellipse(0.48f, 0.46f, 0.58f, 0.14f, C(246, 240, 226), -15f),
        ShapePart.Ellipse(0.43f, 0.32f, 0.48f, 0.13f, C(222, 212, 190), -30f),
        ShapePart.Circle(0.2f, 0.64f, 0.14f, C(200, 150, 80)),
    ];

    static ShapePart[] FistParts() =>
    [
        ShapePart.Rect(0.5f, 0.13f, 0.46f, 0.13f, C(112, 74, 44)),
        ShapePart.RoundRect(0.5f, 0.42f, 0.58f, 0.46f, 0.1f, C(222, 160, 118)),
        ShapePart.RoundRect(0.285f, 0.68f, 0.135f, 0.24f, 0.06f, C(206, 146, 104)),
        ShapePart.RoundRect(0.43f, 0.7f, 0.135f, 0.26f, 0.06f, C(206, 146, 104)),
        ShapePart.RoundRect(0.575f, 0.7f, 0.135f, 0.26f, 0.06f, C(206, 146, 104)),
        ShapePart.RoundRect(0.72f, 0.67f, 0.135f, 0.22f, 0.06f, C(206, 146, 104)),
        ShapePart.RoundRect(0.34f, 0.42f, 0.3f, 0.12f, 0.05f, C(190, 132, 92), 20f),
    ];

    static ShapePart[] StaffParts() =>
    [
        ShapePart.Rect(0.45f, 0.38f, 0.07f, 0.74f, C(120, 76, 40), -15f),
        ShapePart.Circle(0.57f, 0.71f, 0.16f, C(255, 120, 24)),
        ShapePart.Poly(C(255, 120, 24), 0.43f, 0.75f, 0.71f, 0.75f, 0.62f, 0.99f),
        ShapePart.Circle(0.575f, 0.69f, 0.09f, C(255, 214, 64)),
        ShapePart.Poly(C(255, 214, 64), 0.5f, 0.71f, 0.65f, 0.71f, 0.6f, 0.88f),
    ];

    static ShapePart[] BallistaParts() =>
    [
        ShapePart.Rect(0.3f, 0.15f, 0.06f, 0.26f, C(112, 70, 36), 20f),
        ShapePart.Rect(0.7f, 0.15f, 0.06f, 0.26f, C(112, 70, 36), -20f),
        ShapePart.Arc(0.5f, 0.3f, 0.4f, 0.065f, 18f, 162f, C(92, 56, 28)),
        ShapePart.Line(C(236, 226, 200), 0.022f, 0.15f, 0.42f, 0.5f, 0.23f, 0.85f, 0.42f),
        ShapePart.Rect(0.5f, 0.3f, 0.72f, 0.1f, C(150, 96, 50)),
        ShapePart.Rect(0.5f, 0.56f, 0.05f, 0.6f, C(200, 170, 120)),
        ShapePart.Poly(C(196, 200, 210), 0.43f, 0.84f, 0.57f, 0.84f, 0.5f, 0.97f),
    ];
}
