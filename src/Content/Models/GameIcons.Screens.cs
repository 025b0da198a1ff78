/*
 * Draws the icons of the menus and settings from shapes on a 0 to 1 square, with Y pointing up and
 * later shapes covering earlier ones. The sprites are static fields, each made from a part list;
 * the settings' pairs go through Switch, which adds the backing and, for off, the slash. Static
 * fields are set from top to bottom, so the colours must stand above the sprites and ScreenIcons
 * below them. GameIcons.Register then walks ScreenIcons to put them in the catalogue.
 */
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>
/// The icons of the screens around the game: the HUD's settings and shop buttons, the four switches of the
/// settings (each in an on and an off picture, with its own round backing), the skin cards' frames, the
/// rating prompt's stars and the backdrop of the service screens.
/// </summary>
public static partial class GameIcons
{
    /// <summary>
    /// These four colours are read while the sprites below are being built. Moved under them, they
    /// would still hold their default value at that moment and the icons would come out in the
    /// wrong colour.
    /// </summary>
    static readonly Color OnBacking = Color.Rgb(72, 168, 84);
    static readonly Color OffBacking = Color.Rgb(128, 124, 120);
    /// <summary>
    /// The white of the glyphs, used by the gear, the tick and the switches' icons.
    /// </summary>
    static readonly Color Ink = Color.Rgb(255, 255, 255);
    static readonly Color Slash = Color.Rgb(214, 56, 48);

    public static readonly Sprite Gear = Sprite.Icon("Gear", GearParts(Ink));

    /// <summary>A tunic on a hanger: the skin shop.</summary>
    public static readonly Sprite Outfit = Sprite.Icon("Outfit", OutfitParts());

    public static readonly Sprite Tick = Sprite.Icon("Tick", TickParts());

    /// <summary>
    /// The first colour fills the star, the second is its edge.
    /// </summary>
    public static readonly Sprite Star = Sprite.Icon("Star", StarParts(Color.Rgb(255, 206, 60), Color.Rgb(214, 150, 20)));

    /// <summary>A page with lines: the privacy policy.</summary>
    public static readonly Sprite Policy = Sprite.Icon("Policy", PolicyParts());

    /// <summary>
    /// Both pictures of a pair are built from the same part list, so a change to the glyph shows in
    /// on and off alike.
    /// </summary>
    public static readonly Sprite SoundOn = Switch("SoundOn", true, SpeakerParts());
    public static readonly Sprite SoundOff = Switch("SoundOff", false, SpeakerParts());
    public static readonly Sprite MusicOn = Switch("MusicOn", true, NoteParts());
    public static readonly Sprite MusicOff = Switch("MusicOff", false, NoteParts());
    public static readonly Sprite VibrationOn = Switch("VibrationOn", true, PhoneParts());
    public static readonly Sprite VibrationOff = Switch("VibrationOff", false, PhoneParts());

    /// <summary>The camera's view switch: on is the normal high view, off the lower view behind the hero.</summary>
    public static readonly Sprite HighViewOn = Switch("HighViewOn", true, CameraParts());
    public static readonly Sprite HighViewOff = Switch("HighViewOff", false, CameraParts());

    /// <summary>The frame of the skin in use: a gold edge and a tick in its corner.</summary>
    public static readonly Sprite SkinSelected = Sprite.Icon("SkinSelected",
    [
        ShapePart.RoundRect(0.5f, 0.5f, 1f, 1f, 0.09f, Color.Rgb(236, 178, 40)),
        ShapePart.RoundRect(0.5f, 0.5f, 0.93f, 0.94f, 0.07f, Color.Rgb(255, 246, 214)),
        ShapePart.Circle(0.85f, 0.88f, 0.1f, Color.Rgb(236, 178, 40)),
        ShapePart.Circle(0.85f, 0.88f, 0.08f, OnBacking),
        ShapePart.Line(Ink, 0.028f, 0.805f, 0.885f, 0.84f, 0.85f, 0.9f, 0.92f),
    ]);

    /// <summary>The frame of the other skins.</summary>
    public static readonly Sprite SkinDeselected = Sprite.Icon("SkinDeselected",
    [
        ShapePart.RoundRect(0.5f, 0.5f, 1f, 1f, 0.09f, Color.Rgb(150, 104, 62)),
        ShapePart.RoundRect(0.5f, 0.5f, 0.96f, 0.97f, 0.08f, Color.Rgb(246, 234, 206)),
    ]);

    /// <summary>A see-through dark cover; drawn at full alpha it dims what lies under it.</summary>
    public static readonly Sprite Dim = Sprite.Icon("Dim", ShapePart.Rect(0.5f, 0.5f, 1f, 1f, Color.Rgb(5, 8, 18, 158)));

