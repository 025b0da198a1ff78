namespace Kestrune.Content;

/// <summary>The looks a building plot can have; the tuning file names one per plot.</summary>
public enum BuildingStyle
{
    TownHall,
    Market,
    Mine,
    Blacksmith,
    Hospital,
    WatchTower,
    Barrack,
    EnemyTownHall,
    EnemyTower,
    EnemyHospital,
    EnemyForge,
    EnemyTent,
}
