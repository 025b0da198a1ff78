using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Staging;

/// <summary>
/// Staged moments of the game scene for looking at the bases in the window: a save to start from, a
/// stand-in hero walking a route, a camera placed on the subject and a few timed events.
/// </summary>
public static class Stagings
{
    static readonly Dictionary<string, Action> All = new(StringComparer.Ordinal)
    {
        ["build"] = Build,
        ["barrack"] = Barrack,
        ["mine"] = Mine,
        ["tower"] = Tower,
        ["base"] = Overview,
        ["enemy"] = Enemy,
        ["popup"] = Popup,
        ["respawn"] = Respawn,
        ["revive"] = ReviveVideo,
        ["novideo"] = NoVideo,
        ["chooser"] = Chooser,
        ["shop"] = Shop,
        ["settings"] = Settings,
        ["settingspopup"] = SettingsPopup,
        ["consent"] = Consent,
        ["rate"] = RatePrompt,
    };

    public static IReadOnlyCollection<string> Names => All.Keys;

    public static bool Exists(string name) => All.ContainsKey(name);

    /// <summary>Writes the staging's save, loads the game scene and sets the moment up in it, before its first frame.</summary>
    public static void Load(GameHost game, string name)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (!All.TryGetValue(name, out var stage))
            throw new ArgumentException("no staging called " + name + " (known: " + string.Join(", ", All.Keys) + ")", nameof(name));
        pending = null;
        stage();
        game.Runtime.LoadSceneNow(GameContent.GameSceneIndex);
        director = new GameObject("StagingDirector").AddComponent<Director>();
        pending?.Invoke();
        pending = null;
    }

    // What a staging does once the game scene stands (stand-in hero, camera, timed events).
    static Action? pending;
    static Director? director;

    static void Save(params (string key, int value)[] entries)
    {
        Prefs.DeleteAll();
        Prefs.SetInt("LevelNo", 1);
        // A player who has made the first skin choice and accepted the privacy policy.
        Prefs.SetInt(SaveKeys.HeroSkin, 0);
        Prefs.SetInt(SaveKeys.PrivacyPolicy, 1);
        foreach (var (k, v) in entries) Prefs.SetInt(k, v);
    }

    static void Look(Vector3 at, float distance)
    {
        pending += () =>
        {
            var cam = Runtime.Current.FindByName("Main Camera");
            if (cam is null) return;
            var rot = Quat.Euler(42f, 0f, 0f);
            cam.transform.SetPositionAndRotation(at - Vector3.Transform(Vector3.UnitZ, rot) * distance, rot);
        };
    }

    // The stand-in takes the hero's place, with his floating numbers over its head.
    static void Hero(Vector3 at, params Vector3[] route)
    {
        pending += () =>
        {
            var real = EngineObject.FindObjectOfType<PlayerController>();
            var floating = real?.transform.Find("FloatingText");
            var hero = StandInHero.Create(at);
            foreach (var p in route) hero.WalkTo(p);
            floating?.SetParent(hero.transform, false);
        };
    }

    static void At(float seconds, Action action) => pending += () => director?.Add(seconds, action);

    // The swordsman barrack half poured, the hero walking in with his rocks; a deposit and a banner.
    static void Build()
    {
        Save(("Rock", 40), ("Coin", 250), ("PlayerTownHall", 20), ("AutoMiner", 30), ("BarrackSwordsman", 24));
        Hero(new Vector3(6.8f, 0f, 7f), new Vector3(6.8f, 0f, 10f), new Vector3(7.75f, 0f, 10.2f));
        Look(new Vector3(10f, 1f, 10.5f), 12f);
        At(1.2f, () => EventsController.RaiseBulkDepositRockEvent(4));
        At(1.4f, () => EventsController.RaiseSendMsgEvent("Wave 1 is coming!", 0));
    }

    // A finished barrack whose ring runs; the hero beside it.
    static void Barrack()
    {
        Save(("Rock", 12), ("Coin", 480), ("PlayerTownHall", 20), ("BarrackSwordsman", 50), ("Swordsman_Count", 5), ("BarrackArcher", 22), ("AttackStart", 1));
        Hero(new Vector3(6.5f, 0f, 6f), new Vector3(7f, 0f, 7.5f));
        Look(new Vector3(10.5f, 2f, 11.8f), 14f);
        At(0.6f, () => EventsController.RaiseSoldierSpawnStart(NPCType.Swordsman, 3f));
    }

    // The mine at work with its stock; the hero walks up and collects it.
    static void Mine()
    {
        Save(("Rock", 3), ("Coin", 90), ("PlayerTownHall", 20), ("AutoMiner", 30), ("AutoMinerBrick", 37));
        Hero(new Vector3(-12f, 0f, -24f), new Vector3(-16f, 0f, -24f), new Vector3(-18f, 0f, -24f), new Vector3(-18f, 0f, -22.2f));
        Look(new Vector3(-15.5f, 1f, -19.5f), 18f);
    }

    // A watch tower rising brick by brick.
    static void Tower()
    {
        Save(("Rock", 60), ("PlayerTownHall", 20), ("WatchTower", 12));
        Hero(new Vector3(-7f, 0f, -1f), new Vector3(-9.2f, 0f, 1.6f));
        Look(new Vector3(-10f, 1.5f, 2.5f), 13f);
    }

    // The whole player base from above, some plots finished and some under way.
    static void Overview()
    {
        var all = new List<(string, int)> { ("Rock", 25), ("Coin", 3400), ("LevelNo", 4), ("AutoMinerBrick", 120), ("Swordsman_Count", 9), ("Archer_Count", 4) };
        foreach (var t in new[] { "PlayerTownHall", "AutoMiner", "Marketplace", "Blacksmith", "Hospital", "WatchTower", "WatchTower2", "BarrackSwordsman", "BarrackArcher" })
            all.Add((t, 200));
        all.Add(("BarrackStables", 40));
        all.Add(("BarrackSpearman", 20));
        Save(all.ToArray());
        Look(new Vector3(0f, 0f, 0f), 62f);
    }

    static void Enemy()
    {
        Save();
        Look(new Vector3(0f, 0f, 107f), 60f);
    }

    // A sample popup on the finished town hall's zone; the hero walks onto it.
    static void Popup()
    {
        Save(("Rock", 320), ("Coin", 140), ("PlayerTownHall", 20));
        pending += () => SamplePopup.Build(EngineObject.FindObjectOfType<UIManager>()!, BaseType.PlayerTownHall);
        Hero(new Vector3(-4.5f, 0f, -22f), new Vector3(0f, 0f, -20.2f));
        Look(new Vector3(0f, 1f, -18f), 18f);
    }

    static void Die() => At(0.8f, () => DataManager.Instance?.playerLife?.TakeDamage(100_000));

    // The hero falls: the respawn screen.
    static void Respawn()
    {
        Save(("Rock", 12), ("PlayerTownHall", 20));
        Die();
    }

    // The hero falls and the revive video plays once it has loaded.
    static void ReviveVideo()
    {
        Respawn();
        At(3.5f, () => EngineObject.FindObjectOfType<UIManager>()?.Revive());
    }

    // Revive asked for before any video has loaded: the notice.
    static void NoVideo()
    {
        Respawn();
        At(1.4f, () => EngineObject.FindObjectOfType<UIManager>()?.Revive());
    }

    // The first run's skin choice, the consent already given.
    static void Chooser()
    {
        Save();
        Prefs.DeleteKey(SaveKeys.HeroSkin);
    }

    // The skin shop with skins 0 and 2 owned, 2 worn.
    static void Shop()
    {
        Save(("Coin", 120), ("skin_0", 1), ("skin_2", 1), (SaveKeys.LastSelectSkin, 2));
        At(0.6f, () => EngineObject.FindObjectOfType<UIManager>()?.OpenShop());
    }

    // The settings row shown, with the music switched off.
    static void Settings()
    {
        Save((SaveKeys.IsMusic, 1));
        At(0.6f, () => PressButton("SettingsButton"));
    }

    // The settings as a popup, with the vibration switched off.
    static void SettingsPopup()
    {
        Save((SaveKeys.IsHaptic, 1));
        pending += () => SettingsContent.Popup(EngineObject.FindObjectOfType<UIManager>()!);
        At(0.6f, () => EngineObject.FindObjectOfType<SettingsUIPopUp>()?.Open());
    }

    // A start before the privacy policy was accepted: the prompt once the ad SDK has started.
    static void Consent()
    {
        Save();
        Prefs.DeleteKey(SaveKeys.PrivacyPolicy);
    }

    // The rating prompt, as it opens when it is due.
    static void RatePrompt()
    {
        Save((nameof(PPKeys.RateFirstTowerFall), 1));
        At(0.6f, () => Service.GameService.Instance?.Rate?.ShowRatePopUp());
    }

    static void PressButton(string name)
    {
        foreach (var b in EngineObject.FindObjectsOfType<Button>())
        {
            if (b.name == name) b.onClick.Invoke();
        }
    }

    /// <summary>Runs the staging's timed events by game time since the scene loaded.</summary>
    sealed class Director : Behaviour
    {
        readonly List<(float at, Action action)> events = new();

        public void Add(float at, Action action) => events.Add((at, action));

        protected override void Update()
        {
            float now = Time.timeSinceLevelLoad;
            for (int i = events.Count - 1; i >= 0; i--)
            {
                if (events[i].at > now) continue;
                var a = events[i].action;
                events.RemoveAt(i);
                a();
            }
        }
    }
}
