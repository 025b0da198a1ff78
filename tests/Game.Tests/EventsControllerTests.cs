/*
 * Pins down the static hub EventsController: which events it has, how each is raised, and how
 * handlers are called. Table is the expected list, and the first test walks it by reflection:
 * Sample makes a value for each argument type, Recorder compiles a handler for the event's
 * delegate type, and that handler hands its arguments to Record, which stores them in Received.
 * The other tests subscribe handlers of their own and check order, changes made during a raise,
 * duplicates, exceptions, and a component that is switched off and on. Received is static and
 * outlives a test, so it has to be cleared before it is used.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>
/// A concrete popup that Sample can attach to a game object when an event takes an IPopup. IPopup
/// is a class despite its prefix, as the override shows. DoUpgrade stays empty because the tests
/// just pass the instance along as an argument. Creating one also subscribes two handlers, which
/// the first test expects in its final count.
/// </summary>
public sealed class TestPopup : IPopup
{
    public override void DoUpgrade(int index) { }
}

public sealed class EventsControllerTests : IDisposable
{
    // The hub's lists are the running game's: a bare runtime of its own gives each test an empty hub.
    readonly Runtime rt = new();

    /// <summary>
    /// Several tests leave handlers subscribed, such as the throwing one. Ending the runtime that
    /// owns the lists saves them from having to unsubscribe.
    /// </summary>
    public void Dispose() => rt.Dispose();

    // event, raise method, argument types, in declaration order
    static readonly (string ev, string raise, Type[] args)[] Table =
    {
        ("OnReachHomeEvent", "RaiseReachHomeEvent", Type.EmptyTypes),
        ("OnWaveTimerStartEvent", "RaiseWaveTimerStartEvent", Type.EmptyTypes),
        ("OnBulkDepositRockEvent", "RaiseBulkDepositRockEvent", new[] { typeof(int) }),
        ("OnPlayerDamageDealEvent", "RaisePlayerDamageDealEvent", new[] { typeof(int), typeof(Vector3) }),
        ("OnUseRockEvent", "RaiseUseRockEvent", Type.EmptyTypes),
        ("OnBulkUseRockEvent", "RaiseBulkUseRockEvent", new[] { typeof(int) }),
        ("OnBaseCreateEvent", "RaiseBaseCreateEvent", new[] { typeof(int) }),
        ("OnUpgradeShowEvent", "RaiseUpgradeShowEvent", new[] { typeof(BaseType) }),
        ("OnUpgradeCloseEvent", "RaiseUpgradeCloseEvent", Type.EmptyTypes),
        ("OnEnemyTowerFallEvent", "RaiseEnemyTownHallFallEvent", Type.EmptyTypes),
        ("OnPlayerTowerFallEvent", "RaisePlayerTowerFallEvent", Type.EmptyTypes),
        ("OnSendMsgEvent", "RaiseSendMsgEvent", new[] { typeof(string), typeof(int) }),
        ("OnPlayerHealEvent", "RaisePlayerHealEvent", Type.EmptyTypes),
        ("OnPlayerLevelUpEvent", "RaisePlayerLevelUpEvent", Type.EmptyTypes),
        ("OnTownHallLevelUpEvent", "RaiseTownHallLevelUpEvent", Type.EmptyTypes),
        ("OnMinerLevelUpEvent", "RaiseMinerLevelUpEvent", Type.EmptyTypes),
        ("OnWatchTowerLevelUpEvent", "RaiseWatchTowerLevelUpEvent", new[] { typeof(BaseType) }),
        ("OnDamageLevelUpEvent", "RaiseDamageLevelUpEvent", Type.EmptyTypes),
        ("OnArmorLevelUpEvent", "RaiseArmorLevelUpEvent", Type.EmptyTypes),
        ("OnShowArrowEvent", "RaiseShowArrowEvent", new[] { typeof(int) }),
        ("OnPlayerAttackTownhallEvent", "RaisePlayerAttackTownhallEvent", new[] { typeof(Transform) }),
        ("OnSoldierSpawnStart", "RaiseSoldierSpawnStart", new[] { typeof(NPCType), typeof(float) }),
        ("OnBarrackUpdateEvent", "RaiseBarrackUpdateEvent", new[] { typeof(NPCType) }),
        ("OnPlayerGetCoinEvent", "RaisePlayerGetCoinEvent", new[] { typeof(int), typeof(Vector3) }),
        ("OnToggleButtonPressed", "RaiseToggleButtonPressed", new[] { typeof(ToggleType) }),
        ("OnToggleButtonPressed2", "RaiseToggleButtonPressed", new[] { typeof(string) }),
        ("OnRewardUnitPopupCloseEvent", "RaiseRewardUnitPopupCloseEvent", Type.EmptyTypes),
        ("OnRewardCoinPopupEvent", "RaiseRewardCoinPopupEvent", Type.EmptyTypes),
        ("OnPlayerReviveEvent", "RaisePlayerReviveEvent", Type.EmptyTypes),
        ("OnCameraZoomEvent", "RaiseCameraZoomEvent", new[] { typeof(bool) }),
        ("OnRewardUnitPopupEvent", "RaiseRewardUnitPopupEvent", Type.EmptyTypes),
        ("OnCloseOtherPopupEvent", "RaiseCloseOtherPopupEvent", new[] { typeof(IPopup) }),
        ("OnEnemyAttackTownhallEvent", "RaiseEnemyAttackTownhallEvent", new[] { typeof(Transform) }),
        ("OnAutoMinerFullEvent", "RaiseAutoMinerFullEvent", Type.EmptyTypes),
        ("OnSkinChangeEvent", "RaiseSkinChangeEvent", new[] { typeof(int) }),
        ("OnRebuildAllBaseEvent", "RaiseRebuildAllBaseEvent", Type.EmptyTypes),
        ("OnPlayerBaseFallEvent", "RaisePlayerBaseFallEvent", Type.EmptyTypes),
        ("OnRewardCoinPopupCloseEvent", "RaiseRewardCoinPopupCloseEvent", Type.EmptyTypes),
        ("OnMountedEvent", "RaiseMountedEvent", new[] { typeof(MountAI) }),
        ("OnEndMountEvent", "RaiseEndMountEvent", new[] { typeof(MountAI) }),
    };

    /// <summary>
    /// The int, float and bool values differ from their defaults, so a raise that lost its argument
    /// and passed 0 or false would be noticed. The Transform, IPopup and MountAI cases create a new
    /// object on each call, so a caller that wants to compare must keep the value it got. A type
    /// without a case throws, so an event with a new argument type needs a line here.
    /// </summary>
    static object Sample(Type t) =>
        t == typeof(int) ? 7 :
        t == typeof(float) ? 2.5f :
        t == typeof(string) ? "IsZoomed" :
        t == typeof(bool) ? true :
        t == typeof(Vector3) ? new Vector3(1, 2, 3) :
        t == typeof(BaseType) ? BaseType.WatchTower2 :
        t == typeof(NPCType) ? NPCType.Balista :
        t == typeof(ToggleType) ? ToggleType.IsMusic :
        t == typeof(Transform) ? new GameObject("actor").transform :
        t == typeof(IPopup) ? new GameObject("popup").AddComponent<TestPopup>() :
        t == typeof(MountAI) ? new GameObject("mount").AddComponent<MountAI>() :
        throw new ArgumentException(t.Name);

    /// <summary>
    /// Static because the compiled handlers reach it through a static method. xUnit runs the tests
    /// of one class one after another, so they do not write to it at the same time.
    /// </summary>
    static readonly List<object?[]> Received = new();

    /// <summary>
    /// Recorder looks this method up with the NonPublic flag. Made public, it would no longer be
    /// found, and the lookup would give null.
    /// </summary>
    internal static void Record(object?[] args) => Received.Add(args);

    // A handler of the event's own delegate type that records its arguments.
    static Delegate Recorder(Type delegateType)
    {
        // A delegate type's Invoke method carries its signature, so one builder serves Action,
        // Action<int> and Action<int, Vector3> alike.
        var invoke = delegateType.GetMethod("Invoke")!;
        // ToArray is needed: expression parameters are matched by identity, and a lazy query would
        // create new ones each time it is read. The body would then refer to parameters the lambda
        // does not declare, and Compile would throw.
        var ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        // The conversion boxes value types, since an int expression is not accepted as an element
        // of an object array. An event without arguments gives an empty array, so its raise still
        // adds one entry to Received.
        var array = Expression.NewArrayInit(typeof(object), ps.Select(p => Expression.Convert(p, typeof(object))));
        var body = Expression.Call(typeof(EventsControllerTests).GetMethod(nameof(Record), BindingFlags.NonPublic | BindingFlags.Static)!, array);
        // For an Action<int> the result equals i => Record(new object[] { i }).
        return Expression.Lambda(delegateType, body, ps).Compile();
    }

    [Fact]
    public void EveryEventHasItsRaiseMethodAndCarriesItsArguments()
    {
        var events = typeof(EventsController).GetEvents(BindingFlags.Public | BindingFlags.Static);
        // Compares the names as sequences, so an event that is added, removed, renamed or moved in
        // the hub needs the same change in Table.
        Assert.Equal(Table.Select(t => t.ev), events.Select(e => e.Name));
        foreach (var (ev, raise, args) in Table)
        {
            var info = typeof(EventsController).GetEvent(ev)!;
            var expectedType = args.Length == 0 ? typeof(Action) : Expression.GetActionType(args);
            Assert.Equal(expectedType, info.EventHandlerType);
            // Looked up by argument types as well as by name, because RaiseToggleButtonPressed has
            // two overloads, one for a ToggleType and one for a string. The name alone would be
            // ambiguous.
            var raiser = typeof(EventsController).GetMethod(raise, args);
            Assert.True(raiser is not null, raise + "(" + string.Join(", ", args.Select(a => a.Name)) + ") is missing");

            var handler = Recorder(info.EventHandlerType!);
            var values = args.Select(Sample).ToArray();
            // From here the event is raised three times with the same values: before the handler
            // is added, while it is there, and after it is removed. Just the middle raise may
            // leave an entry. The first also shows that raising without this handler does not
            // throw.
            Received.Clear();
            raiser!.Invoke(null, values);
            Assert.Empty(Received);
            info.AddEventHandler(null, handler);
            raiser.Invoke(null, values);
            info.RemoveEventHandler(null, handler);
            raiser.Invoke(null, values);
            // Exactly one entry proves both that the handler ran once and that removing it worked.
            // The next line compares the arguments in order: for OnSendMsgEvent they are
            // "IsZoomed" and 7.
            var only = Assert.Single(Received);
            Assert.Equal(values, only);
        }
        // what is left is the sample popup's own pair, made at its creation
        Assert.Equal(new Dictionary<string, int> { ["OnPlayerTowerFallEvent"] = 1, ["OnCloseOtherPopupEvent"] = 1 }, rt.EventHandlerCounts());
    }

    [Fact]
    public void HandlersRunInOrderOnTheListTakenWhenTheRaiseBegan()
    {
        var log = new List<string>();
        Action<int> late = i => log.Add("late" + i);
        Action<int> second = i => log.Add("b" + i);
        // Declared as null first because the lambda removes itself and so must refer to a variable
        // that is already assigned.
        Action<int>? first = null;
        first = i =>
        {
            log.Add("a" + i);
            EventsController.OnBaseCreateEvent -= first;
            EventsController.OnBaseCreateEvent -= second;
            EventsController.OnBaseCreateEvent += late;
        };
        EventsController.OnBaseCreateEvent += first;
        EventsController.OnBaseCreateEvent += second;

        // The handler first empties the list and adds late while this raise is running. The raise
        // still calls second, which is already removed, and does not call late.
        EventsController.RaiseBaseCreateEvent(1);
        Assert.Equal(new[] { "a1", "b1" }, log);
        // By now late is the one handler left, so this raise adds just "late2".
        EventsController.RaiseBaseCreateEvent(2);
        Assert.Equal(new[] { "a1", "b1", "late2" }, log);
    }

    [Fact]
    public void DuplicatesRunTwiceAndRemovalTakesTheLastMatch()
    {
        var log = new List<string>();
        Action a = () => log.Add("a");
        Action b = () => log.Add("b");
        EventsController.OnUseRockEvent += a;
        EventsController.OnUseRockEvent += b;
        EventsController.OnUseRockEvent += a;
        EventsController.RaiseUseRockEvent();
        // The list is a, b, a: the same delegate added twice is kept twice.
        Assert.Equal("aba", string.Concat(log));

        log.Clear();
        EventsController.OnUseRockEvent -= a;
        EventsController.RaiseUseRockEvent();
        // Removing the last match leaves a, b. Taking the first match instead would leave b, a and
        // give "ba".
        Assert.Equal("ab", string.Concat(log));

        log.Clear();
        // A lambda written here is a new delegate that equals none in the list, so removing it
        // must change nothing and must not throw. The same goes for the second removal of a below,
        // when no a is left.
        EventsController.OnUseRockEvent -= () => log.Add("never added");
        EventsController.OnUseRockEvent -= a;
        EventsController.OnUseRockEvent -= a;
        EventsController.RaiseUseRockEvent();
        Assert.Equal("b", string.Concat(log));
    }

    [Fact]
    public void AFailingHandlerStopsTheRaiseAndReachesTheRaiser()
    {
        var log = new List<string>();
        EventsController.OnSendMsgEvent += (m, t) => log.Add("first " + t);
        EventsController.OnSendMsgEvent += (m, t) => throw new InvalidOperationException("boom");
        EventsController.OnSendMsgEvent += (m, t) => log.Add("third " + t);

        // The handler's own exception must come out of the raise unwrapped. The handler before it
        // has already run and keeps its effect, while the third is not reached.
        var e = Assert.Throws<InvalidOperationException>(() => EventsController.RaiseSendMsgEvent("Player TownHall Destroyed!", -1));
        Assert.Equal("boom", e.Message);
        Assert.Equal(new[] { "first -1" }, log);
    }

    [Fact]
    public void AComponentEnabledDisabledAndEnabledAgainHearsEachRaiseOnce()
    {
        using var w = GameWorld.With(() => new GameObject("haptics").AddComponent<HapticManager>());
        var rec = w.Haptics;
        var hm = w.Find<HapticManager>();
        // The first raise falls while the component is off and must go unheard, and the two after
        // it count once each. Had the handler stayed subscribed when the component was disabled,
        // there would be five calls: one, then two and two.
        hm.enabled = false;
        EventsController.RaiseWaveTimerStartEvent();
        hm.enabled = true;
        EventsController.RaiseWaveTimerStartEvent();
        EventsController.RaiseWaveTimerStartEvent();
        Assert.Equal(new[] { HapticStrength.Light, HapticStrength.Light }, rec.Calls);
    }
}
