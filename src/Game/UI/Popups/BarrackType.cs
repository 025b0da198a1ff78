namespace Kestrune;

/// <summary>A barrack by name, for its video placement; each number is that of the kind's count entry in <see cref="PPKeys"/>.</summary>
public enum BarrackType
{
    Swordmen = 6,
    Archer = 7,
    Horsemen = 8,
    Spearmen = 23,
    SpearHorsemen = 24,
    GriffinRider = 25,
    Giants = 26,
    Pyromancer = 27,
    Balista = 28,
}
