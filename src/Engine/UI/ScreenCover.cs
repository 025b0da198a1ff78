namespace Kestrune.Engine;

/// <summary>
/// A screen element that covers its whole canvas whatever the scale of the elements above it: a popup's
/// dim backdrop dims the screen at once while the popup's panel grows. It is still hidden with a parent
/// that is switched off or scaled to nothing.
/// </summary>
public sealed class ScreenCover : Component
{
}
