/*
 * Builds small test scenes of building plots, steps them through time and records the events they
 * raise. Info describes a plot, and With turns such descriptions into plots inside one scene that
 * GameWorld loads at once, along with the services they use. A test then adds a hero, moves him
 * with Put and waits with Until. Create a HubLog only after the world, because the GameWorld
 * constructor empties the event hub and would drop its handlers.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Staging;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>Small scenes of building plots made with the game's own content builders, and what they hear.</summary>
public static class BaseWorld
{
    /// <summary>
    /// Only the type picks the default brick templates: Info(BaseType.WatchTower) gets the single
    /// StoneBlock, other types get red and sand bricks, and the enemy flag changes nothing but
    /// IsEnemy and the default style.
    /// </summary>
    public static PlotInfo Info(BaseType type, int bricks = 30, int stages = 4, Vector3? at = null, bool enemy = false, BuildingStyle? style = null, BrickKind[]? templates = null) => new()
    {
        BaseType = type,
        IsEnemy = enemy,
        Style = style ?? StyleOf(type, enemy),
        Position = at ?? Vector3.Zero,
        BrickToUpgrade = bricks,
        Stages = stages,
        BrickTemplates = templates ?? (type is BaseType.WatchTower or BaseType.WatchTower2 ? [BrickKind.StoneBlock] : [BrickKind.RedBrick, BrickKind.SandBrick]),
    };

    static BuildingStyle StyleOf(BaseType type, bool enemy)
    {
        // Ownership is tested before the type, so an enemy Hospital gets EnemyTower here; a caller
        // who wants the EnemyHospital look must pass the style to Info.
        if (enemy) return type == BaseType.EnemyTownHall ? BuildingStyle.EnemyTownHall : BuildingStyle.EnemyTower;
        return type switch
        {
            BaseType.PlayerTownHall => BuildingStyle.TownHall,
            BaseType.Marketplace => BuildingStyle.Market,
            BaseType.AutoMiner => BuildingStyle.Mine,
            BaseType.Blacksmith => BuildingStyle.Blacksmith,
            BaseType.Hospital => BuildingStyle.Hospital,
            BaseType.WatchTower or BaseType.WatchTower2 => BuildingStyle.WatchTower,
            _ => BuildingStyle.Barrack,
        };
    }

    /// <summary>The sounds and the effect source that plots use.</summary>
    public static (AudioManager audio, Factory factory) Services()
    {
        // These objects land in whatever scene is being built, so call this from inside a scene's
        // build callback, as With does.
        var go = new GameObject("AudioManager");
        var audio = go.AddComponent<AudioManager>();
        var sounds = SoundBank.Shared;
        audio.baseConstructing = Source(go, sounds.BaseConstructing);
        audio.baseComplete = Source(go, sounds.BaseComplete);
        audio.coinCollect = Source(go, sounds.Coin);
        var factory = new GameObject("Factory").AddComponent<Factory>();
        factory.buildStepParticle = EffectModels.BuildStep();
        factory.buildCompleteParticle = EffectModels.BuildComplete();
        return (audio, factory);
    }

    /// <summary>
    /// Each clip gets its own child object and source, so the three sounds can be set and played
    /// independently, and none starts on its own.
    /// </summary>
    static AudioSource Source(GameObject parent, AudioClip clip)
    {
        var child = new GameObject(clip.name);
        child.transform.SetParent(parent.transform, false);
        var s = child.AddComponent<AudioSource>();
        s.clip = clip;
        s.playOnAwake = false;
        return s;
    }

    /// <summary>A loaded scene of the services and the plots described, not yet started; the saved values are written first.</summary>
    public static GameWorld With(out BaseController[] plots, PlotInfo[] infos, params (string key, int value)[] saved)
    {
        // A lambda cannot capture an out parameter, so the plots collect in this local array, in
        // the order of infos.
        var made = new BaseController[infos.Length];
        var w = GameWorld.With(() =>
        {
            // Saved values go in before any plot exists, so whatever a plot reads while being made
            // already sees them.
            foreach (var (k, v) in saved) Prefs.SetInt(k, v);
            Services();
            var bricks = BrickModels.All();
            for (int i = 0; i < infos.Length; i++) made[i] = BaseContent.Plot(infos[i], bricks);
        });
        // The build callback has run by now, since GameWorld.With loads the scene before
        // returning, so the array is filled.
        plots = made;
        return w;
    }

    public static GameWorld With(out BaseController[] plots, params PlotInfo[] infos) => With(out plots, infos, []);

    /// <summary>A stand-in hero somewhere off the plots, with rocks in his stack.</summary>
    public static StandInHero Hero(int rocks, Vector3? at = null)
    {
        // The rock count is stored before the hero is created, so call this once the world exists;
        // the default spot is 30 units from the origin, where Info puts plots by default.
        PPController.SetItem(PPKeys.Rock, rocks);
        return StandInHero.Create(at ?? new Vector3(0f, 0f, -30f));
    }

    /// <summary>Moves the hero and steps frames until a physics step has seen him there.</summary>
    public static void Put(this GameWorld w, StandInHero hero, Vector3 at, float dt = 1f / 60f)
    {
        hero.transform.position = at;
        // A frame need not contain a physics step, so a change in fixedTime is the sign that one
        // ran. The cap of 100 frames ends the loop even when dt is 0, and then the method returns
        // without reporting it.
        float fixedBefore = Time.fixedTime;
        for (int i = 0; i < 100 && Time.fixedTime == fixedBefore; i++) w.Frames(1, dt);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds or <paramref name="seconds"/> pass; false when it never held.</summary>
    public static bool Until(this GameWorld w, Func<bool> done, float seconds, float dt = 1f / 60f)
    {
        // Rounds up to whole frames: 1 second at a dt of 0.3 gives 3.33, so 4 frames and 1.2
        // seconds of game time.
        int frames = (int)MathF.Ceiling(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            // Checked before each step, so a condition that already holds costs no frame.
            if (done()) return true;
            w.Rt.Step(dt);
        }
        // The last step can be the one that fulfils the condition, hence one more look; with 0
        // seconds this is the only check.
        return done();
    }

    public static bool Shown(Transform t) => t.gameObject.activeSelf;

    /// <summary>
    /// Gives indices into plot.steps in ascending order, so with steps 0 and 2 active the result is
    /// [0, 2].
    /// </summary>
    public static int[] ShownSteps(BaseController plot)
    {
        var list = new List<int>();
        for (int i = 0; i < plot.steps.Length; i++)
        {
            if (plot.steps[i].gameObject.activeSelf) list.Add(i);
        }
        return list.ToArray();
    }
}

/// <summary>Writes down, with the game time, the hub events that building plots and the HUD raise.</summary>
public sealed class HubLog : IDisposable
{
    public readonly List<(float time, string what)> Entries = new();

    public HubLog()
    {
        // Named methods rather than lambdas, so that Dispose can remove the very same handlers
        // from these static events.
        EventsController.OnUseRockEvent += UseRock;
        EventsController.OnBaseCreateEvent += BaseCreate;
        EventsController.OnSoldierSpawnStart += SpawnStart;
        EventsController.OnShowArrowEvent += Arrow;
        EventsController.OnUpgradeShowEvent += UpgradeShow;
        EventsController.OnUpgradeCloseEvent += UpgradeClose;
        EventsController.OnBulkDepositRockEvent += Deposit;
        EventsController.OnAutoMinerFullEvent += Full;
    }

    void Add(string what) => Entries.Add((Time.time, what));

    void UseRock() => Add("use rock");

    void BaseCreate(int i) => Add("base create " + i);

    /// <summary>
    /// The invariant culture keeps a delay of 1.5 written as "1.5" on machines that use a decimal
    /// comma, so tests can compare the text.
    /// </summary>
    void SpawnStart(NPCType k, float d) => Add("spawn start " + k + " " + d.ToString(System.Globalization.CultureInfo.InvariantCulture));

    void Arrow(int i) => Add("arrow " + i);

    void UpgradeShow(BaseType t) => Add("upgrade show " + t);

    void UpgradeClose() => Add("upgrade close");

    void Deposit(int n) => Add("deposit " + n);

    void Full() => Add("full");

    /// <summary>
    /// Matches the whole text, argument included: "arrow 1" does not count an "arrow 12" entry.
    /// </summary>
    public int Count(string what) => Entries.Count(e => e.what == what);

    public float[] Times(string what) => Entries.Where(e => e.what == what).Select(e => e.time).ToArray();

    public string[] Whats() => Entries.Select(e => e.what).ToArray();

    /// <summary>
    /// The events are static and would keep this log alive and recording. Removing a handler the
    /// hub has already dropped does nothing, so the log may be disposed before or after its world.
    /// </summary>
    public void Dispose()
    {
        EventsController.OnUseRockEvent -= UseRock;
        EventsController.OnBaseCreateEvent -= BaseCreate;
        EventsController.OnSoldierSpawnStart -= SpawnStart;
        EventsController.OnShowArrowEvent -= Arrow;
        EventsController.OnUpgradeShowEvent -= UpgradeShow;
        EventsController.OnUpgradeCloseEvent -= UpgradeClose;
        EventsController.OnBulkDepositRockEvent -= Deposit;
        EventsController.OnAutoMinerFullEvent -= Full;
    }
}
