/*
 * Draws the two mount pictures from flat shapes and keeps them in an array in the order Lizard,
 * HornedBeast, which must match the values of MountKind because the array is looked up by them.
 * Their names are built from the enum's member names, so renaming a member renames its sprite.
 * GameIcons.Register puts them in the catalogue. In both part lists later shapes cover earlier
 * ones.
 */
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>The mounts' pictures, for the ride popup and the ride timer: the lizard's head and the horned beast's.</summary>
public static partial class GameIcons
{
    /// <summary>By <see cref="MountKind"/>.</summary>
    public static readonly Sprite[] Mounts =
    [
        Sprite.Icon("Mount" + nameof(MountKind.Lizard), LizardParts()),
        Sprite.Icon("Mount" + nameof(MountKind.HornedBeast), HornedBeastParts()),
    ];

    /// <summary>
    /// Head and snout share one colour and one tilt of -8 degrees, so they read as a single shape.
    /// The teeth come after the jaw so that it doesn't cover them.
    /// </summary>
    static ShapePart[] LizardParts() =>
    [
        ShapePart.Poly(C(40, 104, 74), 0.08f, 0.02f, 0.4f, 0.02f, 0.5f, 0.46f, 0.3f, 0.62f, 0.16f, 0.42f),
        ShapePart.Poly(C(34, 88, 62), 0.18f, 0.5f, 0.22f, 0.66f, 0.28f, 0.56f, 0.3f, 0.74f, 0.38f, 0.62f, 0.4f, 0.78f, 0.46f, 0.66f),
        ShapePart.Ellipse(0.52f, 0.6f, 0.62f, 0.36f, C(62, 148, 104), -8f),
        ShapePart.RoundRect(0.74f, 0.56f, 0.4f, 0.2f, 0.08f, C(62, 148, 104), -8f),
        ShapePart.Poly(C(226, 214, 160), 0.4f, 0.46f, 0.92f, 0.42f, 0.9f, 0.34f, 0.44f, 0.38f),
        ShapePart.Poly(C(250, 250, 240), 0.6f, 0.455f, 0.64f, 0.4f, 0.68f, 0.45f),
        ShapePart.Poly(C(250, 250, 240), 0.72f, 0.445f, 0.76f, 0.39f, 0.8f, 0.44f),
        ShapePart.Circle(0.58f, 0.68f, 0.065f, C(250, 210, 60)),
        ShapePart.Ellipse(0.59f, 0.68f, 0.03f, 0.09f, C(24, 20, 16)),
        ShapePart.Circle(0.9f, 0.6f, 0.018f, C(24, 20, 16)),
    ];

    /// <summary>
    /// The first two circles share a centre, with radii 0.34 and 0.29, which leaves a brown rim
    /// 0.05 wide. The three pale studs sit on that rim, and the face and horns are painted over the
    /// frill.
    /// </summary>
    static ShapePart[] HornedBeastParts() =>
    [
        ShapePart.Circle(0.36f, 0.6f, 0.34f, C(120, 78, 44)),
        ShapePart.Circle(0.36f, 0.6f, 0.29f, C(196, 76, 52)),
        ShapePart.Circle(0.12f, 0.78f, 0.05f, C(236, 226, 200)),
        ShapePart.Circle(0.3f, 0.92f, 0.05f, C(236, 226, 200)),
        ShapePart.Circle(0.52f, 0.9f, 0.05f, C(236, 226, 200)),
        ShapePart.Poly(C(178, 120, 66), 0.28f, 0.3f, 0.58f, 0.66f, 0.8f, 0.5f, 0.94f, 0.3f, 0.86f, 0.16f, 0.5f, 0.1f),
        ShapePart.Poly(C(120, 78, 44), 0.78f, 0.22f, 0.94f, 0.3f, 0.88f, 0.14f, 0.74f, 0.12f),
        ShapePart.Poly(C(236, 226, 200), 0.52f, 0.58f, 0.6f, 0.62f, 0.94f, 0.92f),
        ShapePart.Poly(C(236, 226, 200), 0.6f, 0.5f, 0.68f, 0.54f, 0.98f, 0.76f),
        ShapePart.Poly(C(236, 226, 200), 0.82f, 0.4f, 0.88f, 0.36f, 0.9f, 0.56f),
        ShapePart.Circle(0.6f, 0.42f, 0.05f, C(250, 210, 60)),
        ShapePart.Circle(0.61f, 0.42f, 0.025f, C(24, 20, 16)),
    ];
}
