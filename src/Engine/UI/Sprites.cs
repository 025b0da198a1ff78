/*
 * Keeps sprites in one dictionary by exact, case-sensitive name, with a lock around each access.
 * The static fields fill it when the class is initialised: each builds a sprite and passes it
 * through Add to Register, the same path a project's own sprite takes. Reading goes through
 * TryGet, and Get turns a miss into an exception. The part lists lower down describe icons in a
 * unit square with y up.
 */
namespace Kestrune.Engine;

/// <summary>
/// The sprite catalogue: drawn sprites by name. The engine brings plain shapes and a few common
/// icons built from shapes; a project registers its own. Icons carry their own colours; a white
/// graphic colour shows them as drawn.
/// </summary>
public static class Sprites
{
    /// <summary>
    /// Static initialisers run in textual order, so the dictionary and its lock must stay above the
    /// sprite fields, whose initialisers already register into them.
    /// </summary>
    static readonly Dictionary<string, Sprite> ByName = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    public static readonly Sprite Square = Add(new Sprite("Square") { shape = SpriteShape.Rectangle });
    public static readonly Sprite RoundedRect = Add(Sprite.RoundedRect("RoundedRect", 24f));
    public static readonly Sprite RoundedRectSmall = Add(Sprite.RoundedRect("RoundedRectSmall", 10f));
    public static readonly Sprite Circle = Add(new Sprite("Circle") { shape = SpriteShape.Circle });
    public static readonly Sprite Ring = Add(new Sprite("Ring") { shape = SpriteShape.Ring, ringThickness = 0.2f });
    public static readonly Sprite ThinRing = Add(new Sprite("ThinRing") { shape = SpriteShape.Ring, ringThickness = 0.08f });

    public static readonly Sprite Sword = Add(Sprite.Icon("Sword", ShapePart.Transformed(SwordParts(), -45f, 1.1f)));
    public static readonly Sprite Shield = Add(Sprite.Icon("Shield", ShieldParts()));
    public static readonly Sprite Heart = Add(Sprite.Icon("Heart", HeartParts()));
    public static readonly Sprite Lock = Add(Sprite.Icon("Lock", LockParts()));
    public static readonly Sprite Play = Add(Sprite.Icon("Play", ShapePart.Poly(Color.White, 0.28f, 0.14f, 0.86f, 0.5f, 0.28f, 0.86f)));
    public static readonly Sprite Arrow = Add(Sprite.Icon("Arrow", ShapePart.Poly(Color.White,
        0.5f, 0.96f, 0.9f, 0.5f, 0.64f, 0.5f, 0.64f, 0.06f, 0.36f, 0.06f, 0.36f, 0.5f, 0.1f, 0.5f)));

    /// <summary>The sprite with this name; an unknown name is an error that names it.</summary>
    public static Sprite Get(string name)
    {
        if (TryGet(name, out var s)) return s;
        throw new KeyNotFoundException("no sprite named '" + name + "' in the sprite catalogue");
    }

    public static bool TryGet(string name, out Sprite sprite)
    {
        // A null name is replaced before the lookup, because a Dictionary throws on a null key.
        lock (Gate) return ByName.TryGetValue(name ?? "", out sprite!);
    }

    /// <summary>Adds (or replaces) a sprite under its name.</summary>
    public static Sprite Register(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (string.IsNullOrEmpty(sprite.name)) throw new ArgumentException("a catalogue sprite needs a name", nameof(sprite));
        // The indexer overwrites an entry of the same name. That changes what Get finds, while a
        // field such as RoundedRect keeps its first sprite, and so do panels made by
        // UIElements.Panel.
        lock (Gate) ByName[sprite.name] = sprite;
        return sprite;
    }

    public static IReadOnlyCollection<string> Names
    {
        // Copies the names under the lock, so a caller can walk the result while another thread
        // registers a sprite.
        get { lock (Gate) return ByName.Keys.ToArray(); }
    }

    static Sprite Add(Sprite s) => Register(s);

    static Color C(int r, int g, int b, int a = 255) => Color.Rgb(r, g, b, a);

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

    /// <summary>
    /// The triangle's top corners lie on the circles: at y 0.59, 0.05 below the centres, a radius
    /// of 0.2 reaches 0.194 sideways, and 0.32 - 0.194 is about 0.127. Moving one part alone breaks
    /// the outline.
    /// </summary>
    static ShapePart[] HeartParts() =>
    [
        ShapePart.Circle(0.32f, 0.64f, 0.2f, C(230, 52, 64)),
        ShapePart.Circle(0.68f, 0.64f, 0.2f, C(230, 52, 64)),
        ShapePart.Poly(C(230, 52, 64), 0.127f, 0.59f, 0.873f, 0.59f, 0.5f, 0.1f),
        ShapePart.Ellipse(0.3f, 0.7f, 0.1f, 0.13f, C(255, 255, 255, 120), 30f),
    ];

    /// <summary>
    /// The two short legs (x 0.26 to 0.34 and 0.66 to 0.74) carry on the ends of the arc and run
    /// down to y 0.47, below the body's top at 0.55, so no gap shows.
    /// </summary>
    static ShapePart[] LockParts() =>
    [
        ShapePart.Arc(0.5f, 0.58f, 0.24f, 0.08f, 0f, 180f, C(150, 156, 168)),
        ShapePart.Rect(0.3f, 0.53f, 0.08f, 0.12f, C(150, 156, 168)),
        ShapePart.Rect(0.7f, 0.53f, 0.08f, 0.12f, C(150, 156, 168)),
        ShapePart.RoundRect(0.5f, 0.31f, 0.68f, 0.48f, 0.08f, C(240, 184, 50)),
        ShapePart.Circle(0.5f, 0.36f, 0.065f, C(90, 60, 24)),
        ShapePart.Poly(C(90, 60, 24), 0.465f, 0.34f, 0.535f, 0.34f, 0.56f, 0.17f, 0.44f, 0.17f),
    ];

}
