using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Autoplay;

/// <summary>How the bot plays.</summary>
public sealed record BotOptions
{
    /// <summary>Seed of the bot's own choices (which skin, which videos it closes early, the random stick).</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Share of the videos the bot starts and then closes before their end.</summary>
    public double RefuseShare { get; init; } = 0.2;

    /// <summary>Share of the offers (reinforcements, coin reward, rebuild) it takes with a video.</summary>
    public double VideoShare { get; init; } = 0.6;

    /// <summary>Frames in a thousand in which the bot drops its plan and pushes the stick anywhere for a moment.</summary>
    public int RandomStickPerMille { get; init; }

    /// <summary>On these levels (the first defeat on each), charge the enemy alone to fall: revive after the first, restart after the second.</summary>
    public int[] ChargeOnLevels { get; init; } = [2, 3];
}

/// <summary>
/// A simple bot that plays the game as a player does, from what is on the screen and the field: it presses
/// the popups' buttons with the pointer and walks with the stick. It mines rocks, carries them to the plot
/// being built, collects the mine's pile, sells at the market, buys soldiers and upgrades, takes some offers
/// with videos (closing some of them early), fights with the army during waves and walks home through the
/// portal after a victory. It calls nothing of the game; it only reads what a player would see.
/// </summary>
public sealed class AutoplayBot
{
    readonly AutoplayGame game;
    readonly Runtime rt;
    readonly Screen screen;
    readonly FieldMap map = new();
    readonly Random rng;
    readonly List<Vector3> path = new();
    readonly Dictionary<string, double> padCooldown = new(StringComparer.Ordinal);
    readonly Dictionary<string, double> padVisited = new(StringComparer.Ordinal);
    readonly List<BaseController> plots = new();

    int frame;
    int pathIndex;
    Vector3 pathGoal = new(float.NaN, 0f, float.NaN);
    double nextMapRefresh;
    Vector3 lastPos;
    double lastMoveCheck;
    double unstickUntil;
    Vector2 unstickDir;
    double randomUntil;
    Vector2 randomDir;
    bool refuseThisVideo;
    double videoSeenAt = -1;
    double videoEndedAt = double.MinValue;
    string? openPad;
    int popupPresses;
    double popupOpenedAt;
    double nextGlance;
    bool defeated;
    bool skinPicked;
    bool mustWatch;
    readonly HashSet<int> charged = new();
    double nextPlan;
    (Vector3 goal, float near, string what) plan = (new Vector3(float.NaN, 0f, float.NaN), 0f, "");
    Vector3 holdPoint;

    public AutoplayBot(AutoplayGame game, BotOptions? options = null)
    {
        this.game = game;
        rt = game.Runtime;
        screen = new Screen(rt);
        Options = options ?? new BotOptions();
        rng = new Random(Options.Seed);
    }

    public BotOptions Options { get; }

    /// <summary>Time the bot spent looking and deciding (stopwatch ticks), apart from the game's frames.</summary>
    public long ThinkTicks { get; private set; }

    /// <summary>What the bot did, counted by kind ("defeat", "revive", "restart", "video", "refused", "buy"...).</summary>
    public Dictionary<string, int> Did { get; } = new(StringComparer.Ordinal);

    /// <summary>What it is after at the moment, for a trace.</summary>
    public string Doing { get; private set; } = "";

    /// <summary>The level the HUD shows (0 before the game scene is up).</summary>
    public static int Level => Math.Max(0, Screen.Counter("Level"));

    double Now => rt.Clock.GameTime;

    void Count(string what) => Did[what] = Did.GetValueOrDefault(what) + 1;

    public int Times(string what) => Did.GetValueOrDefault(what);

