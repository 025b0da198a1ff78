using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The game's static event hub. Handlers run inside the raise, in subscription order, on a snapshot of
/// the list taken when the raise begins; a handler added twice runs twice; removing takes out the most
/// recently added match; a handler that throws ends the raise and the exception reaches the raiser.
/// The lists belong to the running game (they are made with its runtime and go with it), and outlive
/// its scene loads: every subscriber removes what it added.
/// </summary>
public static class EventsController
{
    // Each event's list is the running game's: subscribing swaps in a new list with a compare-and-swap,
    // unsubscribing removes the last matching entry, and a raise invokes the list it read.

    static readonly RuntimeEvent<Action> onReachHomeEvent = new(nameof(OnReachHomeEvent));

    /// <summary>The hero came home through the portal after a victory.</summary>
    public static event Action? OnReachHomeEvent
    {
        add => onReachHomeEvent.Add(value);
        remove => onReachHomeEvent.Remove(value);
    }

    static readonly RuntimeEvent<Action> onReachHomeLevelEvent = new(nameof(OnReachHomeLevelEvent));

    /// <summary>
    /// The home-coming as the level counter hears it: before every handler of <see cref="OnReachHomeEvent"/>,
    /// whatever the order they subscribed in, so that all of them read the new level.
    /// </summary>
    internal static event Action? OnReachHomeLevelEvent
    {
        add => onReachHomeLevelEvent.Add(value);
        remove => onReachHomeLevelEvent.Remove(value);
    }

    public static void RaiseReachHomeEvent()
    {
        // Both lists as they stand when the raise begins; the level moves on first.
        var level = onReachHomeLevelEvent.Handlers;
        var others = onReachHomeEvent.Handlers;
        level?.Invoke();
        others?.Invoke();
    }

    static readonly RuntimeEvent<Action> onWaveTimerStartEvent = new(nameof(OnWaveTimerStartEvent));

    /// <summary>A wave countdown was armed.</summary>
    public static event Action? OnWaveTimerStartEvent
    {
        add => onWaveTimerStartEvent.Add(value);
        remove => onWaveTimerStartEvent.Remove(value);
    }

    public static void RaiseWaveTimerStartEvent() => onWaveTimerStartEvent.Handlers?.Invoke();

    static readonly RuntimeEvent<Action<int>> onBulkDepositRockEvent = new(nameof(OnBulkDepositRockEvent));

    /// <summary>The amount of rocks reached the hero's stack.</summary>
    public static event Action<int>? OnBulkDepositRockEvent
    {
        add => onBulkDepositRockEvent.Add(value);
        remove => onBulkDepositRockEvent.Remove(value);
    }

    public static void RaiseBulkDepositRockEvent(int amount) => onBulkDepositRockEvent.Handlers?.Invoke(amount);

    static readonly RuntimeEvent<Action<int, Vector3>> onPlayerDamageDealEvent = new(nameof(OnPlayerDamageDealEvent));

    /// <summary>Damage was dealt at a world position.</summary>
    public static event Action<int, Vector3>? OnPlayerDamageDealEvent
    {
        add => onPlayerDamageDealEvent.Add(value);
        remove => onPlayerDamageDealEvent.Remove(value);
    }

    public static void RaisePlayerDamageDealEvent(int amount, Vector3 position) => onPlayerDamageDealEvent.Handlers?.Invoke(amount, position);

    static readonly RuntimeEvent<Action> onUseRockEvent = new(nameof(OnUseRockEvent));

    /// <summary>One carried brick was poured into a building.</summary>
    public static event Action? OnUseRockEvent
    {
        add => onUseRockEvent.Add(value);
        remove => onUseRockEvent.Remove(value);
    }

    public static void RaiseUseRockEvent() => onUseRockEvent.Handlers?.Invoke();

    static readonly RuntimeEvent<Action<int>> onBulkUseRockEvent = new(nameof(OnBulkUseRockEvent));

    /// <summary>An amount of rocks was sold at the market.</summary>
    public static event Action<int>? OnBulkUseRockEvent
    {
        add => onBulkUseRockEvent.Add(value);
        remove => onBulkUseRockEvent.Remove(value);
    }

    public static void RaiseBulkUseRockEvent(int amount) => onBulkUseRockEvent.Handlers?.Invoke(amount);

    static readonly RuntimeEvent<Action<int>> onBaseCreateEvent = new(nameof(OnBaseCreateEvent));

