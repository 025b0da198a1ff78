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
        ["behind"] = Behind,
        ["popup"] = Popup,
        ["respawn"] = Respawn,
        ["revive"] = ReviveVideo,
        ["novideo"] = NoVideo,
        ["army"] = ArmyInFormation,
        ["battle"] = Battle,
        ["ranks"] = Ranks,
        ["countdown"] = Countdown,
        ["countdown-label"] = CountdownOverALabel,
        ["clash"] = Clash,
        ["towerfall"] = TowerFall,
        ["victory"] = Victory,
        ["townhall-popup"] = TownHallPopup,
        ["tower-popup"] = TowerPopup,
        ["mine-popup"] = MinePopup,
        ["market-popup"] = MarketPopup,
        ["barrack-popup"] = BarrackPopup,
        ["barrack-max-popup"] = BarrackMaxPopup,
        ["blacksmith-popup"] = BlacksmithPopup,
        ["hospital-popup"] = HospitalPopup,
        ["champion"] = Champion,
        ["cannon"] = Cannon,
        ["mounts"] = Mounts,
        ["mount-popup"] = MountPopup,
        ["ride"] = Ride,
        ["chooser"] = Chooser,
        ["shop"] = Shop,
        ["settings"] = Settings,
        ["settingspopup"] = SettingsPopup,
        ["consent"] = Consent,
        ["rate"] = RatePrompt,
        ["tutorial-start"] = TutorialStart,
        ["marker-edge"] = MarkerAtTheEdge,
        ["marker-behind"] = MarkerBehind,
        ["marker-hero"] = MarkerOnTheHero,
        ["fence"] = TheFence,
        ["building-info"] = BuildingInfo,
        ["free-units"] = FreeUnits,
        ["reinforcements"] = Reinforcements,
        ["rebuild-popup"] = RebuildOffer,
        ["wave-marker"] = WaveMarker,
        ["caps"] = Caps,
        ["lineup"] = () => Lineup(enemy: false),
        ["lineup-enemy"] = () => Lineup(enemy: true),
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
        director = new GameObject("StagingDirector").AddComponent<Cues>();
        pending?.Invoke();
        pending = null;
    }

    // What a staging does once the game scene stands (stand-in hero, camera, timed events).
    static Action? pending;
    static Cues? director;

    // Past the tutorial unless the entries say otherwise: every plot out, the last step reached.
    static void Save(params (string key, int value)[] entries)
    {
        Prefs.DeleteAll();
        Prefs.SetInt("LevelNo", 1);
        // A player who has made the first skin choice and accepted the privacy policy.
        Prefs.SetInt(SaveKeys.HeroSkin, 0);
        Prefs.SetInt(SaveKeys.PrivacyPolicy, 1);
        Prefs.SetInt(SaveKeys.BaseCompleted, 16);
        Prefs.SetInt(SaveKeys.TutorialState, TutorialManager.LastState);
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
            if (Camera.main is Camera cam) cam.focus = hero.transform;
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
        At(1.4f, () => EventsController.RaiseSendMsgEvent("Wave 1 is coming!", MsgKind.Wave));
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

    // The hero walks round the town hall to its back, the camera following: the hall fades while it hides him.
    static void Behind()
    {
        Save(("Rock", 8), ("Coin", 120), ("PlayerTownHall", 20), ("AutoMiner", 30));
        Hero(new Vector3(6f, 0f, -6f), new Vector3(6f, 0f, -10f), new Vector3(0f, 0f, -11.8f));
        pending += () =>
        {
            var cam = Runtime.Current.FindByName("Main Camera");
            if (cam is null) return;
            cam.transform.SetParent(null, true);
            var follow = cam.AddComponent<FollowCamera>();
            follow.target = Camera.main?.focus;
            follow.distance = 13f;
        };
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

    // Every building of the base standing, and the save's own entries on top.
    static void Standing(params (string key, int value)[] entries)
    {
        var all = new List<(string, int)>();
        foreach (var t in new[] { "PlayerTownHall", "AutoMiner", "Marketplace", "Blacksmith", "Hospital", "WatchTower", "WatchTower2", "BarrackSwordsman", "BarrackArcher" })
            all.Add((t, 200));
        all.AddRange(entries);
        Save(all.ToArray());
    }

    // The real hero steps onto the upgrade zone of a finished building, which opens its popup.
    static void OnZone(BaseType building)
    {
        pending += () =>
        {
            var plot = EngineObject.FindObjectsOfType<BaseController>(true).First(p => !p.isEnemy && p.baseType == building);
            var hero = EngineObject.FindObjectOfType<PlayerController>();
            var zone = plot.transform.Find("UpgradeZone");
            if (hero is null || zone is null) return;
            director?.Add(0.5f, () => hero.transform.position = zone.position);
        };
    }

    // Too few rocks for the first level: the price greyed beside the video button.
    static void TownHallPopup()
    {
        Standing(("Rock", 120), ("Coin", 90));
        OnZone(BaseType.PlayerTownHall);
    }

    // The second tower at level 4 with too few coins.
    static void TowerPopup()
    {
        Standing(("Rock", 12), ("Coin", 45), ("TowerTwoLevel", 4));
        OnZone(BaseType.WatchTower2);
    }

    static void MinePopup()
    {
        Standing(("Rock", 12), ("Coin", 120), ("AutoMineLevel", 3));
        OnZone(BaseType.AutoMiner);
    }

    static void MarketPopup()
    {
        Standing(("Rock", 184), ("Coin", 30));
        OnZone(BaseType.Marketplace);
    }

    static void BarrackPopup()
    {
        Standing(("Coin", 75), ("Swordsman_Count", 4), ("Swordsman_Count_Elite", 1), ("AttackStart", 1));
        OnZone(BaseType.BarrackSwordsman);
    }

    // Every ordinary archer bought and a few elites, with coins short: "MAX" and the coin area off.
    static void BarrackMaxPopup()
    {
        Standing(("Coin", 5), ("Archer_Count", 10), ("Archer_Count_Elite", 3), ("AttackStart", 1));
        OnZone(BaseType.BarrackArcher);
    }

    // The sword affordable, the shield not.
    static void BlacksmithPopup()
    {
        Standing(("Coin", 50), ("DamageLevel", 1), ("ArmorLevel", 3));
        OnZone(BaseType.Blacksmith);
    }

    // The hero hurt, so the heal can be bought.
    static void HospitalPopup()
    {
        Standing(("Coin", 60), ("PlayerHealthLevel", 2));
        OnZone(BaseType.Hospital);
        At(0.2f, () => DataManager.Instance?.playerLife?.TakeDamage(60));
    }

    // ---- the tutorial and the wave popups ----

    // The real hero placed at a point once the scene stands.
    static void Place(Vector3 at) => pending += () =>
    {
        if (EngineObject.FindObjectOfType<PlayerController>() is PlayerController hero) hero.transform.position = at;
    };

    // A new game, empty-handed: the marker of the nearest rock.
    static void TutorialStart() => Save((SaveKeys.BaseCompleted, 0), (SaveKeys.TutorialState, 0));

    // The town hall stands; the hero in the right rock field: the mine's plot is off the left of the screen.
    static void MarkerAtTheEdge()
    {
        Save(("Rock", 25), ("PlayerTownHall", 20), (SaveKeys.BaseCompleted, 0), (SaveKeys.TutorialState, 1));
        Place(new Vector3(17f, 0f, 3f));
    }

    // The hero just in front of the mine's plot, whose marker is seen behind him.
    static void MarkerOnTheHero()
    {
        Save(("Rock", 25), ("PlayerTownHall", 20), (SaveKeys.BaseCompleted, 0), (SaveKeys.TutorialState, 1));
        pending += () =>
        {
            var hero = EngineObject.FindObjectOfType<PlayerController>();
            var plot = FindPlot(BaseType.AutoMiner);
            if (hero is not null && plot is not null) hero.transform.position = plot.transform.position - new Vector3(0f, 0f, 1.5f);
        };
    }

    // A new game and the hero far up the field: the town hall's plot is behind the camera.
    static void MarkerBehind()
    {
        Save(("Rock", 25), (SaveKeys.BaseCompleted, 0), (SaveKeys.TutorialState, 0));
        Place(new Vector3(4f, 0f, 30f));
    }

    // The first five buildings stand and the first barrack is next: the fence shuts the way to the enemy.
    static void TheFence()
    {
        var all = new List<(string, int)> { ("Rock", 40), (SaveKeys.BaseCompleted, 5), (SaveKeys.TutorialState, 8) };
        foreach (var t in new[] { "PlayerTownHall", "Marketplace", "AutoMiner", "Blacksmith", "Hospital" }) all.Add((t, 200));
        Save(all.ToArray());
        Place(new Vector3(-1f, 0f, 33.5f));
    }

    // The hospital's last bricks: it stands, and its information opens.
    static void BuildingInfo()
    {
        var all = new List<(string, int)> { ("Rock", 10), ("Coin", 20), ("Hospital", 39), (SaveKeys.BaseCompleted, 4), (SaveKeys.TutorialState, 7) };
        foreach (var t in new[] { "PlayerTownHall", "Marketplace", "AutoMiner", "Blacksmith" }) all.Add((t, 200));
        Save(all.ToArray());
        Place(new Vector3(10.5f, 0f, -15f));
    }

    static void Fought() => Standing(("Rock", 12), ("Coin", 60), ("Swordsman_Count", 5), ("Archer_Count", 3), ("AttackStart", 1));

    // Ten seconds before a wave: the free-reinforcement offer.
    static void FreeUnits()
    {
        Fought();
        At(0.6f, EventsController.RaiseRewardUnitPopupEvent);
    }

    // The offer taken: ten soldiers step out of their portals in front of the barracks.
    static void Reinforcements()
    {
        Fought();
        Look(new Vector3(0f, 0f, 28.5f), 22f);
        At(0.5f, () =>
        {
            if (EngineObject.FindObjectOfType<FreeUnitPopupUI>() is not FreeUnitPopupUI offer) return;
            offer.MakeOffer();
            offer.CallReinforcements();
        });
    }

    // A wave under way with the hero at home: the marker points at the enemy's base.
    static void WaveMarker()
    {
        Countdown();
        At(1f, () => AIManager.Instance?.attackTimerTween?.Complete());
    }

    // The second tower fallen: the rebuild offer.
    static void RebuildOffer()
    {
        Fought();
        At(0.3f, EventsController.RaisePlayerBaseFallEvent);
        At(0.4f, EventsController.RaisePlayerBaseFallEvent);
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
    // The switches open beside the gear while the countdown runs under the counters.
    static void Settings()
    {
        Save((SaveKeys.IsMusic, 1), ("PlayerTownHall", 20), ("BarrackSwordsman", 500), ("AttackStart", 1));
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

    // Every barrack standing with six soldiers (two of them elite) and a level at which the enemy fields
    // every kind; the soldiers come out quickly, so both armies stand in formation within seconds.
    static void Armies()
    {
        var all = new List<(string, int)> { ("LevelNo", 12), ("PlayerTownHall", 200), ("AttackStart", 1) };
        foreach (var t in AIManager.BaseToNPC.Keys) all.Add((t.ToString(), 500));
        foreach (var k in Enum.GetValues<NPCType>())
        {
            all.Add((k + "_Count", 4));
            all.Add((k + "_Count_Elite", 2));
        }
        Save(all.ToArray());
        pending += () =>
        {
            var director = AIManager.Instance;
            if (director is null) return;
            foreach (var e in director.npcSpawnDataList) e.spawnTime = 0.25f;
            foreach (var e in director.enemySpawnDataList) e.spawnTime = 0.25f;
        };
    }

    // The game at its caps: a level-5 base, both armies full in every entry, both heroes and every cannon in the
    // fight; the wave starts 15 s in and the camera follows the hero into the middle of it.
    static void Caps()
    {
        CapsBattle.WriteSave(Runtime.Current.Store);
        pending += () => CapsBattle.Begin(director!);
    }

    // Every kind of soldier of one side standing still in three rows of three, facing the camera from close by:
    // how each reads by its shape and its colour.
    static void Lineup(bool enemy)
    {
        Save();
        var at = new Vector3(0f, 0f, 56f);
        pending += () =>
        {
            if (AIManager.Instance is not AIManager director) return;
            var entries = enemy ? director.enemySpawnDataList : director.npcSpawnDataList;
            for (int i = 0; i < entries.Length; i++)
            {
                if (entries[i].soldierTemplate is not GameObject template) continue;
                var pos = at + new Vector3((i % 3 - 1) * 3.2f, 0f, (1 - i / 3) * 4f);
                EngineObject.Instantiate(template, pos, Quat.Euler(0f, 180f, 0f));
            }
        };
        Look(at + new Vector3(0f, 1.2f, 0f), 17f);
    }

    // Both armies in their defence lines, seen across the middle of the field.
    static void ArmyInFormation()
    {
        Armies();
        Look(new Vector3(0f, 0f, 58f), 58f);
    }

    // The player's ranks at the hero's camera distance: every kind and its elite side by side.
    static void Ranks()
    {
        Armies();
        Look(new Vector3(0f, 1f, 31f), 15f);
    }

    // The armies sent at each other once they stand: a melee in the middle, arrows, bolts and fire.
    static void Battle()
    {
        Armies();
        Look(new Vector3(0f, 0f, 60f), 34f);
        At(12f, () =>
        {
            if (AIManager.Instance is AIManager director) Skirmish.Start(director);
        });
    }

    // The enemy hero at level 1 and, beside him, a copy grown to level 10: bigger, with finer sword and shield.
    static void Champion()
    {
        Save();
        var at = new Vector3(0f, 0f, 60f);
        EnemyHeroController? grown = null;
        pending += () =>
        {
            var hero = EngineObject.FindObjectOfType<EnemyHeroController>();
            if (hero is null) return;
            hero.transform.position = at + new Vector3(-1.6f, 0f, 0f);
            grown = EngineObject.Instantiate(hero.gameObject, at + new Vector3(1.6f, 0f, 0f), hero.transform.rotation).GetComponent<EnemyHeroController>();
        };
        // Both have stood up at level 1; the copy then takes level 10 as the level-up events give it.
        At(0.2f, () =>
        {
            if (grown is null) return;
            Prefs.SetInt("LevelNo", 10);
            grown.PlayerHelthLevelUp();
            grown.ArmorLevelUp();
            grown.DamageLevelUp();
            Prefs.SetInt("LevelNo", 1);
        });
        Look(at + new Vector3(0f, 1.5f, 0f), 10.5f);
    }

    // The left watch tower standing and enemy soldiers in its cannon's sight: a ball every 4 s, lobbed onto
    // the aim point, and its splash.
    static void Cannon()
    {
        Save(("PlayerTownHall", 20), ("WatchTower", 200));
        pending += () =>
        {
            var canon = EngineObject.FindObjectsOfType<Canon>().First(c => c.baseController is { isEnemy: false, baseType: BaseType.WatchTower });
            var template = AIManager.Instance!.enemySpawnDataList[(int)NPCType.Swordsman].soldierTemplate!;
            var aim = canon.dirTarget!.position;
            foreach (var off in new[] { new Vector3(-1.2f, 0f, 0.8f), new Vector3(1.1f, 0f, -0.4f), new Vector3(0.2f, 0f, 2.2f) })
            {
                var foe = EngineObject.Instantiate(template, aim + off, Quat.Euler(0f, 180f, 0f)).GetComponent<NPCController>()!;
                foe.life!.health = 100_000;
            }
        };
        Look(new Vector3(-8.5f, 2f, 5f), 15f);
    }

    // A base with two barracks in a later game: the first wave's countdown runs on the HUD.
    static void Countdown()
    {
        Save(("Rock", 14), ("Coin", 320), ("PlayerTownHall", 20), ("WatchTower", 40), ("WatchTower2", 40), ("BarrackSwordsman", 500),
            ("Swordsman_Count", 6), ("BarrackArcher", 500), ("Archer_Count", 3), ("AttackStart", 1));
    }

    // The countdown running, and the mine's label just under it at the top of the screen.
    static void CountdownOverALabel()
    {
        Save(("Rock", 3), ("Coin", 90), ("PlayerTownHall", 20), ("AutoMiner", 30), ("AutoMinerBrick", 37), ("BarrackSwordsman", 500), ("AttackStart", 1),
            (SaveKeys.BaseCompleted, 3));
        pending += () =>
        {
            var hero = EngineObject.FindObjectOfType<PlayerController>();
            var label = EngineObject.FindObjectOfType<AutoMiner>(true)?.brickCountText?.transform;
            if (hero is not null && label is not null) hero.transform.position = new Vector3(label.position.X, 0f, label.position.Z - 7f);
        };
    }

    // Both armies sent down their attack lines by a wave start, meeting in the middle of the field.
    static void Clash()
    {
        Armies();
        Prefs.SetInt("AttackStart", 1);
        Look(new Vector3(0f, 0f, 62f), 40f);
        // the countdown is run out early, so the wave starts while the armies stand
        At(10f, () => AIManager.Instance?.attackTimerTween?.Complete());
    }

    // A watch tower of the player's takes its last blow: dust, and its plot knocked down to be built again.
    static void TowerFall()
    {
        Save(("Rock", 6), ("PlayerTownHall", 20), ("WatchTower", 40), ("WatchTower2", 40));
        Look(new Vector3(-10.5f, 1.5f, 3f), 15f);
        At(1.5f, () => FindPlot(BaseType.WatchTower)?.GetComponent<PlayerTower>()?.TakeDamage(1000));
    }

    // The hero at the enemy town hall as it falls: the hall sinks, the chest opens with its burst, the portal opens at him.
    static void Victory()
    {
        Save(("Rock", 6), ("PlayerTownHall", 20), ("BarrackSwordsman", 500), ("AttackStart", 1));
        pending += () =>
        {
            var hero = EngineObject.FindObjectOfType<PlayerController>();
            if (hero is not null) hero.transform.position = new Vector3(1.2f, 0f, 104.5f);
        };
        At(1f, () => AIManager.Instance?.enemyTownHall?.GetComponent<ALife>()?.TakeDamage(1_000_000));
    }

    static BaseController? FindPlot(BaseType type)
    {
        foreach (var p in EngineObject.FindObjectsOfType<BaseController>(true))
        {
            if (!p.isEnemy && p.baseType == type) return p;
        }
        return null;
    }

    // The mount of a kind waiting at its spawn point.
    static MountAI? Waiting(MountKind kind) =>
        EngineObject.FindObjectsOfType<MountAI>().FirstOrDefault(m => m.dinoIconIndex == (int)kind && m.isActive && !m.IsRidden);

    // The real hero steps up beside the lizard, into its trigger.
    static void BesideTheLizard(float at)
    {
        At(at, () =>
        {
            var hero = EngineObject.FindObjectOfType<PlayerController>();
            var mount = Waiting(MountKind.Lizard);
            if (hero is null || mount is null) return;
            hero.transform.position = mount.transform.position + mount.transform.right * 1.8f;
            hero.transform.forward = -mount.transform.right;
        });
    }

    // The horned beast waiting on the right of the base.
    static void Mounts()
    {
        Save(("PlayerTownHall", 20));
        Look(new Vector3(24f, 1f, -15f), 13f);
    }

    // The hero walks up to the lizard: the ride popup.
    static void MountPopup()
    {
        Save(("PlayerTownHall", 20));
        BesideTheLizard(0.5f);
    }

    // The hero rides the lizard into enemy soldiers sent at him, the ride timer running on the screen.
    static void Ride()
    {
        Save(("PlayerTownHall", 20), ("LevelNo", 3), ("DamageLevel", 2));
        BesideTheLizard(0.3f);
        At(0.8f, () => EngineObject.FindObjectOfType<MountDinoUI>()?.DoUpgrade(0));
        At(1.2f, () => EngineObject.FindObjectOfType<PlayerController>()?.DoTeleport(new Vector3(0f, 0f, 52f)));
        At(1.6f, () =>
        {
            var director = AIManager.Instance;
            var hero = EngineObject.FindObjectOfType<PlayerController>();
            if (director is null || hero is null) return;
            var kinds = new[] { NPCType.Swordsman, NPCType.Spearman, NPCType.Swordsman, NPCType.Giant, NPCType.Swordsman, NPCType.Spearman };
            for (int i = 0; i < kinds.Length; i++)
            {
                var template = director.enemySpawnDataList[(int)kinds[i]].soldierTemplate;
                if (template is null) continue;
                var at = new Vector3(-5f + 2f * i, 0f, 58f + (i % 2) * 2f);
                var npc = EngineObject.Instantiate(template, at, Quat.Euler(0f, 180f, 0f)).GetComponent<NPCController>()!;
                npc.SetNavAgent(true);
                npc.state = NPCState.Attacking;
                npc.DoAttack(hero.transform.position);
            }
        });
    }
}
