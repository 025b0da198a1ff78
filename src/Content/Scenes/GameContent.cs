using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>
/// The build's scenes. The game scene sits at index 0 and at index 1: the loader of the start-up scene
/// loads index 1, while a restart after defeat and the move to the next level load index 0, and both
/// must end in a playable game scene. The start-up scene, with the persistent <see cref="GameInstance"/>,
/// comes last and is opened only once, at launch.
/// </summary>
public static class GameContent
{
    public const int RestartSceneIndex = 0;
    public const int GameSceneIndex = LoadMainScene.GameSceneIndex;
    public const int BootstrapSceneIndex = 2;

    public const string GameSceneName = "Game";
    public const string BootstrapSceneName = "Bootstrap";

    /// <summary>The tuning files beside the program.</summary>
    public static string DefaultDataDirectory => Path.Combine(AppContext.BaseDirectory, "Data");

    /// <summary>
    /// Applies the game's project settings, reads and checks the tuning files and registers every
    /// scene; a bad file throws <see cref="ContentDataException"/>.
    /// </summary>
    public static void Register(Runtime rt) => Register(rt, DefaultDataDirectory);

    public static void Register(Runtime rt, string dataDirectory)
    {
        // the project settings and the data assets go to this runtime
        rt.MakeCurrent();
        GameProjectSettings.Apply();
        var levels = LevelTable.Load(Path.Combine(dataDirectory, LevelTable.FileName));
        Resources.Add(ServiceTable.Load(Path.Combine(dataDirectory, ServiceTable.FileName)).Settings);
        var bases = BaseTable.Load(Path.Combine(dataDirectory, BaseTable.FileName));
        var soldiers = SoldierTable.Load(Path.Combine(dataDirectory, SoldierTable.FileName));
        var ads = AdTable.Load(Path.Combine(dataDirectory, AdTable.FileName));
        var prices = PriceTable.Load(Path.Combine(dataDirectory, PriceTable.FileName));
        var texts = BuildingTexts.Load(Path.Combine(dataDirectory, BuildingTexts.FileName));
        var enemyHero = EnemyHeroTable.Load(Path.Combine(dataDirectory, EnemyHeroTable.FileName));
        var cannons = CannonTable.Load(Path.Combine(dataDirectory, CannonTable.FileName));
        var mounts = MountTable.Load(Path.Combine(dataDirectory, MountTable.FileName));
        Resources.Add(ads.Settings);
        // A barrack makes its soldiers at their kind's interval.
        AIManager.SetSpawnTimes(kind => soldiers[kind].SpawnTime);
        var sounds = SoundBank.Shared;
        rt.RegisterScene(RestartSceneIndex, GameSceneName, () => GameScene.Build(levels, bases, soldiers, ads, prices, texts, mounts, enemyHero, cannons, sounds));
        rt.RegisterScene(GameSceneIndex, GameSceneName, () => GameScene.Build(levels, bases, soldiers, ads, prices, texts, mounts, enemyHero, cannons, sounds));
        rt.RegisterScene(BootstrapSceneIndex, BootstrapSceneName, BootstrapScene.Build);
    }

    /// <summary>Reads and checks every tuning file of a folder; a bad file throws <see cref="ContentDataException"/>.</summary>
    public static void CheckData(string dataDirectory)
    {
        LevelTable.Load(Path.Combine(dataDirectory, LevelTable.FileName));
        ServiceTable.Load(Path.Combine(dataDirectory, ServiceTable.FileName));
        BaseTable.Load(Path.Combine(dataDirectory, BaseTable.FileName));
        SoldierTable.Load(Path.Combine(dataDirectory, SoldierTable.FileName));
        AdTable.Load(Path.Combine(dataDirectory, AdTable.FileName));
        PriceTable.Load(Path.Combine(dataDirectory, PriceTable.FileName));
        BuildingTexts.Load(Path.Combine(dataDirectory, BuildingTexts.FileName));
        EnemyHeroTable.Load(Path.Combine(dataDirectory, EnemyHeroTable.FileName));
        CannonTable.Load(Path.Combine(dataDirectory, CannonTable.FileName));
        MountTable.Load(Path.Combine(dataDirectory, MountTable.FileName));
    }

    /// <summary>How the simulated ad SDK of a folder's ad settings behaves; a bad file throws <see cref="ContentDataException"/>.</summary>
    public static SimulatedAdOptions AdStandIn(string dataDirectory) => AdTable.Load(Path.Combine(dataDirectory, AdTable.FileName)).StandIn;

    /// <summary>Opens the start-up scene; two seconds later it loads the game scene.</summary>
    public static void Boot(Runtime rt) => rt.LoadSceneNow(BootstrapSceneIndex);
}