    /// <summary>A building was completed; index is its BaseType number.</summary>
    public static event Action<int>? OnBaseCreateEvent
    {
        add => onBaseCreateEvent.Add(value);
        remove => onBaseCreateEvent.Remove(value);
    }

    public static void RaiseBaseCreateEvent(int index) => onBaseCreateEvent.Handlers?.Invoke(index);

    static readonly RuntimeEvent<Action<BaseType>> onUpgradeShowEvent = new(nameof(OnUpgradeShowEvent));

    /// <summary>The hero stepped onto the upgrade pad of that building.</summary>
    public static event Action<BaseType>? OnUpgradeShowEvent
    {
        add => onUpgradeShowEvent.Add(value);
        remove => onUpgradeShowEvent.Remove(value);
    }

    public static void RaiseUpgradeShowEvent(BaseType baseType) => onUpgradeShowEvent.Handlers?.Invoke(baseType);

    static readonly RuntimeEvent<Action> onUpgradeCloseEvent = new(nameof(OnUpgradeCloseEvent));

    /// <summary>The hero stepped off an upgrade pad.</summary>
    public static event Action? OnUpgradeCloseEvent
    {
        add => onUpgradeCloseEvent.Add(value);
        remove => onUpgradeCloseEvent.Remove(value);
    }

    public static void RaiseUpgradeCloseEvent() => onUpgradeCloseEvent.Handlers?.Invoke();

    static readonly RuntimeEvent<Action> onEnemyTowerFallEvent = new(nameof(OnEnemyTowerFallEvent));

    /// <summary>The enemy town hall fell: the level is won.</summary>
    public static event Action? OnEnemyTowerFallEvent
    {
        add => onEnemyTowerFallEvent.Add(value);
        remove => onEnemyTowerFallEvent.Remove(value);
    }

    public static void RaiseEnemyTownHallFallEvent() => onEnemyTowerFallEvent.Handlers?.Invoke();

    static readonly RuntimeEvent<Action> onPlayerTowerFallEvent = new(nameof(OnPlayerTowerFallEvent));

    /// <summary>Defeat: the hero died or the player's town hall fell.</summary>
    public static event Action? OnPlayerTowerFallEvent
    {
        add => onPlayerTowerFallEvent.Add(value);
        remove => onPlayerTowerFallEvent.Remove(value);
    }

    public static void RaisePlayerTowerFallEvent() => onPlayerTowerFallEvent.Handlers?.Invoke();

    static readonly RuntimeEvent<Action<string, int>> onSendMsgEvent = new(nameof(OnSendMsgEvent));

    /// <summary>A banner message and its kind (<see cref="MsgKind"/>: 0 wave started, 1 victory, -1 defeat).</summary>
    public static event Action<string, int>? OnSendMsgEvent
    {
        add => onSendMsgEvent.Add(value);
        remove => onSendMsgEvent.Remove(value);
    }

    public static void RaiseSendMsgEvent(string msg, int eventType) => onSendMsgEvent.Handlers?.Invoke(msg, eventType);

    static readonly RuntimeEvent<Action> onPlayerHealEvent = new(nameof(OnPlayerHealEvent));

    /// <summary>The hero was healed at the hospital.</summary>
    public static event Action? OnPlayerHealEvent
    {
        add => onPlayerHealEvent.Add(value);
        remove => onPlayerHealEvent.Remove(value);
    }

    public static void RaisePlayerHealEvent() => onPlayerHealEvent.Handlers?.Invoke();

    static readonly RuntimeEvent<Action> onPlayerLevelUpEvent = new(nameof(OnPlayerLevelUpEvent));

    /// <summary>The hero's health level rose.</summary>
    public static event Action? OnPlayerLevelUpEvent
    {
        add => onPlayerLevelUpEvent.Add(value);
        remove => onPlayerLevelUpEvent.Remove(value);
    }

    public static void RaisePlayerLevelUpEvent() => onPlayerLevelUpEvent.Handlers?.Invoke();

    static readonly RuntimeEvent<Action> onTownHallLevelUpEvent = new(nameof(OnTownHallLevelUpEvent));

    /// <summary>The town hall level rose.</summary>
    public static event Action? OnTownHallLevelUpEvent
    {
        add => onTownHallLevelUpEvent.Add(value);
        remove => onTownHallLevelUpEvent.Remove(value);
    }

