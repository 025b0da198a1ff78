/*
 * Loads the real game scene over a prepared save, raises the hub's events as play would, and
 * checks the step, reveal count, plots and markers the tutorial manager is left with. Both Game
 * helpers end in the one that writes the save before the scene loads, because the tutorial works
 * out its plots and markers from the save at load. The other helpers read through the manager's
 * static instance, so a test needing two worlds disposes the first before making the second.
 * Reveal counts and plot marker keys share the integer values of BaseType, though key 2 also
 * serves the mine's rock pile. The allocation tests at the end borrow these helpers but run alone,
 * since they count bytes.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The tutorial in the real game scene: each step's event, what it saves, shows and marks; the reveal at load and after each won level; the fence.</summary>
public class TutorialTests
{
    /// <summary>
    /// Kept in kind order, values 0 to 4, so Take(4) gives the buildings standing before the
    /// hospital.
    /// </summary>
    static readonly BaseType[] FirstFive = [BaseType.PlayerTownHall, BaseType.Marketplace, BaseType.AutoMiner, BaseType.Blacksmith, BaseType.Hospital];

    /// <summary>The game scene over a save: the step reached, the reveal count, the buildings standing and any other entries.</summary>
    internal static GameWorld Game(int state, int count, BaseType[] built, params (string key, int value)[] more) => Game(null, state, count, built, more);

    /// <summary>The same, with <paramref name="beforeLoad"/> run on the fresh world before the scene loads (to listen to its start).</summary>
    internal static GameWorld Game(Action? beforeLoad, int state, int count, BaseType[] built, params (string key, int value)[] more)
    {
        var w = new GameWorld();
        // Prefs and the hub are reached statically, with no world passed in, so this world's
        // runtime is made current before the listener is added or anything is saved.
        w.Rt.MakeCurrent();
        // Runs before the save and the load, so a listener added here also hears what the scene
        // raises while it starts.
        beforeLoad?.Invoke();
        // A zero step or count is left unwritten, so that state 0 with count 0 leaves both keys
        // absent, as in a fresh save.
        if (state > 0) Prefs.SetInt(SaveKeys.TutorialState, state);
        if (count > 0) Prefs.SetInt(SaveKeys.BaseCompleted, count);
        // Progress is what makes a building stand after the load; the reveal count alone only puts
        // its plot on the field.
        foreach (var b in built) Prefs.SetInt(SaveKeys.Progress(b), 500);
        // Written last, so an extra entry wins over a step, count or progress value saved under
        // the same key.
        foreach (var (k, v) in more) Prefs.SetInt(k, v);
        w.LoadGame();
        w.Frames(2);
        return w;
    }

    /// <summary>
    /// Looked up again at each use: after a scene reload it gives the new manager, while a
    /// reference kept from before points at the destroyed one.
    /// </summary>
    internal static TutorialManager Tutorial => TutorialManager.Instance!;

    /// <summary>
    /// Throws for a kind the player's base does not have, such as the enemy town hall.
    /// </summary>
    static BaseController Plot(BaseType type) => Tutorial.baseInfos[type];

    /// <summary>The player's plots that stand on the field now, in kind order.</summary>
    internal static BaseType[] Shown() =>
        Tutorial.baseInfos.Values.Where(p => p.gameObject.activeSelf).Select(p => p.baseType).OrderBy(t => t).ToArray();

    /// <summary>
    /// Sorted because a dictionary promises no key order, and the tests compare the result with
    /// literal arrays element by element.
    /// </summary>
    internal static int[] Markers() => Tutorial.arrowMarker.Keys.OrderBy(k => k).ToArray();

    /// <summary>
    /// Throws when no marker has that key, so using it also asserts that the marker exists.
    /// </summary>
    internal static ReturnHomeMarker MarkerOf(int key) => Tutorial.arrowMarker[key].GetComponent<ReturnHomeMarker>()!;

    /// <summary>
    /// The kinds whose value is at most count, without the enemy town hall at 10. The bound is
    /// inclusive and starts at 0: Upto(3) is the town hall, market, mine and blacksmith, and
    /// Upto(11) holds eleven kinds, not twelve.
    /// </summary>
    static BaseType[] Upto(int count) => Enum.GetValues<BaseType>().Where(t => (int)t <= count && t != BaseType.EnemyTownHall).ToArray();

    /// <summary>
    /// Reads the zone's own active flag only, so a plot hidden above it does not change the answer.
    /// </summary>
    static bool ZoneShown(BaseType type) => Plot(type).baseUpgradePopup!.gameObject.activeSelf;

    /// <summary>One step: where the save stands, what happens, and the step, count, plots and markers half a second later.</summary>
    public sealed record Step(int From, int Count, BaseType[] Built, Action Act, int State, int CountAfter, BaseType[] ShownAfter, int[] MarkersAfter, (string key, int value)[]? More = null);

    /// <summary>
    /// Returns an action for later, since the table is built before any world exists. It raises
    /// only the event and saves no progress, so a row whose building must already stand lists it in
    /// Built as well.
    /// </summary>
    static Action Completed(BaseType b) => () => EventsController.RaiseBaseCreateEvent((int)b);

    /// <summary>
    /// The count is the highest kind revealed in order, not a number of buildings. The town hall's
    /// row shows the mine (2) early while the count stays 0; the mine's row then lifts it to 1 for
    /// the market, and the market's row goes straight to 3, as the mine is already out.
    /// </summary>
    static readonly Dictionary<string, Step> Steps = new()
    {
        ["a fresh game marks the town hall"] = new(0, 0, [], () => { }, 0, 0, [BaseType.PlayerTownHall], [0]),
        ["the town hall shows the mine at once and leaves the count"] = new(0, 0, [BaseType.PlayerTownHall], Completed(BaseType.PlayerTownHall),
            1, 0, [BaseType.PlayerTownHall, BaseType.AutoMiner], [2]),
        ["the mine reveals the market"] = new(1, 0, [BaseType.PlayerTownHall, BaseType.AutoMiner], Completed(BaseType.AutoMiner),
            2, 1, [BaseType.PlayerTownHall, BaseType.Marketplace, BaseType.AutoMiner], [1]),
        ["the market reveals the blacksmith"] = new(2, 1, [BaseType.PlayerTownHall, BaseType.AutoMiner, BaseType.Marketplace], Completed(BaseType.Marketplace),
            3, 3, Upto(3), [3]),
        ["the blacksmith sends the hero to the mine's rocks"] = new(3, 3, Upto(3), Completed(BaseType.Blacksmith), 4, 3, Upto(3), [2]),
        ["19 rocks in step 4 change nothing"] = new(4, 3, Upto(3), () => EventsController.RaiseBulkDepositRockEvent(19), 4, 3, Upto(3), [2]),
        ["20 rocks in step 4 send the hero to the market"] = new(4, 3, Upto(3), () => EventsController.RaiseBulkDepositRockEvent(20), 5, 3, Upto(3), [1]),
        ["coins in step 5 send the hero to the blacksmith"] = new(5, 3, Upto(3), () => EventsController.RaisePlayerGetCoinEvent(14, Vector3.Zero), 6, 3, Upto(3), [3]),
        ["coins in step 4 change nothing"] = new(4, 3, Upto(3), () => EventsController.RaisePlayerGetCoinEvent(14, Vector3.Zero), 4, 3, Upto(3), [2]),
        ["a sword in step 6 reveals the hospital"] = new(6, 3, Upto(3), EventsController.RaiseDamageLevelUpEvent, 7, 4, Upto(4), [4]),
        ["a shield in step 6 reveals the hospital"] = new(6, 3, Upto(3), EventsController.RaiseArmorLevelUpEvent, 7, 4, Upto(4), [4]),
        ["a sword in step 5 changes nothing"] = new(5, 3, Upto(3), EventsController.RaiseDamageLevelUpEvent, 5, 3, Upto(3), [1]),
        ["the hospital reveals the first barrack"] = new(7, 4, Upto(4), Completed(BaseType.Hospital), 8, 5, Upto(5), [5]),
        ["the first barrack ends the tutorial"] = new(8, 5, Upto(4), Completed(BaseType.BarrackSwordsman), 9, 5, Upto(5), []),
        ["a building finished after the tutorial only loses its marker"] = new(9, 6, Upto(5), Completed(BaseType.BarrackArcher), 9, 6, Upto(6), []),
        ["101 rocks outside step 4 take the rock-pile marker away"] = new(3, 3, Upto(3), () =>
        {
            // Every building of this save stands, so the load leaves no marker; the rock-pile
            // marker is put up by hand to give the event something to remove.
            Tutorial.ShowArrowAt(2, null, null, 20f);
            // With 100 in the next row, this pins the limit: outside step 4 the marker goes only
            // above 100 rocks.
            EventsController.RaiseBulkDepositRockEvent(101);
        }, 3, 3, Upto(3), []),
        ["100 rocks outside step 4 leave it"] = new(3, 3, Upto(3), () =>
        {
            Tutorial.ShowArrowAt(2, null, null, 20f);
            // Exactly on the limit, so the marker put up above must survive.
            EventsController.RaiseBulkDepositRockEvent(100);
        }, 3, 3, Upto(3), [2]),
        ["a full mine from step 7 on marks its rocks"] = new(9, 5, Upto(5), EventsController.RaiseAutoMinerFullEvent, 9, 5, Upto(5), [2]),
        ["a full mine in step 6 marks nothing"] = new(6, 3, Upto(3), () =>
        {
            // Step 6 loads with the blacksmith's marker, key 3. With it gone, an empty result
            // shows that the full mine added nothing.
            Tutorial.RemoveMarker(3);
            EventsController.RaiseAutoMinerFullEvent();
        }, 6, 3, Upto(3), []),
    };

    /// <summary>
    /// Only the names are handed to the theory: a string can be listed and run as its own case,
    /// while a Step holds a delegate that xUnit cannot serialize.
    /// </summary>
    public static TheoryData<string> StepNames => new(Steps.Keys);

    /// <summary>
    /// Runs each row of the table from its own save: load, act, wait, then compare all the
    /// outcomes.
    /// </summary>
    [Theory]
    [MemberData(nameof(StepNames))]
    public void EachStepsEventSavesTheStepRevealsTheNextPlotAndMarksWhatComesNext(string name)
    {
        var step = Steps[name];
        using var w = Game(step.From, step.Count, step.Built, step.More ?? []);
        step.Act();
        // Longer than the wait before a revealed plot appears, which lies between 0.45 and 0.55
        // seconds, so plots and markers have settled.
        w.Seconds(0.6f);
        Assert.Equal(step.State, Tutorial.tutorialState);
        // The manager's field and the save are checked apart, since a step changed only in memory
        // would be lost on quitting.
        Assert.Equal(step.State, Prefs.GetInt(SaveKeys.TutorialState));
        Assert.Equal(step.CountAfter, PPController.GetCompleteBaseCount());
        Assert.Equal(step.ShownAfter, Shown());
        Assert.Equal(step.MarkersAfter, Markers());
    }

    /// <summary>
    /// Plays steps 4 to 7 in one world through events alone, so each stage also checks that the one
    /// before it cleaned up its zones and hands.
    /// </summary>
    [Fact]
    public void TheStepMarkersPointAtTheirPlacesWithTheirIconsAndOnlyTheMarketOpensForTheSale()
    {
        using var w = Game(3, 3, Upto(3));
        // The blacksmith already stands in the save; the event alone moves the tutorial from step
        // 3 to step 4.
        EventsController.RaiseBaseCreateEvent((int)BaseType.Blacksmith);
        w.Frames(1);
        var pile = MarkerOf(2);
        Assert.Same(Tutorial.collectMinerRock, pile.target);
        // Ties the manager's rock target to the mine in the scene, so the check above cannot pass
        // on two equal but wrong references.
        Assert.Same(w.Find<AutoMiner>().transform, pile.target);
        Assert.Equal((GameIcons.RockMark, 1000f), (pile.home!.sprite, pile.zDistance));

        // The mine's rocks: the market only, in its tutorial mode.
        EventsController.RaiseBulkDepositRockEvent(60);
        w.Frames(1);
        var market = MarkerOf(1);
        Assert.Same(Plot(BaseType.Marketplace).transform, market.target);
        Assert.Equal(GameIcons.TaskMark, market.home!.sprite);
        // The order is town hall, market, mine, blacksmith. Tuples let one assertion show the
        // whole pattern when it fails.
        Assert.Equal((false, true, false, false), (ZoneShown(BaseType.PlayerTownHall), ZoneShown(BaseType.Marketplace), ZoneShown(BaseType.AutoMiner), ZoneShown(BaseType.Blacksmith)));
        Assert.True(Tutorial.marketUI!.tutorialHand!.activeSelf);

        // Coins: the blacksmith's zone back, its hand out, the market as usual.
        EventsController.RaisePlayerGetCoinEvent(49, Vector3.Zero);
        w.Frames(1);
        Assert.Same(Plot(BaseType.Blacksmith).transform, MarkerOf(3).target);
        Assert.Equal((false, true, false, true), (ZoneShown(BaseType.PlayerTownHall), ZoneShown(BaseType.Marketplace), ZoneShown(BaseType.AutoMiner), ZoneShown(BaseType.Blacksmith)));
        Assert.False(Tutorial.marketUI.tutorialHand.activeSelf);
        Assert.True(Tutorial.blacksmithUI!.tutorialHand!.activeSelf);

        // The sword: every zone back, the hand gone, the hospital's plot marked with the plot icon.
        EventsController.RaiseDamageLevelUpEvent();
        // The hospital's marker comes with its plot, after the reveal delay, so a single frame
        // would be too short here.
        w.Seconds(0.6f);
        // The first four only: the hospital's plot has just come out and nothing is built on it
        // yet.
        Assert.True(FirstFive.Take(4).All(ZoneShown));
        Assert.False(Tutorial.blacksmithUI.tutorialHand.activeSelf);
        Assert.Same(Plot(BaseType.Hospital).transform, MarkerOf(4).target);
        Assert.Equal(GameIcons.BuildMark, MarkerOf(4).home!.sprite);
    }

    /// <summary>
    /// A quit during the reveal delay must not save the new step with the old count, or the next
    /// load would leave out the plot that step needs.
    /// </summary>
    [Fact]
    public void ARevealsCountIsSavedInTheSameFrameAsItsStepAndOnlyThePlotWaits()
    {
        using var w = Game(1, 0, [BaseType.PlayerTownHall, BaseType.AutoMiner]);
        EventsController.RaiseBaseCreateEvent((int)BaseType.AutoMiner);
        // No frame is stepped between the event and this line, so both values must be saved inside
        // the event's own handlers.
        Assert.Equal((2, 1), (Prefs.GetInt(SaveKeys.TutorialState), PPController.GetCompleteBaseCount()));
        Assert.False(Plot(BaseType.Marketplace).gameObject.activeSelf);
        // Together with the 0.1 seconds below, this brackets the delay: still hidden at 0.45,
        // shown by 0.55.
        w.Seconds(0.45f);
        Assert.False(Plot(BaseType.Marketplace).gameObject.activeSelf);
        w.Seconds(0.1f);
        Assert.True(Plot(BaseType.Marketplace).gameObject.activeSelf);
    }

    /// <summary>
    /// The counts are those the step table ends with for the same states; a pair that play cannot
    /// reach would test nothing useful.
    /// </summary>
    public static TheoryData<int, int> Resumes => new()
    {
        // step, count
        { 1, 0 }, { 2, 1 }, { 3, 3 }, { 4, 3 }, { 5, 3 }, { 6, 3 }, { 7, 4 }, { 8, 5 },
    };

    [Theory]
    [MemberData(nameof(Resumes))]
    public void AGameQuitAnywhereInTheTutorialComesBackAtTheSameStepWithTheSamePlotsAndMarkers(int state, int count)
    {
        // Played up to the step, the scene reloaded: what stands and what is marked is what was before.
        var built = FirstFive.Where(b => BuiltBy(b) <= state).ToArray();
        // The save holds what would stand by that step. At step 3 these are the town hall, mine
        // and market, while the blacksmith, due at 4, is still a bare plot with a marker.
        using var w = Game(state, count, built);
        var shown = Shown();
        var markers = Markers();
        // Taken before the reload, because the helpers answer for the new scene afterwards.
        var targets = markers.Select(k => MarkerOf(k).target).ToArray();
        w.Rt.LoadSceneNow(GameContent.RestartSceneIndex);
        w.Frames(2);
        Assert.Equal(state, Tutorial.tutorialState);
        Assert.Equal(shown, Shown());
        Assert.Equal(markers, Markers());
        // Compared by name: the reload builds new objects, so the targets can no longer be the
        // same references.
        Assert.Equal(targets.Select(t => t!.name), Markers().Select(k => MarkerOf(k).target!.name));
        // Every building standing is on the field, the finished mine of step 2 among them.
        Assert.All(built, b => Assert.Contains(b, Shown()));
        Assert.False(w.Log.Has(LogType.Error, ""), string.Join("\n", w.Log.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message)));
    }

    // The step at which each of the first five buildings stands.
    static int BuiltBy(BaseType b) => b switch
    {
        BaseType.PlayerTownHall => 1,
        BaseType.AutoMiner => 2,
        BaseType.Marketplace => 3,
        BaseType.Blacksmith => 4,
        _ => 8,
    };

    [Fact]
    public void StepsFiveAndSixAreEnteredAgainAtLoadWithTheirZonesAndModes()
    {
        // Scoped so that this world is disposed before the next one loads and takes over the
        // static instance.
        using (var w = Game(5, 3, Upto(3)))
        {
            Assert.Equal((false, true, false, false), (ZoneShown(BaseType.PlayerTownHall), ZoneShown(BaseType.Marketplace), ZoneShown(BaseType.AutoMiner), ZoneShown(BaseType.Blacksmith)));
            Assert.True(Tutorial.marketUI!.tutorialHand!.activeSelf);
            Assert.Equal([1], Markers());
        }
        // Step 6 differs from step 5 by the blacksmith's zone and hand; the market stays open in
        // both.
        using (var w = Game(6, 3, Upto(3)))
        {
            Assert.Equal((false, true, false, true), (ZoneShown(BaseType.PlayerTownHall), ZoneShown(BaseType.Marketplace), ZoneShown(BaseType.AutoMiner), ZoneShown(BaseType.Blacksmith)));
            Assert.True(Tutorial.blacksmithUI!.tutorialHand!.activeSelf);
            Assert.Equal([3], Markers());
        }
    }

    /// <summary>
    /// A plot is shown when its value is within the count or its building stands. The last row
    /// needs both rules: count 0 gives the town hall, and the hospital comes from its saved
    /// progress.
    /// </summary>
    public static TheoryData<int, BaseType[], BaseType[]> Reveals => new()
    {
        // count, standing, shown
        { 0, [], [BaseType.PlayerTownHall] },
        { 1, [BaseType.PlayerTownHall, BaseType.AutoMiner], Upto(2) },
        { 4, Upto(3), Upto(4) },
        { 9, Upto(5), Upto(9) },
        // the enemy town hall's value is skipped, position 10 holds nothing
        { 11, Upto(5), Upto(11) },
        { 16, Upto(5), Upto(16) },
        // a building standing is shown whatever the count
        { 0, [BaseType.PlayerTownHall, BaseType.Hospital], [BaseType.PlayerTownHall, BaseType.Hospital] },
    };

    [Theory]
    [MemberData(nameof(Reveals))]
    public void TheRevealAtLoadFollowsTheCountAndEveryStandingBuildingIsShown(int count, BaseType[] built, BaseType[] shown)
    {
        // A count above zero is loaded as a finished tutorial, so that the count decides the plots
        // and no tutorial step adds its own markers; count 0 stays at step 0.
        using var w = Game(count > 0 ? TutorialManager.LastState : 0, count, built);
        Assert.Equal(shown, Shown());
        // the enemy's plots are not the tutorial's
        Assert.True(EngineObject.FindObjectsOfType<BaseController>().Where(p => p.isEnemy).All(p => p.gameObject.activeSelf));
        // every hidden plot waits without a marker; every shown unfinished one has its own
        Assert.Equal(shown.Where(t => !built.Contains(t)).Select(t => (int)t), Markers());
    }

    [Fact]
    public void EachReturnHomeAfterTheTutorialRevealsOneMorePlotUpToTheBalistaSkippingTheEnemyTownHall()
    {
        // Count 4 is one short of the first barrack's value, 5, and so the last count at which
        // coming home must do nothing.
        using (var early = Game(TutorialManager.LastState, 4, Upto(4)))
        {
            // before the first barrack's plot is out, coming home reveals nothing
            EventsController.RaiseReachHomeEvent();
            early.Seconds(0.6f);
            Assert.Equal(4, PPController.GetCompleteBaseCount());
            Assert.Equal(Upto(4), Shown());
        }
        // Starts at 5, the lowest count from which a return home reveals a plot.
        using var w = Game(TutorialManager.LastState, 5, Upto(5));
        var counts = new List<int>();
        // Ten returns reach the end, from 5 through 9, over 10, to 16; the two extra ones show
        // that the count stays there.
        for (int level = 0; level < 12; level++)
        {
            EventsController.RaiseReachHomeEvent();
            // Lets each reveal finish before the next return, so the plot can be checked as the
            // count moves.
            w.Seconds(0.6f);
            counts.Add(PPController.GetCompleteBaseCount());
            // The count is itself the value of the newest plot. If it ever stopped at 10, the
            // lookup would throw, as the base has no such kind.
            Assert.True(Plot((BaseType)counts[^1]).gameObject.activeSelf);
        }
        Assert.Equal([6, 7, 8, 9, 11, 12, 13, 14, 15, 16, 16, 16], counts);
        Assert.Equal(Upto(16), Shown());
    }

    [Fact]
    public void TheFenceStandsUntilTheFirstBarrackAndFallsThreeSecondsAfterIt()
    {
        using (var w = Game(8, 5, Upto(4)))
        {
            var fence = Tutorial.bridgeFence!;
            Assert.True(fence.activeSelf);
            // the hero walks into it on the middle path and stops
            var hero = w.Find<PlayerController>().transform;
            // Starts four units short of the fence, outside the range accepted below, so a hero
            // who never moved would fail too.
            hero.GetComponent<PlayerController>()!.DoTeleport(new Vector3(0f, 0f, TutorialContent.FenceZ - 4f));
            w.Frames(2);
            var stick = new StickDriver(w.Rt);
            for (int i = 0; i < 180; i++)
            {
                // The stick is pushed again every frame, so he keeps pressing against the fence
                // instead of merely reaching it.
                stick.Push(Vector3.UnitZ);
                w.Frames(1);
            }
            stick.Release();
            // The upper bound shows that he did not pass through, the lower one that he walked up
            // to the fence and was not stopped early.
            Assert.InRange(hero.position.Z, TutorialContent.FenceZ - 2f, TutorialContent.FenceZ - 0.3f);
            EventsController.RaiseBaseCreateEvent((int)BaseType.BarrackSwordsman);
            // 2.9 seconds and then 0.2 more bracket the three-second delay: standing at 2.9, down
            // by 3.1.
            w.Seconds(2.9f);
            Assert.True(fence.activeSelf);
            w.Seconds(0.2f);
            Assert.False(fence.activeSelf);
        }
        // once attacks have begun the fence is down at load and the first countdown is armed at once
        var armed = 0;
        void Count() => armed++;
        // The countdown is armed while the scene loads, so the listener goes in through
        // beforeLoad; added after Game returned, it would miss the event.
        using (var w = Game(() => EventsController.OnWaveTimerStartEvent += Count, TutorialManager.LastState, 5, Upto(5), ("AttackStart", 1)))
        {
            Assert.False(Tutorial.bridgeFence!.activeSelf);
            Assert.True(armed >= 1);
        }
    }

    [Fact]
    public void AWaveMarksTheEnemyBaseAVictoryTheChestAndThenHomeAndComingHomeHidesThemAll()
    {
        // Ten rocks are carried, which keeps the empty-handed guide to the nearest rock out of
        // this test.
        using var w = Game(TutorialManager.LastState, 5, Upto(5), ("Rock", 10));
        var t = Tutorial;
        // Both flags are needed: a marker can be active while its icon is hidden, and the player
        // sees only the icon.
        static bool Showing(ReturnHomeMarker? m) => m!.isActive && m.homeIcon!.gameObject.activeSelf;
        Assert.False(t.enemyBaseCollider!.enabled);
        Assert.False(t.enemyBaseCollider.gameObject.activeSelf);
        Assert.False(Showing(t.returnHomeMarker!) || Showing(t.enemyBaseMarker!) || Showing(t.chestMarker!));

        // Only a message of kind 0 announces a wave. Kind 1 is sent first, with the word Wave in
        // it, to show that the text does not count.
        EventsController.RaiseSendMsgEvent("Wave", 1);
        w.Frames(1);
        Assert.False(Showing(t.enemyBaseMarker!));
        EventsController.RaiseSendMsgEvent("Wave Started! Attack The Enemy!", 0);
        w.Frames(1);
        Assert.True(t.enemyBaseCollider.gameObject.activeSelf);
        Assert.Same(t.enemyBaseCollider.transform, t.enemyBaseMarker!.target);
        Assert.True(Showing(t.enemyBaseMarker));
        // A new countdown means that the attack is over, so the enemy base's collider and marker
        // both go.
        EventsController.RaiseWaveTimerStartEvent();
        w.Frames(1);
        Assert.False(t.enemyBaseCollider.gameObject.activeSelf);
        Assert.False(Showing(t.enemyBaseMarker));

        // the victory, with the hero on the enemy's side: the portal waits for him there
        w.Find<PlayerController>().DoTeleport(new Vector3(0f, 0f, 70f));
        // Puts the enemy base's marker back up, so that the victory has something to replace with
        // the chest's.
        EventsController.RaiseSendMsgEvent("Wave Started! Attack The Enemy!", 0);
        EventsController.RaiseEnemyTownHallFallEvent();
        w.Frames(1);
        Assert.Same(t.chestTarget, t.chestMarker!.target);
        Assert.Same(w.Find<WinChest>().transform, t.chestTarget);
        Assert.True(Showing(t.chestMarker));
        Assert.False(Showing(t.enemyBaseMarker));
        // the chest's own marker goes when it opens
        w.Seconds(WinChest.OpenDelay + 0.1f);
        Assert.Same(t.chestMarker, w.Find<WinChest>().chestMarker);
        Assert.False(Showing(t.chestMarker));
        // Subtracts the wait already spent, so the time since the victory is 6.9 seconds whatever
        // the chest's delay is. The 0.2 after it then brackets the homeward marker at about seven
        // seconds.
        w.Seconds(6.9f - WinChest.OpenDelay - 0.1f);
        Assert.False(Showing(t.returnHomeMarker!));
        w.Seconds(0.2f);
        Assert.True(Showing(t.returnHomeMarker));
        Assert.Equal(TutorialContent.HomePoint, t.returnHomeMarker!.target!.position);

        // Raised with the homeward marker up, so the check after it sees that marker go and not
        // just stay hidden.
        EventsController.RaiseReachHomeEvent();
        w.Frames(1);
        Assert.False(Showing(t.returnHomeMarker) || Showing(t.enemyBaseMarker) || Showing(t.chestMarker));
    }

    [Fact]
    public void WithNoRockCarriedTheNearestRockIsMarkedInsteadOfThePlotsExceptOnTheWayToTheBlacksmith()
    {
        using var w = Game(0, 0, []);
        var rockMarker = Tutorial.tutorialMarker!;
        var plotMarker = MarkerOf(0);
        // The rock marker does not appear at once with empty hands, so the check waits beyond its
        // delay.
        w.Seconds(1.2f);
        var hero = w.Find<PlayerController>().transform.position;
        // Finds the nearest rock by sorting the whole list, independently of the manager's own
        // search.
        var nearest = RockController.RockList.OrderBy(r => Vector3.DistanceSquared(r.position, hero)).First();
        Assert.True(rockMarker.gameObject.activeSelf && rockMarker.isActive);
        Assert.Same(nearest, rockMarker.target);
        Assert.Equal(TutorialManager.NearDistance, rockMarker.zDistance);
        Assert.False(plotMarker.isActive);

        PPController.BulkDepositRock(1);
        // The carried rocks are looked at about every tenth of a second, so 0.2 covers at least
        // one look.
        w.Seconds(0.2f);
        Assert.False(rockMarker.gameObject.activeSelf);
        Assert.True(plotMarker.isActive);

        // In step 6 the hero has just sold every rock: the blacksmith's marker stays.
        PPController.UseRock(1);
        // Sets only the field, without entering step 6, so the marker on the field is still the
        // town hall's. What is tested is that the step number alone stops the switch to rocks.
        Tutorial.tutorialState = 6;
        w.Seconds(0.2f);
        Assert.False(rockMarker.gameObject.activeSelf);
        Assert.True(plotMarker.isActive);
    }

    [Fact]
    public void TheNearestRockGoesToTheEarlierOnATieAndNoRockMeansNone()
    {
        // The game scene is not loaded here, so the rock list starts empty and the search must
        // answer null.
        using var w = GameWorld.With(() => { });
        Assert.Null(TutorialManager.NearestRockTo(Vector3.Zero));
        // The order matters: 3 and -3 are equally far from the origin, and 3 wins only by standing
        // earlier in the list.
        foreach (var x in new[] { 3f, -3f, 5f })
        {
            var go = new GameObject("Rock " + x);
            go.transform.position = new Vector3(x, 0f, 0f);
            RockController.RockList.Add(go.transform);
        }
        Assert.Equal("Rock 3", TutorialManager.NearestRockTo(Vector3.Zero)!.name);
        // From 4.5 the distances are 1.5, 7.5 and 0.5, so the last rock listed wins, which rules
        // out a search that just returns the first.
        Assert.Equal("Rock 5", TutorialManager.NearestRockTo(new Vector3(4.5f, 0f, 0f))!.name);
    }

    [Fact]
    public void AMarkerAlreadyThereIsKeptAndRemovingAnAbsentOneDoesNothing()
    {
        using var w = Game(0, 0, []);
        var first = Tutorial.arrowMarker[0];
        // Asks for key 0 again with another icon, target and distance. The assertions below find
        // the old values, so a second request neither replaces nor updates a marker.
        Tutorial.ShowArrowAt(0, GameIcons.RockMark, Tutorial.collectMinerRock, 5f);
        // The same request by way of the hub, which must not replace the marker either.
        EventsController.RaiseShowArrowEvent(0);
        Assert.Same(first, Tutorial.arrowMarker[0]);
        Assert.Equal((GameIcons.BuildMark, 1000f), (MarkerOf(0).home!.sprite, MarkerOf(0).zDistance));
        Assert.Same(Plot(BaseType.PlayerTownHall).transform, MarkerOf(0).target);
        // Nothing has key 7, so this must return quietly and leave marker 0 alone.
        Tutorial.RemoveMarker(7);
        Assert.Equal([0], Markers());
        Tutorial.RemoveMarker(0);
        w.Frames(1);
        Assert.Empty(Markers());
        // Removal must destroy the marker's object as well as drop its key, or its icon would stay
        // on the screen.
        Assert.False(EngineObject.Alive(first));
        // a marker asked for a building kind the base does not have is refused, not a crash
        EventsController.RaiseShowArrowEvent((int)BaseType.EnemyTownHall);
        Assert.Empty(Markers());
    }

    /// <summary>
    /// At 4 the call does nothing at all. From 5 on it gains a level, and adds a plot unless the
    /// count is already 16, the last one.
    /// </summary>
    public static TheoryData<int, int, int> NextLevels => new()
    {
        // count before -> count after, levels gained
        { 4, 4, 0 },
        { 5, 6, 1 },
        { 15, 16, 1 },
        { 16, 16, 1 },
    };

    [Theory]
    [MemberData(nameof(NextLevels))]
    public void GoingToTheNextLevelAtOnceAddsAPlotOnlyPastTheTutorialsPlots(int count, int after, int levels)
    {
        // No more than the first six buildings stand, so above count 5 the later plots are shown
        // by the count alone.
        using var w = Game(TutorialManager.LastState, count, Upto(Math.Min(count, 5)));
        int level = PPController.GetItem(PPKeys.LevelNo);
        // Kept so that the check below can tell whether the scene was replaced; the property
        // itself would give the new manager.
        var old = Tutorial;
        Tutorial.GotoNextLevel();
        w.Frames(2);
        Assert.Equal(after, PPController.GetCompleteBaseCount());
        Assert.Equal(level + levels, PPController.GetItem(PPKeys.LevelNo));
        // The old manager dies exactly when a level is gained, so this shows a reload in those
        // cases and none at count 4.
        Assert.Equal(levels > 0, !EngineObject.Alive(old));
        Assert.Equal(Upto(after), Shown());
    }

    [Fact]
    public void ATeleportDestinationIsMarkedWithTheTaskIcon()
    {
        using var w = Game(TutorialManager.LastState, 5, Upto(5), ("Rock", 3));
        var dest = Plot(BaseType.Hospital).transform;
        Tutorial.ShowArrowForTeleport(dest);
        // Teleport markers have a key of their own, so the lookup also shows that the marker was
        // not filed under the hospital's plot.
        var m = MarkerOf(TutorialManager.TeleportKey);
        Assert.Equal((dest, GameIcons.TaskMark, 1000f), (m.target, m.home!.sprite, m.zDistance));
    }
}

/// <summary>What the tutorial's markers cost a steady frame, measured alone.</summary>
[Collection(RunsAlone.Name)]
public class TutorialAllocationTests
{
    [Fact]
    public void TheMarkersAndTheNearestRockSearchAllocateNothingPerFrame()
    {
        using var w = TutorialTests.Game(0, 0, []);
        var ui = w.Rt.GetSystem<UISystem>();
        // A frame is both the screen's draw list and a step, so that allocations from drawing the
        // markers count as well as those from updating them.
        void Frame()
        {
            ui.BuildScreenDrawList(540, 960);
            w.Rt.Step(1f / 60f);
        }
        long Measure()
        {
            // Ninety uncounted frames, 1.5 seconds, let first-use costs such as compilation pass
            // and give the rock marker time to appear.
            for (int i = 0; i < 90; i++) Frame();
            return ThreadAllocations.During(() =>
            {
                // Two seconds of frames, enough for the tenth-of-a-second check to run many times
                // within the count.
                for (int i = 0; i < 120; i++) Frame();
            });
        }
        // empty-handed: the nearest rock marked, the plot markers hidden every tenth of a second
        Assert.Equal(0, Measure());
        // Without this, a zero count could simply mean that no marker was working.
        Assert.True(TutorialTests.Tutorial.tutorialMarker!.isActive);
        // carrying rocks: the plot's marker placed every frame
        PPController.BulkDepositRock(5);
        // Measured again from the warm-up on, so the switch from the rock marker to the plot's
        // falls in the uncounted frames.
        Assert.Equal(0, Measure());
        Assert.True(TutorialTests.MarkerOf(0).homeIcon!.gameObject.activeSelf);
    }
}
