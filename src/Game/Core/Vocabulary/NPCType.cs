namespace Kestrune;

/// <summary>The kind of a soldier of either side, and of the barrack that produces it. Names are saved keys.</summary>
public enum NPCType
{
    Swordsman = 0,
    Archer = 1,
    Horseman = 2,
    Spearman = 3,
    SpearHorseman = 4,
    GriffinRider = 5,
    Giant = 6,
    Pyromancer = 7,
    Balista = 8,
}