    /// <summary>
    /// Only what is listed here gets registered, so a new sprite of this group must be added. The
    /// list has to follow the fields it names; above them it would collect nulls.
    /// </summary>
    static readonly Sprite[] ScreenIcons =
    [
        Gear, Outfit, Tick, Star, Policy, SoundOn, SoundOff, MusicOn, MusicOff, VibrationOn, VibrationOff,
        HighViewOn, HighViewOff, SkinSelected, SkinDeselected, Dim,
    ];

    // A switch's picture: its round backing, green when on and grey when off, the icon, and a slash when off.
    static Sprite Switch(string name, bool on, ShapePart[] icon)
    {
        // Radii 0.5 and 0.45 leave a white rim 0.05 wide around the coloured disc.
        var parts = new List<ShapePart>
        {
            ShapePart.Circle(0.5f, 0.5f, 0.5f, Color.Rgb(255, 255, 255)),
            ShapePart.Circle(0.5f, 0.5f, 0.45f, on ? OnBacking : OffBacking),
        };
        // Shrinks the glyph about the middle of the square to fit inside the disc: a point at X
        // 0.94 lands at 0.5 + 0.44 * 0.62, about 0.77.
        parts.AddRange(ShapePart.Transformed(icon, 0f, 0.62f));
        if (!on)
        {
            // The wider white stroke goes first, so the red one on top keeps a white edge of 0.02
            // on either side and stands out from the white glyph.
            parts.Add(ShapePart.Line(Color.Rgb(255, 255, 255), 0.1f, 0.24f, 0.76f, 0.76f, 0.24f));
            parts.Add(ShapePart.Line(Slash, 0.06f, 0.24f, 0.76f, 0.76f, 0.24f));
        }
        return Sprite.Icon(name, parts.ToArray());
    }

    static ShapePart[] GearParts(Color c)
    {
        var parts = new List<ShapePart>();
        // Each bar runs through the centre and makes two teeth, so four bars at 0, 45, 90 and 135
        // degrees give eight.
        for (int i = 0; i < 4; i++) parts.Add(ShapePart.Rect(0.5f, 0.5f, 0.17f, 0.94f, c, i * 45f));
        // The disc covers the bars up to 0.33, leaving teeth from there to 0.47. The dark hub is
        // painted on top and is not a hole.
        parts.Add(ShapePart.Circle(0.5f, 0.5f, 0.33f, c));
        parts.Add(ShapePart.Circle(0.5f, 0.5f, 0.14f, Color.Rgb(60, 64, 76)));
        return parts.ToArray();
    }

    /// <summary>
    /// The hook is three quarters of a circle; its lower end, at Y 0.84, meets the peak of the
    /// hanger at 0.86. Collar and belt come after the tunic so that they lie on it.
    /// </summary>
    static ShapePart[] OutfitParts() =>
    [
        ShapePart.Line(Color.Rgb(230, 230, 236), 0.05f, 0.3f, 0.74f, 0.5f, 0.86f, 0.7f, 0.74f),
        ShapePart.Arc(0.5f, 0.9f, 0.06f, 0.03f, -90f, 180f, Color.Rgb(230, 230, 236)),
        ShapePart.Poly(Color.Rgb(72, 120, 214), 0.08f, 0.6f, 0.32f, 0.74f, 0.68f, 0.74f, 0.92f, 0.6f, 0.84f, 0.44f, 0.72f, 0.5f, 0.72f, 0.08f, 0.28f, 0.08f, 0.28f, 0.5f, 0.16f, 0.44f),
        ShapePart.Poly(Color.Rgb(242, 196, 62), 0.4f, 0.74f, 0.6f, 0.74f, 0.5f, 0.6f),
        ShapePart.Rect(0.5f, 0.3f, 0.44f, 0.06f, Color.Rgb(108, 72, 44)),
    ];

    /// <summary>
    /// One stroke through three points: down to the low corner at (0.43, 0.33), then up to the
    /// right.
    /// </summary>
    static ShapePart[] TickParts() =>
    [
        ShapePart.Circle(0.5f, 0.5f, 0.48f, OnBacking),
        ShapePart.Line(Ink, 0.13f, 0.25f, 0.52f, 0.43f, 0.33f, 0.77f, 0.7f),
    ];