    public static void RaiseTownHallLevelUpEvent() => onTownHallLevelUpEvent.Handlers?.Invoke();

    static readonly RuntimeEvent<Action> onMinerLevelUpEvent = new(nameof(OnMinerLevelUpEvent));

    /// <summary>The automatic mine's level rose.</summary>
    public static event Action? OnMinerLevelUpEvent
    {
        add => onMinerLevelUpEvent.Add(value);
        remove => onMinerLevelUpEvent.Remove(value);
    }

    public static void RaiseMinerLevelUpEvent() => onMinerLevelUpEvent.Handlers?.Invoke();

    static readonly RuntimeEvent<Action<BaseType>> onWatchTowerLevelUpEvent = new(nameof(OnWatchTowerLevelUpEvent));

    /// <summary>The level of that watch tower rose.</summary>
    public static event Action<BaseType>? OnWatchTowerLevelUpEvent
    {
        add => onWatchTowerLevelUpEvent.Add(value);
        remove => onWatchTowerLevelUpEvent.Remove(value);
    }

    public static void RaiseWatchTowerLevelUpEvent(BaseType baseType) => onWatchTowerLevelUpEvent.Handlers?.Invoke(baseType);

    static readonly RuntimeEvent<Action> onDamageLevelUpEvent = new(nameof(OnDamageLevelUpEvent));

    /// <summary>The sword level rose.</summary>
    public static event Action? OnDamageLevelUpEvent
    {
        add => onDamageLevelUpEvent.Add(value);
        remove => onDamageLevelUpEvent.Remove(value);
    }

    public static void RaiseDamageLevelUpEvent() => onDamageLevelUpEvent.Handlers?.Invoke();

    static readonly RuntimeEvent<Action> onArmorLevelUpEvent = new(nameof(OnArmorLevelUpEvent));

    /// <summary>The shield level rose.</summary>
    public static event Action? OnArmorLevelUpEvent
    {
        add => onArmorLevelUpEvent.Add(value);
        remove => onArmorLevelUpEvent.Remove(value);
    }

    public static void RaiseArmorLevelUpEvent() => onArmorLevelUpEvent.Handlers?.Invoke();

    static readonly RuntimeEvent<Action<int>> onShowArrowEvent = new(nameof(OnShowArrowEvent));

    /// <summary>Point the guide arrow at a building; index is its BaseType number.</summary>
    public static event Action<int>? OnShowArrowEvent
    {
        add => onShowArrowEvent.Add(value);
        remove => onShowArrowEvent.Remove(value);
    }

    public static void RaiseShowArrowEvent(int index) => onShowArrowEvent.Handlers?.Invoke(index);

    static readonly RuntimeEvent<Action<Transform>> onPlayerAttackTownhallEvent = new(nameof(OnPlayerAttackTownhallEvent));

    /// <summary>A fighter of the player's side hit an enemy building.</summary>
    public static event Action<Transform>? OnPlayerAttackTownhallEvent
    {
        add => onPlayerAttackTownhallEvent.Add(value);
        remove => onPlayerAttackTownhallEvent.Remove(value);
    }

    public static void RaisePlayerAttackTownhallEvent(Transform player) => onPlayerAttackTownhallEvent.Handlers?.Invoke(player);

    static readonly RuntimeEvent<Action<NPCType, float>> onSoldierSpawnStart = new(nameof(OnSoldierSpawnStart));

    /// <summary>A spawn timer of that soldier kind started.</summary>
    public static event Action<NPCType, float>? OnSoldierSpawnStart
    {
        add => onSoldierSpawnStart.Add(value);
        remove => onSoldierSpawnStart.Remove(value);
    }

    public static void RaiseSoldierSpawnStart(NPCType npcType, float duration) => onSoldierSpawnStart.Handlers?.Invoke(npcType, duration);

    static readonly RuntimeEvent<Action<NPCType>> onBarrackUpdateEvent = new(nameof(OnBarrackUpdateEvent));

    /// <summary>The owned count of that soldier kind changed through a popup.</summary>
    public static event Action<NPCType>? OnBarrackUpdateEvent
    {
        add => onBarrackUpdateEvent.Add(value);
        remove => onBarrackUpdateEvent.Remove(value);
    }

    public static void RaiseBarrackUpdateEvent(NPCType barrackType) => onBarrackUpdateEvent.Handlers?.Invoke(barrackType);