    /// <summary>One frame: look, decide, move the finger, and step the game.</summary>
    public void Frame()
    {
        frame++;
        screen.BeginFrame();
        if (screen.Tapping) screen.Advance();
        else
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            if (!Screens()) Walk();
            ThinkTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        }
        game.Step();
    }

    /// <summary>Plays until <paramref name="done"/> holds or the game time runs out; false on the time-out.</summary>
    public bool PlayUntil(Func<bool> done, double gameSeconds)
    {
        double end = Now + gameSeconds;
        while (Now < end)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }

    // ---------------------------------------------------------------- the screens

    bool Screens()
    {
        if (Now < nextGlance) return videoSeenAt >= 0 || openPad is not null;
        nextGlance = Now + 0.1;
        screen.Look();

        // The video overlay covers everything: wait it out, or close it early when the bot means to refuse.
        var close = screen.FindUnder("SimulatedAdVideo", "Close");
        if (close is not null)
        {
            if (videoSeenAt < 0)
            {
                videoSeenAt = Now;
                refuseThisVideo = !mustWatch && rng.NextDouble() < Options.RefuseShare;
                mustWatch = false;
                Count(refuseThisVideo ? "refused" : "video");
            }
            screen.ReleaseStick();
            if (refuseThisVideo && Now - videoSeenAt > 0.5) screen.Tap(close);
            Doing = "watching a video";
            return true;
        }
        if (videoSeenAt >= 0) videoEndedAt = Now;
        videoSeenAt = -1;

        if (!skinPicked && screen.Find("Play") is not null)
        {
            skinPicked = Press("Skin" + rng.Next(0, 3), "Body");
            if (skinPicked) return true;
        }
        if (Press("Play")) return true;
        if (Press("Accept") || Press("GotIt") || Press("Later") || Press("Ok")) return true;

        // A player reads the respawn screen a moment before pressing on it; a restart within a second of a
        // video closed early would find the video's late reward still awaited (its popup gone with the scene).
        if (screen.Find("Revive") is Button revive && screen.Find("Restart") is Button restart && Now - videoEndedAt > 1.5)
        {
            if (!defeated)
            {
                defeated = true;
                Count("defeat");
            }
            // the first defeat is revived by a video watched to the end, the next one restarted
            bool restartNow = Times("revive") > 0 && Times("restart") == 0 || Times("defeat") > 2;
            Count(restartNow ? "restart" : "revive");
            mustWatch = !restartNow;
            Tap(restartNow ? restart : revive);
            Doing = restartNow ? "restarting" : "reviving";
            return true;
        }
        defeated = false;

        // The offers of videos: coin reward, reinforcements, rebuilding the towers, a ride.
        bool video = rng.NextDouble() < Options.VideoShare;
        if (screen.Find("Claim") is Button claim)
        {
            var decline = screen.Find("NoThanks");
            if (video || decline is null) Tap(claim);
            else Tap(decline);
            Count("reward");
            return true;
        }
        var take = screen.Find("TakeThem") ?? screen.FindUnder("RebuildBasePopup", "Button");
        if (take is not null)
        {
            var decline = screen.Find("Decline");
            Tap(video || decline is null ? take : decline);
            Count("offer");
            return true;
        }
        if (screen.Find("Ride") is not null && screen.Find("NoThanks") is Button noRide)
        {
            Tap(noRide);
            return true;
        }
        return KeepPopup();
    }

    bool Press(string name, string? within = null)
    {
        var b = screen.Find(name, within);
        if (b is null) return false;
        Tap(b);
        Doing = "pressing " + name;
        return true;
    }

    // An upgrade popup is up: buy what it offers, now and then take one with a video, then close it.
    bool KeepPopup()
    {
        Button? close = null;
        foreach (var b in screen.Pressable())
        {
            if (b.name == "Close" && UnderName(b.transform, "UIManager")) close = b;
        }
        if (close is null)
        {
            if (openPad is not null) padCooldown[openPad] = Now + 20.0;
            openPad = null;
            return false;
        }
        if (openPad is null)
        {
            openPad = NearestPadName() ?? "popup";
            popupPresses = 0;
            popupOpenedAt = Now;
        }
        screen.ReleaseStick();
        Doing = "shopping at " + openPad;
        if (Now - popupOpenedAt < 0.4) return true;
        Button? buy = null, videoButton = null;
        foreach (var b in screen.Pressable())
        {
            if (!UnderName(b.transform, "UIManager") || b.name == "Close") continue;
            if (b.name == "Video") videoButton ??= b;
            else if (b.name != "HealButton" || HeroHurt()) buy ??= b;
        }
        if (buy is not null && popupPresses < 12)
        {
            popupPresses++;
            Count("buy");
            Tap(buy);
            return true;
        }
        if (videoButton is not null && popupPresses < 13 && rng.NextDouble() < 0.15)
        {
            popupPresses = 13;
            Tap(videoButton);
            return true;
        }
        // a building that sold nothing is left alone for longer
        padCooldown[openPad] = Now + (popupPresses == 0 ? 90.0 : 20.0);
        padVisited[openPad] = Now;
        Tap(close);
        return true;
    }

    // A tap, then a moment for what it opens or closes to settle before the next look.
    void Tap(Button b)
    {
        screen.Tap(b);
        nextGlance = Now + 0.6;
    }

    static bool UnderName(Transform t, string name)
    {
        for (var p = t.parent; p is not null; p = p.parent)
        {
            if (p.name == name) return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- the field

    PlayerController? hero;

    PlayerController? Hero
    {
        get
        {
            if (!hero.Exists()) hero = EngineObject.FindObjectOfType<PlayerController>();
            return hero;
        }
    }

    // What stands on the field, looked over twice a second.
    readonly List<RockController> rocks = new();
    readonly List<ReturnHomeMarker> markers = new();
    readonly List<ALife> enemies = new();
    AutoMiner? miner;
    Teleporter? teleporter;
    double nextSurvey;

    void Survey()
    {
        if (Now < nextSurvey && !plotsGone()) return;
        nextSurvey = Now + 0.5;
        plots.Clear();
        foreach (var b in EngineObject.FindObjectsOfType<BaseController>())
        {
            if (!b.isEnemy && b.baseType != BaseType.EnemyTownHall) plots.Add(b);
        }
        plots.Sort((a, b) => a.baseType.CompareTo(b.baseType));
        rocks.Clear();
        rocks.AddRange(EngineObject.FindObjectsOfType<RockController>());
        markers.Clear();
        markers.AddRange(EngineObject.FindObjectsOfType<ReturnHomeMarker>());
        enemies.Clear();
        foreach (var life in EngineObject.FindObjectsOfType<ALife>())
        {
            if (life.gameObject.layer == Layer.Enemy && (life is NPCLife || life is EnemyTower)) enemies.Add(life);
        }
        miner = EngineObject.FindObjectOfType<AutoMiner>();
        teleporter = EngineObject.FindObjectOfType<Teleporter>();
    }

    bool plotsGone() => plots.Count > 0 && !plots[0].Exists();

    bool HeroHurt()
    {
        var life = Hero?.life;
        return life is not null && life.health < life.maxHealth * 0.7f;
    }

    void Walk()
    {
        var hero = Hero;
        if (hero is null || !hero.isActiveAndEnabled)
        {
            screen.ReleaseStick();
            return;
        }
        var at = hero.transform.position;
        if (Now >= nextMapRefresh)
        {
            map.Refresh();
            nextMapRefresh = Now + 1.5;
        }

        if (Options.RandomStickPerMille > 0)
        {
            if (Now < randomUntil)
            {
                screen.Stick(randomDir);
                return;
            }
            if (rng.Next(1000) < Options.RandomStickPerMille)
            {
                randomUntil = Now + 0.2 + rng.NextDouble() * 0.8;
                double a = rng.NextDouble() * Math.PI * 2;
                randomDir = new Vector2((float)Math.Cos(a), (float)Math.Sin(a));
                Count("random stick");
            }
        }

        // The plan is made again ten times a second; the stick follows it every frame.
        if (Now >= nextPlan)
        {
            plan = Choose(at);
            nextPlan = Now + 0.1;
        }
        var (goal, near, what) = plan;
        Doing = what;
        if (float.IsNaN(goal.X))
        {
            screen.ReleaseStick();
            return;
        }
        Steer(at, goal, near);
    }

    /// <summary>Where to go now: a point, how near is near enough, and what for.</summary>
    (Vector3 goal, float near, string what) Choose(Vector3 at)
    {
        var none = (new Vector3(float.NaN, 0f, float.NaN), 0f, "waiting");
        Survey();
        int carried = Math.Max(0, Screen.Counter("Rocks"));
        int coins = Math.Max(0, Screen.Counter("Coins"));

        // After a victory: the portal where the hero stands takes him home once he walks out of it.
        var portal = Portal();
        if (portal is Vector3 p)
        {
            var away = at - p;
            away.Y = 0f;
            if (away.LengthSquared() < 1e-4f) away = new Vector3(0f, 0f, -1f);
            return (p + Vector3.Normalize(away) * 4f, 0.5f, "walking out of the portal");
        }

        // A tutorial marker on the market, the blacksmith or the mine's pile.
        foreach (var marker in markers)
        {
            if (!marker.Exists() || !marker.isActiveAndEnabled) continue;
            if (marker.target is not Transform target || !marker.name.StartsWith("Marker", StringComparison.Ordinal)) continue;
            if (marker.homeIcon is null || !marker.homeIcon.gameObject.activeInHierarchy) continue;
            if (target.GetComponentInParent<AutoMiner>() is AutoMiner mine) return ToMine(mine, at, "collecting the mine (marker)");
            var plot = target.GetComponentInParent<BaseController>();
            if (plot is not null && !plot.baseComplete) continue;
            if (plot is not null && PadOf(plot) is Transform pad) return (pad.position, 0.4f, "following the marker to " + plot.name);
        }

        // The first time on a chosen level, walk alone into the enemy's base and fall.
        bool wave = WaveOn();
        int level = Level;
        if (Array.IndexOf(Options.ChargeOnLevels, level) >= 0 && !charged.Contains(level) && TutorialDone())
        {
            if (defeated || Times("defeat") > charged.Count) charged.Add(level);
            else
            {
                // into the enemy's army during a wave, else at his champion while he stands, else at his base
                var champion = EngineObject.FindObjectOfType<EnemyHeroController>();
                var life = champion?.GetComponent<ALife>();
                if (EnemyFront(at, soldiersOnly: true) is Vector3 soldier) return (soldier, 0.8f, "charging the enemy alone");
                var at2 = life is not null && life.health > 0 ? champion!.transform.position : new Vector3(0f, 0f, 100f);
                return (at2, 1f, "charging the enemy alone");
            }
        }

        // Rocks in hand go to the plot being built.
        BaseController? building = null;
        float best = float.MaxValue;
        foreach (var plot in plots)
        {
            if (plot.baseComplete || !plot.Exists() || !plot.isActiveAndEnabled) continue;
            float d = Vector3.DistanceSquared(plot.transform.position, at) + (int)plot.baseType * 50f;
            if (d < best)
            {
                best = d;
                building = plot;
            }
        }
        if (building is not null && carried > 0)
        {
            var c = building.transform.position;
            return (c, 0.6f, "pouring into " + building.name);
        }

        // With the base standing: the town hall's level for rocks, and a full purse spent before anything else.
        bool standing = building is null && TutorialDone();
        if (standing && carried >= 500 && Pad("TownHall") is Transform th) return (th.position, 0.4f, "to the town hall's pad");
        if (standing && coins >= 200 && SpendPad() is Transform rich) return (rich.position, 0.4f, "spending at " + rich.parent?.name);

        // The mine's pile, when it has grown.
        if (miner.Exists() && miner!.isActiveAndEnabled && MinePile(miner) >= (building is null ? 150 : 40))
            return ToMine(miner, at, "collecting the mine");

        // Then selling, then spending what coins there are.
        if (standing && carried >= 150 && Pad("Marketplace") is Transform market) return (market.position, 0.4f, "selling at the market");
        if (standing && coins >= 40 && SpendPad() is Transform spend) return (spend.position, 0.4f, "spending at " + spend.parent?.name);

        // On even levels the hero joins the waves once his hands are empty; on odd ones he stays to build.
        if (wave && level % 2 == 0 && carried == 0 && TutorialDone() && HeroHealthy())
        {
            var enemy = EnemyFront(at);
            if (enemy is Vector3 e) return (e, 2.5f, "fighting at the front");
        }
        if (!wave && at.Z > 30f && TutorialDone()) return (new Vector3(0f, 0f, 10f), 2f, "walking home");

        // Otherwise: break the nearest standing rock.
        if (NearestRock(rocks, at) is Vector3 rock) return (rock, 1.3f, "mining");
        return none;
    }

    bool TutorialDone()
    {
        foreach (var plot in plots)
        {
            if (plot.Exists() && plot.baseType == BaseType.BarrackSwordsman && plot.baseComplete) return true;
        }
        return false;
    }

    bool HeroHealthy()
    {
        var life = Hero?.life;
        return life is null || life.health > life.maxHealth * 0.45f;
    }

    /// <summary>A wave is on while enemy soldiers march on this side of the field.</summary>
    bool WaveOn()
    {
        foreach (var life in enemies)
        {
            if (life is NPCLife && life.Exists() && life.health > 0 && life.isActiveAndEnabled && life.transform.position.Z < 80f) return true;
        }
        return false;
    }


    static Transform? PadOf(BaseController plot)
    {
        var pad = plot.GetComponentInChildren<BaseUpgradePopup>();
        return pad is not null && pad.isActiveAndEnabled ? pad.transform : null;
    }

    Transform? Pad(string plotName)
    {
        foreach (var plot in plots)
        {
            if (!plot.Exists() || !plot.baseComplete || !plot.name.EndsWith(plotName, StringComparison.Ordinal)) continue;
            if (PadOf(plot) is Transform pad && padCooldown.GetValueOrDefault(plot.name) <= Now) return pad;
        }
        return null;
    }

    // Barracks first (more soldiers win waves), then the towers, the mine, the blacksmith and the hospital.
    Transform? SpendPad()
    {
        string[] order = ["Barrack", "WatchTower", "AutoMiner", "Blacksmith", "Hospital"];
        foreach (var kind in order)
        {
            // among buildings of a kind, the one visited longest ago
            Transform? best = null;
            double since = double.MaxValue;
            foreach (var plot in plots)
            {
                if (!plot.Exists() || !plot.baseComplete || !plot.name.Contains(kind, StringComparison.Ordinal)) continue;
                if (padCooldown.GetValueOrDefault(plot.name) > Now) continue;
                double visited = padVisited.GetValueOrDefault(plot.name, double.MinValue);
                if (PadOf(plot) is Transform pad && visited < since)
                {
                    best = pad;
                    since = visited;
                }
            }
            if (best is not null) return best;
        }
        return null;
    }

    string? NearestPadName()
    {
        var hero = Hero;
        if (hero is null) return null;
        string? name = null;
        float best = 9f;
        foreach (var plot in plots)
        {
            if (!plot.Exists() || PadOf(plot) is not Transform pad) continue;
            float d = Vector3.DistanceSquared(pad.position, hero.transform.position);
            if (d < best)
            {
                best = d;
                name = plot.name;
            }
        }
        return name;
    }

    static int MinePile(AutoMiner mine)
    {
        string t = mine.brickCountText?.text ?? "";
        if (t.Contains(AutoMiner.FullText, StringComparison.Ordinal)) return int.MaxValue;
        return Math.Max(0, Screen.Number(t));
    }

    // The pile is handed over as the hero walks into the mine: one already standing there steps out and back in.
    (Vector3, float, string) ToMine(AutoMiner mine, Vector3 at, string what)
    {
        var point = MinePoint(mine);
        float d = Vector3.Distance(new Vector3(at.X, 0f, at.Z), new Vector3(point.X, 0f, point.Z));
        if (Now < stepOutUntil) return (point + new Vector3(0f, 0f, 6f), 0.5f, what + ", stepping out");
        if (d > 1.5f) mineArrivedAt = -1;
        else if (mineArrivedAt < 0) mineArrivedAt = Now;
        else if (Now - mineArrivedAt > 1.5)
        {
            stepOutUntil = Now + 2.0;
            mineArrivedAt = -1;
            Count("stepped out");
        }
        return (point, 0.4f, what);
    }

    double mineArrivedAt = -1;
    double stepOutUntil;

    static Vector3 MinePoint(AutoMiner mine)
    {
        var t = mine.storeBricksRoot ?? mine.transform;
        return t.position;
    }

    Vector3? Portal()
    {
        var tp = teleporter.Exists() ? teleporter : null;
        if (tp?.myCollider is not Collider c || !c.enabled) return null;
        return tp.transform.position;
    }

    static Vector3? NearestRock(List<RockController> rocks, Vector3 at)
    {
        Vector3? best = null;
        float bd = float.MaxValue;
        foreach (var r in rocks)
        {
            if (!r.Exists() || r.solid is null || !r.solid.activeInHierarchy || r.spawnDone) continue;
            float d = Vector3.DistanceSquared(r.transform.position, at);
            if (d < bd)
            {
                bd = d;
                best = r.transform.position;
            }
        }
        return best;
    }

    // The nearest enemy standing between the hero and the enemy town hall, or the town hall itself.
    Vector3? EnemyFront(Vector3 at, bool soldiersOnly = false)
    {
        Vector3? best = null;
        float bd = float.MaxValue;
        foreach (var life in enemies)
        {
            if (!life.Exists() || life.health <= 0 || !life.isActiveAndEnabled || soldiersOnly && life is not NPCLife) continue;
            float d = Vector3.DistanceSquared(life.transform.position, at);
            if (d < bd)
            {
                bd = d;
                best = life.transform.position;
            }
        }
        return best;
    }

    // ---------------------------------------------------------------- steering

    void Steer(Vector3 at, Vector3 goal, float near)
    {
        var flat = goal - at;
        flat.Y = 0f;
        if (flat.Length() <= near)
        {
            screen.ReleaseStick();
            holdPoint = at;
            return;
        }
        if (Now < unstickUntil)
        {
            screen.Stick(unstickDir);
            return;
        }
        if (Now - lastMoveCheck > 2.0)
        {
            if (Vector3.Distance(lastPos, at) < 0.4f && screen.StickHeld)
            {
                double a = rng.NextDouble() * Math.PI * 2;
                unstickDir = new Vector2((float)Math.Cos(a), (float)Math.Sin(a));
                unstickUntil = Now + 0.6;
                // lift the thumb: a stick that was off when it came down hears nothing until it comes down again
                screen.ReleaseStick();
                pathGoal = new Vector3(float.NaN, 0f, float.NaN);
                Count("unstuck");
            }
            lastPos = at;
            lastMoveCheck = Now;
        }

        if (Vector3.DistanceSquared(goal, pathGoal) > 1f || pathIndex >= path.Count || frame % 90 == 0)
        {
            pathGoal = goal;
            pathIndex = 0;
            if (!map.FindPath(at, goal, near, path)) path.Clear();
        }
        Vector3 next = goal;
        while (pathIndex < path.Count)
        {
            var p = path[pathIndex];
            if (Vector3.DistanceSquared(new Vector3(p.X, 0f, p.Z), new Vector3(at.X, 0f, at.Z)) < 0.5f * 0.5f) pathIndex++;
            else
            {
                next = p;
                // skip ahead along the path while the straight walk is clear
                while (pathIndex + 1 < path.Count && map.Clear(at, path[pathIndex + 1])) next = path[++pathIndex];
                break;
            }
        }
        var d = next - at;
        float slow = Math.Clamp(flat.Length() / 1.5f, 0.35f, 1f);
        screen.Stick(new Vector2(d.X, d.Z), slow);
    }
}