    static ShapePart[] StarParts(Color fill, Color edge)
    {
        // Ten corners as x, y pairs make 20 numbers per outline.
        var outer = new float[20];
        var inner = new float[20];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and goes round in steps of 36 degrees. Even corners are tips at
            // 0.48, odd ones notches at 0.2: corner 0 is (0.5, 0.98), corner 1 about (0.38, 0.66).
            float a = (90f + i * 36f) * Mathf.Deg2Rad;
            float r = i % 2 == 0 ? 0.48f : 0.2f;
            outer[2 * i] = 0.5f + MathF.Cos(a) * r;
            outer[2 * i + 1] = 0.5f + MathF.Sin(a) * r;
            // The fill is the same star at 0.8 of the size, its centre 0.01 lower, so its top tip
            // ends near 0.87 and the edge shows a little more above than below.
            inner[2 * i] = 0.5f + MathF.Cos(a) * r * 0.8f;
            inner[2 * i + 1] = 0.49f + MathF.Sin(a) * r * 0.8f;
        }
        // The edge must come first, or it would hide the smaller fill.
        return [ShapePart.Poly(edge, outer), ShapePart.Poly(fill, inner)];
    }

    /// <summary>
    /// The last line is shorter but starts at the same left edge as the others: 0.44 - 0.13 and 0.5
    /// - 0.19 are both 0.31.
    /// </summary>
    static ShapePart[] PolicyParts() =>
    [
        ShapePart.RoundRect(0.5f, 0.5f, 0.62f, 0.84f, 0.06f, Color.Rgb(255, 255, 255)),
        ShapePart.Rect(0.5f, 0.72f, 0.38f, 0.05f, Color.Rgb(120, 124, 140)),
        ShapePart.Rect(0.5f, 0.58f, 0.38f, 0.05f, Color.Rgb(120, 124, 140)),
        ShapePart.Rect(0.5f, 0.44f, 0.38f, 0.05f, Color.Rgb(120, 124, 140)),
        ShapePart.Rect(0.44f, 0.3f, 0.26f, 0.05f, Color.Rgb(120, 124, 140)),
    ];

    /// <summary>
    /// The two sound waves share a centre and an angle range and differ only in radius, so they
    /// stay parallel.
    /// </summary>
    static ShapePart[] SpeakerParts() =>
    [
        ShapePart.Poly(Ink, 0.12f, 0.36f, 0.3f, 0.36f, 0.52f, 0.16f, 0.52f, 0.84f, 0.3f, 0.64f, 0.12f, 0.64f),
        ShapePart.Arc(0.54f, 0.5f, 0.16f, 0.06f, -50f, 50f, Ink),
        ShapePart.Arc(0.54f, 0.5f, 0.3f, 0.06f, -50f, 50f, Ink),
    ];

    /// <summary>
    /// The stems start at the height of their note heads' centres, and the slanted beam joins their
    /// tops at 0.84 and 0.92. Moving a stem means moving the beam's corners too.
    /// </summary>
    static ShapePart[] NoteParts() =>
    [
        ShapePart.Ellipse(0.3f, 0.24f, 0.24f, 0.18f, Ink, 20f),
        ShapePart.Ellipse(0.72f, 0.32f, 0.24f, 0.18f, Ink, 20f),
        ShapePart.Rect(0.4f, 0.54f, 0.06f, 0.6f, Ink),
        ShapePart.Rect(0.82f, 0.62f, 0.06f, 0.6f, Ink),
        ShapePart.Poly(Ink, 0.37f, 0.84f, 0.85f, 0.92f, 0.85f, 0.8f, 0.37f, 0.72f),
    ];

    /// <summary>
    /// The zigzags mirror each other about X 0.5: 0.2 pairs with 0.8, 0.14 with 0.86.
    /// </summary>
    static ShapePart[] PhoneParts() =>
    [
        ShapePart.RoundRect(0.5f, 0.5f, 0.36f, 0.7f, 0.06f, Ink),
        ShapePart.Rect(0.5f, 0.52f, 0.26f, 0.5f, Color.Rgb(60, 64, 76)),
        ShapePart.Line(Ink, 0.05f, 0.2f, 0.66f, 0.14f, 0.58f, 0.2f, 0.5f, 0.14f, 0.42f, 0.2f, 0.34f),
        ShapePart.Line(Ink, 0.05f, 0.8f, 0.66f, 0.86f, 0.58f, 0.8f, 0.5f, 0.86f, 0.42f, 0.8f, 0.34f),
    ];

    /// <summary>
    /// The viewfinder's point at X 0.76 lies just inside the body, which ends at 0.77, so the two
    /// join without a gap.
    /// </summary>
    static ShapePart[] CameraParts() =>
    [
        ShapePart.RoundRect(0.46f, 0.5f, 0.62f, 0.42f, 0.06f, Ink),
        ShapePart.Poly(Ink, 0.76f, 0.5f, 0.94f, 0.66f, 0.94f, 0.34f),
        ShapePart.Circle(0.46f, 0.5f, 0.12f, Color.Rgb(60, 64, 76)),
        ShapePart.Rect(0.3f, 0.76f, 0.16f, 0.08f, Ink),
    ];
}