    static readonly RuntimeEvent<Action<int, Vector3>> onPlayerGetCoinEvent = new(nameof(OnPlayerGetCoinEvent));

    /// <summary>Coins were received; the position is where the floating number shows.</summary>
    public static event Action<int, Vector3>? OnPlayerGetCoinEvent
    {
        add => onPlayerGetCoinEvent.Add(value);
        remove => onPlayerGetCoinEvent.Remove(value);
    }

    public static void RaisePlayerGetCoinEvent(int amount, Vector3 position) => onPlayerGetCoinEvent.Handlers?.Invoke(amount, position);

    static readonly RuntimeEvent<Action<ToggleType>> onToggleButtonPressed = new(nameof(OnToggleButtonPressed));

    /// <summary>A settings toggle changed.</summary>
    public static event Action<ToggleType>? OnToggleButtonPressed
    {
        add => onToggleButtonPressed.Add(value);
        remove => onToggleButtonPressed.Remove(value);
    }

    public static void RaiseToggleButtonPressed(ToggleType toggle) => onToggleButtonPressed.Handlers?.Invoke(toggle);

    static readonly RuntimeEvent<Action<string>> onToggleButtonPressed2 = new(nameof(OnToggleButtonPressed2));

    /// <summary>A settings toggle changed; the argument is its saved key.</summary>
    public static event Action<string>? OnToggleButtonPressed2
    {
        add => onToggleButtonPressed2.Add(value);
        remove => onToggleButtonPressed2.Remove(value);
    }

    public static void RaiseToggleButtonPressed(string toggle) => onToggleButtonPressed2.Handlers?.Invoke(toggle);

    static readonly RuntimeEvent<Action> onRewardUnitPopupCloseEvent = new(nameof(OnRewardUnitPopupCloseEvent));

    /// <summary>The free-unit offer closed.</summary>
    public static event Action? OnRewardUnitPopupCloseEvent
    {
        add => onRewardUnitPopupCloseEvent.Add(value);
        remove => onRewardUnitPopupCloseEvent.Remove(value);
    }

    public static void RaiseRewardUnitPopupCloseEvent() => onRewardUnitPopupCloseEvent.Handlers?.Invoke();

    static readonly RuntimeEvent<Action> onRewardCoinPopupEvent = new(nameof(OnRewardCoinPopupEvent));

    /// <summary>The victory chest opened: offer the coin reward.</summary>
    public static event Action? OnRewardCoinPopupEvent
    {
        add => onRewardCoinPopupEvent.Add(value);
        remove => onRewardCoinPopupEvent.Remove(value);
    }

    public static void RaiseRewardCoinPopupEvent() => onRewardCoinPopupEvent.Handlers?.Invoke();

    static readonly RuntimeEvent<Action> onPlayerReviveEvent = new(nameof(OnPlayerReviveEvent));

    /// <summary>The hero was revived after a rewarded video.</summary>
    public static event Action? OnPlayerReviveEvent
    {
        add => onPlayerReviveEvent.Add(value);
        remove => onPlayerReviveEvent.Remove(value);
    }

    public static void RaisePlayerReviveEvent() => onPlayerReviveEvent.Handlers?.Invoke();

    static readonly RuntimeEvent<Action<bool>> onCameraZoomEvent = new(nameof(OnCameraZoomEvent));

    /// <summary>Camera zoom change.</summary>
    public static event Action<bool>? OnCameraZoomEvent
    {
        add => onCameraZoomEvent.Add(value);
        remove => onCameraZoomEvent.Remove(value);
    }

    public static void RaiseCameraZoomEvent(bool isZoom) => onCameraZoomEvent.Handlers?.Invoke(isZoom);

    static readonly RuntimeEvent<Action> onRewardUnitPopupEvent = new(nameof(OnRewardUnitPopupEvent));

    /// <summary>Offer free units.</summary>
    public static event Action? OnRewardUnitPopupEvent
    {
        add => onRewardUnitPopupEvent.Add(value);
        remove => onRewardUnitPopupEvent.Remove(value);
    }

    public static void RaiseRewardUnitPopupEvent() => onRewardUnitPopupEvent.Handlers?.Invoke();

    static readonly RuntimeEvent<Action<IPopup?>> onCloseOtherPopupEvent = new(nameof(OnCloseOtherPopupEvent));

    /// <summary>Every open popup other than popup closes; null closes them all.</summary>
    public static event Action<IPopup?>? OnCloseOtherPopupEvent
    {
        add => onCloseOtherPopupEvent.Add(value);
        remove => onCloseOtherPopupEvent.Remove(value);
    }

