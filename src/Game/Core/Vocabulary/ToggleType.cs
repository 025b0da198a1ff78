namespace Kestrune;

/// <summary>The settings switches; each name is its saved key (0 or absent = on, 1 = off).</summary>
public enum ToggleType
{
    None = 0,
    IsSound = 1,
    IsMusic = 2,
    IsHaptic = 3,
    IsZoomed = 4,
}
