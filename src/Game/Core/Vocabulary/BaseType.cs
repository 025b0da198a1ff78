namespace Kestrune;

/// <summary>The kind of a building plot. Names are saved keys; the values are not in building order.</summary>
public enum BaseType
{
    PlayerTownHall = 0,
    Marketplace = 1,
    AutoMiner = 2,
    Blacksmith = 3,
    Hospital = 4,
    BarrackSwordsman = 5,
    BarrackArcher = 6,
    BarrackStables = 7,
    WatchTower = 8,
    WatchTower2 = 9,
    EnemyTownHall = 10,
    BarrackSpearman = 11,
    BarrackSpearHorseman = 12,
    BarrackGriffinRider = 13,
    BarrackGiant = 14,
    BarrackPyromancer = 15,
    BarrackBalista = 16,
}