    public static void RaiseCloseOtherPopupEvent(IPopup? popup) => onCloseOtherPopupEvent.Handlers?.Invoke(popup);

    static readonly RuntimeEvent<Action<Transform>> onEnemyAttackTownhallEvent = new(nameof(OnEnemyAttackTownhallEvent));

    /// <summary>A fighter of the enemy side hit a building of the player.</summary>
    public static event Action<Transform>? OnEnemyAttackTownhallEvent
    {
        add => onEnemyAttackTownhallEvent.Add(value);
        remove => onEnemyAttackTownhallEvent.Remove(value);
    }

    public static void RaiseEnemyAttackTownhallEvent(Transform transform) => onEnemyAttackTownhallEvent.Handlers?.Invoke(transform);

    static readonly RuntimeEvent<Action> onAutoMinerFullEvent = new(nameof(OnAutoMinerFullEvent));

    /// <summary>The automatic mine is full.</summary>
    public static event Action? OnAutoMinerFullEvent
    {
        add => onAutoMinerFullEvent.Add(value);
        remove => onAutoMinerFullEvent.Remove(value);
    }

    public static void RaiseAutoMinerFullEvent() => onAutoMinerFullEvent.Handlers?.Invoke();

    static readonly RuntimeEvent<Action<int>> onSkinChangeEvent = new(nameof(OnSkinChangeEvent));

    /// <summary>The hero's skin number id was chosen.</summary>
    public static event Action<int>? OnSkinChangeEvent
    {
        add => onSkinChangeEvent.Add(value);
        remove => onSkinChangeEvent.Remove(value);
    }

    public static void RaiseSkinChangeEvent(int id) => onSkinChangeEvent.Handlers?.Invoke(id);

    static readonly RuntimeEvent<Action> onRebuildAllBaseEvent = new(nameof(OnRebuildAllBaseEvent));

    /// <summary>Complete at once every unfinished building of the player that can be knocked down.</summary>
    public static event Action? OnRebuildAllBaseEvent
    {
        add => onRebuildAllBaseEvent.Add(value);
        remove => onRebuildAllBaseEvent.Remove(value);
    }

    public static void RaiseRebuildAllBaseEvent() => onRebuildAllBaseEvent.Handlers?.Invoke();

    static readonly RuntimeEvent<Action> onPlayerBaseFallEvent = new(nameof(OnPlayerBaseFallEvent));

    /// <summary>A building of the player with a tower health component was knocked down.</summary>
    public static event Action? OnPlayerBaseFallEvent
    {
        add => onPlayerBaseFallEvent.Add(value);
        remove => onPlayerBaseFallEvent.Remove(value);
    }

    public static void RaisePlayerBaseFallEvent() => onPlayerBaseFallEvent.Handlers?.Invoke();

    static readonly RuntimeEvent<Action> onRewardCoinPopupCloseEvent = new(nameof(OnRewardCoinPopupCloseEvent));

    /// <summary>The coin reward popup closed.</summary>
    public static event Action? OnRewardCoinPopupCloseEvent
    {
        add => onRewardCoinPopupCloseEvent.Add(value);
        remove => onRewardCoinPopupCloseEvent.Remove(value);
    }

    public static void RaiseRewardCoinPopupCloseEvent() => onRewardCoinPopupCloseEvent.Handlers?.Invoke();

    static readonly RuntimeEvent<Action<MountAI>> onMountedEvent = new(nameof(OnMountedEvent));

    /// <summary>The hero mounted the mount.</summary>
    public static event Action<MountAI>? OnMountedEvent
    {
        add => onMountedEvent.Add(value);
        remove => onMountedEvent.Remove(value);
    }

    public static void RaiseMountedEvent(MountAI mountAI) => onMountedEvent.Handlers?.Invoke(mountAI);

    static readonly RuntimeEvent<Action<MountAI>> onEndMountEvent = new(nameof(OnEndMountEvent));

    /// <summary>The ride on the mount ended.</summary>
    public static event Action<MountAI>? OnEndMountEvent
    {
        add => onEndMountEvent.Add(value);
        remove => onEndMountEvent.Remove(value);
    }

    public static void RaiseEndMountEvent(MountAI mountAI) => onEndMountEvent.Handlers?.Invoke(mountAI);
}
