/*
 * Draws the game's icons from lists of flat shapes and hands them to the sprite catalogue. The
 * sprites are static fields built once, when the class is initialised; Register must run before
 * anything looks them up by name. Shapes live on a 0 to 1 square with Y pointing up, and later
 * ones cover earlier ones. Part lists are reused between icons, so a change to one list can alter
 * several pictures. Emblem gives direct access by soldier kind, through an array whose order must
 * match NPCType.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>
/// The game's icons, drawn from shapes: the coin and rock of the counters and prices, and one
/// emblem per soldier kind. Each is in the engine's sprite catalogue under its name (the soldier
/// emblems under the kind's name) once <see cref="Register"/> has run.
/// </summary>
public static partial class GameIcons
{
    /// <summary>
    /// The same parts are drawn again, much smaller, as the coins of the open reward chest.
    /// </summary>
    public static readonly Sprite Coin = Sprite.Icon("Coin", CoinParts());
    /// <summary>
    /// RockMark uses the same parts on its badge, so both pictures change together.
    /// </summary>
    public static readonly Sprite Rock = Sprite.Icon("Rock", RockParts());

    /// <summary>A film screen with a play mark: the buttons that pay with a rewarded video.</summary>
    public static readonly Sprite Video = Sprite.Icon("Video", VideoParts());

    /// <summary>The cross of a popup's close button.</summary>
    public static readonly Sprite Close = Sprite.Icon("Close", CloseParts());

    /// <summary>The tutorial's pointer: a gold arrow pointing down at what to press.</summary>
    public static readonly Sprite Pointer = Sprite.Icon("Pointer", PointerParts());

    // The screen markers' badges: a white-rimmed disc with what waits there.

    /// <summary>A plot to build: a hammer on gold.</summary>
    public static readonly Sprite BuildMark = Badge("BuildMark", C(236, 164, 28), HammerParts());

    /// <summary>Something to do at a building: "!" on orange.</summary>
    public static readonly Sprite TaskMark = Badge("TaskMark", C(234, 98, 36), ExclamationParts());

    /// <summary>Rocks to collect: a rock on blue.</summary>
    public static readonly Sprite RockMark = Badge("RockMark", C(58, 120, 214), RockParts());

    /// <summary>A rock to break: an axe on grey.</summary>
    public static readonly Sprite AxeMark = Badge("AxeMark", C(108, 112, 124), AxeParts());

    /// <summary>The enemy base: crossed swords on red.</summary>
    public static readonly Sprite AttackMark = Badge("AttackMark", C(200, 46, 40), CrossedSwordParts());

    /// <summary>The victory chest on purple.</summary>
    public static readonly Sprite ChestMark = Badge("ChestMark", C(128, 70, 196), ChestParts());

    /// <summary>Home: a house on green.</summary>
    public static readonly Sprite HomeMark = Badge("HomeMark", C(46, 150, 88), HouseParts());

    /// <summary>The arrow at a marker's rim, pointing out toward what it shows.</summary>
    public static readonly Sprite MarkArrow = Sprite.Icon("MarkArrow",
        ShapePart.Poly(C(120, 70, 10), 0.5f, 0.98f, 0.98f, 0.1f, 0.5f, 0.3f, 0.02f, 0.1f),
        ShapePart.Poly(C(255, 214, 64), 0.5f, 0.86f, 0.84f, 0.2f, 0.5f, 0.36f, 0.16f, 0.2f));

    /// <summary>
    /// Must stay below the fields it lists, since static fields are set from top to bottom and an
    /// earlier list would hold nulls. A new mark has to be added here to be registered.
    /// </summary>
    static readonly Sprite[] Marks = [BuildMark, TaskMark, RockMark, AxeMark, AttackMark, ChestMark, HomeMark, MarkArrow];

    /// <summary>
    /// Indexed by the number of the NPCType value, so the entries must follow the enum's order, and
    /// a new kind needs its entry at the matching place. Emblem checks the range with an unsigned
    /// compare: a negative kind turns into a huge number and throws like one past the end. The
    /// mounted spearman puts the horse, at 0.8 and shifted down and left, over the slanted spear.
    /// </summary>
    static readonly Sprite[] Emblems =
    [
        Sprite.Icon(nameof(NPCType.Swordsman), Sprites.Sword.parts),
        Sprite.Icon(nameof(NPCType.Archer), BowParts()),
        Sprite.Icon(nameof(NPCType.Horseman), HorseParts()),
        Sprite.Icon(nameof(NPCType.Spearman), ShapePart.Transformed(SpearParts(), -45f, 1.1f)),
        Sprite.Icon(nameof(NPCType.SpearHorseman),
            [.. ShapePart.Transformed(SpearParts(), -45f, 1.1f), .. ShapePart.Transformed(HorseParts(), 0f, 0.8f, new Vector2(-0.08f, -0.08f))]),
        Sprite.Icon(nameof(NPCType.GriffinRider), WingParts()),
        Sprite.Icon(nameof(NPCType.Giant), FistParts()),
        Sprite.Icon(nameof(NPCType.Pyromancer), StaffParts()),
        Sprite.Icon(nameof(NPCType.Balista), BallistaParts()),
    ];

    /// <summary>The emblem of a soldier kind.</summary>
    public static Sprite Emblem(NPCType kind) =>
        (uint)kind < (uint)Emblems.Length ? Emblems[(int)kind] : throw new ArgumentOutOfRangeException(nameof(kind), kind, "no emblem for this soldier kind");

    /// <summary>Puts every icon in the sprite catalogue under its name.</summary>
    public static void Register()
    {
        // These five belong to no group array, so each needs its own line; a sprite in neither
        // place stays out of the catalogue.
        Sprites.Register(Coin);
        Sprites.Register(Rock);
        Sprites.Register(Video);
        Sprites.Register(Close);
        Sprites.Register(Pointer);
        // The group arrays carry the rest: a sprite added to one of them is registered without a
        // change here.
        foreach (var m in Marks) Sprites.Register(m);
        foreach (var e in Emblems) Sprites.Register(e);
        foreach (var m in Mounts) Sprites.Register(m);
        foreach (var s in ScreenIcons) Sprites.Register(s);
        foreach (var s in RewardIcons) Sprites.Register(s);
    }

    /// <summary>
    /// Alpha defaults to 255, fully opaque; a lower value lets the shapes underneath show through,
    /// as in the coin's highlight at 220.
    /// </summary>
    static Color C(int r, int g, int b, int a = 255) => Color.Rgb(r, g, b, a);

    /// <summary>
    /// The bright disc is smaller and sits 0.02 higher than the dark one, so the rim is 0.03 wide
    /// at the top and 0.07 at the bottom, which gives the coin its thickness.
    /// </summary>
    static ShapePart[] CoinParts() =>
    [
        ShapePart.Circle(0.5f, 0.5f, 0.47f, C(196, 128, 22)),
        ShapePart.Circle(0.5f, 0.52f, 0.42f, C(255, 200, 48)),
        ShapePart.Arc(0.5f, 0.52f, 0.32f, 0.045f, 0f, 360f, C(222, 150, 30)),
        ShapePart.RoundRect(0.5f, 0.52f, 0.1f, 0.34f, 0.04f, C(222, 150, 30)),
        ShapePart.Ellipse(0.36f, 0.68f, 0.09f, 0.17f, C(255, 240, 170, 220), -35f),
    ];

    /// <summary>
    /// The light and dark facets reuse corners of the outline, such as (0.3, 0.82) and (0.93, 0.3).
    /// Move a shared corner in both lists, or the base colour shows at the edge or a facet sticks
    /// out. The middle grey is what the facets leave uncovered.
    /// </summary>
    static ShapePart[] RockParts() =>
    [
        ShapePart.Poly(C(118, 118, 128), 0.1f, 0.24f, 0.3f, 0.1f, 0.72f, 0.08f, 0.93f, 0.3f, 0.87f, 0.62f, 0.62f, 0.87f, 0.3f, 0.82f, 0.07f, 0.52f),
        ShapePart.Poly(C(160, 160, 170), 0.07f, 0.52f, 0.3f, 0.82f, 0.62f, 0.87f, 0.56f, 0.58f, 0.24f, 0.52f),
        ShapePart.Poly(C(88, 88, 98), 0.56f, 0.58f, 0.87f, 0.62f, 0.93f, 0.3f, 0.72f, 0.08f, 0.6f, 0.3f),
    ];

    /// <summary>
    /// The red panel is 0.12 smaller than the white one both ways, leaving a frame of 0.06 on all
    /// sides.
    /// </summary>
    static ShapePart[] VideoParts() =>
    [
        ShapePart.RoundRect(0.5f, 0.5f, 0.92f, 0.66f, 0.12f, C(255, 255, 255)),
        ShapePart.RoundRect(0.5f, 0.5f, 0.8f, 0.54f, 0.08f, C(226, 74, 60)),
        ShapePart.Poly(C(255, 255, 255), 0.4f, 0.33f, 0.68f, 0.5f, 0.4f, 0.67f),
    ];

    /// <summary>
    /// The tip is the corner at Y 0, so the arrow points down. The gold arrow repeats the seven
    /// corners in the same order, drawn inward to leave a dark edge.
    /// </summary>
    static ShapePart[] PointerParts() =>
    [
        ShapePart.Poly(C(120, 70, 10), 0.5f, 0.0f, 0.96f, 0.5f, 0.68f, 0.5f, 0.68f, 0.98f, 0.32f, 0.98f, 0.32f, 0.5f, 0.04f, 0.5f),
        ShapePart.Poly(C(255, 206, 60), 0.5f, 0.08f, 0.86f, 0.56f, 0.6f, 0.56f, 0.6f, 0.92f, 0.4f, 0.92f, 0.4f, 0.56f, 0.14f, 0.56f),
    ];

    /// <summary>
    /// A white rim 0.07 wide remains between the radii 0.49 and 0.42. The symbol is scaled to 0.6
    /// about the middle, which puts even a corner of its square only 0.42 from the centre, at the
    /// edge of the coloured disc.
    /// </summary>
    static Sprite Badge(string name, Color fill, ShapePart[] symbol) => Sprite.Icon(name,
    [
        ShapePart.Circle(0.5f, 0.5f, 0.49f, C(255, 255, 255)),
        ShapePart.Circle(0.5f, 0.5f, 0.42f, fill),
        .. ShapePart.Transformed(symbol, 0f, 0.6f),
    ]);

    /// <summary>
    /// Handle and head take the same turn of -35 degrees, which keeps them square to each other;
    /// change both together.
    /// </summary>
    static ShapePart[] HammerParts() =>
    [
        ShapePart.Rect(0.5f, 0.42f, 0.12f, 0.7f, C(150, 96, 50), -35f),
        ShapePart.RoundRect(0.62f, 0.74f, 0.5f, 0.22f, 0.05f, C(236, 238, 244), -35f),
    ];

    /// <summary>
    /// The bar ends at Y 0.29 and the dot begins at 0.24, leaving a gap of 0.05 between them.
    /// </summary>
    static ShapePart[] ExclamationParts() =>
    [
        ShapePart.RoundRect(0.5f, 0.6f, 0.18f, 0.62f, 0.08f, C(255, 255, 255)),
        ShapePart.Circle(0.5f, 0.14f, 0.1f, C(255, 255, 255)),
    ];

    /// <summary>
    /// The darker strip shares the blade's two outer corners and is painted last, so it reads as
    /// the cutting edge.
    /// </summary>
    static ShapePart[] AxeParts() =>
    [
        ShapePart.Rect(0.42f, 0.46f, 0.12f, 0.92f, C(156, 104, 56), -25f),
        ShapePart.Poly(C(236, 238, 244), 0.52f, 0.9f, 0.78f, 0.98f, 0.98f, 0.78f, 0.98f, 0.46f, 0.86f, 0.44f, 0.6f, 0.64f),
        ShapePart.Poly(C(170, 176, 190), 0.98f, 0.78f, 0.98f, 0.46f, 0.9f, 0.5f, 0.9f, 0.74f),
    ];

    /// <summary>
    /// One sword is the other turned by a quarter, so they cross at right angles. Both come from
    /// Sprites.Sword, as does the swordsman's emblem, so a change there reaches all of these.
    /// </summary>
    static ShapePart[] CrossedSwordParts() =>
    [
        .. ShapePart.Transformed(Sprites.Sword.parts, 90f, 1f),
        .. Sprites.Sword.parts,
    ];

    /// <summary>
    /// The closed chest of the badge. Box and lid overlap between Y 0.57 and 0.59, so no gap opens
    /// at the seam.
    /// </summary>
    static ShapePart[] ChestParts() =>
    [
        ShapePart.RoundRect(0.5f, 0.36f, 0.86f, 0.46f, 0.05f, C(150, 92, 40)),
        ShapePart.RoundRect(0.5f, 0.7f, 0.86f, 0.26f, 0.1f, C(178, 112, 50)),
        ShapePart.Rect(0.5f, 0.5f, 0.86f, 0.07f, C(242, 196, 62)),
        ShapePart.Rect(0.5f, 0.5f, 0.12f, 0.78f, C(242, 196, 62)),
        ShapePart.Circle(0.5f, 0.48f, 0.07f, C(255, 236, 140)),
    ];

    /// <summary>
    /// The door has the same green as the fill of HomeMark, which makes it look like an opening in
    /// the white house. Change the two colours together.
    /// </summary>
    static ShapePart[] HouseParts() =>
    [
        ShapePart.Poly(C(255, 255, 255), 0.5f, 0.95f, 0.96f, 0.55f, 0.04f, 0.55f),
        ShapePart.Rect(0.5f, 0.33f, 0.7f, 0.48f, C(255, 255, 255)),
        ShapePart.Rect(0.5f, 0.22f, 0.2f, 0.3f, C(46, 150, 88)),
    ];

    /// <summary>
    /// Two strokes along the diagonals, equal in length and width, so the cross stays symmetrical.
    /// </summary>
    static ShapePart[] CloseParts() =>
    [
        ShapePart.Line(C(255, 255, 255), 0.16f, 0.2f, 0.2f, 0.8f, 0.8f),
        ShapePart.Line(C(255, 255, 255), 0.16f, 0.2f, 0.8f, 0.8f, 0.2f),
    ];

    /// <summary>
    /// The string's ends lie at 70 degrees on radius 0.385, the bow's 0.42 less half its width of
    /// 0.07: 0.3 + 0.385 * cos 70° is 0.432. Work them out again if the arc changes.
    /// </summary>
    static ShapePart[] BowParts() =>
    [
        ShapePart.Arc(0.3f, 0.5f, 0.42f, 0.07f, -70f, 70f, C(140, 86, 38)),
        ShapePart.Line(C(236, 226, 200), 0.022f, 0.432f, 0.862f, 0.432f, 0.138f),
        ShapePart.Line(C(200, 160, 110), 0.04f, 0.16f, 0.5f, 0.8f, 0.5f),
        ShapePart.Poly(C(186, 190, 200), 0.78f, 0.57f, 0.94f, 0.5f, 0.78f, 0.43f),
        ShapePart.Poly(C(214, 64, 52), 0.1f, 0.57f, 0.22f, 0.57f, 0.27f, 0.5f, 0.22f, 0.43f, 0.1f, 0.43f, 0.15f, 0.5f),
    ];

    /// <summary>
    /// The mane runs back along four corners of the neck, from (0.64, 0.84) to (0.88, 0.06), so it
    /// borders the neck without a gap.
    /// </summary>
    static ShapePart[] HorseParts() =>
    [
        ShapePart.Poly(C(150, 94, 52),
            0.62f, 0.06f, 0.88f, 0.06f, 0.85f, 0.4f, 0.75f, 0.66f, 0.64f, 0.84f, 0.58f, 0.95f, 0.52f, 0.82f,
            0.4f, 0.78f, 0.18f, 0.58f, 0.09f, 0.47f, 0.13f, 0.38f, 0.26f, 0.38f, 0.4f, 0.46f, 0.5f, 0.42f, 0.58f, 0.28f),
        ShapePart.Poly(C(84, 50, 28), 0.64f, 0.84f, 0.75f, 0.66f, 0.85f, 0.4f, 0.88f, 0.06f, 0.96f, 0.08f, 0.93f, 0.42f, 0.81f, 0.72f, 0.68f, 0.9f),
        ShapePart.Circle(0.4f, 0.65f, 0.035f, C(30, 20, 14)),
        ShapePart.Circle(0.15f, 0.45f, 0.02f, C(60, 36, 20)),
    ];

    /// <summary>
    /// Drawn upright; the emblems that use it slant it by -45 degrees and enlarge it to 1.1. The
    /// shaft ends at Y 0.81, under the head, which is painted over it.
    /// </summary>
    static ShapePart[] SpearParts() =>
    [
        ShapePart.Rect(0.5f, 0.42f, 0.05f, 0.78f, C(138, 88, 44)),
        ShapePart.Poly(C(214, 220, 230), 0.5f, 0.99f, 0.575f, 0.8f, 0.5f, 0.74f, 0.425f, 0.8f),
        ShapePart.Circle(0.5f, 0.73f, 0.04f, C(210, 50, 44)),
    ];

    /// <summary>
    /// Four feathers fan out from 15 to -30 degrees and get shorter downward. The two colours
    /// alternate so that overlapping feathers can be told apart.
    /// </summary>
    static ShapePart[] WingParts() =>
    [
        ShapePart.Ellipse(0.55f, 0.78f, 0.72f, 0.16f, C(246, 240, 226), 15f),
        ShapePart.Ellipse(0.52f, 0.62f, 0.66f, 0.15f, C(222, 212, 190), 0f),
        ShapePart.Ellipse(0.48f, 0.46f, 0.58f, 0.14f, C(246, 240, 226), -15f),
        ShapePart.Ellipse(0.43f, 0.32f, 0.48f, 0.13f, C(222, 212, 190), -30f),
        ShapePart.Circle(0.2f, 0.64f, 0.14f, C(200, 150, 80)),
    ];

    /// <summary>
    /// The fingers are 0.135 wide and 0.145 apart, so a thin line of 0.01 parts them. The thumb
    /// comes last because it lies across the palm.
    /// </summary>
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

    /// <summary>
    /// Each flame is a circle and a triangle of one colour that merge into a drop. The yellow drop
    /// is smaller and follows the orange one, so it shows as the core.
    /// </summary>
    static ShapePart[] StaffParts() =>
    [
        ShapePart.Rect(0.45f, 0.38f, 0.07f, 0.74f, C(120, 76, 40), -15f),
        ShapePart.Circle(0.57f, 0.71f, 0.16f, C(255, 120, 24)),
        ShapePart.Poly(C(255, 120, 24), 0.43f, 0.75f, 0.71f, 0.75f, 0.62f, 0.99f),
        ShapePart.Circle(0.575f, 0.69f, 0.09f, C(255, 214, 64)),
        ShapePart.Poly(C(255, 214, 64), 0.5f, 0.71f, 0.65f, 0.71f, 0.6f, 0.88f),
    ];

    /// <summary>
    /// The string starts near the inner edge of the bow's ends and is drawn back to Y 0.23 in the
    /// middle. Stock and bolt are painted over it, and the metal tip covers the end of the bolt's
    /// shaft.
    /// </summary>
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
