using System.Collections;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>
/// The game scene: saved progress first, the camera, the managers, the field, the hero, the bases, the soldiers and
/// the interface, in parts that a window may build over a few frames behind the loading sign.
/// </summary>
internal static class GameScene
{
    public static IEnumerable Build(LevelTable levels, BaseTable bases, SoldierTable soldiers, AdTable ads, PriceTable prices, BuildingTexts texts, MountTable mounts, EnemyHeroTable enemyHero, CannonTable cannons, SoundBank sounds)
    {
        // Saved progress comes first: its first-run defaults precede every reader of "LevelNo".
        new GameObject("PPController").AddComponent<PPController>();

        // The kept services before anything that asks them; a restart's copies remove themselves.
        ServiceContent.Build(ads);

        var scene = new GameSceneParts { Bases = bases, Soldiers = soldiers, Texts = texts, EnemyHeroTuning = enemyHero, Cannons = cannons };

        var camera = new GameObject("Main Camera") { tag = Tag.MainCamera };
        camera.transform.SetPositionAndRotation(new Vector3(0f, 16f, -14f), Quat.Euler(42f, 0f, 0f));
        scene.Camera = camera.AddComponent<Camera>();
        scene.Camera.farClipPlane = 400f;

        var data = new GameObject("DataManager").AddComponent<DataManager>();
        data.maxLevel = levels.MaxLevel;
        data.towerHealthRange = levels.TowerHealthRange;
        data.levelDataInfos = levels.CopyInfos();
        scene.Data = data;

        BuildAudio(sounds);
        new GameObject("HapticManager").AddComponent<HapticManager>();

        scene.Canvas = BuildCanvas();

        // The world and the interface, each area in its own builder, in authoring order.
        FieldContent.Build(scene);
        yield return null;
        HeroContent.Build(scene);
        yield return null;
        BaseContent.Build(scene);
        yield return null;
        SoldierContent.Build(scene);
        // At the caps (twenty of each kind a side) the melee holds up to about 1,200 trigger contacts over
        // 1,800 cells of the physics grid: their tables are made now, not as the armies meet.
        Runtime.Current.GetSystem<PhysicsWorld>().Reserve(contacts: 2048, cells: 2048);
        yield return null;
        WaveContent.Build(scene);
        yield return null;
        CannonContent.Build(scene);
        yield return null;
        EnemyHeroContent.Build(scene);
        yield return null;
        HudContent.Build(scene);
        yield return null;
        PopupContent.Build(scene, prices);
        yield return null;
        WavePopupContent.Build(scene);
        MountContent.Build(scene, mounts);
        yield return null;
        RewardContent.Build(scene.UI);

        // The black cover of the screen, over everything, faded away once the scene has started.
        var fadeObject = new GameObject("Fade");
        fadeObject.transform.SetParent(scene.Canvas.transform, false);
        var fade = fadeObject.AddComponent<Image>();
        fade.color = Color.Black;
        fade.raycastTarget = false;
        fadeObject.AddComponent<Fade>().fade = fade;

        // The skin screens and the settings, with their buttons in the HUD (drawn under the popups).
        SkinContent.Build(scene);
        yield return null;
        SettingsContent.Build(scene);

        // Last: it shows the plots earned so far and fades the scene in.
        TutorialContent.Build(scene);
        HudContent.Stack(scene);
    }

    static Canvas BuildCanvas()
    {
        var go = new GameObject("Canvas");
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    static void BuildAudio(SoundBank sounds)
    {
        var go = new GameObject("AudioManager");
        var am = go.AddComponent<AudioManager>();
        am.axeHitClip = new List<AudioClip>(sounds.AxeHits);
        am.swordHitClip = new List<AudioClip>(sounds.SwordHits);
        am.playerDeadClip = new List<AudioClip>(sounds.PlayerDeaths);
        am.playerAS = Source(go, "PlayerAS", null, 0.9f);
        am.bgMusic = Source(go, "BgMusic", sounds.Music, 0.35f, loop: true);
        am.buttonAS = Source(go, "ButtonAS", sounds.Button, 0.7f);
        am.coinCollect = Source(go, "CoinCollect", sounds.Coin, 0.7f);
        am.baseComplete = Source(go, "BaseComplete", sounds.BaseComplete, 0.8f);
        am.baseConstructing = Source(go, "BaseConstructing", sounds.BaseConstructing, 0.7f);
        am.enemyTowerFall = Source(go, "EnemyTowerFall", sounds.EnemyTowerFall, 1f);
        am.playerTowerFall = Source(go, "PlayerTowerFall", sounds.PlayerTowerFall, 1f);
        am.upgrade = Source(go, "Upgrade", sounds.Upgrade, 0.8f);
        am.battleStart = Source(go, "BattleStart", sounds.BattleStart, 0.9f);
        am.canonHit = Source(go, "CanonHit", sounds.CannonHit, 0.9f);
    }

    // Each source on its own child, so a source played at a position moves alone.
    static AudioSource Source(GameObject parent, string name, AudioClip? clip, float volume, bool loop = false)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        var s = child.AddComponent<AudioSource>();
        s.clip = clip;
        s.volume = volume;
        s.loop = loop;
        // Nothing starts by itself; the music follows its switch when the scene starts.
        s.playOnAwake = false;
        return s;
    }
}
